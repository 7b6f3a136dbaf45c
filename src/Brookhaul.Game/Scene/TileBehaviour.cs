using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// One cell of the board on screen: its ground model and the side markers that show which neighbours the
/// truck would serve (green) or pass by (red). The board view shows the cell's indicators on it.
/// </summary>
internal sealed class TileBehaviour : Component
{
    public const string ModelOffsetName = "ModelOffset";
    public const string GroundName = "Ground";
    public const string DecoName = "Deco";

    private TileScript? tile;
    private Component? objectBehaviour;
    private readonly Node?[] successIndicator = new Node?[4];
    private readonly Node?[] failIndicator = new Node?[4];

    /// <summary>The board cell this shows.</summary>
    public GridPos Pos => tile?.Pos ?? GridPos.None;

    public Node ModelOffset => Node.Find(ModelOffsetName) ?? Node;
    public Node? Ground => Node.Find(ModelOffsetName + "/" + GroundName);

    /// <summary>The presentation of what stands here, as last shown.</summary>
    public Component? ObjectBehaviour => objectBehaviour;

    protected override void Awake()
    {
        var marker = IndicatorMesh();
        for (int d = 0; d < 4; d++)
        {
            successIndicator[d] = MakeIndicator((RoadDirection)d, marker, ModelPalette.Go, "Success");
            failIndicator[d] = MakeIndicator((RoadDirection)d, marker, ModelPalette.Stop, "Fail");
        }
    }

    /// <summary>Shows <paramref name="cell"/>.</summary>
    public void Init(TileScript cell) => tile = cell;

    /// <summary>
    /// Shows what stands here: a presentation that replaces the tile hides the ground, one that removes it hides
    /// the whole cell, none shows the ground again.
    /// </summary>
    public void ShowObject(Component? behaviour)
    {
        objectBehaviour = behaviour;
        bool replace = behaviour is TileObjectBehaviour { IsReplaceTile: true } || behaviour is RoadTileBehaviour { HidesTile: true };
        bool remove = behaviour is TileObjectBehaviour { IsRemoveTile: true };
        Ground?.SetActive(!replace);
        ModelOffset.SetActive(!remove);
    }

    public void SetGroundVisible(bool visible) => Ground?.SetActive(visible);

    private Node MakeIndicator(RoadDirection d, MeshData mesh, Color32 tint, string kind)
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

    public void SetSuccessIndicator(RoadDirection d, bool on)
    {
        if (d.IsValid()) successIndicator[(int)d]?.SetActive(on);
    }

    public void SetFailIndicator(RoadDirection d, bool on)
    {
        if (d.IsValid()) failIndicator[(int)d]?.SetActive(on);
    }

    /// <summary>Flashes the served marker on a side as the truck serves this cell; nothing for no side.</summary>
    public void ShowIndicatorAnim(RoadDirection d)
    {
        if (!d.IsValid()) return;
        SetFailIndicator(d, false);
        SetSuccessIndicator(d, true);
        StartSequence(Pulse(successIndicator[(int)d]!));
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

    private static readonly Lazy<MeshData> indicatorMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-8, 0, -1.2f), new Vector3(8, 0.5f, 1.2f), ModelPalette.White, unlit: true);
        return b.Build();
    });

    // A flat bar along the cell's edge, white so the tint gives its colour.
    private static MeshData IndicatorMesh() => indicatorMesh.Value;
}
