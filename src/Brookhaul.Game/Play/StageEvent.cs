using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>What happened on a stage, as the controller tells it; listeners draw or sound it and change nothing.</summary>
internal abstract record StageEvent
{
    private StageEvent() { }

    /// <summary>The stage moved from one state to another.</summary>
    public sealed record StateChanged(GamePlayer.StageState From, GamePlayer.StageState To) : StageEvent;

    /// <summary>The road was driven silently again: indicators, the clear glow and the truck box follow.</summary>
    public sealed record Refreshed : StageEvent;

    /// <summary>A step of a drag drew, followed or erased road.</summary>
    public sealed record Stepped(GridPos Cell) : StageEvent;

    /// <summary>A step of a drag was turned down by the board (a rock, a pond, a station, a wrong side).</summary>
    public sealed record StepRefused(GridPos Cell) : StageEvent;

    /// <summary>The road changed by an edit, a reset, an undo or a hint.</summary>
    public sealed record RoadChanged : StageEvent;

    /// <summary>The reset button took the drawn road away.</summary>
    public sealed record RoadReset : StageEvent;

    /// <summary>A drag in progress must end now (a run starts, the stage clears).</summary>
    public sealed record DragCancelled : StageEvent;

    public sealed record RunStarted : StageEvent;

    /// <summary>The replay ended; a failed run says whether the truck stopped short and whether a house went dry.</summary>
    public sealed record RunEnded(bool Clear, bool TruckStoppedShort, bool HouseLeftDry) : StageEvent;

    /// <summary>The play and hint panels are wanted: when editing begins, after a stop and after a reset.</summary>
    public sealed record EditingResumed : StageEvent;

    /// <summary>Every interface reset (stop, reset, load).</summary>
    public sealed record UiReset : StageEvent;

    /// <summary>Every board presentation goes back to its starting look (stop, reset, load).</summary>
    public sealed record PresentationsReset : StageEvent;

    /// <summary>The clear sequence starts.</summary>
    public sealed record Cleared : StageEvent;

    /// <summary>The stage is the first one: play, speed and reset stay hidden until the road first clears.</summary>
    public sealed record FirstStageEntered : StageEvent;

    /// <summary>A stage opened from the lobby starts its chapter's music.</summary>
    public sealed record MusicWanted(bool Prime) : StageEvent;

    public sealed record SpeedChanged(bool Fast) : StageEvent;

    /// <summary>A popup is wanted: the hint-use question, or the offer of more hints.</summary>
    public sealed record PopupWanted(GamePlayer.StagePopup Popup) : StageEvent;

    /// <summary>A hint was asked for, for the analytics.</summary>
    public sealed record HintTried(GamePlayer.HintPlayType Outcome) : StageEvent;

    /// <summary>A watched video gave a hint.</summary>
    public sealed record HintEarned : StageEvent;

    /// <summary>The player left: true when the stage was completed (next stage, lobby button), false when given up.</summary>
    public sealed record Left(bool Completed) : StageEvent;
}
