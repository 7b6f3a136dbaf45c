namespace Brookhaul.Game.Tests;

/// <summary>A test that opens the built game's window: reported skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.WhyNoWindow() is { } why) Skip = why;
    }
}

/// <summary>A table of window tests: skipped as a whole, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.WhyNoWindow() is { } why) Skip = why;
    }
}
