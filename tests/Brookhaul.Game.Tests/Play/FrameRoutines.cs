using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Tests.Play;

/// <summary>Every replay record takes one frame, so a run lasts as long as its records.</summary>
internal sealed class FrameRoutines : Brookhaul.Game.Play.IReplayRoutines
{
    public System.Collections.IEnumerator RoutineFor(GameAction action)
    {
        yield return null;
    }

    public void ApplyNow(GameAction action) { }
}
