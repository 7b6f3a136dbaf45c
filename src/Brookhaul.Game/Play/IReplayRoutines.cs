using System.Collections;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Play;

/// <summary>How one replay record is shown: its timed routine, or its end state at once (immediate mode).</summary>
internal interface IReplayRoutines
{
    IEnumerator RoutineFor(GameAction action);

    void ApplyNow(GameAction action);
}
