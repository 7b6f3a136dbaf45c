namespace Brookhaul.Engine.Ui;

/// <summary>
/// A modal layer drawn over the screen: while it is the top open popup, only its widgets take the pointer.
/// A press outside <see cref="Bounds"/> calls <see cref="OnBackground"/> (most popups close on it).
/// </summary>
public sealed class Popup
{
    public Popup(string name, Action<UiContext> draw)
    {
        Name = name;
        Draw = draw;
    }

    public string Name { get; }
    public Action<UiContext> Draw;
    /// <summary>The popup's own area in reference units; a press elsewhere is a press on the background.</summary>
    public UiRect Bounds;
    public Action? OnBackground;
    public bool DimBackground = true;
}
