using Engine;
using Engine.UI;

namespace Vorlik.Toolkits;

public static partial class Utils
{
    // --- waits and time-outs ----------------------------------------------------------------------------
    // Awaits here capture the main thread's context, so every continuation runs on the frame loop.

    /// <summary>
    /// Ends as the task ends, or fails with "The operation has timed out." when the time span (real time) passes
    /// first; the given task keeps running then. Zero or a negative span waits for the task alone.
    /// </summary>
    public static async Task WaitTimeout(Task task, TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero)
        {
            await task;
            return;
        }
        using var cancel = new CancellationTokenSource();
        var delay = Task.Delay(timeout, cancel.Token);
        if (await Task.WhenAny(task, delay) == delay) throw new TimeoutException("The operation has timed out.");
        cancel.Cancel();
        await task;
    }

    public static async Task<T> WaitTimeout<T>(Task<T> task, TimeSpan timeout)
    {
        await WaitTimeout((Task)task, timeout);
        return await task;
    }

    /// <summary>
    /// Polls <paramref name="continueWaiting"/> on the wall clock: when it turns false, cbCondition runs (or cbTimeout
    /// when the checks were used up); a duration of 1 s or more that runs out of checks calls cbTimeout. A duration of
    /// 0 polls every 0.3 s for as long as it takes; a duration between 0 and 1 never times out by itself.
    /// </summary>
    public static async Task WaitForConditionAsync(float durationInSeconds, Func<bool> continueWaiting, int checkCount,
        Action? cbCondition, Action? cbTimeout)
    {
        int count = checkCount;
        while (true)
        {
            if (!continueWaiting())
            {
                if (count <= 0) cbTimeout?.Invoke();
                else cbCondition?.Invoke();
                return;
            }
            if (durationInSeconds >= 1f && count <= 0)
            {
                cbTimeout?.Invoke();
                return;
            }
            // Without checks to spread the duration over, poll at the default pace rather than spin.
            float step = durationInSeconds > 0f && checkCount > 0 ? durationInSeconds / checkCount : 0.3f;
            await Task.Delay(TimeSpan.FromSeconds(step));
            if (durationInSeconds > 0f) count--;
        }
    }

    /// <summary>Fire-and-forget: calls the action after that many seconds of game time (at once for 0 or less).</summary>
    public static async void DelayDoAction(float delay, Action? action)
    {
        if (delay > 0f) await Time.Delay(delay);
        action?.Invoke();
    }

    /// <summary>Waits <paramref name="wait"/>, then <paramref name="cbDelay"/> seconds of game time, each only when above 0. The scene is not used.</summary>
    public static async Task ShowSmoothInterstitial(string? scene, float wait, float cbDelay)
    {
        if (wait > 0f) await Time.Delay(wait);
        if (cbDelay > 0f) await Time.Delay(cbDelay);
    }

    // --- text pagination ---------------------------------------------------------------------------------

    /// <summary>How many characters of the text (or of <see cref="stringTest"/> when none) the label shows in its rectangle.</summary>
    public static int GetVisibleCharacterCount(Text textComponent, string? textContent)
    {
        ArgumentNullException.ThrowIfNull(textComponent);
        return textComponent.VisibleCharacterCount(string.IsNullOrEmpty(textContent) ? stringTest : textContent);
    }

    /// <summary>The text cut into pages of what the label shows at once; empty for no label or no text.</summary>
    public static string[] PaginateText(Text? textComponent, string? textContent)
    {
        if (textComponent == null || string.IsNullOrEmpty(textContent)) return Array.Empty<string>();
        var pages = new List<string>();
        int position = 0;
        while (position < textContent.Length)
        {
            int n = GetVisibleCharacterCount(textComponent, textContent[position..]);
            if (n <= 0) break;
            n = Math.Min(n, textContent.Length - position);
            pages.Add(textContent.Substring(position, n));
            position += n;
        }
        return pages.ToArray();
    }
}
