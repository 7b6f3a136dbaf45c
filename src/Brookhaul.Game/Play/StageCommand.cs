using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// What the player, a script or the demo asks of a stage. A value only: the stage controller alone decides,
/// from its state and its board, whether it happens.
/// </summary>
internal abstract record StageCommand
{
    private StageCommand() { }

    /// <summary>Plays the stage of a request; <paramref name="TestStage"/> names a stage file played instead of the catalogue's.</summary>
    public sealed record Start(StageRequest Request, string? TestStage = null) : StageCommand;

    /// <summary>Plays a stage record built elsewhere (a test, a benchmark).</summary>
    public sealed record Open(MapInfoVerB Stage) : StageCommand;

    /// <summary>A press on a cell: the road there, or a road end beside it, becomes the tip of a drag.</summary>
    public sealed record BeginDrag(GridPos Cell) : StageCommand;

    /// <summary>The drag's tip moves into the cell beside it: a step of road is drawn, the road there followed, or a step back erased.</summary>
    public sealed record DrawStep(GridPos From, GridPos To) : StageCommand;

    /// <summary>The join between two cells goes.</summary>
    public sealed record Cut(GridPos From, GridPos To) : StageCommand;

    /// <summary>The press ended, or was cut short: what the drag changed is one undo step.</summary>
    public sealed record EndDrag : StageCommand;

    /// <summary>Lays the stage's stored road as drags would (the demo).</summary>
    public sealed record LayStoredRoad : StageCommand;

    public sealed record Play : StageCommand;
    public sealed record Stop : StageCommand;

    /// <summary>Every drawn road goes; the revealed hints stay.</summary>
    public sealed record Reset : StageCommand;

    public sealed record Undo : StageCommand;
    public sealed record Redo : StageCommand;
    public sealed record ToggleSpeed : StageCommand;

    /// <summary>The hint button: the question whether to use one, or the offer of more.</summary>
    public sealed record Hint : StageCommand;

    /// <summary>A hint is used: part of the stored road appears.</summary>
    public sealed record UseHint : StageCommand;

    /// <summary>An item's button; only the clear item and the hint have one.</summary>
    public sealed record UseItem(PlayerItem Item) : StageCommand;

    /// <summary>A watched video earned one hint.</summary>
    public sealed record EarnHint : StageCommand;

    /// <summary>A watched video passes the stage.</summary>
    public sealed record Skip : StageCommand;

    /// <summary>Clears the stage at once (scene control).</summary>
    public sealed record ClearNow : StageCommand;

    public sealed record NextStage : StageCommand;

    /// <summary>The clear panel's lobby button.</summary>
    public sealed record Lobby : StageCommand;

    /// <summary>The close button and the back key: back to the lobby, whatever the stage is doing.</summary>
    public sealed record Close : StageCommand;

    /// <summary>The next stage in this scene, without a scene change (scene control).</summary>
    public sealed record LoadNext : StageCommand;

    /// <summary>The name the refusal log gives the command.</summary>
    public string Name => GetType().Name;
}

/// <summary>The controller's answer to a command.</summary>
/// <param name="Accepted">The command happened.</param>
/// <param name="Tip">After a drag's press or step: where its tip now is (beyond a tunnel or trampoline it went through).</param>
/// <param name="Jumped">The step went into a tunnel or onto a trampoline.</param>
internal readonly record struct StageReply(bool Accepted, GridPos Tip, bool Jumped = false)
{
    public static readonly StageReply No = new(false, GridPos.None);
    public static readonly StageReply Yes = new(true, GridPos.None);

    public static StageReply Of(bool accepted) => accepted ? Yes : No;
}
