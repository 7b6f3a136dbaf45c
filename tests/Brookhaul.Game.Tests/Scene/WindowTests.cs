/*
 * Runs the built game as a child process for the stages found in the content folder and judges the
 * runs from outside. Both tests ask CanRun first, then start one process per stage side by side,
 * wait for the whole batch and check the results in stage order. RunGame is their common way in:
 * it wraps the game in xvfb-run where that is found, gives it a data folder of its own and hands
 * back exit code and captured text.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>
/// The built game in a window under a virtual display: every shipped stage opens and draws, and the demo
/// of each plays its stored solution to the clear. Without a display or xvfb-run the tests say so and pass.
/// </summary>
public class WindowTests
{
    private readonly ITestOutputHelper output;

    public WindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Takes the first match in PATH order, or null when there is none. CanRun and RunGame both
    /// call it, so the decision to run and the way of running agree.
    /// </summary>
    private static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, "xvfb-run");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private bool CanRun()
    {
        // On Linux the wrapper alone is enough, even with DISPLAY unset, because RunGame then
        // brings up a virtual screen.
        if (OperatingSystem.IsLinux() && XvfbRun() != null) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        output.WriteLine("skipped: no display and no xvfb-run (install xvfb to run the window tests)");
        return false;
    }

    /// <summary>
    /// Bare names without ".xml", the form passed to --stage; sorting keeps the log in the same
    /// order from run to run.
    /// </summary>
    private static IEnumerable<string> ShippedStages() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml")
            .Select(Path.GetFileNameWithoutExtension).OrderBy(x => x)!;

    private sealed record Run(int ExitCode, string StdOut, string StdErr);

    private static async Task<Run> RunGame(params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Brookhaul.dll");
        // Runs overlap, so a folder per process keeps them from sharing saved data.
        var data = Directory.CreateTempSubdirectory("bh-window-").FullName;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var xvfb = OperatingSystem.IsLinux() ? XvfbRun() : null;
        if (xvfb != null)
        {
            psi.FileName = xvfb;
            // With -a xvfb-run picks a free display number, which parallel runs need. The screen
            // settings must stay one list element, since -s takes a single argument.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(game);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        try
        {
            using var p = Process.Start(psi)!;
            // Both reads start before the wait: a child that fills an unread pipe would block and
            // never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            // The whole tree is killed because under xvfb-run the game is a grandchild and would
            // outlive its wrapper.
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); }
            // Kill does not wait for the end, so the process may still count as running; -1 then
            // fails the tests' check for zero.
            return new Run(p.HasExited ? p.ExitCode : -1, await stdout, await stderr);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task EveryShippedStageDrawsAPicture()
    {
        if (!CanRun()) return;
        var dir = Directory.CreateTempSubdirectory("bh-shots-").FullName;
        try
        {
            var stages = ShippedStages().ToList();
            // WhenAll keeps the order of its tasks, so runs[i] belongs to stages[i].
            var runs = await Task.WhenAll(stages.Select(s => RunGame("--stage", s, "--frames", "12", "--screenshot", Path.Combine(dir, s + ".png"))));
            for (int i = 0; i < stages.Count; i++)
            {
                output.WriteLine($"{stages[i]}: {runs[i].StdOut.Trim()}");
                Assert.True(runs[i].ExitCode == 0, $"{stages[i]} exited {runs[i].ExitCode}: {runs[i].StdErr}");
                Assert.DoesNotContain("Error", runs[i].StdErr);
                var png = PngImage.Read(Path.Combine(dir, stages[i] + ".png"));
                Assert.Equal(1280, png.Width);
                Assert.True(png.DistinctColours() > 40, $"{stages[i]}: the picture is nearly blank");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task TheDemoOfEveryShippedStageReachesTheClear()
    {
        if (!CanRun()) return;
        var stages = ShippedStages().ToList();
        var runs = await Task.WhenAll(stages.Select(s => RunGame("--stage", s, "--demo", "--seconds", "9")));
        for (int i = 0; i < stages.Count; i++)
        {
            output.WriteLine($"{stages[i]}: {runs[i].StdOut.Trim()}");
            Assert.True(runs[i].ExitCode == 0, $"{stages[i]} exited {runs[i].ExitCode}: {runs[i].StdErr}");
            // Exit code 0 would not show that the stage was solved, so the printed result is
            // checked too.
            Assert.Contains("demo: clear", runs[i].StdOut);
        }
    }
}
