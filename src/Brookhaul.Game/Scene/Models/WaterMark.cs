namespace Brookhaul.Game.Scene.Models;

/// <summary>The shape that tells a water colour apart without its hue, the same on every model.</summary>
internal enum WaterMark
{
    None = 0,
    Circle = 1,
    Triangle = 2,
    Square = 3,
    Star = 4,
}
