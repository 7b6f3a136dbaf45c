using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Game.App.Audio;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Theme;
using Brookhaul.Game.App;
using Brookhaul.Game.Scene;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

using Scene = Brookhaul.Engine.Scenes.Scene;

/// <summary>
/// The lobby scene: one chapter at a time on an isometric island, main and prime tabs, arrows to the
/// neighbouring main chapters, and a stage press that fades into the stage. It reads progress and the
/// catalogue and never writes progress.
/// </summary>
internal sealed partial class Lobby : Scene, IBackKeyHandler
{
    public const float TransitionSeconds = 0.3f;
    public const string TitleOn = "TitleOn", TitleClose = "TitleClose";

    private readonly GameRun run;

    public Lobby(GameRun run, NewStageLauncher? newStages = null)
    {
        this.run = run;
        launcher = newStages;
    }

    // The three run-wide values below live in the run; these are their names.

    /// <summary>The title animation has been played in this run.</summary>
    public bool TitlePlayed
    {
        get => run.TitlePlayed;
        set => run.TitlePlayed = value;
    }

    /// <summary><see cref="InitEssentialData"/> has run in this run.</summary>
    public bool IsEssentialDataLoaded => run.IsEssentialDataLoaded;

    /// <summary>The pending load of the in-game scene, none when idle.</summary>
    public SceneLoad? sceneOp
    {
        get => run.StageLoad;
        set => run.StageLoad = value;
    }

    /// <summary>The run this lobby shows.</summary>
    public GameRun Run => run;

    public ChapterCell currentCell = null!, nextCell = null!;
    public Animator titleAnim = null!;
    public float titleWaitingTime = 1f;
    public float FadeTime = 0.5f;
    public bool stageSelected;
    public bool visualInited;
    public bool readyForTitleSkip;
    public bool isPrimeChapterDisplaying;
    public int currentChapterIdx;
    public bool transitionPlaying;
    public Action OnTitleAfter = static () => { };
    public Action OnNoneTitle = static () => { };
    public bool prevBtn, nextBtn;
    public readonly List<TutorialData> tutorialDatas = new();

    public NormalPrimeTabManager tabManager = null!;
    public LobbyTheme theme = null!;
    public GiftGiver giftGiver = null!;

    private float fadeAlpha = 1f;
    private float titleT;
    private MeshRenderer sea = null!;
    private Node gift = null!;
    private Brookhaul.Engine.Sequences.Sequence? giftFall;
    private BgmToggleButton? musicButton;
    private SfxToggleButton? soundButton;

    public float FadeAlpha => fadeAlpha;
    public float TitleProgress => titleT;
    /// <summary>The main chapter shown (or the one whose prime is shown) has a prime chapter.</summary>
    public bool CurrentHasPrime => currentCell != null && currentCell.HasPrime;

    // The run's own audio and colour theme, not whichever another run made last.
    private AudioManager? Audio => run.Services?.Audio.Manager;

    private ChapterDataHolder? Catalogue => run.CatalogueLoader.Catalogue;
    private Brookhaul.Core.Progress.PlayerData Player => run.Context.PlayerInfo;

    // ---- shared with the start-up ----

    /// <summary>Prepares the per-stage tables once a run, from the fully loaded catalogue only.</summary>
    public static void InitEssentialData(GameRun run, List<TutorialData> tutorialDatas)
    {
        run.Services?.Audio.Manager?.SetObjActives();
        if (run.Host is { } host && !host.Prefabs.Contains(MapGenerator.BlankTilePath)) MapGenerator.LoadPrefabs(host.Prefabs);
        if (run.IsEssentialDataLoaded) return;
        var catalogue = run.CatalogueLoader.Catalogue;
        if (catalogue == null)
        {
            Log.Warning("lobby tables not prepared: the chapter catalogue is still loading");
            return;
        }
        var tables = run.Tables;
        if (!tables.TutorialInitiated) tables.Build(catalogue);
        foreach (var t in tutorialDatas)
        {
            if (!StageTables.Has(tables.TutorialExists, t.Chapter, t.Stage)) continue;
            tables.TutorialExists[t.Chapter][t.Stage] = true;
            tables.TutorialImages[t.Chapter][t.Stage] = t.image;
        }
        tables.MarkCards(Brookhaul.Game.Play.Tutorials.TutorialCards.All.Select(c => (c.ChapterName, c.Stage)));
        tables.MarkOuterSetPieces(catalogue, OuterSetPieces.For);
        tables.TutorialInitiated = true;
        run.IsEssentialDataLoaded = true;
    }

    /// <summary>Makes stage <paramref name="stage"/> of <paramref name="chapterName"/> the stage handed to the next stage scene.</summary>
    public static void SetStageInfo(Brookhaul.Core.Run.PlayState play, string chapterName, int stage, bool fromLobby = false, bool firstTitle = false) =>
        play.SelectStage(chapterName, stage, fromLobby, firstTitle);

    /// <summary>Records the choice and starts loading the stage scene, held until the fade ends.</summary>
    public void StartSelectedStage(string ChapterName, int Stage, bool IsUnlocked, bool haveTutorial, object? tutorialImage)
    {
        run.Events.LobbyStage(ChapterName, Stage);
        if (!IsUnlocked) return;
        SetStageInfo(run.Context.Play, ChapterName, Stage, fromLobby: true);
        if (sceneOp != null) return;
        sceneOp = Host.Scenes.LoadAsync(SceneNames.Ingame);
        if (Catalogue != null && !Catalogue.MainChapterNameList.Contains(ChapterName))
            run.Events.PrimeNeverPlayed(MainIndexOf(Catalogue, ChapterName), false);
    }

    /// <summary>
    /// The main chapter number of a main or prime chapter: its place in the main list, or the place of the
    /// main chapter it belongs to. -1 for a name the catalogue does not have.
    /// </summary>
    public static int MainIndexOf(ChapterDataHolder? c, string chapterName)
    {
        if (c == null) return -1;
        int i = c.MainChapterNameList.IndexOf(chapterName);
        if (i >= 0) return i;
        for (int m = 0; m < c.MainChapterNameList.Count; m++)
            if (c.PrimeChapterNameDic.TryGetValue(c.MainChapterNameList[m], out var prime) && prime == chapterName) return m;
        return -1;
    }

    // ---- scene ----

    protected override void Start()
    {
        InitEssentialData(run, tutorialDatas);
        theme = new LobbyTheme(UIColorChangerManager.Create(Host.Services));
        tabManager = new NormalPrimeTabManager(this);
        BuildWorld();

        fadeAlpha = 1f;
        sceneOp = null;
        StartSequence(FadeIn());

        ChooseChapter();
        Camera.OrthographicSize = ViewSizeFor(currentCell.VisibleStages);
        UpdateArrows();
        tabManager.Show(isPrimeChapterDisplaying);
        if (isPrimeChapterDisplaying) theme.Manager.Switch(true);
        if (Audio is { } audio)
        {
            musicButton = new BgmToggleButton(audio, static _ => { }, static _ => { });
            soundButton = new SfxToggleButton(audio, static _ => { }, static _ => { });
            musicButton.Start();
            soundButton.Start();
        }
        StartNewStages();
        StartSequence(TitleSequence());
        run.Clock.MarkLobbyShown();
        if (run.Services?.Online is { } online)
        {
            online.Cloud.Merged += OnCloudMerged;
            online.WatchCloud(lobbyOpen: true);
        }
    }

    // Another computer's progress came in: the stages on screen show it now, not at the next chapter change.
    private void OnCloudMerged()
    {
        if (transitionPlaying || string.IsNullOrEmpty(currentCell.ChapterName)) return;
        LoadChapterToCurrentCell(currentCell.ChapterName);
    }

    private void BuildWorld()
    {
        // Looking down the diagonal; the map sits a little low so the name plate and tabs stay clear of it.
        Camera.SetOrbit(new Vector3(0, 14, 26), 38f, 45f, 700f);
        Camera.OrthographicSize = ViewSizeFor(1);
        Camera.FarClip = 3000f;
        var seaNode = Root.AddChild("Sea");
        sea = seaNode.AddComponent<MeshRenderer>();
        sea.Mesh = LobbyModels.Sea;
        // A few things out at sea, so the water is not empty.
        // Places are given across the screen and into it, so they frame the island whatever the view's turn.
        var pieces = new (int Kind, float Across, float Into, float Yaw)[]
        {
            (0, -200, 110, 20), (1, 195, 150, 200), (2, -210, -100, 0), (3, 178, 55, 90), (0, 172, -85, 250),
        };
        var right = Camera.Right with { Y = 0 };
        var into = Vector3.Normalize(Camera.Forward with { Y = 0 });
        foreach (var (kind, across, depth, yaw) in pieces)
        {
            var piece = seaNode.AddChild($"Outer {kind}");
            piece.AddComponent<MeshRenderer>().Mesh = LobbyModels.OuterPiece(kind);
            piece.LocalPosition = right * across + into * depth;
            piece.LocalYaw = yaw;
        }
        var map = Root.AddChild("Map");
        currentCell = ChapterCell.Create(map, "ChapterCell A", run);
        nextCell = ChapterCell.Create(map, "ChapterCell B", run);
        currentCell.tabManager = nextCell.tabManager = tabManager;
        nextCell.Node.SetActive(false);

        var titleNode = Root.AddChild("Title");
        titleAnim = titleNode.AddComponent<Animator>();
        titleAnim.UnscaledTime = true;
        titleAnim.Clips.Add(new Clip(TitleOn, 0.6f, (_, t) => titleT = t / 0.6f));
        titleAnim.Clips.Add(new Clip(TitleClose, 0.45f, (_, t) => titleT = 1f + t / 0.45f));

        var giverNode = Root.AddChild("GiftGiver");
        giftGiver = giverNode.AddComponent<GiftGiver>();
        giftGiver.OutsideY = 60;
        giftGiver.Angle = 12f;
        giftGiver.Speed = 170f;
        giftGiver.Across = Camera.Right with { Y = 0 };
        giverNode.AddChild("Balloon").AddComponent<MeshRenderer>().Mesh = LobbyModels.Balloon;
        gift = giverNode.AddChild("Gift");
        gift.AddComponent<MeshRenderer>().Mesh = LobbyModels.Gift;
        gift.LocalPosition = new Vector3(0, -1, 0);
        giverNode.SetActive(false);
    }

    private void ChooseChapter()
    {
        var c = Catalogue;
        if (c == null || c.MainChapterCount == 0)
        {
            Log.Warning("the lobby has no chapters to show");
            currentCell.InitChapter("");
            return;
        }
        var selected = run.Context.Play.Stage.ChapterName;
        int index = string.IsNullOrEmpty(selected) ? -1 : MainIndexOf(c, selected);
        if (index < 0)
        {
            var player = Player;
            index = 0;
            for (int i = 0; i < c.MainChapterCount && player.IsChapterUnlocked(c.MainChapterNameList[i]); i++) index = i;
            isPrimeChapterDisplaying = false;
            selected = c.MainChapterNameList[index];
        }
        else isPrimeChapterDisplaying = !c.MainChapterNameList.Contains(selected);
        currentChapterIdx = index;
        LoadChapterToCurrentCell(selected);
    }

    public void LoadChapterToCurrentCell(string chapter) => LoadChapterInto(currentCell, chapter);

    private void LoadChapterInto(ChapterCell cell, string chapter)
    {
        // The lobby's chapter is the request's, so coming back shows it again.
        var play = run.Context.Play;
        play.Stage = play.Stage with { ChapterName = chapter };
        cell.InitChapter(chapter);
        cell.StageOnClicked += LoadStage;
        cell.LockedStageClicked += OnLockedStage;
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.IsPressed(PointerButton.Left) || input.IsPressed(Key.Space) || input.IsPressed(Key.Enter)) readyForTitleSkip = true;
        theme.Manager.Update(Host.Time.UnscaledDeltaTime);
        // Chapters with more rows of stages are seen from a little farther away.
        // A larger interface leaves the board less of the window's height: it is seen from farther, so the
        // plate and its tabs never cover the first row's badges.
        float wanted = ViewSizeFor(currentCell.VisibleStages) * MathF.Max(1f, Brookhaul.Engine.Ui.UiContext.ReferenceHeight / Host.Ui.Height);
        Camera.OrthographicSize += (wanted - Camera.OrthographicSize) * Math.Min(1f, Host.Time.UnscaledDeltaTime * 6f);
        ClearColor = LobbyTheme.ToColor(theme.Sky);
        sea.Tint = LobbyTheme.ToColor(theme.Sea);
        UpdateNewStages();
        if (visualInited && Host.Ui.Popups.Count == 0 && !Host.Ui.IsEditingText && newStagePanel is not { IsOpen: true })
        {
            if (input.IsPressed(Key.Left)) ShowPrevChapter();
            if (input.IsPressed(Key.Right)) ShowNextChapter();
            if (input.IsPressed(Key.Tab)) SwitchByKey();
            if (input.IsPressed(Key.Enter) && !transitionPlaying && currentCell.NextToPlay() is { } next) LoadStage(next);
            // The plain list of every chapter and its stages.
            if (input.IsPressed(Key.C) && !transitionPlaying) Host.Scenes.Load(Brookhaul.Game.App.Theme.ChapterScreenScene.SceneName);
        }
    }

    /// <summary>Half the view height that shows a chapter of <paramref name="stages"/> stages whole.</summary>
    public static float ViewSizeFor(int stages) => 116f + 12f * Math.Max(1, (stages + 3) / 4);

    private void SwitchByKey()
    {
        if (isPrimeChapterDisplaying) tabManager.NormalClicked();
        else tabManager.PrimeClicked();
    }

    protected override void Exit()
    {
        if (run.Services?.Online is { } online)
        {
            online.Cloud.Merged -= OnCloudMerged;
            online.WatchCloud(lobbyOpen: false);
        }
        theme.Manager.Destroy();
    }

    // ---- title and fades ----

    private IEnumerator TitleSequence()
    {
        Audio?.PlayLobbyBGM();
        yield return null;
        if (TitlePlayed)
        {
            OnNoneTitle();
            Interactive();
            yield break;
        }
        titleAnim.Play(TitleOn);
        run.Events.ScreenView(GamePlayEvents.ScreenTitle);
        // A press cuts the title short: the card is shown whole at once and lifts away quickly.
        yield return null;
        while (titleAnim.IsPlaying(TitleOn) && !readyForTitleSkip) yield return null;
        if (titleAnim.IsPlaying(TitleOn))
        {
            titleAnim.Stop();
            titleT = 1f;
        }
        float waited = 0f;
        while (!readyForTitleSkip && waited < titleWaitingTime)
        {
            waited += Host.Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return titleAnim.Play(TitleClose, playSpeed: readyForTitleSkip ? 3f : 1f);
        OnTitleAfter();
        TitlePlayed = true;
        Interactive();
    }

    private void Interactive()
    {
        visualInited = true;
        titleT = 2f;
        run.Events.ScreenView(GamePlayEvents.ScreenLobby);
        run.Clock.MarkLobbyInteractive();
        DeliverGift();
    }

    /// <summary>Restarts the title (or its skip) as on entering the lobby.</summary>
    public void PlayVisualStuffs()
    {
        visualInited = false;
        StartSequence(TitleSequence());
    }

    public IEnumerator FadeIn()
    {
        fadeAlpha = 1f;
        float t = 0f;
        while (t < FadeTime)
        {
            fadeAlpha = 1f - t / FadeTime;
            yield return null;
            t += Host.Time.UnscaledDeltaTime;
        }
        fadeAlpha = 0f;
    }

    public IEnumerator FadeOut()
    {
        float t = 0f;
        while (t < FadeTime)
        {
            t += Host.Time.UnscaledDeltaTime;
            fadeAlpha = Math.Min(1f, t / FadeTime);
            yield return null;
        }
        fadeAlpha = 1f;
    }

    // ---- stages ----

    public void LoadStage(StageCell stage)
    {
        if (!visualInited || stageSelected) return;
        stageSelected = true;
        Audio?.PlayLobbyButtonClick();
        StartSelectedStage(stage.ChapterName, stage.Stage, stage.IsUnlocked, stage.haveTutorial, stage.tutorialImage);
        StartSequence(BeginStage());
    }

    private IEnumerator BeginStage()
    {
        yield return FadeOut();
        if (sceneOp is { IsFailed: false } op)
        {
            op.AllowActivation = true;
            yield break;
        }
        // No stage scene to open: say so and give the lobby back.
        run.Services?.Toasts.ShowToast("This stage cannot be opened in this build");
        sceneOp = null;
        yield return FadeIn();
        stageSelected = false;
    }

    // ---- chapters ----

    public void ShowPrevChapter() => MoveChapter(-1);
    public void ShowNextChapter() => MoveChapter(+1);

    private void MoveChapter(int direction)
    {
        var c = Catalogue;
        if (!visualInited || stageSelected || transitionPlaying || c == null || c.MainChapterCount == 0) return;
        int dest = Math.Clamp(currentChapterIdx + direction, 0, c.MainChapterCount - 1);
        if (dest == currentChapterIdx) return;
        currentChapterIdx = dest;
        UpdateArrows();
        if (isPrimeChapterDisplaying)
        {
            isPrimeChapterDisplaying = false;
            tabManager.Show(false);
            theme.Manager.Switch(false);
        }
        Audio?.PlayLobbyButtonClick();
        // An open chapter slides in with its fanfare; a locked one only with the click.
        if (Player.IsChapterUnlocked(c.MainChapterNameList[dest])) Audio?.PlayChapterOpen();
        LoadChapterInto(nextCell, c.MainChapterNameList[dest]);
        StartSequence(Transition(direction));
    }

    private IEnumerator Transition(int direction)
    {
        transitionPlaying = true;
        nextCell.Node.SetActive(true);
        var across = Camera.Right with { Y = 0 };
        float distance = Camera.OrthographicSize * 2f * MathF.Max(1f, Camera.Aspect) + 120f;
        var p = currentCell.Node.LocalPosition;
        var offset = across * distance * direction;
        float s = 0f;
        while (s < 1f)
        {
            float k = MathEx(s);
            currentCell.Node.LocalPosition = Vector3.Lerp(p, p - offset, k);
            nextCell.Node.LocalPosition = Vector3.Lerp(p + offset, p, k);
            yield return null;
            s += Host.Time.UnscaledDeltaTime / TransitionSeconds;
        }
        currentCell.Node.LocalPosition = p - offset;
        nextCell.Node.LocalPosition = p;
        currentCell.Node.SetActive(false);
        (currentCell, nextCell) = (nextCell, currentCell);
        transitionPlaying = false;
        DeliverGift();

        static float MathEx(float s) => Brookhaul.Engine.Tweening.MathEx.SmoothStep(0f, 1f, s);
    }

    public void UpdateArrows()
    {
        int count = Catalogue?.MainChapterCount ?? 0;
        prevBtn = currentChapterIdx > 0;
        nextBtn = currentChapterIdx < count - 1;
    }

    /// <summary>
    /// Switches the cell between the main chapter and its prime chapter. Refused before the title ends, after
    /// a stage was chosen, when already showing that kind, or when the main chapter has no prime chapter.
    /// </summary>
    public bool TrySwitchTo(bool isPrime)
    {
        if (!visualInited || stageSelected || transitionPlaying || isPrime == isPrimeChapterDisplaying) return false;
        var c = Catalogue;
        var main = c?.GetMainChapterData(currentChapterIdx);
        if (main == null) return false;
        var target = isPrime ? c!.GetPrimeChapterInMainChapter(main) : main;
        if (target == null) return false;
        isPrimeChapterDisplaying = isPrime;
        LoadChapterToCurrentCell(target.ChapterFileName);
        theme.Manager.Switch(isPrime);
        Audio?.PlayUIButtonClick();
        DeliverGift();
        return true;
    }

    // ---- back key ----

    public void OnBackKey() => OnBackButton();

    /// <summary>Asks before leaving; without the question (no shell service) it quits at once.</summary>
    public void OnBackButton()
    {
        if (run.Services?.Exit is { } popup) popup.Open();
        else Host.Quit();
    }

    // ---- the gift giver ----

    /// <summary>The balloon brings a parcel to the next stage to play on the chapter shown.</summary>
    private void DeliverGift()
    {
        giftFall?.Stop();
        var target = currentCell.IsLocked ? null : currentCell.NextToPlay();
        gift.SetParent(giftGiver.Node);
        gift.LocalPosition = new Vector3(0, -1, 0);
        gift.LocalYaw = 0;
        if (target == null)
        {
            giftGiver.Hide();
            return;
        }
        var (from, drop, to) = GiftRoute(target);
        giftGiver.StartDeliver(from, drop, to, () => giftFall = StartSequence(GiftFalls(target)));
    }

    private IEnumerator GiftFalls(StageCell target)
    {
        gift.SetParent(target.Node, keepWorld: true);
        var from = gift.LocalPosition;
        var to = new Vector3(9, 1, -9);
        float t = 0f;
        while (t < 0.6f && !gift.IsDestroyed)
        {
            t += Host.Time.UnscaledDeltaTime;
            float k = Math.Min(1f, t / 0.6f);
            gift.LocalPosition = Vector3.Lerp(from, to, k * k);
            yield return null;
        }
        gift.LocalPosition = to;
        gift.LocalYaw = 20;
    }
}
