/*
 * Turns playback requests into text lines that tests search, and keeps the names of loaded clips
 * in a set that tests may also fill directly. Volume changes and updates leave no line.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.Tests.App.Audio;

/// <summary>A sound device that writes down what it was asked to do.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly HashSet<string> Loaded = new();
    public readonly List<string> Calls = new();
    public bool ThrowEverywhere;

    public bool IsReady => true;

    private void Note(string call)
    {
        // Throws before anything is recorded, so a failed Load neither adds a line nor marks its
        // clip as loaded.
        if (ThrowEverywhere) throw new InvalidOperationException("device lost");
        Calls.Add(call);
    }

    public void Load(AudioClip clip) { Note($"load {clip.Name}"); Loaded.Add(clip.Name); }
    public bool IsLoaded(string clip) => Loaded.Contains(clip);
    public void Play(AudioChannel channel, string clip, float pitch) => Note($"play {channel} {clip} {pitch:0.###}");
    public void Stop(AudioChannel channel) => Note($"stop {channel}");
    public void StopClip(string clip) => Note($"stopclip {clip}");
    public void SetVolume(AudioChannel channel, float volume) { }
    public void SetPaused(AudioChannel channel, bool paused) => Note($"{(paused ? "pause" : "resume")} {channel}");
    public void Update() { }
    public void Dispose() { }

    /// <summary>
    /// The space after the channel name ends the match there, so a channel whose name merely begins
    /// the same is not counted.
    /// </summary>
    public List<string> Plays(AudioChannel channel) => Calls.FindAll(c => c.StartsWith($"play {channel} "));
}
