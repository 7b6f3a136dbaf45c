using System.Collections.Concurrent;
using System.Diagnostics;
using Brookhaul.Engine.Audio.Effects;
using Brookhaul.Engine.Audio.Music;

namespace Brookhaul.Engine.Audio;

/// <summary>
/// Synthesises every clip once, off the main thread, so start-up never waits for it. Finished clips queue
/// up for the main thread to hand to the backend. An effect wanted before the workers reach it is made on
/// the spot (a few milliseconds); music is only ever made in the background.
/// </summary>
public sealed class ClipBank
{
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new();
    private readonly ConcurrentQueue<AudioClip> finished = new();
    private readonly ConcurrentDictionary<string, double> buildMs = new();
    private readonly HashSet<string> delivered = new();
    private Task? background;

    public ClipBank()
    {
        foreach (var name in EffectLibrary.Names)
            clips[name] = new Lazy<AudioClip>(() => Timed(name, () => EffectLibrary.BuildClip(name)), LazyThreadSafetyMode.ExecutionAndPublication);
        foreach (var track in new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime })
        {
            var t = track;
            string name = MusicLibrary.ClipName(t);
            clips[name] = new Lazy<AudioClip>(() => Timed(name, () => MusicLibrary.BuildClip(t)), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Milliseconds each clip took to synthesise, once it has been made.</summary>
    public IReadOnlyDictionary<string, double> BuildMilliseconds => buildMs;

    /// <summary>Finishes when every clip exists.</summary>
    public Task Background => background ?? Task.CompletedTask;

    public bool IsEffect(string name) => EffectLibrary.Exists(name);

    public bool Knows(string name) => clips.ContainsKey(name);

    /// <summary>Starts the workers: lobby music first (it plays first), the effects alongside, then the chapter music.</summary>
    public void StartBackground()
    {
        if (background != null) return;
        var lobby = Task.Run(() => Make(MusicLibrary.LobbyClip));
        var effects = Task.Run(() => Parallel.ForEach(EffectLibrary.Names, Make));
        var chapters = Task.Run(() => Parallel.Invoke(() => Make(MusicLibrary.MainClip), () => Make(MusicLibrary.PrimeClip)));
        background = Task.WhenAll(lobby, effects, chapters);
    }

    /// <summary>The clip, synthesising it now if no worker has yet; null for an unknown name.</summary>
    public AudioClip? GetNow(string name)
    {
        if (!clips.TryGetValue(name, out var lazy)) return null;
        bool fresh = !lazy.IsValueCreated;
        var clip = lazy.Value;
        if (fresh) finished.Enqueue(clip);
        return clip;
    }

    /// <summary>Clips finished since the last call, each handed out once; main thread only.</summary>
    public bool TryTakeFinished(out AudioClip clip)
    {
        while (finished.TryDequeue(out clip!))
            if (delivered.Add(clip.Name)) return true;
        return false;
    }

    private void Make(string name)
    {
        var lazy = clips[name];
        if (lazy.IsValueCreated) return;
        finished.Enqueue(lazy.Value);
    }

    private AudioClip Timed(string name, Func<AudioClip> build)
    {
        var sw = Stopwatch.StartNew();
        var clip = build();
        buildMs[name] = sw.Elapsed.TotalMilliseconds;
        return clip;
    }
}
