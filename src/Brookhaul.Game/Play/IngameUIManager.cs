using System.Numerics;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>
/// The state of the in-game interface: which buttons show, the three panels, the clear glow, the capacity box,
/// the truck bubble, the popups and the skip button. It follows the controller's events and snapshot and acts
/// only through the controller's commands; the scene draws what it holds.
/// </summary>
internal sealed class IngameUIManager
{
    public readonly GamePlayer player;
    public readonly SlidePanel playPanel = new(startClosed: true);
    public readonly SlidePanel clearPanel = new(startClosed: true);
    public readonly SlidePanel hintPanel = new(startClosed: true);

    public bool firstTutoComp = true;
    public bool speedToggle;
    public bool playButtonShown, speedButtonShown, resetButtonShown;
    /// <summary>The play button would start a run when pressed (false: it shows stop).</summary>
    public bool IsGamePlay = true;
    public bool playHighlight;
    public bool clearGlow;
    public int truckMax;
    public int truckAmount;
    public TruckStatusColour truckColour;
    /// <summary>The water the truck would end with, for the capacity box to show in the board's own hue.</summary>
    public WaterType truckWater;
    public string? truckBubble;
    public bool clearBubble;
    /// <summary>The end of the last run, for the result banner: null while none has ended since the last edit.</summary>
    public bool? lastRunCleared;

    public bool hintUsePopupActive;
    public bool shopPopupActive;
    public bool videoPlaying;
    public float videoLeft;

    /// <summary>The truck's line at the clear.</summary>
    public string? clearSpeech;
    /// <summary>The clip the next-stage button plays; "Btn_Active" once it was pressed.</summary>
    public string? nextButtonClip;

    /// <summary>The next-stage press was taken: the button plays "Btn_Active" and the clear panel goes.</summary>
    public void NextStagePressed()
    {
        nextButtonClip = "Btn_Active";
        clearPanel.StartClosePanel();
    }

    public bool skipShown;
    public float skipAppearTime = 15f;
    private float skipWait;
    private bool skipArmed;

    public IngameUIManager(GamePlayer player)
    {
        this.player = player;
        player.Happened += On;
    }

    private void On(StageEvent e)
    {
        switch (e)
        {
            case StageEvent.Refreshed:
                ClearGlowUpdate();
                var box = player.Snapshot;
                SetTruckStatus(box.TruckAmount, box.TruckWater);
                break;
            case StageEvent.UiReset:
                OnResetUI();
                break;
            case StageEvent.EditingResumed:
                playPanel.StartOpenPanel();
                hintPanel.StartOpenPanel();
                clearPanel.StartClosePanel();
                truckBubble = null;
                IsGamePlay = true;
                resetButtonShown = firstTutoComp;
                break;
            case StageEvent.RunStarted:
                hintPanel.StartClosePanel();
                IsGamePlay = false;
                resetButtonShown = false;
                lastRunCleared = null;
                break;
            case StageEvent.Cleared:
                clearPanel.StartOpenPanel(withWait: true);
                playPanel.StartClosePanel();
                hintPanel.StartClosePanel();
                HideSkip();
                clearBubble = true;
                clearSpeech = TruckBubbleSpeech.PopBubble(player.Snapshot.StageLabel);
                break;
            case StageEvent.RunEnded ended:
                lastRunCleared = ended.Clear;
                // The short form of the reason the status line gives in full.
                if (!ended.Clear) ShowTruckBubble(ended.TruckStoppedShort ? "Stopped short!" : "A house is still dry!");
                break;
            case StageEvent.RoadChanged:
                lastRunCleared = null;
                break;
            case StageEvent.StateChanged { To: GamePlayer.StageState.Tutorial }:
                // The truck has landed: the box and the bubble tell what it carries.
                int max = Math.Max(1, player.Snapshot.TruckMax);
                ShowTruckMaxBox(max);
                ShowTruckBubble($"Carries {max}");
                break;
            case StageEvent.FirstStageEntered:
                FirstStageSet();
                break;
            case StageEvent.PopupWanted popup:
                if (popup.Popup == GamePlayer.StagePopup.HintUse) OpenHintUsePopup();
                else shopPopupActive = true;
                break;
        }
    }

    /// <summary>When the stage starts: the buttons as the mode allows, the skip timer armed.</summary>
    public void StageStarted(float skipDelaySeconds)
    {
        bool show = firstTutoComp && !player.Snapshot.IsImmediateMode;
        playButtonShown = speedButtonShown = show;
        resetButtonShown = firstTutoComp;
        InitSpeedButton();
        skipAppearTime = skipDelaySeconds;
        skipArmed = !player.Snapshot.IsFirstStage;
        skipWait = skipAppearTime;
    }

    public void ClearGlowUpdate() => clearGlow = player.Snapshot.ClearGlow;

    public void OnResetUI() => playButtonShown = firstTutoComp && !player.Snapshot.IsImmediateMode;

    public bool InputEnabled => player.Snapshot.InputOn;

    /// <summary>The play/stop button: true when the controller took the press.</summary>
    public bool PushChangeGamePlayButton(bool flag)
    {
        if (!InputEnabled || !RoadInPlay) return false;
        playHighlight = false;
        if (flag != player.Snapshot.IsRunning) player.Do(flag ? new StageCommand.Play() : new StageCommand.Stop());
        bool running = player.Snapshot.IsRunning;
        IsGamePlay = !running;
        resetButtonShown = firstTutoComp && !running;
        return true;
    }

    public bool PushSpeedButton()
    {
        if (!InputEnabled) return speedToggle;
        if (player.Do(new StageCommand.ToggleSpeed()).Accepted) speedToggle = player.Snapshot.Fast;
        return speedToggle;
    }

    public bool InitSpeedButton() => speedToggle = player.Snapshot.Fast;

    public void PushResetButton()
    {
        if (!InputEnabled || !RoadInPlay) return;
        player.Do(new StageCommand.Reset());
    }

    public void PushUndoButton()
    {
        if (RoadInPlay) player.Do(new StageCommand.Undo());
    }

    public void PushRedoButton()
    {
        if (RoadInPlay) player.Do(new StageCommand.Redo());
    }

    // The road can be edited or run: not while the stage comes in, after a clear, or on the way out.
    private bool RoadInPlay => player.Snapshot.State is GamePlayer.StageState.Editing or GamePlayer.StageState.Playing or GamePlayer.StageState.Failed;

    public void ShowTruckBubble(string text) => truckBubble = text;

    public void ShowTruckMaxBox(int capacity)
    {
        truckMax = capacity;
    }

    public void SetTruckStatus(int amount, WaterType water)
    {
        truckAmount = Math.Min(amount, 3);
        truckColour = StatusColourOf(water);
        truckWater = water;
    }

    /// <summary>The colours of the truck's status display.</summary>
    public enum TruckStatusColour { White, Green, Yellow, Red }

    public static TruckStatusColour StatusColourOf(WaterType type) => type switch
    {
        WaterType.Purple => TruckStatusColour.Green,
        WaterType.Yellow => TruckStatusColour.Yellow,
        WaterType.Red => TruckStatusColour.Red,
        _ => TruckStatusColour.White,
    };

    public static Vector4 ColourOf(TruckStatusColour c) => c switch
    {
        TruckStatusColour.Green => new(0, 1, 0, 1),
        TruckStatusColour.Yellow => new(1, 0.92f, 0.016f, 1),
        TruckStatusColour.Red => new(1, 0, 0, 1),
        _ => new(1, 1, 1, 1),
    };

    public void FirstStageSet()
    {
        firstTutoComp = false;
        playButtonShown = speedButtonShown = resetButtonShown = false;
    }

    public void FirstStagePlayEnable()
    {
        firstTutoComp = true;
        if (!player.Snapshot.IsImmediateMode) playButtonShown = true;
    }

    // ---- hint, shop and video ----

    public void PushHintButton()
    {
        if (!InputEnabled || player.Snapshot.State != GamePlayer.StageState.Editing || hintUsePopupActive || shopPopupActive) return;
        player.Do(new StageCommand.Hint());
    }

    // While open, the scene keeps the board's cells from the pointer.
    public void OpenHintUsePopup() => hintUsePopupActive = true;

    public void CloseHintUsePopup() => hintUsePopupActive = false;

    public void ConfirmHint()
    {
        CloseHintUsePopup();
        player.Do(new StageCommand.UseHint());
    }

    public void CloseShop() => shopPopupActive = false;

    /// <summary>The shop's one-hint button: a watched video gives one hint.</summary>
    public void WatchVideoForHint(IRewardedVideo video) =>
        video.ShowVideo(ok =>
        {
            if (!ok) return;
            player.Do(new StageCommand.EarnHint());
            // The shop was opened for want of a hint: with one in hand it steps aside.
            CloseShop();
        });

    public void PushSkipButton(IRewardedVideo video)
    {
        if (!skipShown || player.Snapshot.IsCleared) return;
        video.ShowVideo(ok =>
        {
            if (ok) player.Do(new StageCommand.Skip());
        });
    }

    private void HideSkip()
    {
        skipShown = false;
        skipArmed = false;
    }

    /// <summary>The skip button stays away during a run, so a skip can never land in the middle of one.</summary>
    public bool SkipVisible => skipShown && !player.Snapshot.IsRunning && !player.Snapshot.IsCleared;

    /// <summary>Per frame, after the controller's: panels slide on scaled time, the skip button waits for its moment.</summary>
    public void Update(float dt)
    {
        var s = player.Snapshot;
        // The first stage lets go of the play button once the road first clears, then points at it.
        if (!s.FirstStageHold && !firstTutoComp) FirstStagePlayEnable();
        if (s.IsFirstStage) playHighlight = s.PlayHighlight && playButtonShown;
        playPanel.Update(dt);
        clearPanel.Update(dt);
        hintPanel.Update(dt);
        if (skipArmed && s.Started && !skipShown)
        {
            skipWait -= dt;
            if (skipWait <= 0) skipShown = true;
        }
    }

    /// <summary>The back key: the shop, else the hint-use popup, else the stage (not before the tutorial has gone).</summary>
    public void BackKey()
    {
        if (videoPlaying) return;
        if (shopPopupActive) { CloseShop(); return; }
        if (hintUsePopupActive) { CloseHintUsePopup(); return; }
        var s = player.Snapshot;
        if (!s.Started || s.IsLeaving) return;
        player.Do(new StageCommand.Close());
    }
}
