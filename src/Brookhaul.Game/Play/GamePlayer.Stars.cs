using Brookhaul.Core.Progress;

namespace Brookhaul.Game.Play;

/// <summary>What a clear earns: a star for the clear, one for needing no hint, one for never failing a run.</summary>
internal sealed partial class GamePlayer
{
    /// <summary>A run of this stage visit ended short of a clear.</summary>
    public bool FailedRunSeen { get; private set; }

    /// <summary>The stage ended by a skip, not a clear.</summary>
    public bool WasSkipped { get; private set; }

    /// <summary>Why the last run failed, in words and by cell; none before a run has failed.</summary>
    public FailExplanation? LastFail { get; private set; }

    /// <summary>A hint laid part of the road on this visit.</summary>
    public bool HintUsed => hintCount > 0;

    /// <summary>The stars the stage would earn if it cleared now.</summary>
    public int StarsEarned => StageMarks.StarsFor(HintUsed, FailedRunSeen);

    private void NoteRunEnd(bool cleared)
    {
        if (!cleared) FailedRunSeen = true;
    }
}
