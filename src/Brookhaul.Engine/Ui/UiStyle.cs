using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Ui;

/// <summary>Colours and sizes of the widgets; sizes in reference units.</summary>
public sealed class UiStyle
{
    public Color32 Button = new(250, 196, 64);
    public Color32 ButtonHover = new(255, 214, 110);
    public Color32 ButtonPressed = new(214, 156, 40);
    // Opaque: the board must not show through a greyed button.
    public Color32 ButtonDisabled = new(176, 172, 164);
    public Color32 ButtonText = new(60, 40, 20);
    public Color32 ButtonOutline = new(120, 80, 20);
    public Color32 Panel = new(255, 250, 235);
    public Color32 Text = new(50, 40, 30);
    public Color32 Dim = new(0, 0, 0, 120);
    public float FontSize = 28f;
    public float Corner = 12f;
    /// <summary>How much a held button shrinks, so a press is felt.</summary>
    public float PressScale = 0.94f;
}
