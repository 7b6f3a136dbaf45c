using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.App;

/// <summary>
/// A stand-in board that exercises the whole loop until the stage scenes exist: grass blocks placed as
/// board cells are, corner posts and direction pointers to check orientation, a block that drives round
/// the border on the fixed step, a bounce clip, particles, buttons and a popup.
/// </summary>
internal sealed class PlaceholderBoardScene : Scene
{
    public const string SceneName = "PlaceholderBoard";
    private const float TileSize = 32f;

    private readonly GameArgs args;
    private readonly int width = 8, height = 8;
    private readonly ParticleBurst puff = new() { Color = new(255, 255, 255, 230), ColorB = new(255, 220, 120, 230), MinSize = 3, MaxSize = 6, Spread = 1f };
    private Node? mover;
    private Animator? moverAnim;
    private Popup? popup;
    private bool fast;
    private Sprite? badge;
    private string note = "";
    private int picked = -1;

    public PlaceholderBoardScene(GameArgs args)
    {
        this.args = args;
        ClearColor = new Color32(46, 118, 168);
    }

    /// <summary>World position of a board cell: centred on the origin, board y along world z.</summary>
    public Vector3 CellToWorld(int x, int y) =>
        new(TileSize * (x - (width - 1) / 2f), 0f, TileSize * (y - (height - 1) / 2f));

    protected override void Start()
    {
        var grassA = PlaceholderMeshes.Box(new Vector3(31, 12, 31), new Color32(122, 196, 84), new Color32(214, 186, 120), -12);
        var grassB = PlaceholderMeshes.Box(new Vector3(31, 12, 31), new Color32(108, 184, 74), new Color32(206, 178, 112), -12);
        var board = Root.AddChild("Board");
        var ground = board.AddChild("Ground");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var tile = ground.AddChild($"Tile {x},{y}");
                tile.LocalPosition = CellToWorld(x, y);
                tile.AddComponent<MeshRenderer>().Mesh = (x + y) % 2 == 0 ? grassA : grassB;
                tile.AddComponent<PointerArea>().Box = new Bounds(new Vector3(0, -6, 0), new Vector3(32, 12, 32));
            }

        // The ground never moves here: one draw call instead of one per tile.
        StaticBatch.Build(ground);

        // Corner posts: red on cell (0, 0), blue on (W-1, 0), yellow on (0, H-1).
        Post(board, 0, 0, new Color32(220, 60, 50));
        Post(board, width - 1, 0, new Color32(60, 100, 230));
        Post(board, 0, height - 1, new Color32(240, 210, 60));

        // Pointers at the four model angles: down 0, left 90, up 180, right 270.
        var pointer = PlaceholderMeshes.Pointer(22, 16, 3, new Color32(250, 250, 250));
        float[] yaws = { 0f, 90f, 180f, 270f };
        (int X, int Y)[] cells = { (3, 3), (2, 4), (3, 5), (4, 4) };
        for (int i = 0; i < 4; i++)
        {
            var p = board.AddChild($"Pointer {yaws[i]}");
            p.LocalPosition = CellToWorld(cells[i].X, cells[i].Y);
            p.LocalYaw = yaws[i];
            p.AddComponent<MeshRenderer>().Mesh = pointer;
        }

        // A see-through block (drawn after the solid ones): the post behind it must show through.
        Post(board, 6, 3, new Color32(220, 60, 50));
        var glass = board.AddChild("Glass");
        glass.LocalPosition = CellToWorld(6, 2);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = PlaceholderMeshes.Box(new Vector3(28, 40, 28), new Color32(170, 220, 255), new Color32(120, 180, 240));
        glassRenderer.Tint = new Color32(255, 255, 255, 130);

        mover = board.AddChild("Mover");
        var body = mover.AddChild("Body");
        body.AddComponent<MeshRenderer>().Mesh = PlaceholderMeshes.Box(new Vector3(18, 12, 26), new Color32(250, 160, 50), new Color32(220, 120, 40));
        var nose = body.AddChild("Nose");
        nose.LocalPosition = new Vector3(0, 12, -8);
        nose.AddComponent<MeshRenderer>().Mesh = PlaceholderMeshes.Box(new Vector3(14, 6, 8), new Color32(240, 240, 250), new Color32(190, 200, 220));
        moverAnim = body.AddComponent<Animator>();
        moverAnim.Clips.Add(new Clip("Bounce", 0.3f, static (a, t) =>
            a.Node.LocalPosition = new Vector3(0, MathF.Sin(t / 0.3f * MathF.PI) * 6f, 0)).At(0.3f, "Landed"));
        moverAnim.KeyMoment += name =>
        {
            if (name == "Landed" && mover != null) Particles.Emit(mover.WorldPosition + new Vector3(0, 22, 0), 10, puff, Host.Random);
        };
        StartSequence(DriveAround());

        FitCamera();
        popup = new Popup("About", DrawPopup) { OnBackground = () => Host.Ui.Popups.Close(popup!) };
        badge = MakeBadge();
    }

    private static void Post(Node parent, int x, int y, Color32 color)
    {
        var scene = (PlaceholderBoardScene)parent.Scene!;
        var n = parent.AddChild($"Post {x},{y}");
        n.LocalPosition = scene.CellToWorld(x, y);
        n.AddComponent<MeshRenderer>().Mesh = PlaceholderMeshes.Box(new Vector3(10, 30, 10), color, color);
    }

    // Round the border, half a cell per 0.08 s of scaled time on the fixed step, bouncing at each corner.
    private IEnumerator DriveAround()
    {
        var corners = new[] { (0, 0), (width - 1, 0), (width - 1, height - 1), (0, height - 1) };
        const float speed = TileSize * 0.5f / 0.08f;
        int leg = 0;
        mover!.LocalPosition = CellToWorld(0, 0);
        while (true)
        {
            var (tx, ty) = corners[(leg + 1) % 4];
            var target = CellToWorld(tx, ty);
            var dir = target - mover.LocalPosition;
            // Models face -z at yaw 0, so the yaw that faces a direction d is atan2(-d.x, -d.z).
            mover.LocalYaw = MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI;
            while (Vector3.Distance(mover.LocalPosition, target) > 0.01f)
            {
                yield return Wait.FixedStep;
                float step = speed * Host.Time.FixedDeltaTime;
                var left = target - mover.LocalPosition;
                float d = left.Length();
                mover.LocalPosition += d <= step ? left : left / d * step;
            }
            yield return moverAnim!.Play("Bounce");
            yield return Wait.Seconds(0.1f);
            leg = (leg + 1) % 4;
        }
    }

    private void FitCamera()
    {
        const float pitch = 52f;
        float depth = height * TileSize, across = width * TileSize;
        float viewHeight = depth * MathF.Sin(pitch * MathF.PI / 180f) + 40f * MathF.Cos(pitch * MathF.PI / 180f);
        Camera.SetOrbit(Vector3.Zero, pitch, 0f, 600f);
        float aspect = MathF.Max(0.1f, Camera.Aspect);
        Camera.OrthographicSize = MathF.Max(viewHeight / 2f, across / (2f * aspect)) * 1.2f;
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (MathF.Abs(input.Wheel) >= 0.01f && !Host.Ui.WantsPointer)
            Camera.OrthographicSize = Math.Clamp(Camera.OrthographicSize * (1f - input.Wheel * 0.1f), 60f, 600f);
        if (input.IsPressed(Key.Escape))
        {
            if (popup != null && Host.Ui.Popups.IsOpen(popup)) Host.Ui.Popups.Close(popup);
            else Host.Quit();
        }
    }

    // The cell under the pointer gets an outline, as the road cursor will.
    protected override void OnDraw(Brookhaul.Engine.Drawing.WorldDrawList draw)
    {
        if (Pointer.Hovered is { } cell)
            draw.BoxWires(cell.Node.WorldPosition + new Vector3(0, 1, 0), new Vector3(32, 2, 32), new Color32(255, 255, 255));
    }

    protected override void OnGui(UiContext ui)
    {
        ui.Panel(new UiRect(16, 16, 520, args.Stage != null ? 96 : 64), new Color32(255, 250, 235, 220));
        if (badge != null) ui.Image(new UiRect(24, 20, 56, 56), badge);
        ui.Label(new UiRect(88, 22, 440, 52), "Brookhaul · engine test board", 30, align: TextAlign.Left);
        if (args.Stage != null)
            ui.Label(new UiRect(88, 66, 440, 36), $"stage {args.Stage}{(args.Demo ? " (demo)" : "")}: not built yet", 22, align: TextAlign.Left);

        // The red marker must sit on the red post's top: the interface's projection agrees with the renderer's.
        var post = Camera.WorldToScreen(CellToWorld(0, 0) + new Vector3(0, 30, 0));
        ui.Circle(new Vector2(post.X, post.Y) / ui.Scale, 5, new Color32(255, 255, 255));

        if (ui.Button("speed", ui.Anchored(1, 1, 170, 64, -16, -16), fast ? "Speed ×3" : "Speed ×1"))
        {
            fast = !fast;
            Host.Time.TimeScale = fast ? 3f : 1f;
        }
        if (ui.Button("about", ui.Anchored(1, 1, 170, 64, -202, -16), "About"))
            ui.Popups.Push(popup!);

        // A scrolling list, as stage lists will be.
        var list = new UiRect(16, 130, 200, 420);
        ui.Panel(list.Inset(-6), new Color32(255, 250, 235, 200));
        ui.BeginScroll("stages", list, 16 * 56);
        for (int i = 0; i < 16; i++)
            if (ui.Button($"stage{i}", new UiRect(list.X, list.Y + i * 56, list.W, 48), picked == i ? $"› stage {i + 1}" : $"stage {i + 1}"))
                picked = i;
        ui.EndScroll();
        ui.TextField("note", new UiRect(16, 566, 200, 40), ref note);

        ui.Label(ui.Anchored(0, 1, 700, 40, 16, -12),
            "red (0,0) · blue (W-1,0) · yellow (0,H-1) · arrows: down, left, up, right", 20, new Color32(255, 255, 255), TextAlign.Left);
    }

    // A drop of water on a round badge, drawn pixel by pixel: pictures need no files.
    private static Sprite MakeBadge()
    {
        const int n = 64;
        var s = new Sprite("badge", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - n / 2 + 0.5f, dy = y - n / 2 + 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The drop: a circle below, narrowing to a point above.
                float drop = dy > -4 ? MathF.Sqrt(dx * dx + (dy - 6) * (dy - 6)) - 14 : MathF.Abs(dx) - (dy + 26) * 0.45f;
                Color32 c = r > n / 2 - 1 ? new Color32(0, 0, 0, 0)
                    : drop < 0 ? new Color32(70, 150, 235)
                    : r > n / 2 - 5 ? new Color32(250, 196, 64) : new Color32(255, 250, 235);
                s.SetPixel(x, y, c);
            }
        return s;
    }

    private void DrawPopup(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 520, 260);
        popup!.Bounds = r;
        ui.Panel(r);
        ui.Label(new UiRect(r.X, r.Y + 24, r.W, 50), "A stand-in board", 34);
        ui.Label(new UiRect(r.X, r.Y + 84, r.W, 40), "The stage scenes replace it.", 24);
        if (ui.Button("close", new UiRect(r.X + r.W / 2 - 90, r.Bottom - 88, 180, 64), "Close"))
            ui.Popups.Close(popup);
    }
}
