using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.App.Audio;

/// <summary>The game's clips: every synthesised effect and the three music loops, the lobby's first (it is heard first).</summary>
internal static class GameClipBank
{
    public static ClipBank Create() => new(EffectRecipes(), MusicRecipes());

    private static IEnumerable<(string, Func<AudioClip>)> EffectRecipes()
    {
        foreach (var name in EffectLibrary.Names) yield return (name, () => EffectLibrary.BuildClip(name));
    }

    private static IEnumerable<(string, Func<AudioClip>)> MusicRecipes()
    {
        foreach (var track in new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime })
            yield return (MusicLibrary.ClipName(track), () => MusicLibrary.BuildClip(track));
    }
}
