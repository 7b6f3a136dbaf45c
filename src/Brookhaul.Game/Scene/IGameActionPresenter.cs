using System.Collections;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Actions;

namespace Brookhaul.Game.Scene;

/// <summary>How the replay player shows records; without one, records play as empty routines.</summary>
internal interface IGameActionPresenter
{
    /// <summary>The timed routine that shows one record.</summary>
    IEnumerator Play(GameAction action);

    /// <summary>Applies a record's end state at once, without animation (immediate mode); only movements have one.</summary>
    void PlayImmediate(GameAction action);
}
