using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Tweening;
using IngameObjects = Brookhaul.Game.Scene.IngameObjects;
using MapGenerator = Brookhaul.Game.Scene.MapGenerator;
using SceneMapBuilder = Brookhaul.Game.Scene.SceneMapBuilder;
using TileBehaviour = Brookhaul.Game.Scene.TileBehaviour;
using TileMapView = Brookhaul.Game.Scene.TileMapView;
using TruckBehaviour = Brookhaul.Game.Scene.TruckBehaviour;
using UnderpassTileBehaviour = Brookhaul.Game.Scene.UnderpassTileBehaviour;
using WaterDestinationBehaviour = Brookhaul.Game.Scene.WaterDestinationBehaviour;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Play;

using Scene = Brookhaul.Engine.Scenes.Scene;

/// <summary>
/// The stage's board on screen: the scene builder's presentations, wired to the board's notifications, plus
/// what only the stage shows (the drag cursor, the clear wave's swell). It shows the model and never changes it.
/// </summary>
internal sealed class BoardView
{
    private readonly TileMap map;
    private static readonly MeshData CursorMesh = Ring(15f, 12.5f, new Color32(255, 255, 255, 230));

    public const int TileLayer = 1;

    public readonly SceneMapBuilder Builder;
    public readonly TileMapView View;
    public readonly IngameObjects Ingame;

    public event Action<GridPos>? CellDown, CellEnter, CellUp;
    public Node Cursor { get; }
    /// <summary>The covers the clear wave is swelling, with the seconds of swell left.</summary>
    public readonly List<(Node Cover, float Left)> swell = new();
    public const float SwellSeconds = 1f;

    public BoardView(TileMap map, Scene scene, SceneMapBuilder builder)
    {
        this.map = map;
        Builder = builder;
        View = new TileMapView(map, builder.Generator);
        Ingame = new IngameObjects(scene.Root.AddChild("IngameObjects"), scene.Host.Prefabs, scene.Host.Random);
        if (!scene.Host.Prefabs.Contains(MapGenerator.BlankTilePath)) MapGenerator.LoadPrefabs(scene.Host.Prefabs);
        builder.Generator.Ingame = Ingame;
        Cursor = scene.Root.AddChild("Cursor");
        Cursor.AddComponent<MeshRenderer>().Mesh = CursorMesh;
        Cursor.SetActive(false);

        map.IndicatorObjectDel += ShowWhatTheDriveLeft;
        map.HintRevealedDel += HintAppear;
        map.HintRelaidDel += hint =>
        {
            if (View.RoadView(hint) is not { } b) return;
            b.MakeLikeAnimationPlayed();
            b.SetBeaconActiveForce();
        };
    }

    /// <summary>The scene is going: the builder must not place anything into it any more.</summary>
    public void Detach()
    {
        View.Detach();
        if (Builder.Generator.Ingame == Ingame) Builder.Generator.Ingame = null;
    }

    public TruckBehaviour? TruckBehaviour => View.TruckBehaviour;

    private TileBehaviour? Cell(GridPos pos) => View.GetTileAt(pos);

    /// <summary>The sea, the board's sandy skirt, the shore and a few islands of trees and rocks around it.</summary>
    public void Decorate(Rng random, bool prime = false, string? ownDecoration = null)
    {
        var ocean = Ingame.Root.AddChild("Ocean").AddComponent<Brookhaul.Game.Scene.IngameOceanManager>();
        var sea = Brookhaul.Game.Scene.BoardDecoration.AddSea(Ingame, map.Width, map.Height);
        Brookhaul.Game.Scene.BoardDecoration.AddSkirt(Ingame, map.Width, map.Height);
        Brookhaul.Game.Scene.BoardDecoration.AddShore(Ingame, ocean, map.Width, map.Height, map.StartOuterTilePos, map.EndOuterTilePos);
        var outer = new Brookhaul.Game.Scene.MapOuterManager(Ingame.Groups[IngameObjects.DecoGroup], random);
        Brookhaul.Game.Scene.BoardDecoration.AddCandidates(outer);
        Brookhaul.Game.Scene.OuterSetPieces.Register(Ingame.Prefabs);
        // A stage with a decoration of its own shows it; the others get the random scatter.
        if (ownDecoration != null && Ingame.Prefabs.Contains(ownDecoration))
        {
            outer.SpawnObj(() => Ingame.Prefabs.Instantiate(ownDecoration)!);
            // The template keeps its side and depth but stands just off this board's edge, so it neither
            // covers a large board's outer cells nor sails out of a small board's view.
            if (outer.instances[0] is { } piece)
            {
                var b = BoardBounds();
                var p = piece.LocalPosition;
                float x = p.X < 0 ? b.Min.X - 38f : b.Max.X + 38f;
                piece.LocalPosition = new Vector3(x, p.Y, Math.Clamp(p.Z, b.Min.Z, b.Max.Z));
            }
        }
        else outer.SpawnRandomObjs(BoardBounds());
        (nonPrimeObjects, primeObjects) = Brookhaul.Game.Scene.PrimeLook.AddGroups(Ingame, sea, map.Width, map.Height, prime);
    }

    /// <summary>The objects shown on main stages and on prime stages; one group is shown.</summary>
    public Node? nonPrimeObjects, primeObjects;

    /// <summary>
    /// Once the board is built: every cell hears the pointer. A press on a cell a rock or a pond fills starts
    /// nothing, but a drag into one is a step the controller turns down, and so is told.
    /// </summary>
    public void ListenToCells()
    {
        foreach (var entry in map.Tiles)
        {
            if (Cell(entry.Key) is not { } cell || cell.Node.GetComponent<PointerArea>() != null) continue;
            var pos = entry.Key;
            var area = cell.Node.AddComponent<PointerArea>();
            area.Layer = TileLayer;
            area.Box = new Bounds(new Vector3(0, -2, 0), new Vector3(32, 6, 32));
            bool wall = map.GetTileObjectAt(pos) is { Kind.IsWall: true };
            area.Down += _ =>
            {
                if (!wall) CellDown?.Invoke(pos);
            };
            area.Enter += _ => CellEnter?.Invoke(pos);
            area.Up += _ => CellUp?.Invoke(pos);
        }
    }
    public Node? Truck => TruckBehaviour?.Node;

    public int Width => map.Width;
    public int Height => map.Height;

    public Vector3 CellWorld(GridPos p) => MapGenerator.CalculateTileWorldPos(p, map.Width, map.Height);

    public Bounds BoardBounds()
    {
        var b = Bounds.Empty;
        foreach (var entry in map.Tiles)
        {
            var w = CellWorld(entry.Key);
            b.Encapsulate(w + new Vector3(-16, -18, -16));
            b.Encapsulate(w + new Vector3(16, 12, 16));
        }
        return b;
    }

    private void ShowWhatTheDriveLeft(TileObject obj)
    {
        switch (obj)
        {
            case UnderpassTile u when View.ObjectView(u) is UnderpassTileBehaviour b:
                b.UpdateIndicator(u.usageType);
                break;
            case WaterDestination d when View.ObjectView(d) is WaterDestinationBehaviour b:
                b.ResourceWillArrive(d.Amount);
                break;
        }
    }

    /// <summary>Every object's completed look goes off.</summary>
    public void ClearCompleteLooks()
    {
        foreach (var entry in map.TileObjects) View.ObjectView(entry.Value)?.OffCompleteAnim();
    }

    /// <summary>A run failed: every house still short of water flashes.</summary>
    public void ShowShortHouses()
    {
        foreach (var entry in map.TileObjects)
            if (View.ObjectView(entry.Value) is WaterDestinationBehaviour house && !entry.Value.IsComplete()) house.StartFailHighlight();
    }

    /// <summary>Every house is built at once.</summary>
    public void BuildHouses()
    {
        foreach (var entry in map.TileObjects)
            if (View.ObjectView(entry.Value) is WaterDestinationBehaviour house) house.Build();
    }

    // A revealed hint cell rises into place; the last cell's stub waits for it.
    private void HintAppear(RoadTile hint, RoadTile? stub, bool isLast)
    {
        if (View.RoadView(hint) is not { } b) return;
        var stubShown = isLast && stub != null ? View.RoadView(stub) : null;
        stubShown?.HideRoad();
        b.ReadyForHintAppear();
        b.PlayHintAppearAnim(stubShown == null ? null : stubShown.MakeLikeAnimationPlayed);
    }

    /// <summary>Every presentation back to its starting look (stop, reset, load).</summary>
    public void ResetBehaviours() => Ingame.ResetBehaviours();

    /// <summary>Immediate mode: the truck shows the water it ends with.</summary>
    public void ShowCargo(WaterStateHolder water)
    {
        var cargo = TruckBehaviour?.Cargo;
        if (cargo == null) return;
        cargo.Reset();
        for (int i = 0; i < Math.Min(water.Amount, Brookhaul.Game.Scene.TruckCargoManager.SlotCount); i++)
            cargo.ShowCargo(i, water.WaterType, water.IsBoiled);
    }

    /// <summary>
    /// The clear wave reaches a cell: a source's cell swells its grass and its stands hop one after another;
    /// a tunnel mouth swells its own cover instead of the grass; any other cell swells its grass.
    /// </summary>
    public void Flip(GridPos pos)
    {
        var obj = map.GetTileObjectAt(pos);
        var view = obj == null ? null : View.ObjectView(obj);
        if (view is Brookhaul.Game.Scene.UnderpassTileBehaviour { flipOverlay: { } cover })
        {
            swell.Add((cover, SwellSeconds));
            return;
        }
        if (Cell(pos)?.Ground is { } ground) swell.Add((ground, SwellSeconds));
        if (view is Brookhaul.Game.Scene.WaterSourceBehaviour source) source.StartSequence(source.FlipResource());
    }

    /// <summary>Each swelling cover eases towards its full swell for a second of scaled time; called once a frame.</summary>
    public void Sync(float dt)
    {
        for (int i = swell.Count - 1; i >= 0; i--)
        {
            var (node, left) = swell[i];
            float cur = node.LocalScale.X;
            float k = cur + (1.05f - cur) * 0.35f;
            node.LocalScale = new Vector3(k, node.LocalScale.Y, k);
            if (left - dt <= 0f) swell.RemoveAt(i);
            else swell[i] = (node, left - dt);
        }
        // A cell starting to swell leaves the board's ground mesh this frame, not the next.
        Ingame.Ground.Refresh();
    }

    public void SetCursor(bool active, GridPos pos)
    {
        Cursor.SetActive(active && map.TileExistsAt(pos));
        if (Cursor.ActiveSelf) Cursor.LocalPosition = CellWorld(pos) + new Vector3(0, 1.6f, 0);
    }

    private static MeshData Ring(float outer, float inner, Color32 color)
    {
        var b = new MeshBuilder();
        float h = 1.2f;
        b.Box(new Vector3(-outer, 0, -outer), new Vector3(outer, h, -inner), color);
        b.Box(new Vector3(-outer, 0, inner), new Vector3(outer, h, outer), color);
        b.Box(new Vector3(-outer, 0, -inner), new Vector3(-inner, h, inner), color);
        b.Box(new Vector3(inner, 0, -inner), new Vector3(outer, h, inner), color);
        return b.Build();
    }
}
