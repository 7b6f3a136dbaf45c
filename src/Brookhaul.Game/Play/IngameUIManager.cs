using System.Numerics;

namespace Brookhaul.Game.Play;

/// <summary>
/// The state of the in-game interface: which buttons show, the three panels, the clear glow, the capacity box,
/// the truck bubble, the popups and the skip button. It listens to the controller's lists and acts only
/// through the controller; the scene draws what it holds.
/// </summary>
public sealed class IngameUIManager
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
    public TileMap.TruckStatusColour truckColour;
    /// <summary>The water the truck would end with, for the capacity box to show in the board's own hue.</summary>
    public WaterType truckWater;
    public string? truckBubble;
    public bool clearBubble;
    public bool stopIndicator;
    /// <summary>The end of the last run, for the result banner: null while none has ended since the last edit.</summary>
    public bool? lastRunCleared;

    public bool hintUsePopupActive;
    public bool shopPopupActive;
    public bool tutorialPopupActive;
    public bool tutorialOpening = true;
    public bool videoPlaying;
    public float videoLeft;

    public bool skipShown;
    public float skipAppearTime = 15f;
    private float skipWait;
    private bool skipArmed;

    public IngameUIManager(GamePlayer player)
    {
        this.player = player;
        player.LogicUIUpdateDel += ClearGlowUpdate;
        player.OnResetUIDel += OnResetUI;
        player.OnStopPlayUIDel += () =>
        {
            playPanel.StartOpenPanel();
            hintPanel.StartOpenPanel();
            clearPanel.StartClosePanel();
            truckBubble = null;
            IsGamePlay = true;
            resetButtonShown = firstTutoComp;
        };
        player.OnStartPlayUIDel += () =>
        {
            hintPanel.StartClosePanel();
            IsGamePlay = false;
            resetButtonShown = false;
            lastRunCleared = null;
        };
        player.OnClearUIDel += () =>
        {
            clearPanel.StartOpenPanel(withWait: true);
            playPanel.StartClosePanel();
            hintPanel.StartClosePanel();
            HideSkip();
            clearBubble = true;
        };
        player.OnRunEndedDel += cleared => lastRunCleared = cleared;
        player.OnRoadChangedDel += () => lastRunCleared = null;
        player.OnTutorialClosedDel += () => tutorialOpening = tutorialPopupActive = false;
        player.FirstStageSetDel += FirstStageSet;
        player.FirstStagePlayEnableDel += FirstStagePlayEnable;
        player.PlayHighlightDel += on => playHighlight = on && playButtonShown;
        player.ShowHintPopupDel += OpenHintUsePopup;
        player.ShowShopPopupDel += () => shopPopupActive = true;
        player.PressPlayToggle = PushChangeGamePlayButton;
        player.tileMap.TruckStatusDel += SetTruckStatus;
    }

    /// <summary>When the stage starts: the buttons as the mode allows, the skip timer armed.</summary>
    public void StageStarted(float skipDelaySeconds)
    {
        bool show = firstTutoComp && !player.IsImmediateMode;
        playButtonShown = speedButtonShown = show;
        resetButtonShown = firstTutoComp;
        InitSpeedButton();
        skipAppearTime = skipDelaySeconds;
        skipArmed = !player.isFirstTutorialStage;
        skipWait = skipAppearTime;
    }

    public void ClearGlowUpdate() => clearGlow = player.IsGameClear;

    public void OnResetUI() => playButtonShown = firstTutoComp && !player.IsImmediateMode;

    public bool InputEnabled => player.input.touchEnable;

    /// <summary>The play/stop button: true when the controller took the press.</summary>
    public bool PushChangeGamePlayButton(bool flag)
    {
        if (!InputEnabled) return false;
        playHighlight = false;
        if (flag && player.IsRevealingHint) player.FinishHintReveal();
        player.ChangeGamePlayerTrigger(flag);
        IsGamePlay = !player.isPlaying;
        resetButtonShown = firstTutoComp && !player.isPlaying;
        return true;
    }

    public bool PushSpeedButton()
    {
        if (!InputEnabled) return speedToggle;
        speedToggle = player.ChangeTruckSpeed();
        return speedToggle;
    }

    public bool InitSpeedButton() => speedToggle = GlobalVariables.SpeedMode == GlobalVariables.TruckSpeedMode.Fast;

    public void PushResetButton()
    {
        if (!InputEnabled || player.isCleared) return;
        player.ResetGamePlay();
    }

    public void ShowTruckBubble(string text) => truckBubble = text;

    public void ShowTruckMaxBox(int capacity)
    {
        truckMax = capacity;
    }

    public void SetTruckStatus(int amount, TileMap.TruckStatusColour colour)
    {
        truckAmount = Math.Min(amount, 3);
        truckColour = colour;
        truckWater = player.tileMap.truck?.WaterHolder.WaterType ?? WaterType.Pure;
    }

    public static Vector4 ColourOf(TileMap.TruckStatusColour c) => c switch
    {
        TileMap.TruckStatusColour.Green => new(0, 1, 0, 1),
        TileMap.TruckStatusColour.Yellow => new(1, 0.92f, 0.016f, 1),
        TileMap.TruckStatusColour.Red => new(1, 0, 0, 1),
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
        if (!player.IsImmediateMode) playButtonShown = true;
    }

    // ---- hint, shop and video ----

    public void PushHintButton()
    {
        if (!InputEnabled || player.isPlaying || player.isCleared || hintUsePopupActive || shopPopupActive) return;
        player.ClickUseItemButton(PlayerItem.Hint);
    }

    public void OpenHintUsePopup()
    {
        player.input.tileTouchEnable = false;
        hintUsePopupActive = true;
    }

    public void CloseHintUsePopup()
    {
        if (!hintUsePopupActive) return;
        hintUsePopupActive = false;
        if (!player.isPlaying && !player.isCleared) player.input.tileTouchEnable = true;
    }

    public void ConfirmHint()
    {
        // Touch input must be back on for the hint to be taken; the popup only held the board's cells.
        CloseHintUsePopup();
        player.AddHint();
    }

    public void CloseShop() => shopPopupActive = false;

    /// <summary>The shop's one-hint button: a watched video gives one hint.</summary>
    public void WatchVideoForHint(IRewardedVideo video) =>
        video.ShowVideo(ok =>
        {
            if (!ok) return;
            player.AddOneHint();
            // The shop was opened for want of a hint: with one in hand it steps aside.
            CloseShop();
        });

    public void PushSkipButton(IRewardedVideo video)
    {
        if (!skipShown || player.isCleared) return;
        video.ShowVideo(ok =>
        {
            if (ok) player.SkipCurrentStage();
        });
    }

    private void HideSkip()
    {
        skipShown = false;
        skipArmed = false;
    }

    /// <summary>The skip button stays away during a run, so a skip can never land in the middle of one.</summary>
    public bool SkipVisible => skipShown && !player.isPlaying && !player.isCleared;

    /// <summary>Per frame: panels slide on scaled time, the skip button waits for its moment.</summary>
    public void Update(float dt)
    {
        playPanel.Update(dt);
        clearPanel.Update(dt);
        hintPanel.Update(dt);
        if (skipArmed && player.gameAnimState == GamePlayer.GameAnimState.GameStart && !skipShown)
        {
            skipWait -= dt;
            if (skipWait <= 0) skipShown = true;
        }
    }

    /// <summary>The back key: the shop, else the hint-use popup, else the tutorial (not while it opens), else the stage.</summary>
    public void BackKey()
    {
        if (videoPlaying) return;
        if (shopPopupActive) { CloseShop(); return; }
        if (hintUsePopupActive) { CloseHintUsePopup(); return; }
        if (tutorialPopupActive) return;
        if (tutorialOpening) return;
        player.CloseStage();
    }
}
