/*
 * Plays a stage's timed shows as coroutines that write a few shared values frame by frame: the
 * fade, the title, the hint and two camera extras, cameraOffset and sizeOverride.
 * ApplyCameraExtras then lays those extras over the camera. Enter waits for the board and picks
 * the title, zoom or slide entrance. The two Leave routines end with the view moved away or faded
 * out, and it stays so until ComeBack puts it back or an entrance brings the stage in. Reduced
 * motion skips the camera moves but must reach the same end values.
 */
using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// The stage's timed shows on the scene: the camera's way in and out, the fade, the truck's landing, launch
/// and fail wobble, the clear wave and the drag-hint finger.
/// </summary>
internal sealed class IngameView : PlayView
{
    private const float SlideDistance = 700f;
    private readonly IngameScene scene;
    private readonly ParticleBurst puff = new() { Color = new(255, 255, 255, 235), ColorB = new(190, 255, 150, 220), MinSize = 2, MaxSize = 4.5f };
    private readonly ParticleBurst sparkle = new() { Color = new(255, 236, 120, 255), ColorB = new(255, 255, 255, 255), MinSize = 1.5f, MaxSize = 3f, MinSpeed = 40, MaxSpeed = 90 };
    private Vector3 cameraOffset;
    /// <summary>
    /// Zero or less means no override. While it is positive it replaces the camera's size and keeps
    /// CameraBusy true.
    /// </summary>
    private float sizeOverride = -1f;
    // The zoom the player had when a way out began, given back if that way out fails.
    private float sizeBeforeLeaving = -1f;
    /// <summary>
    /// Starts at 1, so the fade is already full while Enter waits for the board.
    /// </summary>
    public float FadeAlpha = 1f;
    public string? Title;
    public Vector3 HintFrom, HintTo;
    public float HintPhase;
    public float HintOpacity;
    private Sequence? hintLoop;
    /// <summary>
    /// Null until the first clear wave starts; afterwards it holds the latest wave, even a finished
    /// one.
    /// </summary>
    public ClearFlipWave? Wave { get; private set; }

    public IngameView(IngameScene scene) => this.scene = scene;

    /// <summary>The camera is still sliding or zooming into the stage.</summary>
    public bool CameraBusy => sizeOverride > 0 || cameraOffset != Vector3.Zero;

    /// <summary>After the camera mover has placed the camera: the slide's offset and a running zoom.</summary>
    public void ApplyCameraExtras()
    {
        if (sizeOverride > 0) scene.Camera.OrthographicSize = sizeOverride;
        // The offset is added, not assigned, so the position has to be set afresh before each call
        // or the offset would pile up.
        scene.Camera.Position += cameraOffset;
    }

    // The controller starts its entrance while the scene is still building the board.
    private IEnumerator BoardBuilt()
    {
        while (!scene.BoardReady) yield return null;
    }

    public override IEnumerator Enter(Entrance kind, string label)
    {
        yield return BoardBuilt();
        switch (kind)
        {
            case Entrance.Title:
                yield return TitleSequence(label);
                break;
            case Entrance.FromLobby:
                // Started as its own sequence so that the fade and the zoom overlap; yielding on
                // it would play them one after the other.
                scene.StartSequence(Fade(1f, 0f, GamePlayer.FadeTimeSeconds));
                yield return ZoomIn();
                break;
            default:
                // This entrance has no fade-in, so the alpha is cleared at once. It may still be
                // 1, from its initial value or from the reduced-motion way out.
                FadeAlpha = 0f;
                yield return Slide(new Vector3(-SlideDistance, 0, 0), 0.8f);
                break;
        }
    }

    /// <summary>The player asked for reduced motion: no camera swoops, no swell in the clear wave.</summary>
    private bool Calm => scene.Settings?.Settings.ReducedMotion == true;
    /// <summary>The clip the stage title plays ("StageTitleOn", then "StageTitleOff"), none when hidden.</summary>
    public string? TitleClip;
    /// <summary>How much of the title shows, 0 to 1.</summary>
    public float TitleAlpha;
    /// <summary>The stage-info and item panels stay away while the title shows.</summary>
    public bool PanelsHidden;
    public const float TitleOnSeconds = 0.9f, TitleOffWait = 0.7f;

    // The very first stage of a run: its name over the sky, then the camera comes down onto the board.
    private IEnumerator TitleSequence(string label)
    {
        PanelsHidden = true;
        var from = new Vector3(0, 0, -SlideDistance);
        // Set before the fade starts, so the board is not seen in its normal place before the
        // title.
        cameraOffset = from;
        scene.StartSequence(Fade(1f, 0f, GamePlayer.FadeTimeSeconds));
        Title = label;
        TitleClip = "StageTitleOn";
        for (float t = 0; t < TitleOnSeconds; t += scene.Host.Time.UnscaledDeltaTime)
        {
            // Full after 0.4 of the 0.9 seconds: at t = 0.2 the alpha is 0.5, and from 0.4 on Min
            // holds it at 1.
            TitleAlpha = MathF.Min(1f, t / 0.4f);
            yield return null;
        }
        TitleAlpha = 1f;
        TitleClip = "StageTitleOff";
        // Runs beside the title's fade-out. The slide takes 1.6 seconds and the title 0.7, so this
        // routine ends with about 0.9 seconds of slide left and CameraBusy still true.
        scene.StartSequence(Slide(from, 1.6f));
        for (float t = 0; t < TitleOffWait; t += scene.Host.Time.UnscaledDeltaTime)
        {
            TitleAlpha = 1f - t / TitleOffWait;
            yield return null;
        }
        Title = null;
        TitleClip = null;
        TitleAlpha = 0f;
        if (scene.Game is { } run) run.TitlePlayed = true;
        PanelsHidden = false;
    }

    /// <summary>
    /// Eases the offset from the given start to zero in real time. The factor 1 - sin² starts and
    /// ends gently: halfway through, sin(45°)² is 0.5, so a start of -700 has come to -350.
    /// </summary>
    private IEnumerator Slide(Vector3 from, float seconds)
    {
        // Reaches the same end state as the full slide at once, including the mover, which
        // LeaveToNextStage switches off.
        if (Calm) { cameraOffset = Vector3.Zero; scene.CamMover.enabled = true; scene.CamMover.ResetVelocity(); yield break; }
        scene.CamMover.enabled = true;
        float t = 0;
        while (t < seconds)
        {
            float k = MathF.Sin(t / seconds * MathF.PI / 2f);
            cameraOffset = from * (1f - k * k);
            yield return null;
            t += scene.Host.Time.UnscaledDeltaTime;
        }
        // The loop's last frame leaves a small remainder, and CameraBusy compares with exactly
        // zero.
        cameraOffset = Vector3.Zero;
        scene.CamMover.ResetVelocity();
    }

    /// <summary>
    /// Eases the size from 240 to the mover's perfect zoom in one real second. At t = 0 the sine is
    /// -1 and the size 240; at t = 0.5 it is 0 and the size lies midway.
    /// </summary>
    private IEnumerator ZoomIn()
    {
        float perfect = scene.CamMover.GetPerfectCamZoom();
        float t = Calm ? 1f : 0;
        while (t < 1f)
        {
            sizeOverride = perfect + (240f - perfect) * (1f - (MathF.Sin((t - 0.5f) * MathF.PI) + 1f) / 2f);
            yield return null;
            t += scene.Host.Time.UnscaledDeltaTime;
        }
        sizeOverride = -1f;
        // The mover takes over the size the zoom ended on, so the view doesn't jump once the
        // override is gone.
        scene.CamMover.Size = perfect;
        scene.CamMover.ResetVelocity();
    }

    /// <summary>
    /// Runs on the game's scaled time, unlike the slides. It ends by setting the exact target,
    /// which LeaveToLobby's wait for 1 relies on; a duration of zero skips the loop and its
    /// division.
    /// </summary>
    private IEnumerator Fade(float from, float to, float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            FadeAlpha = from + (to - from) * (t / seconds);
            yield return null;
            t += scene.Host.Time.DeltaTime;
        }
        FadeAlpha = to;
    }

    public override IEnumerator LandingTruck()
    {
        yield return BoardBuilt();
        if (scene.Board.TruckBehaviour is { } truck)
        {
            yield return truck.LandingTruck();
            // The position is read after the landing routine has ended, so the puff appears where
            // the truck came down.
            scene.Particles.Emit(truck.Node.WorldPosition, 8, puff, scene.Host.Random);
        }
    }

    /// <summary>The tutorial card on screen, none when closed or the stage has none.</summary>
    public Tutorials.TutorialCardPopup? TutorialCard { get; private set; }

    /// <summary>A scripted demo goes straight to its drive: no tutorial stands in its way.</summary>
    public bool SkipTutorials;

    /// <summary>
    /// The flow goes on only through onClosed, so each path with nothing to show calls it at once.
    /// A card takes precedence over a picture.
    /// </summary>
    public override void OpenTutorial(Brookhaul.Core.Stage.StageRequest stage, Action onClosed)
    {
        if (SkipTutorials)
        {
            onClosed();
            return;
        }
        var tables = scene.Game?.Tables;
        string chapter = stage.ChapterName;
        int index = stage.StageIndex;
        if (tables != null && tables.HasTutorial(chapter, index) && Tutorials.TutorialCards.For(chapter, index) is { } card)
        {
            TutorialCard = new Tutorials.TutorialCardPopup(scene.Host.Ui, card, () => scene.Host.Time.UnscaledTime, () => scene.Host.Input);
            TutorialCard.OnClosed = () =>
            {
                // Cleared before the callback, so whatever onClosed starts already finds no card
                // open.
                TutorialCard = null;
                onClosed();
            };
            TutorialCard.Open();
            return;
        }
        var picture = tables?.TutorialFor(chapter, index);
        if (picture == null)
        {
            onClosed();
            return;
        }
        // The stage's tutorial picture, until the player closes it.
        Popup? popup = null;
        void Close()
        {
            // Only a close the popup stack confirms goes on to onClosed, so a further call it
            // answers with false does not continue the flow twice.
            if (popup == null || !scene.Host.Ui.Popups.Close(popup)) return;
            onClosed();
        }
        popup = new Popup("Tutorial", ui =>
        {
            var r = ui.Anchored(0.5f, 0.5f, 560, 420);
            popup!.Bounds = r;
            ui.Panel(r, null, 22);
            ui.Label(new UiRect(r.X, r.Y + 14, r.W, 44), "How to play", 32);
            ui.Image(new UiRect(r.X + 40, r.Y + 62, 480, 270), picture);
            var keys = scene.Host.Input;
            if (ui.Button("tutorial-ok", new UiRect(r.X + r.W / 2 - 100, r.Bottom - 76, 200, 58), "Got it")
                || keys.IsPressed(Brookhaul.Engine.Input.Key.Escape) || keys.IsPressed(Brookhaul.Engine.Input.Key.Enter)) Close();
        }) { OnBackground = Close };
        scene.Host.Ui.Popups.Push(popup);
    }

    public override IEnumerator LaunchTruck()
    {
        if (scene.Board.TruckBehaviour is not { } truck) yield break;
        scene.Particles.Emit(truck.Node.WorldPosition + new Vector3(0, 14, 0), 12, sparkle, scene.Host.Random);
        yield return truck.LaunchTruck();
        // Gone up and away: left at the top of its flight it would hang over the board's far edge.
        if (scene.Board.Truck is { } node)
        {
            scene.Particles.Emit(truck.Node.WorldPosition, 10, puff, scene.Host.Random);
            node.SetActive(false);
        }
    }

    public override IEnumerator FailAnim()
    {
        if (scene.Board.TruckBehaviour is { } truck) yield return truck.FailAnim();
    }

    /// <summary>
    /// Zooms out towards 250 while the fade runs beside it, then waits for the fade to be full. The
    /// size starts slowly: from 150, halfway gives 150 + 100 × 0.293, about 179. The override is
    /// left set, so the view doesn't spring back.
    /// </summary>
    public override IEnumerator LeaveToLobby()
    {
        scene.StartSequence(Fade(FadeAlpha, 1f, GamePlayer.FadeTimeSeconds));
        float start = scene.Camera.OrthographicSize;
        sizeBeforeLeaving = start;
        // Reduced motion starts at the end time, which skips the zoom and leaves only the fade.
        float t = Calm ? 0.4f : 0, T = 0.4f;
        while (t < T)
        {
            sizeOverride = start + (250f - start) * (MathF.Sin((t / T - 1f) * MathF.PI / 2f) + 1f);
            yield return null;
            t += scene.Host.Time.DeltaTime;
        }
        while (FadeAlpha < 1f) yield return null;
    }

    /// <summary>
    /// Swings the camera from 0 to 700 along x with growing speed; the next stage's entrance starts
    /// at -700, so the motion seems to carry on. The offset and the disabled mover stay until Slide
    /// or ComeBack resets them.
    /// </summary>
    public override IEnumerator LeaveToNextStage()
    {
        scene.CamMover.enabled = false;
        float t = 0, T = 0.8f;
        // Reduced motion: a fade instead of the swoop.
        if (Calm) { yield return Fade(FadeAlpha, 1f, GamePlayer.FadeTimeSeconds); yield break; }
        while (t < T)
        {
            float k = MathF.Sin((t / T - 1f) * MathF.PI / 2f) + 1f;
            cameraOffset = new Vector3(SlideDistance * k, 0, 0);
            yield return null;
            t += scene.Host.Time.UnscaledDeltaTime;
        }
    }

    /// <summary>
    /// Undoes either way out. Only LeaveToLobby stores a size, so after LeaveToNextStage the mover
    /// keeps its own.
    /// </summary>
    public override IEnumerator ComeBack()
    {
        sizeOverride = -1f;
        cameraOffset = Vector3.Zero;
        if (sizeBeforeLeaving > 0) scene.CamMover.Size = sizeBeforeLeaving;
        sizeBeforeLeaving = -1f;
        scene.CamMover.enabled = true;
        scene.CamMover.ResetVelocity();
        yield return Fade(FadeAlpha, 0f, GamePlayer.FadeTimeSeconds);
    }

    public override void ShowCargo(WaterStateHolder water)
    {
        scene.Board.ShowCargo(water);
    }

    public override void ClearCompleteLooks() => scene.Board.ClearCompleteLooks();

    public override void ShowShortHouses() => scene.Board.ShowShortHouses();

    public override void BuildHouses() => scene.Board.BuildHouses();

    public override void StartClearWave(GridPos from)
    {
        Wave = new ClearFlipWave(scene.Map, scene.Host.Random, r => scene.StartSequence(r))
        {
            FlipDel = (p, pitch) =>
            {
                // Reduced motion drops only the flip; the sound and the particles still follow the
                // wave.
                if (!Calm) scene.Board.Flip(p);
                scene.Sound?.PlayFlipSound(pitch);
            },
            ParticleDel = p => scene.Particles.Emit(scene.Board.CellWorld(p) + new Vector3(0, 13, 0), 1 + scene.Host.Random.Range(6, 10), puff, scene.Host.Random),
        };
        scene.StartSequence(Wave.FlipTilesInCircle(ClearFlipWave.Reach, from));
    }

    public override void ShowDragHint(Vector3 from, Vector3 to)
    {
        // Stops an earlier loop, which would otherwise write the same hint values. It must precede
        // the base call, since hiding clears DragHintActive.
        HideDragHint();
        base.ShowDragHint(from, to);
        HintFrom = from;
        HintTo = to;
        hintLoop = scene.StartSequence(DragHintLoop());
    }

    public override void HideDragHint()
    {
        hintLoop?.Stop();
        hintLoop = null;
        HintOpacity = 0;
        base.HideDragHint();
    }

    /// <summary>
    /// One round takes about 3.5 seconds: fade in, move, fade out, then a pause. It has no end of
    /// its own and runs until HideDragHint stops it.
    /// </summary>
    private IEnumerator DragHintLoop()
    {
        while (true)
        {
            for (float t = 0; t <= 1f; t += scene.Host.Time.DeltaTime) { HintPhase = 0; HintOpacity = t; yield return null; }
            // Smoothstep, slow at both ends: t = 0.25 gives a phase of about 0.16, t = 0.5 gives
            // 0.5.
            for (float t = 0; t <= 1f; t += scene.Host.Time.DeltaTime) { HintOpacity = 1; HintPhase = t * t * (3f - 2f * t); yield return null; }
            for (float t = 0; t <= 1f; t += scene.Host.Time.DeltaTime) { HintPhase = 1; HintOpacity = 1f - t; yield return null; }
            HintOpacity = 0;
            yield return Wait.Seconds(0.5f);
        }
    }
}
