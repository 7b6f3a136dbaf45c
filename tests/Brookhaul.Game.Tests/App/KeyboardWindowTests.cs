using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.App;

/// <summary>Dialogs answered from the keyboard, in the built game: Enter takes the main button of each.</summary>
public sealed partial class KeyboardWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-keys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private GameProcess.Result Run(string script, string data, params string[] more)
    {
        var file = Path.Combine(dir, Path.GetFileName(data) + ".txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--input-script", file, "--seconds", "90", "--data-dir", data, .. more], timeoutSeconds: 150);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("gave up", r.Stdout);
        return r;
    }

    [WindowFact]
    public void EnterOnOutOfHintsOpensTheTipThatEarnsOne()
    {
        // The tip opens a little after the key, later still on a loaded machine: the script waits for it.
        var r = Run("wait-ready\nframes 30\nkey H\nwait-popup\nframes 20\nkey Enter\nwait-popup rewarded card\nframes 2\nquit\n", Path.Combine(dir, "shop"), "--stage", "begin_2");
        Assert.Contains("scene Ingame; popup: rewarded card;", r.Stdout);
    }

    [WindowFact]
    public void EnterOnLeaveBrookhaulQuits()
    {
        var data = Path.Combine(dir, "played");
        StartupWindowTests.PrepareFirstStageCleared(data);
        // Left open, the question would keep the run going for the script's long wait.
        var r = Run("wait-lobby\nframes 30\nkey Escape\nwait-popup\nframes 10\nkey Enter\nframes 5000\nquit\n", data);
        var frames = FramesLine().Match(r.Stdout);
        Assert.True(frames.Success, "no frame count in the closing lines");
        Assert.True(int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) < 5000, "the game did not quit on Enter");
    }

    [GeneratedRegex(@"Brookhaul: (\d+) frames,")]
    private static partial Regex FramesLine();
}
