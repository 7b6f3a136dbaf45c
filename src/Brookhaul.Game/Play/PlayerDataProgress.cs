namespace Brookhaul.Game.Play;

/// <summary>The player's stored progress record behind the stage's view of it.</summary>
public sealed class PlayerDataProgress : IStageProgress
{
    private static PlayerData Record => GlobalVariables.PlayerInfo;

    public bool SpeedUp
    {
        get => Record.PlayerSettingsData.SpeedUp;
        set
        {
            Record.PlayerSettingsData.SpeedUp = value;
            Record.SavePlayerSettingData();
        }
    }

    public void ClearStage(MapInfoBase stage) => Record.ClearStage(stage);
    public void UnlockNextStage() => Record.UnlockNextStage();
    public void SaveAllPlayerData() => Record.SaveAllPlayerData();
    public int GetItem(PlayerItem item) => Record.GetItem(item);
    public void AddItem(PlayerItem item, int count) => Record.AddItem(item, count);
    public bool UseItem(PlayerItem item) => Record.UseItem(item);
    public void SaveItems() => Record.SaveItems();
}
