/*
 * Builds the clips one by one, effects first and then the three loops, saves each under its clip
 * name and returns the paths in that order.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.App.Audio;

/// <summary>Writes every synthesised effect and loop as "{clip}.wav" into a folder, for checking them by ear or eye.</summary>
internal static class SoundExport
{
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        // Does nothing when the folder already exists, so an export can be repeated into the same
        // place.
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        // An exception stops the export; files already written stay, but their paths are not
        // returned.
        foreach (var name in EffectLibrary.Names) written.Add(Write(directory, EffectLibrary.BuildClip(name)));
        foreach (var track in new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime })
            written.Add(Write(directory, MusicLibrary.BuildClip(track)));
        return written;
    }

    private static string Write(string directory, AudioClip clip)
    {
        var path = Path.Combine(directory, clip.Name + ".wav");
        WavWriter.Write(path, clip);
        return path;
    }
}
