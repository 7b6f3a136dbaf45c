namespace Brookhaul.Engine.Ui;

public enum UiElementKind
{
    /// <summary>A text: <see cref="UiElement.Rect"/> is the drawn text, <see cref="UiElement.Box"/> the box it was given.</summary>
    Text,
    /// <summary>Something that takes the pointer: a button, a slider, a field.</summary>
    Interactive,
    /// <summary>A label that belongs to a thing in the world (a counter over a house).</summary>
    WorldLabel,
    /// <summary>Something in the world the interface must leave visible: a board's cell, an object, a road end.</summary>
    Guarded,
}

/// <summary>
/// One thing the interface drew this frame, in reference units, for the layout audit. <see cref="Owner"/> ties a
/// world label to what it belongs to; <see cref="Layer"/> is 0 for the screen and 1 up for each open popup.
/// <see cref="Moving"/> marks a piece caught sliding in or out, which the audit leaves alone.
/// </summary>
public readonly record struct UiElement(UiElementKind Kind, UiRect Rect, UiRect Box, string Name, int Layer, string? Owner = null, bool Cut = false, bool Moving = false);
