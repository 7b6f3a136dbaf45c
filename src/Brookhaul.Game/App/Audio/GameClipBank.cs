using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.App.Audio;

/// <summary>The game's clips: every synthesised effect and the three music loops, the lobby's first (it is heard first).</summary>
internal static class GameClipBank
{
    /// <param name="cache">Where finished clips are kept between runs; without one every start synthesises.</param>
    public static ClipBank Create(ClipCache? cache = null) => new(EffectRecipes(cache), MusicRecipes(cache));

    private static Func<AudioClip> Cached(ClipCache? cache, string name, Func<AudioClip> build) =>
        cache == null ? build : () => cache.GetOrBuild(name, build);

    private static IEnumerable<(string, Func<AudioClip>)> EffectRecipes(ClipCache? cache)
    {
        foreach (var name in EffectLibrary.Names) yield return (name, Cached(cache, name, () => EffectLibrary.BuildClip(name)));
    }

    private static IEnumerable<(string, Func<AudioClip>)> MusicRecipes(ClipCache? cache)
    {
        foreach (var track in new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime })
        {
            var name = MusicLibrary.ClipName(track);
            yield return (name, Cached(cache, name, () => MusicLibrary.BuildClip(track)));
        }
    }
}
