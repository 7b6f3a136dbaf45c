namespace Brookhaul.Engine.Audio;

/// <summary>
/// What the audio manager needs from a sound device. Every call must be safe when there is no device:
/// the game then simply runs silent.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sounds are actually heard.</summary>
    bool IsReady { get; }

    /// <summary>Takes a finished clip; a clip of the same name replaces the old one.</summary>
    void Load(AudioClip clip);

    bool IsLoaded(string clip);

    /// <summary>
    /// Music replaces whatever the music channel played and repeats. Effects overlap each other; a clip made
    /// to loop repeats until <see cref="StopClip"/>.
    /// </summary>
    void Play(AudioChannel channel, string clip, float pitch);

    void Stop(AudioChannel channel);

    void StopClip(string clip);

    void SetVolume(AudioChannel channel, float volume);

    void SetPaused(AudioChannel channel, bool paused);

    /// <summary>Called once a frame on the main thread (streams are refilled here).</summary>
    void Update();
}
