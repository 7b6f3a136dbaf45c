using System.Collections;
using Brookhaul.Game.Scene;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Play;

/// <summary>
/// Replay records shown by the board's presenter. Without one (a stage run headless) every record ends at
/// once and changes nothing on screen.
/// </summary>
internal sealed class PresenterRoutines : IReplayRoutines
{
    /// <summary>Set by the scene once its board has presentations.</summary>
    public IGameActionPresenter? Presenter { get; set; }

    public IEnumerator RoutineFor(GameAction action) => Presenter?.Play(action) ?? Empty();

    public void ApplyNow(GameAction action) => Presenter?.PlayImmediate(action);

    private static IEnumerator Empty()
    {
        yield break;
    }
}
