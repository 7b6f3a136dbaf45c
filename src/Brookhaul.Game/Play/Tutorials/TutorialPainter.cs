/*
 * Draws one frame of a looping board animation from a scene and a time. Draw turns the time into a
 * road position, StateAt replays the items met up to there, and the drawing helpers show the
 * result. No state carries over between frames, so any moment can be drawn by itself and each loop
 * begins with an empty truck. Items are tied to their state by their index in the scene's array.
 * Shapes are painted back to front, so the order of the calls decides what covers what.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using K = Brookhaul.Game.Play.Tutorials.TutorialItem.Kind;

namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// Draws a tutorial card's little board with the interface's own shapes, animated on a loop: the road is
/// dragged out from the start cell, then the truck drives it, loading, washing and delivering as it meets
/// each object, and the houses fill. The same picture serves the stage's card, the lobby's list and the tip cards.
/// </summary>
internal static class TutorialPainter
{
    /// <summary>
    /// Seconds per road step while the road is dragged out, per step of the drive, and of rest at
    /// the end. Six cells make five steps: 1.25 s of dragging, 2.5 s of driving and 1.4 s of rest,
    /// 5.15 s a loop.
    /// </summary>
    public const float GrowStep = 0.25f;
    public const float DriveStep = 0.5f;
    public const float HoldSeconds = 1.4f;

    private static readonly Color32 Sea = new(58, 150, 196);
    private static readonly Color32 GrassA = MeshColor.Hex(0x8BCB5A);
    private static readonly Color32 GrassB = MeshColor.Hex(0x7FC152);
    private static readonly Color32 Asphalt = MeshColor.Hex(0x50545F);
    private static readonly Color32 Finger = new(255, 255, 255, 220);

    /// <summary>Seconds of one loop of the picture.</summary>
    public static float LoopSeconds(TutorialScene s) => (s.Road.Length - 1) * (GrowStep + DriveStep) + HoldSeconds;

    /// <summary>What the truck carries and what the houses hold at a road position (p counts road steps).</summary>
    internal sealed class State
    {
        /// <summary>
        /// Three units at most, all of one type, because a source recolours the whole load.
        /// </summary>
        public readonly List<WaterType> Cargo = new();
        public bool Dirty;
        /// <summary>
        /// Units given, keyed by the house's index in Items; a house that met dirty water has no
        /// entry.
        /// </summary>
        public readonly Dictionary<int, int> Filled = new();
        public readonly HashSet<int> Acted = new();
    }

    /// <summary>Plays the objects the truck has met by road position <paramref name="p"/>.</summary>
    internal static State StateAt(TutorialScene s, float p)
    {
        var st = new State();
        // Only whole steps count: p 2.9 plays steps 0 to 2, and p -1 plays none. Items on the same
        // step act in array order, and an At of -1 never matches.
        for (int step = 0; step <= (int)MathF.Floor(p) && step < s.Road.Length; step++)
            for (int i = 0; i < s.Items.Length; i++)
            {
                var it = s.Items[i];
                if (it.At != step) continue;
                st.Acted.Add(i);
                switch (it.What)
                {
                    case K.Source or K.DirtySource or K.Oasis:
                        // Worked out before loading, while Cargo[0] still stands for the old load.
                        // On the colours card one Pure unit is aboard when the Red source is met;
                        // the two types are joined by a bitwise AND and both units take the
                        // result. A full truck gains no unit but is still recoloured.
                        var mixed = st.Cargo.Count == 0 ? it.Water : st.Cargo[0] & it.Water;
                        for (int u = 0; u < it.Amount && st.Cargo.Count < 3; u++) st.Cargo.Add(it.Water);
                        for (int c = 0; c < st.Cargo.Count; c++) st.Cargo[c] = mixed;
                        st.Dirty |= it.What == K.DirtySource;
                        break;
                    case K.Washer:
                        st.Dirty = false;
                        break;
                    case K.House:
                        if (st.Dirty) break;
                        int given = 0;
                        // Units leave from the back while their type matches. On the oasis card
                        // three come aboard, the first house takes one and the second takes the
                        // other two.
                        while (given < it.Amount && st.Cargo.Count > 0 && st.Cargo[^1] == it.Water) { st.Cargo.RemoveAt(st.Cargo.Count - 1); given++; }
                        st.Filled[i] = given;
                        break;
                }
            }
        return st;
    }

    public static void Draw(UiContext ui, UiRect r, TutorialScene s, float time)
    {
        int n = s.Road.Length;
        float grow = (n - 1) * GrowStep, drive = (n - 1) * DriveStep;
        float t = time % LoopSeconds(s);
        float grown = t < grow ? t / GrowStep : n - 1;
        // The truck waits at step 0 while the road grows and stays on the last step during the
        // rest. With six cells, t 2.5 gives (2.5 - 1.25) / 0.5 = 2.5, halfway from step 2 to step
        // 3.
        float p = t < grow ? 0f : MathF.Min(n - 1, (t - grow) / DriveStep);
        // While the road grows, -1 keeps even an item on step 0 from acting.
        var st = StateAt(s, t < grow ? -1f : p);

        // One extra cell on each side makes room for the road ends outside the board. Taking the
        // smaller ratio keeps cells square: a 4 by 3 board in a 660 by 342 box gets min(110, 68.4)
        // = 68.4.
        int cols = s.W + 2, rows = s.H + 2;
        float cs = MathF.Min(r.W / cols, r.H / rows);
        float ox = r.X + (r.W - cols * cs) / 2f, oy = r.Y + (r.H - rows * cs) / 2f;
        // Board y grows upward and screen y downward, hence s.H - y. With H 3, the centre of row 0
        // lies 3.5 cells below the top and that of row 2 only 1.5.
        Vector2 C(int x, int y) => new(ox + (x + 1.5f) * cs, oy + (s.H - y + 0.5f) * cs);
        UiRect Cell(int x, int y, float inset = 1f) => new(ox + (x + 1) * cs + inset, oy + (s.H - y) * cs + inset, cs - 2 * inset, cs - 2 * inset);

        ui.Panel(r, Sea, 14);
        for (int y = 0; y < s.H; y++)
            for (int x = 0; x < s.W; x++)
                ui.Panel(Cell(x, y), (x + y) % 2 == 0 ? GrassA : GrassB, 4);

        // The road, dragged out step by step; a throw or a tunnel leaves no road between its two ends.
        float th = cs * 0.38f;
        for (int i = 0; i + 1 < n && i < grown; i++)
        {
            if (s.IsJump(i) || s.IsHidden(i)) continue;
            var a = C(s.Road[i].X, s.Road[i].Y);
            var b = Vector2.Lerp(a, C(s.Road[i + 1].X, s.Road[i + 1].Y), MathF.Min(1f, grown - i));
            Segment(ui, a, b, th, Asphalt);
        }
        // At the very start no segment has any length yet, so two equal ends draw a square stub on
        // the start cell.
        if (grown < n - 1) Segment(ui, C(s.Road[0].X, s.Road[0].Y), C(s.Road[0].X, s.Road[0].Y), th, Asphalt);
        // Ice glazes the cell, road and all.
        foreach (var it in s.Items)
            if (it.What == K.Ice) ui.Panel(Cell(it.X, it.Y, 3), new Color32(214, 240, 250, 170), 6);

        // Comes after the road so that a sliding piece can cover it with grass. Ice has no case in
        // DrawItem, as it is already painted above.
        for (int i = 0; i < s.Items.Length; i++) DrawItem(ui, s, i, C(s.Items[i].X, s.Items[i].Y), cs, st, time, t < grow ? -1f : p);

        DrawTruck(ui, s, p, cs, C, st);
        if (t < grow)
        {
            int i = (int)MathF.Floor(grown);
            var a = C(s.Road[i].X, s.Road[i].Y);
            var tip = i + 1 < n ? Vector2.Lerp(a, C(s.Road[i + 1].X, s.Road[i + 1].Y), grown - i) : a;
            Dot(ui, tip + new Vector2(3, 4), cs * 0.2f, new Color32(0, 0, 0, 60));
            Dot(ui, tip, cs * 0.2f, Finger);
        }
    }

    // A round dot drawn as a fully rounded box, so it keeps its place in the drawing order among the boxes.
    private static void Dot(UiContext ui, Vector2 c, float r, Color32 color) => ui.Panel(new UiRect(c.X - r, c.Y - r, 2 * r, 2 * r), color, r);

    /// <summary>
    /// Fills the box around both points, widened by half the thickness on every side, so pieces
    /// overlap at turns and leave no notch. Only level or upright segments come out as strips; a
    /// slanted one would fill a block.
    /// </summary>
    private static void Segment(UiContext ui, Vector2 a, Vector2 b, float th, Color32 c)
    {
        var min = Vector2.Min(a, b) - new Vector2(th / 2);
        var max = Vector2.Max(a, b) + new Vector2(th / 2);
        ui.Panel(new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y), c, th * 0.3f);
    }

    private static Color32 Water(WaterType w) => WaterLook.ColorOf(w);

    private static void DrawItem(UiContext ui, TutorialScene s, int index, Vector2 c, float cs, State st, float time, float p)
    {
        var it = s.Items[index];
        bool acted = st.Acted.Contains(index);
        switch (it.What)
        {
            case K.Source or K.DirtySource:
                for (int k = -1; k <= 1; k += 2)
                {
                    var b = c + new Vector2(k * cs * 0.18f, 0);
                    byte a = acted ? (byte)90 : (byte)255;
                    Dot(ui, b, cs * 0.19f, new Color32(60, 60, 70, a));
                    Dot(ui, b, cs * 0.16f, it.What == K.DirtySource ? new Color32(150, 112, 70, a) : Water(it.Water) with { A = a });
                    if (it.What == K.DirtySource) Dot(ui, b + new Vector2(-cs * 0.05f, cs * 0.04f), cs * 0.04f, new Color32(96, 70, 44, a));
                }
                break;
            case K.Oasis:
                Dot(ui, c, cs * 0.44f, new Color32(236, 220, 170));
                Dot(ui, c, cs * 0.36f, Water(it.Water) with { A = 255 });
                Dot(ui, c + new Vector2(-cs * 0.1f, -cs * 0.1f), cs * 0.08f, new Color32(255, 255, 255, 160));
                break;
            case K.House:
                var body = new UiRect(c.X - cs * 0.28f, c.Y - cs * 0.12f, cs * 0.56f, cs * 0.4f);
                ui.Panel(body, new Color32(240, 232, 214), 3);
                int filled = st.Filled.TryGetValue(index, out var f) ? f : 0;
                if (filled > 0)
                {
                    // One unit of two fills the lower half. A filled count above zero means Amount
                    // is above zero too, so the division holds.
                    float k = MathF.Min(1f, (float)filled / it.Amount);
                    ui.Panel(body with { Y = body.Bottom - body.H * k, H = body.H * k }, Water(it.Water), 3);
                }
                ui.Panel(new UiRect(c.X - cs * 0.34f, c.Y - cs * 0.3f, cs * 0.68f, cs * 0.2f), new Color32(190, 84, 70), 4);
                ui.Panel(new UiRect(c.X - cs * 0.07f, body.Bottom - cs * 0.2f, cs * 0.14f, cs * 0.2f), new Color32(110, 80, 60), 2);
                // Lamps for the units it wants, in its colour.
                for (int u = 0; u < it.Amount; u++)
                    Dot(ui, new Vector2(c.X - cs * 0.2f + u * cs * 0.14f, c.Y - cs * 0.38f), cs * 0.05f, u < filled ? new Color32(255, 255, 255) : Water(it.Water));
                if (filled >= it.Amount) ui.Label(new UiRect(c.X - cs * 0.3f, c.Y - cs * 0.75f, cs * 0.6f, cs * 0.3f), "★", cs * 0.3f, new Color32(255, 230, 90));
                break;
            case K.Trampoline:
                float bounce = acted ? 1f + 0.12f * MathF.Sin(time * 12f) : 1f;
                Dot(ui, c, cs * 0.34f * bounce, new Color32(230, 120, 50));
                Dot(ui, c, cs * 0.24f * bounce, new Color32(255, 200, 120));
                break;
            case K.Landing:
                ui.Outline(new UiRect(c.X - cs * 0.34f, c.Y - cs * 0.34f, cs * 0.68f, cs * 0.68f), new Color32(255, 200, 120), 3, 8);
                break;
            case K.Tunnel:
                ui.Panel(new UiRect(c.X - cs * 0.34f, c.Y - cs * 0.3f, cs * 0.68f, cs * 0.6f), new Color32(120, 110, 100), 10);
                Dot(ui, c + new Vector2(0, cs * 0.05f), cs * 0.2f, new Color32(30, 28, 34));
                break;
            case K.Washer:
                ui.Panel(new UiRect(c.X - cs * 0.3f, c.Y - cs * 0.26f, cs * 0.6f, cs * 0.52f), new Color32(70, 140, 220), 6);
                for (int b = 0; b < 3; b++)
                {
                    float up = (time * 0.8f + b / 3f) % 1f;
                    Dot(ui, c + new Vector2((b - 1) * cs * 0.15f, cs * 0.15f - up * cs * 0.5f), cs * (0.05f + 0.03f * b), new Color32(230, 248, 255, (byte)(230 * (1f - up))));
                }
                break;
            case K.Curve:
                // The switch sits on the road where the truck meets it; the curve turns half a turn then.
                var sw = s.Road[it.At];
                // The y difference is swapped because screen y grows downward. On the curve card
                // the switch at (1, 1) lands one cell left of the curve at (2, 1). A curve needs a
                // real road index in At, as -1 would throw when the road is read.
                var swc = c + new Vector2((sw.X - it.X) * cs, (it.Y - sw.Y) * cs);
                Dot(ui, swc, cs * 0.14f, acted ? new Color32(120, 220, 120) : new Color32(230, 80, 70));
                Dot(ui, c, cs * 0.42f, new Color32(214, 184, 132));
                float th = cs * 0.36f;
                // Screen directions: right and down before the switch, left and up after it. Only
                // the turned curve joins the card's road, which comes from (1, 1) and leaves to
                // (2, 2).
                var (d1, d2) = acted ? (new Vector2(-1, 0), new Vector2(0, -1)) : (new Vector2(1, 0), new Vector2(0, 1));
                Segment(ui, c, c + d1 * cs * 0.5f, th, Asphalt);
                Segment(ui, c, c + d2 * cs * 0.5f, th, Asphalt);
                break;
            case K.MoveRoad:
                // The slide starts when the truck reaches step At and ends 0.8 of a step later:
                // with At 2, p 2.4 gives half a cell. Grass then hides the road strip painted
                // earlier on the piece's old cell.
                float slide = acted ? MathF.Min(1f, (p - it.At) / 0.8f) : 0f;
                if (slide > 0f) ui.Panel(new UiRect(c.X - cs / 2 + 1, c.Y - cs / 2 + 1, cs - 2, cs - 2), (it.X + it.Y) % 2 == 0 ? GrassA : GrassB, 4);
                var at = c - new Vector2(0, slide * cs);
                Segment(ui, at - new Vector2(cs * 0.5f, 0), at + new Vector2(cs * 0.5f, 0), cs * 0.38f, new Color32(96, 100, 150));
                ui.Label(new UiRect(at.X - cs * 0.3f, at.Y - cs * 0.2f, cs * 0.6f, cs * 0.4f), "↑", cs * 0.34f, new Color32(255, 255, 255));
                break;
            case K.Rock:
                Dot(ui, c, cs * 0.3f, new Color32(128, 128, 136));
                Dot(ui, c + new Vector2(-cs * 0.08f, -cs * 0.08f), cs * 0.12f, new Color32(170, 170, 178));
                break;
        }
    }

    private static void DrawTruck(UiContext ui, TutorialScene s, float p, float cs, Func<int, int, Vector2> C, State st)
    {
        int n = s.Road.Length;
        int i = Math.Min((int)MathF.Floor(p), n - 1);
        float f = p - i;
        var a = C(s.Road[i].X, s.Road[i].Y);
        var b = i + 1 < n ? C(s.Road[i + 1].X, s.Road[i + 1].Y) : a;
        // The truck stays visible for the first and last twentieth of the step, so it is seen
        // entering and leaving the mouths.
        if (s.IsHidden(i) && f > 0.05f && f < 0.95f) return;
        var pos = Vector2.Lerp(a, b, f);
        float lift = 1f;
        if (s.IsJump(i))
        {
            // Half a sine wave is zero at both ends and highest midway, where the truck is 0.9 of
            // a cell up and drawn 1.35 times as large.
            pos.Y -= MathF.Sin(f * MathF.PI) * cs * 0.9f;
            lift = 1f + 0.35f * MathF.Sin(f * MathF.PI);
        }
        var dir = b - a;
        bool across = MathF.Abs(dir.X) >= MathF.Abs(dir.Y);
        float w = cs * (across ? 0.7f : 0.44f) * lift, h = cs * (across ? 0.44f : 0.7f) * lift;
        ui.Panel(new UiRect(pos.X - w / 2 + 2, pos.Y - h / 2 + 3, w, h), new Color32(0, 0, 0, 60), 6);
        ui.Panel(new UiRect(pos.X - w / 2, pos.Y - h / 2, w, h), new Color32(250, 196, 64), 6);
        // On the last cell there is no next one, so dir is zero; normalizing it would give NaN,
        // and the truck faces right instead.
        var heading = dir == Vector2.Zero ? new Vector2(1, 0) : Vector2.Normalize(dir);
        var cab = pos + heading * (across ? w : h) * 0.32f;
        ui.Panel(new UiRect(cab.X - cs * 0.1f, cab.Y - cs * 0.1f, cs * 0.2f, cs * 0.2f), new Color32(70, 110, 170), 4);
        for (int k = 0; k < st.Cargo.Count; k++)
        {
            // Units sit 0.05, 0.21 and 0.37 of the truck's length behind its centre, and its rear
            // is at 0.5, so the limit of three in StateAt keeps them on the bed.
            var slot = pos - heading * (across ? w : h) * (0.05f + 0.16f * k);
            var col = st.Dirty ? new Color32(150, 112, 70) : Water(st.Cargo[k]);
            Dot(ui, slot, cs * 0.08f, new Color32(40, 40, 50));
            Dot(ui, slot, cs * 0.065f, col);
        }
    }
}
