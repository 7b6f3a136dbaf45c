using System.Numerics;

namespace Brookhaul.Engine.Input;

/// <summary>
/// This frame's pointer, buttons, wheel and keys. The backend (or a test) sets the raw state before each
/// frame; pressed and released are the edges against the previous frame, which the host rolls over at the
/// end of every frame with <see cref="EndFrame"/>.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] prevButtons = new bool[ButtonCount];
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] prevKeys = new bool[(int)Key.Count];
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 prevPointer;
    private bool hasPrevPointer;

    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta => hasPrevPointer ? PointerPosition - prevPointer : Vector2.Zero;
    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float Wheel { get; private set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Fingers on the screen, as the gestures count them: the primary button held is one.</summary>
    public int TouchCount => buttons[(int)PointerButton.Left] ? 1 : 0;

    // ---- feeding ----

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetButton(PointerButton button, bool down) => buttons[(int)button] = down;

    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches)) Wheel += notches;
    }

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count) keys[(int)key] = down;
    }

    public void AddText(char c)
    {
        if (!char.IsControl(c) && typed.Length < 64) typed.Append(c);
    }

    /// <summary>Lets go of everything, e.g. when the window loses focus mid-drag.</summary>
    public void ReleaseAll()
    {
        Array.Clear(buttons);
        Array.Clear(keys);
    }

    // ---- reading ----

    public bool IsHeld(PointerButton b) => buttons[(int)b];
    public bool IsPressed(PointerButton b) => buttons[(int)b] && !prevButtons[(int)b];
    public bool IsReleased(PointerButton b) => !buttons[(int)b] && prevButtons[(int)b];

    public bool IsHeld(Key k) => k > Key.None && k < Key.Count && keys[(int)k];
    public bool IsPressed(Key k) => IsHeld(k) && !prevKeys[(int)k];

    public void EndFrame()
    {
        Array.Copy(buttons, prevButtons, ButtonCount);
        Array.Copy(keys, prevKeys, keys.Length);
        prevPointer = PointerPosition;
        hasPrevPointer = true;
        Wheel = 0f;
        typed.Clear();
    }
}
