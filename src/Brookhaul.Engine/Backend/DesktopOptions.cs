namespace Brookhaul.Engine.Backend;

/// <summary>How the desktop window runs: its size and, for scripted runs, when to take the screenshot and stop.</summary>
public sealed class DesktopOptions
{
    public string Title = "Brookhaul";
    public int Width = 1280;
    public int Height = 720;
    public bool Resizable = true;
    /// <summary>Frames per second to pace to; 0 runs flat out (frame-time measurements).</summary>
    public int TargetFps = 60;
    /// <summary>Write the window to this PNG and stop, after <see cref="StopAfterFrames"/> frames or <see cref="StopAfterSeconds"/> seconds.</summary>
    public string? ScreenshotPath;
    public int? StopAfterFrames;
    public float? StopAfterSeconds;
}
