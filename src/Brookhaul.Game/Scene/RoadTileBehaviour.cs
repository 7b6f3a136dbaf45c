using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// A road piece on screen: shows the one piece model of the road's current shape, turned by its entry side,
/// and the hint looks (a beacon and tinted pieces) for pieces a hint laid.
/// </summary>
internal sealed class RoadTileBehaviour : Component
{
    public const string BeaconName = "HintBeacon";
    public const string HintAppearClip = "hintAppearAnim";

    /// <summary>Piece children in order after the beacon: the shapes the road can take.</summary>
    public static readonly RoadType[] PieceOrder =
        { RoadType.Straight, RoadType.TurnLeft, RoadType.TurnRight, RoadType.End, RoadType.StartPoint, RoadType.EndPoint };

    private static readonly Color32 HintTint = new(170, 215, 255);
    private static readonly ClipSet BeaconClips = new ClipSet().Add(
        new Clip(HintAppearClip, 0.6f, static (a, t) =>
        {
            float k = MathF.Min(1f, t / 0.3f);
            a.Node.LocalScale = new Vector3(k, k, k);
        }).At(0.2f, "HintAppear0").At(0.5f, "HintAppear1"));

    private RoadTile? road;
    private readonly Dictionary<RoadType, Node> pieces = new();
    private Node? beacon;
    private Animator? beaconAnimator;
    private Action? pendingFinish;
    private bool isHint;
    // While a hint piece makes its entrance, the board's shape notices wait; the entrance ends on the shape.
    private bool holdShape;

    /// <summary>Start and end pieces bring their own paving and hide the tile under them.</summary>
    public bool HidesTile;

    public RoadType ShownType { get; private set; } = RoadType.None;

    /// <summary>The road template: the beacon, then one child per piece shape.</summary>
    public static Node MakeTemplate()
    {
        var node = new Node("Road");
        var beacon = node.AddChild(BeaconName);
        beacon.AddComponent<MeshRenderer>().Mesh = BeaconMesh();
        beacon.AddComponent<Animator>().Clips = BeaconClips;
        beacon.SetActive(false);
        foreach (var type in PieceOrder)
        {
            var piece = node.AddChild(type.ToString());
            piece.AddComponent<MeshRenderer>().Mesh = ModelFactory.Road(type).Merged();
            piece.SetActive(false);
        }
        node.AddComponent<RoadTileBehaviour>();
        return node;
    }

    protected override void Awake()
    {
        beacon = Node.Find(BeaconName);
        beaconAnimator = beacon?.GetComponent<Animator>();
        if (beaconAnimator != null)
            beaconAnimator.KeyMoment += name =>
            {
                if (name == "HintAppear0") HintAppear0();
                else if (name == "HintAppear1") HintAppear1();
            };
        foreach (var type in PieceOrder)
            if (Node.Find(type.ToString()) is { } n) pieces[type] = n;
    }

    public void Init(RoadTile roadTile)
    {
        road = roadTile;
        ShowShape(road.Type, road.DirFrom, road.DirTo);
    }

    /// <summary>The board says the piece's shape may have changed.</summary>
    public void OnRoadChanged()
    {
        if (road != null && !holdShape) ShowShape(road.Type, road.DirFrom, road.DirTo);
    }

    /// <summary>Whether shape notices are followed (not during a hint piece's entrance).</summary>
    public bool FollowsShape => !holdShape;

    /// <summary>Shows exactly the piece of <paramref name="type"/>, turned by the entry side.</summary>
    public void ShowShape(RoadType type, RoadDirection from, RoadDirection to)
    {
        ShownType = pieces.ContainsKey(type) ? type : RoadType.None;
        foreach (var (t, n) in pieces) n.SetActive(t == ShownType);
        // A dead end whose only side sits in the second slot still points along that side.
        var entry = !from.IsValid() && type == RoadType.End ? to : from;
        Node.LocalYaw = entry.GetDirAngle();
    }

    public void HintOn()
    {
        isHint = true;
        if (beacon != null)
        {
            beacon.SetActive(true);
            beacon.LocalYaw = 180f;
        }
        foreach (var n in pieces.Values)
            if (n.GetComponent<MeshRenderer>() is { } r) r.Tint = HintTint;
    }

    public bool IsHint => isHint;

    public void ReadyForHintAppear()
    {
        HideRoad();
        holdShape = true;
    }

    public void PlayHintAppearAnim(Action? finish)
    {
        pendingFinish = finish;
        HideRoad();
        if (beacon != null) beacon.SetActive(true);
        if (beaconAnimator != null) beaconAnimator.Play(HintAppearClip);
        else { HintAppear0(); HintAppear1(); }
    }

    public void HintAppear0()
    {
        if (road == null) return;
        var fixedFrom = road.FixedDirFrom;
        ShowShape(RoadDirectionExtension.GetRoadTypeWith(fixedFrom, RoadDirection.None), fixedFrom, RoadDirection.None);
    }

    public void HintAppear1()
    {
        if (road == null) return;
        ShowShape(road.Type, road.DirFrom, road.DirTo);
        var finish = pendingFinish;
        pendingFinish = null;
        finish?.Invoke();
        holdShape = false;
    }

    public void MakeLikeAnimationPlayed()
    {
        if (road == null) return;
        ShowShape(road.Type, road.DirFrom, road.DirTo);
        holdShape = false;
    }

    public void SetBeaconActiveForce()
    {
        if (beacon == null) return;
        beacon.SetActive(true);
        if (beacon.Children.Count > 0) beacon.Children[0].SetActive(true);
    }

    public void HideRoad()
    {
        foreach (var n in pieces.Values) n.SetActive(false);
        ShownType = RoadType.None;
    }

    private static MeshData BeaconMesh()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.9f, 0), 2.2f, 0.5f, 10, ModelPalette.White, unlit: true);
        b.Cone(new Vector3(0, 1.4f, 0), 1.6f, 5f, 8, MeshColor.Hex(0x6EC6FF));
        return b.Build();
    }
}
