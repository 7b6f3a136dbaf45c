namespace Brookhaul.Engine.Audio;

/// <summary>The backend when there is no sound device, or no sound library at all: accepts everything, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<string> loaded = new();

    public bool IsReady => false;
    public void Load(AudioClip clip) => loaded.Add(clip.Name);
    public bool IsLoaded(string clip) => loaded.Contains(clip);
    public void Play(AudioChannel channel, string clip, float pitch) { }
    public void Stop(AudioChannel channel) { }
    public void StopClip(string clip) { }
    public void SetVolume(AudioChannel channel, float volume) { }
    public void SetPaused(AudioChannel channel, bool paused) { }
    public void Update() { }
    public void Dispose() { }
}
