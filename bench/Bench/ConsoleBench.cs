/*
 * Starts the whole app afresh for each case, waits for its start screen, brings the console to the
 * wanted state with simulated Tab presses and lets Harness time the frames. Case fixes the order:
 * open, fill, hide, start background work, measure. The threaded case shares one stop flag with
 * its loggers, which keep writing until the measuring has returned.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Termivox;

namespace Bench;

/// <summary>
/// The debug console's cost in the whole app on its start screen: never opened, opened then hidden, shown with
/// a full log (512 lines), shown with one new line per frame, and shown while four threads log.
/// </summary>
public static class ConsoleBench
{
    public static void Run()
    {
        Case("console never opened (the whole app idle)", open: false, hide: false, fill: false);
        Case("console opened then hidden", open: true, hide: true, fill: false);
        Case("console shown with 512 lines, none new", open: true, hide: false, fill: true);
        int n = 0;
        Case("console shown, one new line per frame", open: true, hide: false, fill: true,
            perFrame: () => Terminal.Log(TerminalLogType.Warning, "line {0}", n++));

        var stop = false;
        var threads = new Thread[4];
        // The bytes per frame leave these threads out, since Harness counts only the measuring
        // thread's allocations; their garbage can still raise the gen0 figure.
        Case("console shown while 4 threads log (a line every 0.1 ms each)", open: true, hide: false, fill: true, before: () =>
        {
            for (int i = 0; i < threads.Length; i++)
            {
                // A copy for each pass, as the lambda would otherwise share i and could read it
                // after the loop has moved on.
                int id = i;
                threads[i] = new Thread(() =>
                {
                    var spin = System.Diagnostics.Stopwatch.StartNew();
                    long k = 0;
                    while (!Volatile.Read(ref stop))
                    {
                        // A busy wait, because Thread.Sleep is too coarse for a 0.1 ms interval.
                        if (spin.Elapsed.TotalMilliseconds < 0.1) continue;
                        spin.Restart();
                        Terminal.HandleLog("thread " + id + " line " + k++, TerminalLogType.Message, null);
                    }
                }) { IsBackground = true };
                threads[i].Start();
            }
        });
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t?.Join();
    }

    private static void Case(string name, bool open, bool hide, bool fill, Action? perFrame = null, Action? before = null)
    {
        using var host = new HeadlessHost();
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall, 2000);
        host.RunSeconds(3);
        var terminal = Terminal.Instance!;
        if (open)
        {
            host.Input.Hold(KeyCode.Tab, 1);
            host.RunSeconds(2);
            terminal.toggleInfo!.IsOn = true;
        }
        if (fill)
        {
            // 600 lines are more than the 512 of a full log, so it is full before timing starts.
            for (int i = 0; i < 600; i++) Terminal.Log(TerminalLogType.Message, "filler line {0} with some words to draw", i);
            host.Step(2);
        }
        if (hide)
        {
            host.Input.Hold(KeyCode.Tab, 1);
            host.RunSeconds(2);
        }
        before?.Invoke();
        Harness.Measure(name, host, perFrame);
    }
}
