using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.App;

/// <summary>The music and effect switches kept in the player's settings record, saved with it.</summary>
public sealed class PlayerSoundSettings : ISoundSettings
{
    private static PlayerData.SettingsData Settings => GlobalVariables.PlayerInfo.PlayerSettingsData;

    public bool BGM
    {
        get => Settings.BGM;
        set => Settings.BGM = value;
    }

    public bool Effect
    {
        get => Settings.Effect;
        set => Settings.Effect = value;
    }

    public void Save() => GlobalVariables.PlayerInfo.SavePlayerSettingData();
}
