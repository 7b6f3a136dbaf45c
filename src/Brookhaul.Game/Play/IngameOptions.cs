using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>How the in-game scene is opened: what to play and with which services.</summary>
internal sealed class IngameOptions
{
    /// <summary>A stage file to play outside the catalogue (the stage name when it is in no chapter).</summary>
    public string? TestStage;
    /// <summary>The code of the generated stage <see cref="TestStage"/> names; its outcome goes to the generated stages' record.</summary>
    public string? NewStageCode;
    /// <summary>The date of the stage of the day <see cref="TestStage"/> names, when its clear is to be ranked.</summary>
    public string? DailyDate;
    /// <summary>The title of the stage of the day <see cref="TestStage"/> names.</summary>
    public string? DailyLabel;
    /// <summary>Lay the stage's stored solution and play it as soon as the stage starts.</summary>
    public bool Demo;
    public IStageProgress Progress = new MemoryStageProgress();
    /// <summary>The rewarded video; the scene's own placeholder when none is given.</summary>
    public IRewardedVideo? Video;
    public float SkipAppearSeconds = 15f;
    /// <summary>Where the stage's outcome lines go ("stage: ready", "stage: clear", "stage: fail").</summary>
    public Action<string> Report = static _ => { };
    /// <summary>The chapter catalogue; none plays only <see cref="TestStage"/>.</summary>
    public Func<ChapterDataHolder?> Catalogue = static () => null;
    /// <summary>The game's share of the run (its tables, services and analytics); none in a bare stage host.</summary>
    public Brookhaul.Game.App.Services.GameRun? Game;
    /// <summary>The sound the stage plays on; the run's services' when not given.</summary>
    public Func<Brookhaul.Game.App.Audio.AudioManager?>? Sound;
}
