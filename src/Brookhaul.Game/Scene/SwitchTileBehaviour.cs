/*
 * Builds a switch's moving parts on its model: an animator on the lever, if the model has one, and
 * a raised node holding one hidden child per road shape. Init and OnRoadChanged read the switch's
 * current type and sides and pass them to ShowShape, which leaves at most one child active. Throw
 * and the animation reset play the lever's two clips.
 */
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Game.Scene;

/// <summary>A switch plate under a road piece; its lever tips over when the truck throws it.</summary>
internal sealed class SwitchTileBehaviour : TileObjectBehaviour
{
    private SwitchTileObject? switchTile;
    private Node? roadPiece;
    private readonly Dictionary<RoadType, Node> pieces = new();
    private Animator? lever;

    /// <summary>
    /// The tilt grows linearly and holds at its end: at 0.125 s it is -25 degrees, from 0.25 s on
    /// -50.
    /// </summary>
    private static readonly ClipSet LeverClips = new ClipSet()
        .Add(new Clip("Throw", 0.25f, static (a, t) => a.Node.LocalRotation = Rotation.Euler(-50f * MathF.Min(1f, t / 0.25f), 0f, 0f)))
        .Add(new Clip("Reset", 0f, static (a, _) => a.Node.LocalRotation = Quaternion.Identity));

    public RoadType ShownType { get; private set; } = RoadType.None;

    protected override void OnModelSet()
    {
        // Without a model no pieces are made, and ShowShape then reports None for every type.
        if (Model == null) return;
        if (Model.Part(DeviceModels.Lever) is { } l)
        {
            lever = l.AddComponent<Animator>();
            lever.Clips = LeverClips;
        }
        roadPiece = Model.Root.AddChild("Road");
        roadPiece.LocalPosition = new Vector3(0, 0.35f, 0);
        foreach (var type in RoadTileBehaviour.PieceOrder)
        {
            var n = roadPiece.AddChild(type.ToString());
            n.AddComponent<MeshRenderer>().Mesh = ModelFactory.Road(type).Merged();
            n.SetActive(false);
            pieces[type] = n;
        }
    }

    public override void Init(TileObject obj, IngameObjects? ingame = null, ITileObjectParams? settings = null)
    {
        // Set before OnRoadChanged, which does nothing without it; an object of another kind
        // leaves it null.
        switchTile = obj as SwitchTileObject;
        base.Init(obj, ingame, settings);
        OnRoadChanged();
    }

    public override void OnRoadChanged()
    {
        if (switchTile != null) ShowShape(switchTile.Type, switchTile.DirFrom, switchTile.DirTo);
    }

    /// <summary>Shows the road piece of a shape on the plate, turned by its entry side.</summary>
    public void ShowShape(RoadType type, RoadDirection from, RoadDirection to)
    {
        ShownType = pieces.ContainsKey(type) ? type : RoadType.None;
        foreach (var (t, n) in pieces) n.SetActive(t == ShownType);
        // A dead end with no valid first side is turned by its second side instead.
        if (roadPiece != null) roadPiece.LocalYaw = (!from.IsValid() && type == RoadType.End ? to : from).GetDirAngle();
    }

    public void Throw() => Trigger(lever, "Throw");

    public override void UpdateInfo(ITileObjectParams info) { }
    public override void ResetTileObjectLogic() { }
    public override void ResetTileObjectAnim() => Trigger(lever, "Reset");
}
