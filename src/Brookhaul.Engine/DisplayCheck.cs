namespace Brookhaul.Engine;

/// <summary>
/// The window library crashes the process outright when there is no display to open a window on, so the
/// game asks first and explains instead.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        // The bundled window library speaks X11 only: a Wayland session needs its X server (XWayland).
        return !string.IsNullOrWhiteSpace(env("DISPLAY"));
    }

    public static string AdviceFor(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        return string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))
            ? Advice
            : "WAYLAND_DISPLAY is set but DISPLAY is not: the game needs X11 (enable XWayland), or run it under a virtual X server:\n" +
              "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Brookhaul.Game -- [options]";
    }

    public const string Advice =
        "No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run the game on a desktop, or headless under a virtual X server:\n" +
        "  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Brookhaul.Game -- [options]";
}
