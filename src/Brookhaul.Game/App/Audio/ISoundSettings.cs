namespace Brookhaul.Game.App.Audio;

/// <summary>
/// Where the music and effect switches are kept between runs. The player's settings record implements
/// it; <see cref="Save"/> writes both switches out.
/// </summary>
internal interface ISoundSettings
{
    bool BGM { get; set; }
    bool Effect { get; set; }
    void Save();
}
