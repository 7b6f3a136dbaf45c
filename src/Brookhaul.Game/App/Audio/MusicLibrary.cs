/*
 * Gives each of the three tracks a clip name and a composition rendered with fixed settings;
 * BuildClip joins the two into a looping stereo clip of 16-bit samples.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Audio.Synth;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.App.Audio;

/// <summary>The rendered loops by track, each with its own seed and room.</summary>
internal static class MusicLibrary
{
    public const string LobbyClip = "lobbyBgm";
    public const string MainClip = "mainBgm";
    public const string PrimeClip = "primeBgm";

    /// <summary>
    /// The fixed seeds make a rebuilt loop repeat the same random choices. Only the prime loop has
    /// an echoed instrument.
    /// </summary>
    public static StereoBuffer Render(AudioManager.BGMType track) => track switch
    {
        AudioManager.BGMType.Lobby => MusicRenderer.Render(Compositions.Lobby(), 1001, 0.65, 0.4f),
        AudioManager.BGMType.Main => MusicRenderer.Render(Compositions.MainChapter(), 2002, 0.5, 0.28f),
        AudioManager.BGMType.Prime => MusicRenderer.Render(Compositions.PrimeChapter(), 3003, 0.75, 0.4f, Instrument.Bell),
        _ => throw new ArgumentOutOfRangeException(nameof(track)),
    };

    public static string ClipName(AudioManager.BGMType track) => track switch
    {
        AudioManager.BGMType.Lobby => LobbyClip,
        AudioManager.BGMType.Main => MainClip,
        AudioManager.BGMType.Prime => PrimeClip,
        _ => "",
    };

    /// <summary>
    /// For a track outside the three, ClipName gives an empty name but Render throws, so no
    /// nameless clip is made.
    /// </summary>
    public static AudioClip BuildClip(AudioManager.BGMType track) => new(ClipName(track), Render(track).ToPcm16(), Loop: true, Channels: 2);
}
