using System.Runtime.InteropServices;
using Brookhaul.Engine.Audio;
using Raylib_cs;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// The sound device through raylib. One-shot clips become sounds with a few aliases so an effect can
/// overlap itself; repeating clips (music, the engine) become streams read from an in-memory WAV, which
/// raylib loops without a gap. Without a device, or without the native library, everything is a no-op.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 4;

    private sealed class OneShot
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public Sound Pitched;
        public int Next;
    }

    private sealed class Stream
    {
        public Music Music;
        public byte* Wav;
        public bool Playing;
        public AudioChannel Channel;
    }

    private readonly Dictionary<string, OneShot> sounds = new();
    private readonly Dictionary<string, Stream> streams = new();
    private readonly HashSet<string> known = new();
    private readonly List<(Sound Sound, AudioChannel Channel)> playing = new();
    private readonly float[] volume = { 1, 1, 1 };
    private readonly bool[] paused = new bool[3];
    private string currentMusic = "";
    private static int deviceTaken;
    private bool ready;
    private bool opened;
    private bool ownsDevice;

    private RaylibAudio() { }

    /// <summary>Opens the default sound device; the result is silent (never throwing) when there is none.</summary>
    /// <param name="log">Told why the device stays silent, when it does.</param>
    public static RaylibAudio Open(IEngineLog? log = null)
    {
        var a = new RaylibAudio();
        // raylib has one device per process: a second opener would close it under the first when disposed.
        if (Interlocked.Exchange(ref deviceTaken, 1) == 1)
        {
            log?.Info("Sound device already in use; this one stays silent");
            return a;
        }
        a.ownsDevice = true;
        try
        {
            NativeAudioQuiet.Apply();
            // A missing device is said once, below, in the game's words.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            a.opened = true;
            a.ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Info($"No sound library ({e.GetType().Name}); running silent");
        }
        if (!a.ready) log?.Info("No sound device; running silent");
        return a;
    }

    public bool IsReady => ready;

    /// <summary>Seconds into the current music loop (0 when none plays); shows the stream is being fed.</summary>
    public float MusicTimePlayed =>
        ready && streams.TryGetValue(currentMusic, out var st) && st.Playing ? Raylib.GetMusicTimePlayed(st.Music) : 0f;

    /// <summary>How many one-shot voices are sounding right now.</summary>
    public int VoicesPlaying
    {
        get
        {
            if (!ready) return 0;
            int n = 0;
            foreach (var (sound, _) in playing) if (Raylib.IsSoundPlaying(sound)) n++;
            return n;
        }
    }

    public bool IsLoaded(string clip) => known.Contains(clip);

    public void Load(AudioClip clip)
    {
        known.Add(clip.Name);
        if (!ready) return;
        Unload(clip.Name);
        if (clip.Loop) LoadStream(clip);
        else LoadOneShot(clip);
    }

    private void LoadOneShot(AudioClip clip)
    {
        if (clip.Channels != 1) throw new ArgumentException($"{clip.Name}: one-shot effects are mono", nameof(clip));
        var data = (short*)NativeMemory.Alloc((nuint)(clip.Pcm.Length * 2));
        try
        {
            clip.Pcm.AsSpan().CopyTo(new Span<short>(data, clip.Pcm.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.Pcm.Length, // frames; one sample a frame in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var s = new OneShot { Sound = Raylib.LoadSoundFromWave(wave) };
            s.Aliases = new Sound[AliasesPerClip];
            for (int i = 0; i < AliasesPerClip; i++) s.Aliases[i] = Raylib.LoadSoundAlias(s.Sound);
            s.Pitched = Raylib.LoadSoundAlias(s.Sound);
            sounds[clip.Name] = s;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private void LoadStream(AudioClip clip)
    {
        // raylib reads a memory stream in place while it plays, so the WAV lives in native memory until unloaded.
        // Written straight into that native block: a managed copy of a loop would be megabytes of garbage.
        int size = WavWriter.SizeOf(clip.Pcm);
        var wav = (byte*)NativeMemory.Alloc((nuint)size);
        WavWriter.WriteTo(new Span<byte>(wav, size), clip.Pcm, clip.SampleRate, clip.Channels);
        Music music;
        fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, wav, size);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(wav);
            return;
        }
        music.Looping = true;
        streams[clip.Name] = new Stream { Music = music, Wav = wav };
    }

    public void Play(AudioChannel channel, string clip, float pitch)
    {
        if (!ready) return;
        if (streams.TryGetValue(clip, out var stream))
        {
            if (channel == AudioChannel.Music)
            {
                if (currentMusic.Length > 0 && currentMusic != clip) StopClip(currentMusic);
                currentMusic = clip;
                Raylib.StopMusicStream(stream.Music);
            }
            else if (stream.Playing) return;
            stream.Channel = channel;
            stream.Playing = true;
            Raylib.SetMusicVolume(stream.Music, volume[(int)channel]);
            Raylib.PlayMusicStream(stream.Music);
            if (paused[(int)channel]) Raylib.PauseMusicStream(stream.Music);
            return;
        }
        if (!sounds.TryGetValue(clip, out var s)) return;
        Sound voice;
        if (channel == AudioChannel.Pitched) voice = s.Pitched;
        else
        {
            voice = s.Aliases[s.Next];
            s.Next = (s.Next + 1) % s.Aliases.Length;
        }
        Raylib.SetSoundVolume(voice, volume[(int)channel]);
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(voice);
        playing.Add((voice, channel));
    }

    public void Stop(AudioChannel channel)
    {
        if (!ready) return;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (playing[i].Channel != channel) continue;
            Raylib.StopSound(playing[i].Sound);
            playing.RemoveAt(i);
        }
        foreach (var (name, st) in streams)
        {
            if (!st.Playing || st.Channel != channel) continue;
            Raylib.StopMusicStream(st.Music);
            st.Playing = false;
            if (name == currentMusic) currentMusic = "";
        }
    }

    public void StopClip(string clip)
    {
        if (!ready || !streams.TryGetValue(clip, out var st)) return;
        Raylib.StopMusicStream(st.Music);
        st.Playing = false;
        if (clip == currentMusic) currentMusic = "";
    }

    public void SetVolume(AudioChannel channel, float volume)
    {
        this.volume[(int)channel] = volume;
        if (!ready) return;
        foreach (var st in streams.Values)
            if (st.Playing && st.Channel == channel) Raylib.SetMusicVolume(st.Music, volume);
    }

    public void SetPaused(AudioChannel channel, bool paused)
    {
        this.paused[(int)channel] = paused;
        if (!ready) return;
        foreach (var (sound, ch) in playing)
        {
            if (ch != channel) continue;
            if (paused) Raylib.PauseSound(sound);
            else Raylib.ResumeSound(sound);
        }
        foreach (var st in streams.Values)
        {
            if (!st.Playing || st.Channel != channel) continue;
            if (paused) Raylib.PauseMusicStream(st.Music);
            else Raylib.ResumeMusicStream(st.Music);
        }
    }

    public void Update()
    {
        if (!ready) return;
        foreach (var st in streams.Values)
            if (st.Playing) Raylib.UpdateMusicStream(st.Music);
        // Forget finished one-shots so the list stays short; paused ones are kept to be resumed.
        for (int i = playing.Count - 1; i >= 0; i--)
            if (!paused[(int)playing[i].Channel] && !Raylib.IsSoundPlaying(playing[i].Sound)) playing.RemoveAt(i);
    }

    private void Unload(string name)
    {
        if (sounds.Remove(name, out var s))
        {
            playing.RemoveAll(p => ContainsVoice(s, p.Sound));
            foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSoundAlias(s.Pitched);
            Raylib.UnloadSound(s.Sound);
        }
        if (streams.Remove(name, out var st))
        {
            Raylib.StopMusicStream(st.Music);
            Raylib.UnloadMusicStream(st.Music);
            NativeMemory.Free(st.Wav);
            if (name == currentMusic) currentMusic = "";
        }
    }

    private static bool ContainsVoice(OneShot s, Sound v)
    {
        if (s.Pitched.Stream.Buffer == v.Stream.Buffer) return true;
        foreach (var a in s.Aliases) if (a.Stream.Buffer == v.Stream.Buffer) return true;
        return false;
    }

    public void Dispose()
    {
        if (ready)
        {
            foreach (var name in new List<string>(sounds.Keys)) Unload(name);
            foreach (var name in new List<string>(streams.Keys)) Unload(name);
        }
        known.Clear();
        if (opened && ready) Raylib.CloseAudioDevice();
        opened = false;
        ready = false;
        if (ownsDevice) Interlocked.Exchange(ref deviceTaken, 0);
        ownsDevice = false;
    }
}
