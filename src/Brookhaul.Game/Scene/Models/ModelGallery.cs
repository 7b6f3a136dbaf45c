/*
 * Builds lists of placed models and renders them with raylib into a PNG. The grid pictures turn a
 * catalogue of labelled entries into placements laid out along the camera's screen axes, while the
 * board pictures place models by cell on a fixed 5 × 5 board. Both kinds go through one renderer,
 * which opens the hidden window, fits an orthographic camera to the content, draws the parts of
 * each placement, adds any labels, exports the image and closes the window. Positions and yaws
 * stay in the game's left-handed world until the raylib calls, where z and the turn are negated.
 * Models come from the shared ModelFactory cache, so the code here places them and must not alter
 * them.
 */
using System.Numerics;
using Brookhaul.Engine.Backend;
using Raylib_cs;

namespace Brookhaul.Game.Models;

/// <summary>
/// Pictures of the models for looking at them: every model in a labelled grid, or a small mock board with
/// a road, a source, a house and the truck. Opens its own hidden window, draws into an off-screen texture
/// and writes a PNG, so it runs the same under a virtual display. Needs an X display (see xvfb-run).
/// </summary>
public static class ModelGallery
{
    /// <summary>Camera height above the ground per unit of ground distance from its target: about 41 degrees down.</summary>
    private const float Elevation = 0.88f;

    /// <summary>One labelled model of the grid; <paramref name="AllParts"/> shows the parts hidden at start too.</summary>
    private readonly record struct Entry(string Label, ModelSet Set, bool OnTile, float Yaw, bool AllParts);

    /// <summary>One model put somewhere in the game's world (left-handed, y up), turned by a board yaw in degrees.</summary>
    internal readonly record struct Placement(ModelSet Set, Vector3 Position, float Yaw = 0f, bool AllParts = false, string? Label = null);

    /// <summary>Every model, each on a grass cell, in a labelled grid.</summary>
    public static void Render(string pngPath, int width, int height) => RenderPlacements(pngPath, width, height, GalleryLayout(AllEntries()), labels: true);

    /// <summary>A 5 × 5 board with the models together, framed as the game frames it.</summary>
    public static void RenderBoard(string pngPath, int width, int height, float viewYaw = 45f, bool devices = false) =>
        RenderPlacements(pngPath, width, height, devices ? DeviceBoard() : MockBoard(), labels: false, viewYaw: viewYaw, fitBoard: 5);

    /// <summary>Only the entries whose label starts with one of the '|'-separated words of <paramref name="filter"/>, larger.</summary>
    public static void RenderSome(string pngPath, int width, int height, string filter)
    {
        // Empty words must go: each label starts with the empty string, so a filter such as
        // "truck|" would otherwise choose the whole catalogue.
        var words = filter.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var chosen = new List<Entry>();
        // The full catalogue is built first, even for a narrow filter. The break after a match
        // keeps an entry from being added twice when two words fit it, as "truck" and "truck d"
        // both fit "truck dirty", and the catalogue's order is kept whatever the order of the
        // words.
        foreach (var e in AllEntries())
            foreach (var w in words)
                if (e.Label.StartsWith(w, StringComparison.OrdinalIgnoreCase)) { chosen.Add(e); break; }
        RenderPlacements(pngPath, width, height, GalleryLayout(chosen), labels: true);
    }

    // ---- what is shown ---------------------------------------------------------------------------------

    private static List<Entry> AllEntries()
    {
        var list = new List<Entry>();
        // Labels are more than captions: RenderSome filters by their start, and GalleryLayout
        // picks out trucks, cargo, shore and outer pieces by their text, so renaming one can
        // change what is drawn around it. The yaw turns the model but does not relight it; an
        // entry that needs light for its turn must also ask GetTurned for the same angle.
        void Add(string label, ModelSet set, bool onTile = true, float yaw = 0, bool all = false) => list.Add(new Entry(label, set, onTile, yaw, all));

        // Odd numbers get 100 added, which the factory reads as the alternate green, so the
        // variants are 0, 101, 2 and 103: four decorations and both greens in four cells.
        for (int d = 0; d < 4; d++) Add($"grass {d}", ModelFactory.Get(ModelKind.GrassTile, variant: d + (d % 2 == 1 ? 100 : 0)), onTile: false);
        Add("border", ModelFactory.Get(ModelKind.BorderTile, variant: 1), onTile: false);
        Add("sea", ModelFactory.Get(ModelKind.Sea), onTile: false);
        Add("shore", ModelFactory.Get(ModelKind.ShoreFoam), onTile: false);
        foreach (var t in new[] { RoadType.Straight, RoadType.TurnLeft, RoadType.TurnRight, RoadType.End })
            Add($"road {t}", ModelFactory.Road(t));
        // The start and end points, like the ground pieces above, go without a grass tile below
        // them.
        Add("road StartPoint", ModelFactory.Road(RoadType.StartPoint), onTile: false);
        Add("road EndPoint", ModelFactory.Road(RoadType.EndPoint), onTile: false);
        Add("truck", ModelFactory.Get(ModelKind.Truck), onTile: true);
        // The yaw is given twice on purpose: GetTurned bakes the light for the turn, and the
        // entry's yaw does the turning. For -90 the factory rounds to -2 eighths and wraps that to
        // 6, so the mesh is lit for 270 degrees, the same direction.
        Add("truck loaded", ModelFactory.GetTurned(ModelKind.Truck, -90), onTile: true, yaw: -90);
        Add("truck dirty", ModelFactory.GetTurned(ModelKind.Truck, 180), onTile: true, yaw: 180, all: true);
        foreach (var w in WaterLook.Colors) Add($"unit {w}", ModelFactory.Unit(w));
        Add("unit soiled", ModelFactory.Unit(WaterType.Red, soiled: true));
        Add("unit mixed", ModelFactory.MixedUnit(WaterType.Yellow));
        foreach (var w in WaterLook.Colors)
            for (int lv = 1; lv <= 3; lv++) Add($"source {w} {lv}", ModelFactory.Get(ModelKind.Source, w, lv));
        foreach (var w in WaterLook.Colors) Add($"source soiled {w}", ModelFactory.Get(ModelKind.SoiledSource, w, 2));
        foreach (var w in WaterLook.Colors) Add($"oasis {w}", ModelFactory.Get(ModelKind.Oasis, w));
        foreach (var w in WaterLook.Colors)
            for (int lv = 1; lv <= 3; lv++) Add($"house {w} {lv}", ModelFactory.Get(ModelKind.House, w, lv));
        Add("house boiled", ModelFactory.Get(ModelKind.BoilHouse, WaterType.Red, 2));
        Add("house unbuilt", UnbuiltHouse(WaterType.Yellow, 3));
        Add("hint beacon", ModelFactory.Get(ModelKind.HintBeacon));
        Add("steam", ModelFactory.Get(ModelKind.SteamPuff));
        Add("mud", ModelFactory.Get(ModelKind.MudFleck));
        Add("sparkle", ModelFactory.Get(ModelKind.Sparkle));
        Add("hint road", ModelFactory.HintRoad(RoadType.TurnRight));
        for (int o = 0; o < OuterModels.Count; o++) Add($"outer {o}", ModelFactory.Get(ModelKind.OuterPiece, variant: o), onTile: false);
        Add("boiler", ModelFactory.Get(ModelKind.Boiler));
        Add("washer", ModelFactory.Get(ModelKind.Washer));
        Add("tunnel", ModelFactory.Get(ModelKind.Tunnel), all: true);
        Add("trampoline", ModelFactory.Get(ModelKind.Trampoline));
        Add("landing", ModelFactory.Get(ModelKind.TrampolineLanding));
        Add("ice", ModelFactory.Get(ModelKind.IceRoad), all: true);
        Add("turntable", ModelFactory.Get(ModelKind.RotatingCurve));
        Add("switch", ModelFactory.Get(ModelKind.Switch));
        Add("moving road", ModelFactory.Get(ModelKind.MoveRoad));
        // Obstacles are numbered from 1, unlike the outer pieces and trees, which count from 0.
        for (int o = 1; o <= 12; o++) Add($"obstacle {o}", ModelFactory.Get(ModelKind.Obstacle, variant: o));
        for (int t = 0; t < 4; t++) Add($"tree {t}", ModelFactory.Get(ModelKind.Tree, variant: t));
        Add("rock", ModelFactory.Get(ModelKind.Rock, variant: 1));
        return list;
    }

    /// <summary>A house as it looks before it is built: foundation and scaffold only.</summary>
    private static ModelSet UnbuiltHouse(WaterType water, int level)
    {
        // This set is the cached one that all houses of this colour and level share, so the chosen
        // parts are copied into a new set instead of hiding parts here. The meshes themselves stay
        // shared.
        var house = ModelFactory.Get(ModelKind.House, water, level);
        var set = new ModelSet("unbuilt");
        foreach (var name in new[] { StationModels.Base, StationModels.Scaffold, StationModels.Door })
        {
            var p = house.Find(name)!;
            set.Add(p.Name, p.Mesh, p.Pivot);
        }
        // Lights are numbered from 0, one for each level, so a level 3 house gives up suffixes 0,
        // 1 and 2. The lookup takes for granted that each of these parts exists in the house.
        for (int i = 0; i < level; i++)
        {
            var p = house.Find(StationModels.LightPrefix + i)!;
            set.Add(p.Name, p.Mesh, p.Pivot);
        }
        return set;
    }

    /// <summary>
    /// Each entry may become several placements: a tile, road or sea below it, the model itself and
    /// perhaps cargo. Only the model itself carries the label, so each entry is captioned once. The
    /// view yaw of 45 used here must equal the default of RenderPlacements, which the grid pictures
    /// rely on; otherwise the rows would run askew across the picture.
    /// </summary>
    private static List<Placement> GalleryLayout(List<Entry> entries)
    {
        // The factor 1.6 gives more columns than rows: 100 entries make ceil(sqrt(160)) = 13
        // columns and 8 rows. Row spacing is larger than column spacing because the slanted view
        // shortens ground depth to about 0.66, so 76 units look like about 50, close to the 52
        // between columns.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(entries.Count * 1.6f)));
        const float spacingX = 52f, spacingY = 76f;
        // Lay the grid out along the camera's screen axes so it reads as rows and columns.
        var (right, away) = ViewAxes(45f);
        var placements = new List<Placement>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // The remainder gives the column and the quotient the row. Rows step towards the
            // viewer, so later entries appear lower in the picture: with 13 columns, entry 14
            // stands one step right and one step down from entry 0.
            var pos = right * (i % columns) * spacingX - away * (i / columns) * spacingY;
            if (e.OnTile) placements.Add(new Placement(ModelFactory.Get(ModelKind.GrassTile), pos));
            bool truck = e.Label.StartsWith("truck", StringComparison.Ordinal);
            var at = truck ? pos + new Vector3(0, TruckModels.RideHeight, 0) : pos;
            // A straight road at yaw 0 runs along z, while an unturned truck points along x, so
            // the road needs a quarter turn more than the truck to lie along its path.
            if (truck) placements.Add(new Placement(ModelFactory.Road(RoadType.Straight), pos, e.Yaw + 90));
            placements.Add(new Placement(e.Set, at, e.Yaw, e.AllParts, e.Label));
            if (e.Label == "truck loaded" || e.Label == "truck dirty")
                AddCargo(placements, at, e.Yaw, e.Label == "truck dirty",
                    e.Label == "truck dirty" ? new[] { WaterType.Red, WaterType.Red } : new[] { WaterType.Purple, WaterType.Yellow, WaterType.Pure });
            // These pieces are made to meet the sea, whose surface lies below ground height, so a
            // sea piece shares their position with no offset; its mesh already holds the lower
            // level.
            if (e.Label == "shore" || e.Label.StartsWith("outer", StringComparison.Ordinal))
                placements.Add(new Placement(ModelFactory.Get(ModelKind.Sea), pos));
        }
        return placements;
    }

    /// <summary>Barrels in a truck's slots, placed as the cargo presentation would put them.</summary>
    private static void AddCargo(List<Placement> list, Vector3 truckPos, float yaw, bool soiled, WaterType[] cargo)
    {
        // Slot positions are relative to an unturned truck, so they are turned by the truck's yaw
        // before its position is added. This must be the same rotation that Draw applies to part
        // pivots, or the barrels would drift off the truck as it turns.
        var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        // Cargo beyond the truck's number of slots is left out without an error.
        for (int i = 0; i < cargo.Length && i < TruckModels.Slots; i++)
        {
            var p = truckPos + Vector3.Transform(TruckModels.SlotPosition(i), turn);
            // The barrel is lit for the truck's yaw as well as turned by it, so its light agrees
            // with that of the truck. Variant 1 is the soiled barrel.
            list.Add(new Placement(ModelFactory.GetTurned(ModelKind.WaterUnit, yaw, cargo[i], variant: soiled ? 1 : 0), p, yaw));
        }
    }

    /// <summary>
    /// Centre of a cell, with the board centred on the origin, x to the right and y along +z. For n
    /// = 5 cell 0 lies at -64, cell 2 at 0 and cell 4 at 64. Indices outside the board are valid
    /// and used for the start, the end, the border and the sea: -1 gives -96. Dividing by 2f keeps
    /// the half cell when n is even.
    /// </summary>
    private static Vector3 BoardCell(int n, int x, int y) => new(32f * (x - (n - 1) / 2f), 0, 32f * (y - (n - 1) / 2f));

    /// <summary>Sea pieces under an n × n board and well past its edges.</summary>
    private static void AddSea(List<Placement> list, int n)
    {
        // For n = 5 this lays 17 × 15 = 255 pieces, all sharing one cached mesh. RenderPlacements
        // leaves them out of a board's framing, so widening this area does not shrink the board in
        // the picture.
        for (int x = -6; x <= n + 5; x++)
            for (int y = -5; y <= n + 4; y++)
                list.Add(new Placement(ModelFactory.Get(ModelKind.Sea), BoardCell(n, x, y)));
    }

    private static List<Placement> MockBoard()
    {
        const int n = 5;
        var list = new List<Placement>();
        Vector3 Cell(int x, int y) => BoardCell(n, x, y);
        AddSea(list, n);
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
            {
                // The pattern spreads decorations without a random source, so each picture comes
                // out the same. Values run from 0 to 4 and the later % 4 folds 4 back to 0, which
                // leaves 10 of the 25 tiles plain and gives 5 to each decoration. Cell (1, 0)
                // gives 7 % 5 = 2 and an odd sum, hence variant 102.
                int deco = (x * 7 + y * 3) % 5;
                list.Add(new Placement(ModelFactory.Get(ModelKind.GrassTile, variant: (deco % 4) + ((x + y) % 2 == 1 ? 100 : 0)), Cell(x, y)));
            }
        // The strip is modelled off a tile's -z side, which is the front edge at yaw 0. A yaw of
        // 90 carries -z to -x, the left edge, and the other turns follow from that.
        var foam = ModelFactory.Get(ModelKind.ShoreFoam);
        for (int i = 0; i < n; i++)
        {
            list.Add(new Placement(foam, Cell(i, 0)));                 // front edge
            list.Add(new Placement(foam, Cell(i, n - 1), 180));        // back edge
            list.Add(new Placement(foam, Cell(0, i), 90));             // left edge
            list.Add(new Placement(foam, Cell(n - 1, i), 270));        // right edge
        }
        // Start on the left of row 1, end above column 3.
        list.Add(new Placement(ModelFactory.Road(RoadType.StartPoint), Cell(-1, 1), 90));
        list.Add(new Placement(ModelFactory.Road(RoadType.EndPoint), Cell(3, n), 180));
        // The road: (0,1) → (1,1) → (2,1) turn up → (2,2) → (2,3) turn right → (3,3) turn up → (3,4) → out.
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(0, 1), 90));
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(1, 1), 90));
        list.Add(new Placement(ModelFactory.Road(RoadType.TurnLeft), Cell(2, 1), 90));   // from Left, out Up
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(2, 2), 0));
        list.Add(new Placement(ModelFactory.Road(RoadType.TurnRight), Cell(2, 3), 0));   // from Down, out Right
        list.Add(new Placement(ModelFactory.Road(RoadType.TurnLeft), Cell(3, 3), 90));   // from Left, out Up
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(3, 4), 0));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Source, WaterType.Red, 2), Cell(1, 0)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Source, WaterType.Purple, 3), Cell(0, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.House, WaterType.Red, 2), Cell(1, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.House, WaterType.Purple, 3), Cell(4, 4)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Boiler), Cell(3, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Obstacle, variant: 6), Cell(4, 1)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Obstacle, variant: 3), Cell(0, 4)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Oasis, WaterType.Yellow), Cell(4, 0)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Tunnel), Cell(1, 4), 0));
        // Eight units left of the curve's middle, still near the side where the road comes in
        // along x, so the truck can stay at yaw 0. The same position goes to AddCargo, which keeps
        // the barrels in their slots.
        var truckPos = Cell(2, 1) + new Vector3(-8f, TruckModels.RideHeight, 0);
        list.Add(new Placement(ModelFactory.Get(ModelKind.Truck), truckPos, 0));
        AddCargo(list, truckPos, 0, false, new[] { WaterType.Red, WaterType.Red });
        list.Add(new Placement(ModelFactory.Get(ModelKind.OuterPiece, variant: 0), Cell(7, 1), 30));
        list.Add(new Placement(ModelFactory.Get(ModelKind.OuterPiece, variant: 1), Cell(6, 0) + new Vector3(0, 0, -10), 200));
        list.Add(new Placement(ModelFactory.Get(ModelKind.OuterPiece, variant: 2), Cell(-2, 1) + new Vector3(0, 0, -6)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.OuterPiece, variant: 3), Cell(7, 3)));
        // A sandy spit off the left edge with a tree, the border cells around a board.
        list.Add(new Placement(ModelFactory.Get(ModelKind.BorderTile, variant: 1), Cell(-1, 3)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.BorderTile, variant: 2), Cell(-1, 4)));
        // The sand's top lies at -0.6, so the tree and the rock are lowered by that much to stand
        // on it.
        list.Add(new Placement(ModelFactory.Get(ModelKind.Tree, variant: 2), Cell(-1, 4) + new Vector3(-3, -0.6f, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Rock, variant: 2), Cell(-1, 3) + new Vector3(4, -0.6f, -3)));
        return list;
    }

    /// <summary>A second board with the devices that carry or move the truck, to judge them in place.</summary>
    private static List<Placement> DeviceBoard()
    {
        const int n = 5;
        var list = new List<Placement>();
        Vector3 Cell(int x, int y) => BoardCell(n, x, y);
        AddSea(list, n);
        // Cells the devices replace keep their tile below in the game; here every cell gets grass.
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                list.Add(new Placement(ModelFactory.Get(ModelKind.GrassTile, variant: (x + y) % 2 == 1 ? 100 : 0), Cell(x, y)));
        list.Add(new Placement(ModelFactory.Road(RoadType.StartPoint), Cell(-1, 0), 90));
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(0, 0), 90));
        // The landing stands two cells on, at (3, 0), and the cell between stays bare grass for
        // the truck to fly over.
        list.Add(new Placement(ModelFactory.Get(ModelKind.Trampoline), Cell(1, 0), 180));      // throws to the right
        list.Add(new Placement(ModelFactory.Get(ModelKind.TrampolineLanding), Cell(3, 0)));
        list.Add(new Placement(ModelFactory.Road(RoadType.TurnLeft), Cell(4, 0), 90));
        list.Add(new Placement(ModelFactory.Get(ModelKind.IceRoad), Cell(4, 1), AllParts: true));
        // The switch and the straight road share this cell, as the switch goes together with a
        // road piece instead of replacing it.
        list.Add(new Placement(ModelFactory.Get(ModelKind.Switch), Cell(4, 2)));
        list.Add(new Placement(ModelFactory.Road(RoadType.Straight), Cell(4, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.RotatingCurve), Cell(4, 3), 90));
        list.Add(new Placement(ModelFactory.Get(ModelKind.MoveRoad), Cell(3, 3)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Tunnel), Cell(2, 3), 180));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Tunnel), Cell(0, 3), 0));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Washer), Cell(2, 1)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Boiler), Cell(1, 2)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.SoiledSource, WaterType.Pure, 1), Cell(3, 1)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Oasis, WaterType.Purple), Cell(2, 4)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.House, WaterType.Yellow, 1), Cell(3, 4)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Obstacle, variant: 1), Cell(0, 1)));
        list.Add(new Placement(ModelFactory.Get(ModelKind.Obstacle, variant: 11), Cell(1, 4)));
        list.Add(new Placement(ModelFactory.Road(RoadType.End), Cell(0, 4), 270));
        list.Add(new Placement(ModelFactory.Get(ModelKind.HintBeacon), Cell(0, 0)));
        var truckPos = Cell(3, 0) + new Vector3(0, TruckModels.RideHeight, 0);
        list.Add(new Placement(ModelFactory.Get(ModelKind.Truck), truckPos, 0, AllParts: false));
        AddCargo(list, truckPos, 0, true, new[] { WaterType.Pure });
        return list;
    }

    // ---- drawing -----------------------------------------------------------------------------------------

    /// <summary>Screen-right and away-from-viewer directions on the ground for a camera turned by <paramref name="viewYaw"/>.</summary>
    private static (Vector3 Right, Vector3 Away) ViewAxes(float viewYaw)
    {
        // Both results are flat unit vectors at right angles, so a distance along either is a
        // plain ground distance. Yaw 0 gives right = +x and away = +z; yaw 45 gives about (0.71,
        // 0, -0.71) and (0.71, 0, 0.71).
        float a = viewYaw * MathF.PI / 180f;
        // At view yaw 0 the camera stands at -z looking +z; a positive view yaw swings it round to the front left.
        var away = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        var right = new Vector3(away.Z, 0, -away.X);
        return (right, away);
    }

    private static void RenderPlacements(string pngPath, int width, int height, List<Placement> placements, bool labels,
        float viewYaw = 45f, int fitBoard = 0)
    {
        // Even a hidden window needs a display, so this stops with a usable hint before raylib is
        // touched. Either variable being set is enough.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display: run under xvfb-run -a");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag takes effect when the window is created, so it must be set before InitWindow.
        // The window is needed for its graphics context, without which neither the texture nor the
        // meshes can be loaded.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Brookhaul models");
        try
        {
            var target = Raylib.LoadRenderTexture(width, height);
            var (right, away) = ViewAxes(viewYaw);
            var viewDir = Vector3.Normalize(away + new Vector3(0, -Elevation, 0)); // looking down and away
            // World up with its part along the view direction taken out, which leaves the
            // picture's vertical axis. Seen along it, a unit of height measures about 0.75 and a
            // unit of ground depth about 0.66.
            var screenUp = Vector3.Normalize(Vector3.UnitY - viewDir * Vector3.Dot(Vector3.UnitY, viewDir));

            // Frame: the board's corners for a board, else every placement with some room for height.
            float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
            // Widens the frame to hold a point, measured along the picture's own axes. The bounds
            // start inverted, so the first point sets all four.
            void Take(Vector3 p)
            {
                float r = Vector3.Dot(p, right), u = Vector3.Dot(p, screenUp);
                minR = MathF.Min(minR, r); maxR = MathF.Max(maxR, r); minU = MathF.Min(minU, u); maxU = MathF.Max(maxU, u);
            }
            if (fitBoard > 0)
            {
                // Half the board plus half a cell: 16 × 5 + 16 = 96, the middle of the ring of
                // cells outside the board, where the start and end points stand. The two front
                // corners are also taken 18 lower, to the foot of the tile blocks, and the last
                // point leaves 30 units of height over the back row.
                float h = 16f * fitBoard + 16f;
                foreach (var c in new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(-h, -18, -h), new Vector3(h, -18, -h), new Vector3(0, 30, h - 32) })
                    Take(c);
            }
            else
            {
                foreach (var p in placements)
                {
                    // Half a cell each way, from the foot of a tile block to 36 units up. At view
                    // yaw 45 the low pair is the nearest and farthest corner and the high pair the
                    // leftmost and rightmost.
                    Take(p.Position + new Vector3(-16, -18, -16)); Take(p.Position + new Vector3(16, -18, 16));
                    Take(p.Position + new Vector3(16, 36, -16)); Take(p.Position + new Vector3(-16, 36, 16));
                }
            }
            float aspect = width / (float)height;
            // For an orthographic camera this is the height of the view in world units, not an
            // angle. The width is divided by the aspect so that the tighter side decides: an
            // extent of 400 × 200 at aspect 1.6 needs max(200, 250), and 4 percent of margin makes
            // 260.
            float fovy = MathF.Max(maxU - minU, (maxR - minR) / aspect) * 1.04f;
            var centre = right * ((minR + maxR) / 2) + screenUp * ((minU + maxU) / 2);
            // Without perspective the distance does not change the size of anything; it only has
            // to keep the whole scene in front of the camera and within its clipping range.
            var eye = centre - viewDir * 600f;
            var camera = new Camera3D(ToRaylib(eye), ToRaylib(centre), ToRaylib(screenUp), fovy, CameraProjection.Orthographic);

            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(labels ? new Color(214, 226, 232, 255) : new Color(58, 160, 208, 255));
            Raylib.BeginMode3D(camera);
            foreach (var p in placements) Draw(p);
            // Labels are drawn in pixels, so the 3D mode must end first, while the texture stays
            // the target until they are done.
            Raylib.EndMode3D();
            if (labels)
            {
                foreach (var p in placements)
                {
                    if (p.Label == null) continue;
                    // The caption hangs from the foot of the tile's block on the side towards the
                    // viewer, clear of the model. The offset is worked out in world axes and
                    // converted once at the end; the picture's size is passed because the pixels
                    // are those of the texture.
                    var s = Raylib.GetWorldToScreenEx(ToRaylib(p.Position + new Vector3(0, -18, 0) - away * 16), camera, width, height);
                    // Text grows with the picture but stays legible: a height of 1400 gives 20,
                    // and anything below 770 gives the minimum of 10.
                    int size = Math.Max(10, height / 70);
                    int w = Raylib.MeasureText(p.Label, size);
                    Raylib.DrawRectangle((int)s.X - w / 2 - 3, (int)s.Y - 1, w + 6, size + 2, new Color(255, 255, 255, 200));
                    Raylib.DrawText(p.Label, (int)s.X - w / 2, (int)s.Y, size, new Color(30, 34, 40, 255));
                }
            }
            Raylib.EndTextureMode();
            Raylib.EndDrawing();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's rows from the bottom up, so without the flip the PNG
            // would be upside down.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, pngPath);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            // Runs even when loading or drawing throws, so a failed picture does not leave the
            // hidden window open.
            Raylib.CloseWindow();
        }
    }

    private static void Draw(Placement p)
    {
        var turn = Matrix4x4.CreateRotationY(p.Yaw * MathF.PI / 180f);
        foreach (var part in p.Set.Parts)
        {
            // Parts without triangles have nothing to upload; the factory's model for an unknown
            // kind is such an empty mesh.
            if (part.Mesh == null || part.Mesh.TriangleCount == 0) continue;
            if (!part.VisibleAtStart && !p.AllParts) continue;
            if (!part.VisibleAtStart && p.AllParts && part.Name == DeviceModels.SourceMarker) continue; // one marker at a time
            // The mesh is turned about its own origin when drawn, so the pivot has to be turned
            // separately to keep the part in its place on the model.
            var at = p.Position + Vector3.Transform(part.Pivot, turn);
            // The world mirrors along z on upload, so a board yaw turns the other way round raylib's y axis.
            Raylib.DrawModelEx(MeshUpload.Get(part.Mesh), ToRaylib(at), Vector3.UnitY, -p.Yaw, Vector3.One, Color.White);
        }
    }

    /// <summary>
    /// Converts from the game's left-handed world to raylib's right-handed one, so a cell at z = 64
    /// is drawn at -64. Positions and the camera's vectors must pass through here exactly once, as
    /// a second pass would undo the mirroring.
    /// </summary>
    private static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);
}
