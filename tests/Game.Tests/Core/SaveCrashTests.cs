using System.Diagnostics;

namespace Game.Tests.Core;

/// <summary>
/// The player's record survives a process killed at any moment: a child saves it in a loop and is killed with
/// SIGKILL at random times; every next start reads the last record saved, or the one that was being saved,
/// never a torn file or defaults.
/// </summary>
public class SaveCrashTests
{
    private const int Kills = 200;

    [Fact]
    public void A_record_saved_in_a_loop_survives_two_hundred_kills()
    {
        var dir = Directory.CreateTempSubdirectory("snakes-crash-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.json");
            var random = new Random(2026);
            int lastSaved = 0;
            for (int kill = 0; kill < Kills; kill++)
            {
                var child = Child.Start(prefs);
                var (start, errors) = child.WaitForStart();
                Assert.True(errors == 0, $"start {kill}: the record was rejected after a kill");
                Assert.True(start == lastSaved || start == lastSaved + 1, $"start {kill}: read {start}, last saved {lastSaved}");
                // Kill at once, during the first save, or after some saves.
                Thread.Sleep(random.Next(0, 25));
                lastSaved = Math.Max(start, child.KillAndLastSaved());
            }
            Assert.Empty(Directory.GetFiles(dir.FullName, "*.damaged-*"));
            Assert.True(lastSaved > Kills, $"only {lastSaved} saves in {Kills} runs: the kills did not land among saves");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private sealed class Child
    {
        private readonly Process process;
        private readonly object gate = new();
        private readonly List<string> lines = new();
        private readonly TaskCompletionSource<string> started = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private Child(Process process) => this.process = process;

        public static Child Start(string prefs)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(prefs);
            var child = new Child(new Process { StartInfo = info });
            child.process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (child.gate) child.lines.Add(e.Data);
                if (e.Data.StartsWith("start ", StringComparison.Ordinal)) child.started.TrySetResult(e.Data);
            };
            child.process.ErrorDataReceived += (_, _) => { };
            child.process.Start();
            child.process.BeginOutputReadLine();
            child.process.BeginErrorReadLine();
            return child;
        }

        public (int Start, int Errors) WaitForStart()
        {
            if (!started.Task.Wait(TimeSpan.FromSeconds(30)))
            {
                process.Kill();
                throw new TimeoutException("the child never started: " + string.Join(" | ", lines));
            }
            var parts = started.Task.Result.Split(' ');
            return (int.Parse(parts[1]), int.Parse(parts[2]));
        }

        /// <summary>Kills the child with SIGKILL and gives the last value whose save had returned.</summary>
        public int KillAndLastSaved()
        {
            process.Kill();
            process.WaitForExit();
            lock (gate)
            {
                for (int i = lines.Count - 1; i >= 0; i--)
                    if (lines[i].StartsWith("saved ", StringComparison.Ordinal)) return int.Parse(lines[i][6..]);
            }
            return 0;
        }
    }
}
