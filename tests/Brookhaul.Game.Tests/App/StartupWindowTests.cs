using Xunit.Abstractions;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Tests.App;

/// <summary>The built game started as a player starts it, with its own data folder, and looked at.</summary>
public sealed class StartupWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-start-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void AFreshDataFolderStartsInTheFirstStage()
    {
        // A new player is met by the first stage's card.
        var (r, pic) = RunGame(Path.Combine(dir, "fresh"), "wait-popup");
        Assert.Contains("scene Ingame; popup: tutorial card;", r.Stdout);
        Assert.True(Colours(pic) >= 8, "the stage picture looks blank");
        Assert.True(File.Exists(Path.Combine(dir, "fresh", "logs", "brookhaul.log")), "no log beside the data");
    }

    [WindowFact]
    public void ADataFolderWhoseFirstStageIsClearedStartsInTheLobby()
    {
        var data = Path.Combine(dir, "played");
        PrepareFirstStageCleared(data);
        var (r, pic) = RunGame(data, "wait-lobby");
        Assert.Contains("scene LobbyScene;", r.Stdout);
        Assert.Matches(@"lobby interactive \d+ ms after process start", r.Stdout);
        Assert.True(Colours(pic) >= 24, "the lobby picture looks blank");
        // The main theme's sea shows at the top corner.
        var (cr, cg, cb) = pic.At(4, 4);
        Assert.InRange(cr, 95, 125);
        Assert.InRange(cg, 180, 210);
        Assert.InRange(cb, 205, 235);
    }

    /// <summary>Runs the game until it reaches what <paramref name="wait"/> waits for, then keeps that frame:
    /// a fixed time is not enough on a loaded machine, where loading alone can take it.</summary>
    private (GameProcess.Result, PngReader.Picture) RunGame(string data, string wait)
    {
        var png = Path.Combine(dir, Path.GetFileName(data) + ".png");
        var script = Path.Combine(dir, Path.GetFileName(data) + ".txt");
        // A second for the fades that follow.
        File.WriteAllText(script, $"{wait}\nframes 60\nquit\n");
        var r = GameProcess.Run(["--screenshot", png, "--input-script", script, "--seconds", "60", "--data-dir", data]);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(png), "no screenshot written");
        if (Environment.GetEnvironmentVariable("BROOKHAUL_KEEP_SHOTS") is { Length: > 0 } keep)
            File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        return (r, PngReader.Read(png));
    }

    private static int Colours(PngReader.Picture pic)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < pic.Height; y += 6)
            for (int x = 0; x < pic.Width; x += 6)
                colours.Add(pic.At(x, y));
        return colours.Count;
    }

    /// <summary>Saves progress with the first stage of the shipped first chapter cleared, as an earlier run would.</summary>
    internal static void PrepareFirstStageCleared(string data)
    {
        Directory.CreateDirectory(data);
        // A run of its own on the game's data folder, with the key the game will find there.
        using var run = new RunContext { DataFolder = data };
        using (Log.Capture(static (_, _) => { }))
        {
            var first = run.Catalogue.GetMainChapterData(0)!;
            run.PlayerInfo.ClearStage(first.ChapterFileName, 0);
            run.PlayerInfo.SaveAllPlayerData();
        }
    }
}
