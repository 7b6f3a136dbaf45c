/*
 * Starts the game as a process of its own and judges it from outside, by exit code, error output
 * and the files it leaves. The screenshot runs need a display and are skipped without one; the
 * other two tests ask for no display and so use plain facts. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests;

public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no run sees another's picture or log.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-window-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData("--frames", "10", 1280, 720)]
    [InlineData("--seconds", "0.5", 1920, 1080)]
    public void ScreenshotRunExitsCleanlyAndWritesAPictureThatIsNotBlank(string stopOption, string stopValue, int w, int h)
    {
        var png = Path.Combine(dir, "out.png");
        var r = GameProcess.Run(["--screenshot", png, stopOption, stopValue, "--size", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data")]);
        output.WriteLine(r.Stdout);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("Error:", r.Stderr);
        Assert.True(File.Exists(png), "no screenshot written");
        Assert.True(File.Exists(Path.Combine(dir, "data", "logs", "brookhaul.log")), "no log in the data folder");

        var pic = PngReader.Read(png);
        // A desktop smaller than the window may shrink it; a display of our own never does.
        if (GameProcess.UsesOwnDisplay) Assert.Equal((w, h), (pic.Width, pic.Height));
        Assert.Equal(3, pic.Channels); // opaque, as the window shows it
        // Samples one pixel in 8 each way, 160 x 90 = 14,400 for a 1280 x 720 picture. A picture
        // of one flat colour would give a count of 1, well below the 16 asked for.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < pic.Height; y += 8)
            for (int x = 0; x < pic.Width; x += 8)
                colours.Add(pic.At(x, y));
        Assert.True(colours.Count >= 16, $"only {colours.Count} colours: the picture looks blank");
    }

    [Fact]
    public void WithoutADisplayTheGameExplainsHowToRunInsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = GameProcess.Run(["--frames", "1", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, withDisplay: false);
        // Exit code 3 stands for a missing display, apart from the 2 given for bad arguments.
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("xvfb-run", r.Stderr);
    }

    [Fact]
    public void BadArgumentsAreRefusedWithTheUsage()
    {
        var r = GameProcess.Run(["--size", "huge"], withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--size", r.Stderr);
        Assert.Contains("Usage", r.Stderr);
    }
}
