using Brookhaul.Game.App;

namespace Brookhaul.Game.Tests;

public class GameArgsTests
{
    [Fact]
    public void ScriptedRunArgumentsAreRead()
    {
        var a = GameArgs.Parse(["--stage", "begin_1", "--demo", "--seconds", "6", "--screenshot", "out.png", "--size", "1920x1080", "--data-dir", "saves", "--measure-from", "2.5"], out var error);
        Assert.Null(error);
        Assert.NotNull(a);
        Assert.Equal("begin_1", a!.Stage);
        Assert.True(a.Demo);
        Assert.Equal(6f, a.Seconds);
        Assert.Null(a.Frames);
        Assert.Equal("out.png", a.ScreenshotPath);
        Assert.Equal((1920, 1080), (a.Width, a.Height));
        Assert.Equal(Path.GetFullPath("saves"), a.DataDir);
        Assert.Equal(2.5f, a.MeasureFrom);
        Assert.Equal(125, GameArgs.Parse(["--interface-scale", "125"], out _)!.InterfaceScalePercent);
    }

    [Fact]
    public void DefaultsAreAPlainWindowAndTheUsersDataFolder()
    {
        var a = GameArgs.Parse([], out _)!;
        Assert.Equal((1280, 720), (a.Width, a.Height));
        Assert.Null(a.Stage);
        Assert.Null(a.ScreenshotPath);
        Assert.EndsWith("Brookhaul", a.DataDir);
    }

    [Fact]
    public void TheEditorCanBeAskedFor() => Assert.True(GameArgs.Parse(["--editor"], out _)!.Editor);

    [Fact]
    public void ScreenshotWithoutAStopPointTakesTheDefaultFrameCount()
    {
        var a = GameArgs.Parse(["--screenshot", "x.png"], out _)!;
        Assert.Equal(GameArgs.DefaultScreenshotFrames, a.Frames);
    }

    [Fact]
    public void TheServerAddressIsTakenFromTheCommandLine()
    {
        var a = GameArgs.Parse(["--server", "http://127.0.0.1:5080"], out var error);
        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:5080", a!.Server);
        Assert.Null(GameArgs.Parse([], out _)!.Server);
    }

    [Theory]
    [InlineData("--stage")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--measure-from", "-1")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "100x100")]
    [InlineData("--interface-scale", "200")]
    [InlineData("--interface-scale", "1.25")]
    [InlineData("--frames", "5", "--seconds", "1")]
    [InlineData("--demo")]
    [InlineData("--editor", "--stage", "begin_1")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--fullscreen")]
    [InlineData("--server")]
    [InlineData("--server", "ftp://example")]
    [InlineData("--server", "http://user:secret@example/")]
    public void MistakesAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(GameArgs.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
