using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Ui;

/// <summary>
/// Immediate-mode widgets: each frame the scene calls <see cref="Button"/>, <see cref="Label"/> and
/// <see cref="Panel"/> with rectangles in reference units (the window is <see cref="ReferenceHeight"/> units
/// high and as wide as its aspect gives), and the context scales them to the window, tracks hover and
/// press, and records draw commands for the backend. A button clicks on release over it, as desktop
/// buttons do. Popups are layers on top: only the top one takes input.
/// </summary>
public sealed class UiContext
{
    public const float ReferenceHeight = 720f;

    private readonly List<UiCommand> commands = new();
    private InputState input = new();
    private string? activeId;
    private int layer;
    private int inputLayer;
    private bool overThisFrame;

    public UiStyle Style = new();
    public readonly PopupStack Popups = new();

    /// <summary>Width of a string in pixels at a pixel font size; the backend sets the real font's measure.</summary>
    public Func<string, float, float> MeasureText = static (text, size) => text.Length * size * 0.55f;

    public IReadOnlyList<UiCommand> Commands => commands;
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Window size in reference units.</summary>
    public float Width { get; private set; } = 1280f;
    public float Height => ReferenceHeight;
    /// <summary>
    /// The pointer was over an interface element (or a popup was open, or a button held) at the end of the
    /// last frame: board input should leave it alone.
    /// </summary>
    public bool WantsPointer { get; private set; }

    public Vector2 PointerPosition => input.PointerPosition / Scale;

    public void Begin(InputState state, int pixelWidth, int pixelHeight)
    {
        input = state;
        Scale = pixelHeight > 0 ? pixelHeight / ReferenceHeight : 1f;
        Width = pixelWidth > 0 ? pixelWidth / Scale : 1280f;
        commands.Clear();
        layer = 0;
        inputLayer = Popups.Count;
        overThisFrame = Popups.Count > 0;
    }

    /// <summary>Draws the open popups over everything else; the host calls it after the scenes' interface.</summary>
    public void DrawPopups()
    {
        var open = Popups.Open;
        for (int i = 0; i < open.Count; i++)
        {
            var p = open[i];
            layer = i + 1;
            if (p.DimBackground) commands.Add(new UiCommand(UiCommandKind.Rect, new UiRect(0, 0, Width, Height).Scaled(Scale), Style.Dim));
            bool backgroundPress = layer == inputLayer && input.IsPressed(PointerButton.Left) && !p.Bounds.Contains(PointerPosition);
            try { p.Draw(this); }
            catch (Exception e) { Log.Error($"popup '{p.Name}' failed: {e.Message}"); }
            if (backgroundPress && activeId == null) p.OnBackground?.Invoke();
            if (Popups.Open.Count != open.Count) break; // it closed itself; the rest draws next frame
        }
        layer = 0;
    }

    public void End()
    {
        if (!input.IsHeld(PointerButton.Left)) activeId = null;
        WantsPointer = overThisFrame || activeId != null;
    }

    // ---- layout ----

    /// <summary>
    /// A rectangle of size (w, h) pinned to the window: anchor (0, 0) is the top-left corner, (1, 1) the
    /// bottom-right, and the rectangle's own matching point sits there, moved by the offset.
    /// </summary>
    public UiRect Anchored(float anchorX, float anchorY, float w, float h, float offsetX = 0f, float offsetY = 0f) =>
        new(anchorX * Width - anchorX * w + offsetX, anchorY * Height - anchorY * h + offsetY, w, h);

    // ---- widgets ----

    /// <summary>A filled box; it blocks the pointer from reaching the board.</summary>
    public void Panel(UiRect r, Color32? color = null, float? corner = null)
    {
        NoteHover(r);
        commands.Add(new UiCommand(UiCommandKind.Rect, r.Scaled(Scale), color ?? Style.Panel, (corner ?? Style.Corner) * Scale));
    }

    public void Outline(UiRect r, Color32 color, float thickness = 2f, float? corner = null) =>
        commands.Add(new UiCommand(UiCommandKind.RectOutline, r.Scaled(Scale), color, (corner ?? Style.Corner) * Scale, thickness * Scale));

    public void Circle(Vector2 center, float radius, Color32 color) =>
        commands.Add(new UiCommand(UiCommandKind.Circle, new UiRect(center.X * Scale, center.Y * Scale, 0, 0), color, radius * Scale));

    /// <summary>Text inside <paramref name="r"/>, centred vertically, aligned horizontally.</summary>
    public void Label(UiRect r, string text, float? size = null, Color32? color = null, TextAlign align = TextAlign.Center) =>
        commands.Add(new UiCommand(UiCommandKind.Text, r.Scaled(Scale), color ?? Style.Text, Text: text,
            FontSize: (size ?? Style.FontSize) * Scale, Align: align));

    /// <summary>True on the frame the button is released over after being pressed on it.</summary>
    public bool Button(string id, UiRect r, string text, bool enabled = true)
    {
        var state = ButtonLogic(id, r, enabled);
        var face = !enabled ? Style.ButtonDisabled
            : state == ButtonState.Pressed ? Style.ButtonPressed
            : state == ButtonState.Hover ? Style.ButtonHover : Style.Button;
        var drawn = state == ButtonState.Pressed ? r.ScaledAboutCenter(Style.PressScale) : r;
        commands.Add(new UiCommand(UiCommandKind.Rect, drawn.Scaled(Scale), face, Style.Corner * Scale));
        commands.Add(new UiCommand(UiCommandKind.RectOutline, drawn.Scaled(Scale), Style.ButtonOutline, Style.Corner * Scale, 2f * Scale));
        float fs = MathF.Min(Style.FontSize, drawn.H * 0.55f);
        commands.Add(new UiCommand(UiCommandKind.Text, drawn.Scaled(Scale), Style.ButtonText, Text: text, FontSize: fs * Scale, Align: TextAlign.Center));
        return state == ButtonState.Clicked;
    }

    public enum ButtonState { Normal, Hover, Pressed, Clicked, Disabled }

    /// <summary>Hover and press tracking alone, for widgets that draw themselves.</summary>
    public ButtonState ButtonLogic(string id, UiRect r, bool enabled = true)
    {
        NoteHover(r);
        if (!enabled) return ButtonState.Disabled;
        bool hover = layer == inputLayer && r.Contains(PointerPosition);
        if (hover && input.IsPressed(PointerButton.Left)) activeId = id;
        bool mine = activeId == id;
        if (mine && input.IsReleased(PointerButton.Left))
        {
            activeId = null;
            return hover ? ButtonState.Clicked : ButtonState.Normal;
        }
        if (mine && hover) return ButtonState.Pressed;
        return hover && activeId == null ? ButtonState.Hover : ButtonState.Normal;
    }

    private void NoteHover(UiRect r)
    {
        if (layer == inputLayer && r.Contains(PointerPosition)) overThisFrame = true;
    }
}
