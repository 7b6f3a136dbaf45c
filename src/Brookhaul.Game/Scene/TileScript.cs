using System.Numerics;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Models;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>
/// One cell of the board on screen: its ground model, what stands on it, and the four side indicators that
/// show which neighbours the truck would serve (green) or pass by (red).
/// </summary>
public sealed class TileScript : Component
{
    public const string ModelOffsetName = "ModelOffset";
    public const string GroundName = "Ground";
    public const string DecoName = "Deco";

    public GridPos Pos;
    public bool canMakeRoad = true;
    public bool interactableTile = true;
    public bool enableClickForEditor = true;
    public bool boundIncreased;
    /// <summary>The object or road piece standing here; a rule object, so nothing here changes it.</summary>
    public IMovableTile? TileObject;

    private Component? objectBehaviour;
    private readonly Node?[] successIndicator = new Node?[4];
    private readonly Node?[] failIndicator = new Node?[4];

    public Node ModelOffset => Node.Find(ModelOffsetName) ?? Node;
    public Node? Ground => Node.Find(ModelOffsetName + "/" + GroundName);

    /// <summary>
    /// The presentation of what stands here. A presentation that replaces the tile hides the ground; one that
    /// removes it hides the whole cell; none shows the ground again.
    /// </summary>
    public Component? ObjectBehaviour
    {
        get => objectBehaviour;
        set
        {
            objectBehaviour = value;
            bool replace = value is TileObjectBehaviour { IsReplaceTile: true } || value is RoadTileBehaviour { HidesTile: true };
            bool remove = value is TileObjectBehaviour { IsRemoveTile: true };
            Ground?.SetActive(!replace);
            ModelOffset.SetActive(!remove);
            interactableTile = value is not ObstacleBehaviour;
        }
    }

    public void SetGroundVisible(bool visible) => Ground?.SetActive(visible);

    protected override void Awake()
    {
        var marker = IndicatorMesh();
        for (int d = 0; d < 4; d++)
        {
            successIndicator[d] = MakeIndicator((RoadDirection)d, marker, ModelPalette.Go, "Success");
            failIndicator[d] = MakeIndicator((RoadDirection)d, marker, ModelPalette.Stop, "Fail");
        }
    }

    private Node MakeIndicator(RoadDirection d, Engine.Meshes.MeshData mesh, Engine.Meshes.Color32 tint, string kind)
    {
        var n = Node.AddChild($"{kind}{d}");
        var step = d.Step();
        n.LocalPosition = new Vector3(step.X * 13.5f, 0.25f, step.Y * 13.5f);
        n.LocalYaw = d.GetDirAngle();
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Tint = tint;
        n.SetActive(false);
        return n;
    }

    /// <summary>Shows or hides the served (green) marker on a side.</summary>
    public void SetSuccessIndicator(RoadDirection d, bool on)
    {
        if (d.IsValid()) successIndicator[(int)d]?.SetActive(on);
    }

    public void SetFailIndicator(RoadDirection d, bool on)
    {
        if (d.IsValid()) failIndicator[(int)d]?.SetActive(on);
    }

    public bool IsSuccessIndicatorOn(RoadDirection d) => d.IsValid() && successIndicator[(int)d]!.ActiveSelf;

    public void HideAllIndicators()
    {
        for (int d = 0; d < 4; d++)
        {
            successIndicator[d]!.SetActive(false);
            failIndicator[d]!.SetActive(false);
        }
    }

    /// <summary>Flashes the served marker on a side as the truck serves this cell; nothing for no side.</summary>
    public void ShowIndicatorAnim(RoadDirection d)
    {
        if (!d.IsValid()) return;
        SetFailIndicator(d, false);
        SetSuccessIndicator(d, true);
        var n = successIndicator[(int)d]!;
        StartSequence(Pulse(n));
    }

    private IEnumerator<object?> Pulse(Node n)
    {
        const float length = 0.35f;
        for (float t = 0; t < length; t += Time.UnscaledDeltaTime)
        {
            float k = 1f + 0.6f * MathF.Sin(t / length * MathF.PI);
            n.LocalScale = new Vector3(k, 1, k);
            yield return Wait.Frame;
        }
        n.LocalScale = Vector3.One;
    }

    private static Engine.Meshes.MeshData? indicatorMesh;

    // A flat bar along the cell's edge, white so the tint gives its colour.
    private static Engine.Meshes.MeshData IndicatorMesh()
    {
        if (indicatorMesh != null) return indicatorMesh;
        var b = new Engine.Meshes.MeshBuilder();
        b.Box(new Vector3(-8, 0, -1.2f), new Vector3(8, 0.5f, 1.2f), ModelPalette.White, unlit: true);
        return indicatorMesh = b.Build();
    }
}
