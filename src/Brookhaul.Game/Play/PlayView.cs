using System.Collections;
using System.Numerics;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// The timed presentation the controller waits on: entrance, truck landing and launch, the fail show, the way
/// out. The in-game scene overrides what it shows; the base shows nothing, so the flow runs headless.
/// </summary>
internal class PlayView
{
    public enum Entrance { Title, FromLobby, NextStage }

    public virtual IEnumerator Enter(Entrance kind) { yield break; }
    public virtual IEnumerator LandingTruck() { yield break; }
    public virtual IEnumerator LaunchTruck() { yield break; }
    public virtual IEnumerator FailAnim() { yield break; }
    public virtual IEnumerator LeaveToLobby() { yield break; }
    public virtual IEnumerator LeaveToNextStage() { yield break; }
    /// <summary>A way out failed: the stage comes back into view as it was.</summary>
    public virtual IEnumerator ComeBack() { yield break; }

    /// <summary>The tutorial popup; it calls <paramref name="onClosed"/> when it is gone (at once when there is no picture).</summary>
    public virtual void OpenTutorial(Action onClosed) => onClosed();

    /// <summary>Immediate mode: the truck shows the water it ends with.</summary>
    public virtual void ShowCargo(WaterStateHolder water) { }

    public virtual void StartClearWave(GridPos from) { }

    /// <summary>A run failed: the houses still short of water say so.</summary>
    public virtual void ShowShortHouses() { }

    /// <summary>Immediate mode cleared the stage: every house is built at once.</summary>
    public virtual void BuildHouses() { }

    public bool DragHintActive { get; protected set; }
    public virtual void ShowDragHint(Vector3 from, Vector3 to) => DragHintActive = true;
    public virtual void HideDragHint() => DragHintActive = false;

    /// <summary>The blinking mark round the stop button after a failed run on the first stage.</summary>
    public bool StopIndicatorShown { get; private set; }
    public void SetStopIndicator(bool shown) => StopIndicatorShown = shown;
}
