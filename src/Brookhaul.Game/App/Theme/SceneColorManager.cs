using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.App.Theme;

/// <summary>
/// A simple chapter screen: one chapter's stage buttons (cleared or not), the chapter's name, arrows to the
/// neighbouring main chapters and a switch (key E) between a main chapter and its prime chapter, which blends
/// the background and every registered colour element to the other look over 1.1 seconds.
/// </summary>
internal sealed class SceneColorManager
{
    public const float ElapsedTime = 1.1f;
    public static readonly ThemeColor PrimeBackground = new(0.45f, 0.25f, 0.30f);
    public static readonly ThemeColor MainBackground = new(0.3f, 0.7f, 0.7f);

    /// <summary>A recoloured sprite or text of the screen, with its two looks.</summary>
    public sealed class ColorChangeObject
    {
        public ThemeColor normalColor, primeColor, color;
        public bool active = true;
        internal Blend? blend;
    }

    /// <summary>One stage button: its index and whether it shows its cleared part.</summary>
    public sealed class StageButton
    {
        public int Index;
        public bool Visible;
        public bool IsCleared;
        /// <summary>Shut until the stage before it is cleared, as in the lobby.</summary>
        public bool IsLocked;
        /// <summary>Stars earned, 0 to 3 (a clear from before stars were kept shows one).</summary>
        public int Stars;
    }

    internal sealed class Blend
    {
        public ThemeColor To;
        public float T;
    }

    private readonly ChapterDataHolder catalogue;
    private readonly Func<string, bool> chapterUnlocked;
    private readonly Func<string, int, bool> stageCleared;
    private readonly Action<string, int> openStage;
    private Blend? cameraBlend;

    public readonly List<ColorChangeObject> objects = new();
    public readonly List<StageButton> stageButtons = new();
    public readonly List<string> animTriggers = new();
    /// <summary>True while a main chapter is shown.</summary>
    public bool prime = true;
    public int chapterIdx;
    public string chapterName = "", chapterNameShadow = "";
    public bool prevChapterBtn, nextChapterBtn;
    public ThemeColor background = MainBackground;
    public ChapterData? Shown { get; private set; }

    // Told the chapter shown, so the lobby opens on it again.
    private readonly Action<string>? chapterShown;

    private readonly Func<string, int, bool>? stageUnlocked;
    private readonly Func<string, int, int>? stageStars;

    /// <summary>Called instead of opening a stage that is still locked.</summary>
    public event Action<int>? LockedStageClicked;

    public SceneColorManager(ChapterDataHolder catalogue, Func<string, bool> chapterUnlocked, Func<string, int, bool> stageCleared,
        Action<string, int> openStage, int buttons = 24, Action<string>? chapterShown = null,
        Func<string, int, bool>? stageUnlocked = null, Func<string, int, int>? stageStars = null, string? startChapter = null)
    {
        this.stageUnlocked = stageUnlocked;
        this.stageStars = stageStars;
        this.catalogue = catalogue;
        this.chapterShown = chapterShown;
        this.chapterUnlocked = chapterUnlocked;
        this.stageCleared = stageCleared;
        this.openStage = openStage;
        for (int i = 0; i < buttons; i++) stageButtons.Add(new StageButton { Index = i });
        if (catalogue.GetMainChapterData(0) is { } first) LoadChapter(first);
        if (startChapter != null) ShowChapter(startChapter);
    }

    // Opens on the chapter the lobby was showing, main or prime, when it is open.
    private void ShowChapter(string name)
    {
        for (int i = 0; i < catalogue.MainChapterCount; i++)
        {
            var main = catalogue.GetMainChapterData(i);
            var primeOf = catalogue.GetPrimeChapterInMainChapter(i);
            bool isMain = main?.ChapterFileName == name, isPrime = primeOf?.ChapterFileName == name;
            if (!isMain && !isPrime) continue;
            if (!chapterUnlocked(name)) return;
            chapterIdx = i;
            if (isPrime) { prime = false; background = PrimeBackground; foreach (var o in objects) o.color = o.primeColor; }
            LoadChapter(isPrime ? primeOf! : main!);
            return;
        }
    }

    public ColorChangeObject Register(ThemeColor normal, ThemeColor primeLook)
    {
        var o = new ColorChangeObject { normalColor = normal, primeColor = primeLook, color = normal };
        objects.Add(o);
        return o;
    }

    public void LoadChapter(ChapterData chapter)
    {
        Shown = chapter;
        chapterShown?.Invoke(chapter.ChapterFileName);
        chapterName = chapterNameShadow = chapter.ChapterNickname;
        for (int i = 0; i < stageButtons.Count; i++)
        {
            var b = stageButtons[i];
            b.Visible = i < chapter.StageCount;
            b.IsCleared = b.Visible && stageCleared(chapter.ChapterFileName, i);
            b.IsLocked = b.Visible && stageUnlocked != null && !stageUnlocked(chapter.ChapterFileName, i);
            b.Stars = !b.IsCleared ? 0 : Math.Clamp(Math.Max(1, stageStars?.Invoke(chapter.ChapterFileName, i) ?? 1), 1, 3);
        }
        UpdateArrows();
    }

    public void StageClicked(int i)
    {
        if (Shown == null || i < 0 || i >= Shown.StageCount) return;
        if (i < stageButtons.Count && stageButtons[i].IsLocked) { LockedStageClicked?.Invoke(i); return; }
        openStage(Shown.ChapterFileName, i);
    }

    public void SwitchPrime()
    {
        cameraBlend = new Blend { To = prime ? PrimeBackground : MainBackground };
        animTriggers.Add("Go");
        foreach (var o in objects)
            if (o.active) o.blend = new Blend { To = prime ? o.primeColor : o.normalColor };
        prime = !prime;
        var chapter = prime ? catalogue.GetMainChapterData(chapterIdx) : catalogue.GetPrimeChapterInMainChapter(chapterIdx);
        if (chapter != null) LoadChapter(chapter);
    }

    public void PrevChapter() => ChangeChapterIndex(Math.Clamp(chapterIdx - 1, 0, Math.Max(0, catalogue.MainChapterCount - 1)));
    public void NextChapter() => ChangeChapterIndex(Math.Clamp(chapterIdx + 1, 0, Math.Max(0, catalogue.MainChapterCount - 1)));

    public void ChangeChapterIndex(int dest)
    {
        if (dest == chapterIdx) return;
        chapterIdx = dest;
        var primeOfDest = catalogue.GetPrimeChapterInMainChapter(dest);
        if (!prime && (primeOfDest == null || !chapterUnlocked(primeOfDest.ChapterFileName)))
        {
            SwitchPrime();
            return;
        }
        var chapter = prime ? catalogue.GetMainChapterData(dest) : primeOfDest;
        if (chapter != null) LoadChapter(chapter);
    }

    private void UpdateArrows()
    {
        prevChapterBtn = chapterIdx != 0;
        int last = catalogue.MainChapterCount - 1;
        if (chapterIdx >= last) { nextChapterBtn = false; return; }
        var next = prime ? catalogue.GetMainChapterData(chapterIdx + 1) : catalogue.GetPrimeChapterInMainChapter(chapterIdx + 1);
        nextChapterBtn = next != null && chapterUnlocked(next.ChapterFileName);
    }

    /// <summary>
    /// Each frame: every running blend steps from its current colour toward its target; after 1.1 seconds it
    /// simply stops, without a final exact set (each step starting from the current colour, it is all but there).
    /// </summary>
    public void Update(float dt)
    {
        if (cameraBlend != null && Step(ref background, cameraBlend, dt)) cameraBlend = null;
        foreach (var o in objects)
            if (o.blend != null && Step(ref o.color, o.blend, dt)) o.blend = null;
    }

    private static bool Step(ref ThemeColor c, Blend b, float dt)
    {
        c = ThemeColor.Lerp(c, b.To, b.T);
        b.T += dt;
        return b.T >= ElapsedTime;
    }
}
