namespace Engine;

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0). One object may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits a number of seconds of the real, unscaled clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame (from the next one on) at which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame (from the next one on) at which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A wait of the game's own kind: a routine that yields one stays waiting, asked once per frame from the next
/// frame on, for as long as <see cref="KeepWaiting"/> holds (any other object a routine yields waits one frame).
/// </summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
