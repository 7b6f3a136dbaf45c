using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The root that scene building fills for one stage, with its four groups (tiles, object presentations,
/// shore pieces, tile decorations), and the notifications presentations listen to. The scene that shows a
/// board owns one and hands it to <see cref="MapGenerator"/> before building.
/// </summary>
internal sealed class IngameObjects
{
    public const int TileGroup = 0;
    public const int ObjectGroup = 1;
    public const int ShoreGroup = 2;
    public const int DecoGroup = 3;

    public IngameObjects(Node root, PrefabLibrary prefabs, Rng random)
    {
        Root = root;
        Prefabs = prefabs;
        Random = random;
        Groups = new[] { root.AddChild("Tiles"), root.AddChild("Objects"), root.AddChild("Shore"), root.AddChild("Deco") };
        Ground = Groups[TileGroup].AddComponent<BoardGround>();
    }

    /// <summary>The grass of the board's tiles, drawn as one mesh while it stands still.</summary>
    public BoardGround Ground { get; }

    public Node Root { get; }
    public Node[] Groups { get; }
    public PrefabLibrary Prefabs { get; }
    public Rng Random { get; }

    /// <summary>The run's sound, which the presentations play their effects on; none in a bare host.</summary>
    public Func<App.Audio.AudioManager?> Audio { get; set; } = static () => null;

    /// <summary>The stage plays each edit's result at once (immediate mode): presentations skip their in-between looks.</summary>
    public Func<bool> ImmediateMode { get; set; } = static () => false;

    /// <summary>Fired when the stage puts every presentation back to its starting look.</summary>
    public Action? OnResetBehaviourDel;

    public void ResetBehaviours() => OnResetBehaviourDel?.Invoke();
}
