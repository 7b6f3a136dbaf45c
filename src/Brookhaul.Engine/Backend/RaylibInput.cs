/*
 * Poll pushes raylib's current focus, mouse, keyboard and typed-character state into the given
 * InputState, walking a key table built once when the class is initialised.
 */
using Brookhaul.Engine.Input;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>Copies raylib's polled input into the engine's input state once a frame.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    public static void Poll(InputState input)
    {
        // Key releases can go unseen while another window has focus, so the state is released and
        // nothing else is read.
        if (!Raylib.IsWindowFocused())
        {
            input.ReleaseAll();
            return;
        }
        input.SetPointer(Raylib.GetMousePosition());
        input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.AddWheel(Raylib.GetMouseWheelMove());
        foreach (var (key, rk) in Map) input.SetKey(key, Raylib.IsKeyDown(rk));
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty;
        // guard limits a poll to 32. Code points from 0x10000 up need two UTF-16 units and would
        // not fit the cast, so they are skipped.
        for (int ch = Raylib.GetCharPressed(), guard = 0; ch > 0 && guard < 32; ch = Raylib.GetCharPressed(), guard++)
            if (ch < 0x10000) input.AddText((char)ch);
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var m = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Home, KeyboardKey.Home),
        };
        // These loops need both enums to number each run consecutively: i = 11 pairs F12 with F12.
        for (int i = 0; i < 12; i++) m.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) m.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) m.Add((Key.A + i, KeyboardKey.A + i));
        return m.ToArray();
    }
}
