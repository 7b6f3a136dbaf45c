using System.Collections;

namespace Brookhaul.Game.SceneBuilding;

/// <summary>How the replay player shows records; without one, records play as empty routines.</summary>
public interface IGameActionPresenter
{
    /// <summary>The timed routine that shows one record.</summary>
    IEnumerator Play(GameAction action);

    /// <summary>Applies a record's end state at once, without animation (immediate mode); only movements have one.</summary>
    void PlayImmediate(GameAction action);
}
