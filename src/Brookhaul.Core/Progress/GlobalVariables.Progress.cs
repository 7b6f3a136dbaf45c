public static partial class GlobalVariables
{
    /// <summary>Chapter of the stage to play, a name from the chapter catalogue.</summary>
    public static string SelectedChapterName = "";

    /// <summary>Index of the stage within <see cref="SelectedChapterName"/>, from 0.</summary>
    public static int StageIndex = -1;

    /// <summary>Set by the player-data loader.</summary>
    public static bool PlayerInfoLoaded;

    internal static PlayerData? playerInfo;

    /// <summary>The run's progress record, loaded on first use.</summary>
    public static PlayerData PlayerInfo
    {
        get => playerInfo ?? PlayerData.LoadPlayerInfo();
        set => playerInfo = value;
    }
}
