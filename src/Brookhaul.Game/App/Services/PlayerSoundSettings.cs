using Brookhaul.Game.App.Audio;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>The music and effect switches kept in the player's settings record, saved with it.</summary>
internal sealed class PlayerSoundSettings(RunContext run) : ISoundSettings
{
    private PlayerData.SettingsData Settings => run.PlayerInfo.PlayerSettingsData;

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

    public void Save() => run.PlayerInfo.SavePlayerSettingData();
}
