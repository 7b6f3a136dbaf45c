namespace Brookhaul.Game.Play;

/// <summary>
/// What a stage needs of the player's progress record: the speed setting, clears, unlocks and item counts.
/// The game passes the real record; tests and a first run without one use <see cref="MemoryStageProgress"/>.
/// </summary>
public interface IStageProgress
{
    bool SpeedUp { get; set; }
    void ClearStage(MapInfoBase stage);
    void UnlockNextStage();
    void SaveAllPlayerData();
    int GetItem(PlayerItem item);
    void AddItem(PlayerItem item, int count);
    bool UseItem(PlayerItem item);
    void SaveItems();
}
