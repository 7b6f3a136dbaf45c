using System.Collections;
using System.Numerics;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// The timed presentation the controller waits on: entrance, truck landing and launch, the fail show, the way
/// out. The in-game scene overrides what it shows; the base shows nothing, so the flow runs headless.
/// </summary>
internal class PlayView
{
    public enum Entrance { Title, FromLobby, NextStage }

    /// <summary>The way in; <paramref name="label"/> is the stage's name for the title.</summary>
    public virtual IEnumerator Enter(Entrance kind, string label) { yield break; }
    public virtual IEnumerator LandingTruck() { yield break; }
    public virtual IEnumerator LaunchTruck() { yield break; }
    public virtual IEnumerator FailAnim() { yield break; }
    public virtual IEnumerator LeaveToLobby() { yield break; }
    public virtual IEnumerator LeaveToNextStage() { yield break; }
    /// <summary>A way out failed: the stage comes back into view as it was.</summary>
    public virtual IEnumerator ComeBack() { yield break; }

    /// <summary>The stage's tutorial popup; it calls <paramref name="onClosed"/> when it is gone (at once when there is no picture).</summary>
    public virtual void OpenTutorial(StageRequest stage, Action onClosed) => onClosed();

    /// <summary>Immediate mode: the truck shows the water it ends with.</summary>
    public virtual void ShowCargo(WaterStateHolder water) { }

    public virtual void StartClearWave(GridPos from) { }

    /// <summary>The road is reset: no object shows itself complete any more.</summary>
    public virtual void ClearCompleteLooks() { }

    /// <summary>A run failed: the houses still short of water say so.</summary>
    public virtual void ShowShortHouses() { }

    /// <summary>Immediate mode cleared the stage: every house is built at once.</summary>
    public virtual void BuildHouses() { }

    public bool DragHintActive { get; protected set; }
    public virtual void ShowDragHint(Vector3 from, Vector3 to) => DragHintActive = true;
    public virtual void HideDragHint() => DragHintActive = false;
}
