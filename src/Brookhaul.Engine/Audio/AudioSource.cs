namespace Brookhaul.Engine.Audio;

/// <summary>
/// One sound source on a channel of the backend. A disabled source is silent and drops what it was playing. The
/// music source remembers its clip, so music asked for before its clip is synthesised starts once it arrives.
/// </summary>
public sealed class AudioSource
{
    private readonly IAudioBackend backend;
    private bool enabled = true;
    private bool paused;
    private bool wantsMusic;

    public readonly AudioChannel Channel;
    public string Clip = "";
    public float Pitch = 1f;

    public AudioSource(IAudioBackend backend, AudioChannel channel)
    {
        this.backend = backend;
        Channel = channel;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) Stop();
        }
    }

    public bool IsPaused => paused;

    /// <summary>Plays <see cref="Clip"/> from its start (the music source, looping).</summary>
    public void Play()
    {
        if (!enabled || Clip.Length == 0) return;
        wantsMusic = true;
        if (backend.IsLoaded(Clip)) backend.Play(Channel, Clip, Pitch);
    }

    /// <summary>Plays a clip once over whatever is sounding; nothing while disabled or held (an advertisement is up).</summary>
    public void PlayOneShot(string clip)
    {
        if (!enabled || paused) return;
        backend.Play(Channel, clip, Pitch);
    }

    public void Stop()
    {
        wantsMusic = false;
        backend.Stop(Channel);
    }

    public void Pause()
    {
        paused = true;
        backend.SetPaused(Channel, true);
    }

    public void UnPause()
    {
        paused = false;
        backend.SetPaused(Channel, false);
    }

    /// <summary>A clip has just been loaded: music asked for before it existed starts now.</summary>
    public void ClipArrived(string clip)
    {
        if (wantsMusic && enabled && clip == Clip)
        {
            backend.Play(Channel, Clip, Pitch);
            if (paused) backend.SetPaused(Channel, true);
        }
    }
}
