using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// One stage on the chapter map: a pedestal that shows the stage locked (stone and padlock), open (grass and
/// a flag) or cleared (a house with its water delivered), with its number above it. Only an open stage answers a press.
/// </summary>
internal sealed class StageCell : Component
{
    public string ChapterName = "";
    public int Stage;
    /// <summary>The number shown on the cell's badge (the stage counted from 1).</summary>
    public string numberTexts = "";
    public Node imageCleared = null!, imageUnlocked = null!, imageLocked = null!;
    public bool haveTutorial;
    public Sprite? tutorialImage;
    public bool haveOuterPrefab;
    public string? outerPrefab;

    private PointerArea area = null!;
    private Node lift = null!;
    private float hover;

    public event Action<StageCell>? Pressed;
    /// <summary>A press on a locked stage: it opens nothing, but the player is told why.</summary>
    public event Action<StageCell>? LockedPressed;

    private RunContext run = null!;

    public bool IsUnlocked => run.PlayerInfo.IsStageUnlocked(ChapterName, Stage);
    public bool IsCleared => run.PlayerInfo.IsStageClear(ChapterName, Stage);
    /// <summary>A press opens the stage (it is unlocked).</summary>
    public bool Pressable => area.Interactable && !imageLocked.ActiveSelf;
    public bool ShowsCleared => imageCleared.ActiveSelf;
    public bool ShowsUnlocked => imageUnlocked.ActiveSelf;
    public bool ShowsLocked => imageLocked.ActiveSelf;
    /// <summary>The pointer is over the cell (it lifts a little).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Where the badge and the gift giver go: above the pedestal, in world space.</summary>
    public Vector3 TopWorld => Node.TransformPoint(new Vector3(0, 2, 0));

    public static StageCell Create(Node parent, int index, RunContext run)
    {
        var node = parent.AddChild($"Stage {index}");
        var cell = node.AddComponent<StageCell>();
        cell.run = run;
        cell.lift = node.AddChild("Lift");
        cell.imageLocked = cell.lift.AddChild("Locked");
        cell.imageLocked.AddComponent<MeshRenderer>().Mesh = LobbyModels.LockedTile;
        var padlock = cell.imageLocked.AddChild("Padlock");
        padlock.AddComponent<MeshRenderer>().Mesh = LobbyModels.Padlock;
        padlock.LocalYaw = 45;

        cell.imageUnlocked = cell.lift.AddChild("Unlocked");
        cell.imageUnlocked.AddComponent<MeshRenderer>().Mesh = LobbyModels.OpenTile;
        var flag = cell.imageUnlocked.AddChild("Flag");
        flag.AddComponent<MeshRenderer>().Mesh = LobbyModels.Flag;
        flag.LocalPosition = new Vector3(-6, 0, 6);
        flag.LocalYaw = 45;

        cell.imageCleared = cell.lift.AddChild("Cleared");
        cell.imageCleared.AddComponent<MeshRenderer>().Mesh = LobbyModels.OpenTile;
        var house = cell.imageCleared.AddChild("House");
        house.AddComponent<MeshRenderer>().Mesh = LobbyModels.ClearedHouse(index % 3);
        house.LocalScale = new Vector3(0.85f);

        cell.area = node.AddComponent<PointerArea>();
        cell.area.Box = new Brookhaul.Engine.Nodes.Bounds(new Vector3(0, 3, 0), new Vector3(32, 42, 32));
        cell.area.Click += _ =>
        {
            if (cell.Pressable) cell.Pressed?.Invoke(cell);
            else cell.LockedPressed?.Invoke(cell);
        };
        cell.area.Enter += _ => cell.IsHovered = true;
        cell.area.Exit += _ => cell.IsHovered = false;
        return cell;
    }

    public void InitStage(string chapterName, int stage)
    {
        ChapterName = chapterName;
        Stage = stage;
        numberTexts = (stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetObjVisible(IsUnlocked, IsCleared);
    }

    /// <summary>A cleared stage that is not unlocked shows as locked.</summary>
    public void SetObjVisible(bool unlocked, bool cleared)
    {
        imageLocked.SetActive(!unlocked);
        imageUnlocked.SetActive(unlocked && !cleared);
        imageCleared.SetActive(unlocked && cleared);
        // A locked stage still hears a press, to say why it stays shut.
        area.Interactable = true;
        if (!unlocked) IsHovered = false;
    }

    protected override void Update()
    {
        float target = IsHovered && Pressable ? 1f : 0f;
        hover += (target - hover) * Math.Min(1f, Time.UnscaledDeltaTime * 14f);
        lift.LocalPosition = new Vector3(0, 4f * hover, 0);
    }
}
