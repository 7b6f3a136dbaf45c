/*
 * Checks whether a window can be opened, and which advice is given if not, using a made-up
 * environment lookup instead of the real variables.
 */
namespace Brookhaul.Engine.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":99", null, true, "")]
    [InlineData(null, null, false, "xvfb-run")]
    [InlineData("", "wayland-0", false, "XWayland")]
    public void GameOpensAWindowOnlyWhereX11IsReachable(string? display, string? wayland, bool expected, string advice)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, DisplayCheck.HasDisplay(Env));
        if (!expected) Assert.Contains(advice, DisplayCheck.AdviceFor(Env));
    }
}
