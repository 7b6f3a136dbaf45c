/*
 * Builds a ClipBank from delegates that each make a three-sample clip under the real clip's name.
 * Effect names and their loop flags come from EffectLibrary, so a new effect is picked up by
 * itself, while the music loops are listed by hand.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.Tests.App.Audio;

/// <summary>Tiny stand-in clips for every effect and loop, so the audio rules run without synthesising anything.</summary>
internal static class TinyClips
{
    private static AudioClip Tiny(string name, bool loop = false) => new(name, new short[] { 0, 100, 0 }, loop);

    public static ClipBank Bank() => new(
        Array.ConvertAll(EffectLibrary.Names.ToArray(), n => (n, (Func<AudioClip>)(() => Tiny(n, EffectLibrary.IsLoop(n))))),
        new (string, Func<AudioClip>)[]
        {
            (MusicLibrary.LobbyClip, () => Tiny(MusicLibrary.LobbyClip, true)),
            (MusicLibrary.MainClip, () => Tiny(MusicLibrary.MainClip, true)),
            (MusicLibrary.PrimeClip, () => Tiny(MusicLibrary.PrimeClip, true)),
        });
}
