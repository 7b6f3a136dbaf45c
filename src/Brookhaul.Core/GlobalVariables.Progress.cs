using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core;

public static partial class GlobalVariables
{
    /// <summary>
    /// Chapter of the stage to play (of the request handed to the next stage scene). The lobby also sets it
    /// to the chapter it shows, so coming back shows that chapter again.
    /// </summary>
    public static string SelectedChapterName
    {
        get => Play.Stage.ChapterName;
        set => Play.Stage = Play.Stage with { ChapterName = value };
    }

    /// <summary>Index of the stage within <see cref="SelectedChapterName"/>, from 0 (of the request handed to the next stage scene).</summary>
    public static int StageIndex => Play.Stage.StageIndex;

    /// <summary>Whether the run's progress record has been loaded.</summary>
    public static bool PlayerInfoLoaded => RunContext.Current.PlayerInfoLoaded;

    /// <summary>The run's progress record, loaded on first use.</summary>
    public static PlayerData PlayerInfo
    {
        get => RunContext.Current.PlayerInfo;
        set => RunContext.Current.PlayerInfo = value;
    }
}
