using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Engine.Ui;

/// <summary>
/// Immediate-mode widgets: each frame the scene calls <see cref="Button"/>, <see cref="Label"/> and
/// <see cref="Panel"/> with rectangles in reference units (a 1280 x 720 layout that the window's size scales
/// to fit: at least 1280 wide and 720 high, more along the window's longer side), and the context scales
/// them to the window, tracks hover and
/// press, and records draw commands for the backend. A button clicks on release over it, as desktop
/// buttons do. Popups are layers on top: only the top one takes input.
/// </summary>
public sealed class UiContext
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<UiCommand> commands = new();
    private readonly List<UiElement> elements = new();
    private readonly IEngineLog log;
    private InputState input = new();
    private string? activeId;
    private int layer;
    private int inputLayer;
    private bool overThisFrame;
    private string? focusedField;
    private readonly Dictionary<string, ScrollState> scrolls = new(StringComparer.Ordinal);
    private ScrollState? scroll;      // the scroll view being built, if any
    private UiRect? clip;             // its viewport, in reference units

    private sealed class ScrollState
    {
        public float Offset;
        public float Max;
        public bool Dragging;
        public float DragStartPointer;
        public float DragStartOffset;
        public bool PressedInside;
    }

    public UiContext(IEngineLog? log = null) => this.log = log ?? new StandardErrorLog();

    /// <summary>Pixels the pointer must travel before a press in a scroll view becomes a scroll.</summary>
    public float DragThreshold = 8f;

    public UiStyle Style = new();
    public readonly PopupStack Popups = new();

    /// <summary>Width of a string in pixels at a pixel font size; the backend sets the real font's measure.</summary>
    public Func<string, float, float> MeasureText = static (text, size) => text.Length * size * 0.55f;

    public IReadOnlyList<UiCommand> Commands => commands;
    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The smallest space, in reference units, every screen is laid out to fit. A larger interface size that
    /// would leave less is brought down to what fits, so pieces shrink rather than collide.
    /// </summary>
    public const float MinLayoutWidth = 1024f, MinLayoutHeight = 576f;

    /// <summary>
    /// Pixels per unit below which a small window does not shrink the interface, room allowing: the smallest
    /// texts (16 units) then stay at the readable 12 pixels instead of being held there past their boxes.
    /// </summary>
    public const float MinPixelsPerUnit = 0.75f;

    /// <summary>The largest interface size a window of that many pixels can show without the layout running short.</summary>
    public static float LargestUserScale(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return MaxUserScale;
        float fit = MathF.Min(pixelWidth / ReferenceWidth, pixelHeight / ReferenceHeight);
        float most = MathF.Min(pixelWidth / (fit * MinLayoutWidth), pixelHeight / (fit * MinLayoutHeight));
        return Math.Clamp(most, MinUserScale, MaxUserScale);
    }

    /// <summary>The interface size in use this frame: the player's, or less where the window has no room for it.</summary>
    public float EffectiveUserScale { get; private set; } = 1f;

    /// <summary>The largest interface size this frame's window has room for; a settings slider ends there.</summary>
    public float LargestFittingUserScale { get; private set; } = MaxUserScale;

    /// <summary>The player's interface scale, over the window's fit (kept between 0.75 and 1.5).</summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = Math.Clamp(float.IsFinite(value) ? value : 1f, MinUserScale, MaxUserScale);
    }
    private float userScale = 1f;
    public const float MinUserScale = 0.75f, MaxUserScale = 1.5f;

    /// <summary>No text is drawn smaller than this many pixels, however small the window.</summary>
    public const float MinTextPixels = 12f;
    /// <summary>Window size in reference units.</summary>
    public float Width { get; private set; } = ReferenceWidth;
    public float Height { get; private set; } = ReferenceHeight;
    /// <summary>
    /// The pointer was over an interface element (or a popup was open, or a button held) at the end of the
    /// last frame: board input should leave it alone.
    /// </summary>
    public bool WantsPointer { get; private set; }

    public Vector2 PointerPosition => input.PointerPosition / Scale;

    public void Begin(InputState state, int pixelWidth, int pixelHeight)
    {
        input = state;
        // Fit the reference layout inside the window, so a tall narrow window does not cut off its sides.
        LargestFittingUserScale = LargestUserScale(pixelWidth, pixelHeight);
        EffectiveUserScale = MathF.Min(userScale, LargestFittingUserScale);
        float fit = pixelWidth > 0 && pixelHeight > 0 ? MathF.Min(pixelWidth / ReferenceWidth, pixelHeight / ReferenceHeight) : 1f;
        Scale = fit * EffectiveUserScale;
        if (Scale < MinPixelsPerUnit && pixelWidth > 0 && pixelHeight > 0)
        {
            // A small window keeps its small texts readable, as far as the layout's smallest space allows.
            Scale = MathF.Max(Scale, MathF.Min(MinPixelsPerUnit, MathF.Min(pixelWidth / MinLayoutWidth, pixelHeight / MinLayoutHeight)));
            EffectiveUserScale = Scale / fit;
        }
        Width = pixelWidth > 0 ? pixelWidth / Scale : ReferenceWidth;
        Height = pixelHeight > 0 ? pixelHeight / Scale : ReferenceHeight;
        commands.Clear();
        elements.Clear();
        Moving = false;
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
            catch (Exception e) { log.Error($"popup '{p.Name}' failed: {e.Message}"); }
            if (backgroundPress && activeId == null) p.OnBackground?.Invoke();
            if (Popups.Open.Count != open.Count) break; // it closed itself; the rest draws next frame
        }
        layer = 0;
    }

    public void End()
    {
        EndScroll();
        if (!input.IsHeld(PointerButton.Left)) activeId = null;
        WantsPointer = overThisFrame || activeId != null;
    }

    // ---- layout ----

    /// <summary>
    /// Set while drawing pieces that are sliding in or out (a panel on its way off the window): the audit
    /// judges a layout at rest. Cleared at the start of every frame.
    /// </summary>
    public bool Moving { get; set; }

    /// <summary>What was drawn this frame, for the layout audit.</summary>
    public IReadOnlyList<UiElement> Elements => elements;

    /// <summary>The whole window, in reference units.</summary>
    public UiRect Window => new(0, 0, Width, Height);

    /// <summary>Checks this frame's layout so far.</summary>
    public LayoutReport Audit() => LayoutAudit.Check(elements, Window);

    /// <summary>
    /// Marks a part of the world the interface must leave visible. A bare cell (no owner) is kept clear of buttons;
    /// an owned thing (an object, a road end, the truck) also of every world label but its own.
    /// </summary>
    public void Guard(UiRect r, string name, string? owner = null) =>
        elements.Add(new UiElement(UiElementKind.Guarded, r, r, name, layer, owner, Moving: Moving));

    /// <summary>Marks a label drawn for something in the world; the audit lets it sit only on its owner.</summary>
    public void NoteWorldLabel(UiRect r, string name, string? owner) =>
        elements.Add(new UiElement(UiElementKind.WorldLabel, r, r, name, layer, owner, Moving: Moving));

    private void NoteInteractive(UiRect placed, string id)
    {
        if (clip is { } c)
        {
            var seen = placed.Intersection(c);
            if (seen.W <= 0f) return; // scrolled out of view
            placed = seen;
        }
        elements.Add(new UiElement(UiElementKind.Interactive, placed, placed, id, layer, Moving: Moving));
    }

    /// <summary>How <paramref name="text"/> at <paramref name="size"/> reference units goes into the box <paramref name="r"/> (reference units).</summary>
    public TextFit FitText(string text, float size, UiRect r) =>
        TextFit.Fit(text, TextPixels(size), r.W * Scale, r.H * Scale, MinTextPixels, MeasureText);

    /// <summary>Draws a fitted text into a placed box and notes it for the audit.</summary>
    private void DrawText(UiRect placed, string text, float size, Color32 color, TextAlign align)
    {
        var box = placed.Scaled(Scale);
        var fit = TextFit.Fit(text, TextPixels(size), box.W, box.H, MinTextPixels, MeasureText);
        float lineStep = fit.Size * (1f + TextFit.LineGap);
        float top = box.Y + (box.H - fit.Height) * 0.5f;
        for (int i = 0; i < fit.Lines.Length; i++)
            commands.Add(new UiCommand(UiCommandKind.Text, new UiRect(box.X, top + i * lineStep, box.W, fit.Size), color,
                Text: fit.Lines[i], FontSize: fit.Size, Align: align));
        // Half scrolled out of its view is clipped by design, not an overflow.
        if (clip is { } c && !c.Contains(placed, 1f)) return;
        float x = align switch
        {
            TextAlign.Center => box.X + (box.W - fit.Width) * 0.5f,
            TextAlign.Right => box.Right - fit.Width,
            _ => box.X,
        };
        var drawn = new UiRect(x / Scale, top / Scale, fit.Width / Scale, fit.Height / Scale);
        elements.Add(new UiElement(UiElementKind.Text, drawn, placed, text, layer, Cut: fit.Cut, Moving: Moving));
    }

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
        r = Place(r);
        NoteHover(r);
        commands.Add(new UiCommand(UiCommandKind.Rect, r.Scaled(Scale), color ?? Style.Panel, (corner ?? Style.Corner) * Scale));
    }

    public void Outline(UiRect r, Color32 color, float thickness = 2f, float? corner = null) =>
        commands.Add(new UiCommand(UiCommandKind.RectOutline, Place(r).Scaled(Scale), color, (corner ?? Style.Corner) * Scale, thickness * Scale));

    public void Circle(Vector2 center, float radius, Color32 color)
    {
        var c = Place(new UiRect(center.X, center.Y, 0, 0));
        commands.Add(new UiCommand(UiCommandKind.Circle, c.Scaled(Scale), color, radius * Scale));
    }

    /// <summary>Text inside <paramref name="r"/>, centred vertically, aligned horizontally.</summary>
    /// <remarks>A text too wide comes down in size, then wraps, and is cut only when even that leaves no room.</remarks>
    public void Label(UiRect r, string text, float? size = null, Color32? color = null, TextAlign align = TextAlign.Center) =>
        DrawText(Place(r), text, size ?? Style.FontSize, color ?? Style.Text, align);

    /// <summary>A font size in reference units as pixels, never below <see cref="MinTextPixels"/>.</summary>
    public float TextPixels(float size) => MathF.Max(size * Scale, MinTextPixels);

    /// <summary>A filled box under a label that belongs to the world: it never takes the pointer from the board.</summary>
    public void Backdrop(UiRect r, Color32 color, float? corner = null) =>
        commands.Add(new UiCommand(UiCommandKind.Rect, Place(r).Scaled(Scale), color, (corner ?? Style.Corner) * Scale));

    /// <summary>A picture stretched over <paramref name="r"/>, multiplied by <paramref name="tint"/> (alpha fades it).</summary>
    public void Image(UiRect r, Sprite sprite, Color32? tint = null) =>
        commands.Add(new UiCommand(UiCommandKind.Image, Place(r).Scaled(Scale), tint ?? new Color32(255, 255, 255), Sprite: sprite));

    /// <summary>
    /// A one-line text field: a click focuses it, typed characters append, Backspace deletes, Enter or a
    /// click elsewhere ends the edit. Returns true on the frames the text changed.
    /// </summary>
    public bool TextField(string id, UiRect r, ref string text, int maxLength = 48)
    {
        var state = ButtonLogic(id, r);
        var placed = Place(r);
        if (state == ButtonState.Clicked) focusedField = id;
        else if (input.IsPressed(PointerButton.Left) && !placed.Contains(input.PointerPosition / Scale) && focusedField == id) focusedField = null;
        bool focused = focusedField == id;
        bool changed = false;
        if (focused)
        {
            var typed = input.TypedText;
            if (typed.Length > 0 && text.Length < maxLength)
            {
                text = (text + typed)[..Math.Min(maxLength, text.Length + typed.Length)];
                changed = true;
            }
            if (input.IsPressed(Key.Backspace) && text.Length > 0) { text = text[..^1]; changed = true; }
            if (input.IsPressed(Key.Enter) || input.IsPressed(Key.Escape)) focusedField = null;
        }
        commands.Add(new UiCommand(UiCommandKind.Rect, placed.Scaled(Scale), new Color32(255, 255, 255), 6 * Scale));
        commands.Add(new UiCommand(UiCommandKind.RectOutline, placed.Scaled(Scale), focused ? Style.ButtonPressed : Style.ButtonOutline, 6 * Scale, 2 * Scale));
        DrawText(placed.Inset(8, 2), focused ? text + "|" : text, MathF.Min(Style.FontSize, r.H * 0.6f), Style.Text, TextAlign.Left);
        return changed;
    }

    public bool IsEditingText => focusedField != null;

    /// <summary>
    /// Starts a vertically scrolling area over <paramref name="viewport"/> holding <paramref name="contentHeight"/>
    /// units of widgets, placed where they would be if it did not scroll (the first at the viewport's top).
    /// The wheel over it or a drag
    /// scrolls it; a drag never clicks the button it began on. Close with <see cref="EndScroll"/>.
    /// </summary>
    public void BeginScroll(string id, UiRect viewport, float contentHeight)
    {
        if (scroll != null) throw new InvalidOperationException("scroll views do not nest");
        if (!scrolls.TryGetValue(id, out var st)) scrolls[id] = st = new ScrollState();
        st.Max = MathF.Max(0f, contentHeight - viewport.H);
        bool over = layer == inputLayer && viewport.Contains(PointerPosition);
        if (over) overThisFrame = true;
        if (over && MathF.Abs(input.Wheel) > 0.001f) st.Offset -= input.Wheel * 60f;
        if (input.IsPressed(PointerButton.Left))
        {
            st.PressedInside = over;
            st.DragStartPointer = PointerPosition.Y;
            st.DragStartOffset = st.Offset;
        }
        if (st.PressedInside && input.IsHeld(PointerButton.Left))
        {
            float moved = PointerPosition.Y - st.DragStartPointer;
            if (!st.Dragging && MathF.Abs(moved) * Scale >= DragThreshold)
            {
                st.Dragging = true;
                activeId = "scroll:" + id; // the press now belongs to the scroll, not to a button
            }
            if (st.Dragging) st.Offset = st.DragStartOffset - moved;
        }
        else
        {
            st.Dragging = false;
            st.PressedInside = false;
        }
        st.Offset = Math.Clamp(st.Offset, 0f, st.Max);
        scroll = st;
        clip = viewport;
        commands.Add(new UiCommand(UiCommandKind.ClipBegin, viewport.Scaled(Scale), default));
    }

    public void EndScroll()
    {
        if (scroll == null) return;
        scroll = null;
        clip = null;
        commands.Add(new UiCommand(UiCommandKind.ClipEnd, default, default));
    }

    /// <summary>How far a scroll view is scrolled, in reference units (0 at the top).</summary>
    public float ScrollOffset(string id) => scrolls.TryGetValue(id, out var st) ? st.Offset : 0f;

    public void SetScrollOffset(string id, float offset)
    {
        if (!scrolls.TryGetValue(id, out var st)) scrolls[id] = st = new ScrollState();
        st.Offset = MathF.Max(0f, offset);
    }

    private UiRect Place(UiRect r) => scroll == null ? r : r with { Y = r.Y - scroll.Offset };

    private bool PointerIn(UiRect placed) =>
        layer == inputLayer && placed.Contains(PointerPosition) && (clip == null || clip.Value.Contains(PointerPosition));

    /// <summary>True on the frame the button is released over after being pressed on it.</summary>
    public bool Button(string id, UiRect r, string text, bool enabled = true)
    {
        var state = ButtonLogic(id, r, enabled);
        r = Place(r);
        var face = !enabled ? Style.ButtonDisabled
            : state == ButtonState.Pressed ? Style.ButtonPressed
            : state == ButtonState.Hover ? Style.ButtonHover : Style.Button;
        var drawn = state == ButtonState.Pressed ? r.ScaledAboutCenter(Style.PressScale) : r;
        commands.Add(new UiCommand(UiCommandKind.Rect, drawn.Scaled(Scale), face, Style.Corner * Scale));
        commands.Add(new UiCommand(UiCommandKind.RectOutline, drawn.Scaled(Scale), Style.ButtonOutline, Style.Corner * Scale, 2f * Scale));
        float fs = MathF.Min(Style.FontSize, drawn.H * 0.55f);
        DrawText(drawn.Inset(6, 2), text, fs, Style.ButtonText, TextAlign.Center);
        return state == ButtonState.Clicked;
    }

    public enum ButtonState { Normal, Hover, Pressed, Clicked, Disabled }

    /// <summary>Hover and press tracking alone, for widgets that draw themselves.</summary>
    public ButtonState ButtonLogic(string id, UiRect r, bool enabled = true)
    {
        r = Place(r);
        NoteHover(r);
        NoteInteractive(r, id);
        if (!enabled) return ButtonState.Disabled;
        bool hover = PointerIn(r);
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

    private void NoteHover(UiRect placed)
    {
        if (PointerIn(placed)) overThisFrame = true;
    }
}
