using System.Collections;

namespace Brookhaul.Game.Play;

/// <summary>How one replay record is shown: its timed routine, or its end state at once (immediate mode).</summary>
public interface IReplayRoutines
{
    IEnumerator RoutineFor(GameAction action);

    void ApplyNow(GameAction action);
}
