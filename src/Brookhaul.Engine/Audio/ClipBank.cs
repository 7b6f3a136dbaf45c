using System.Collections.Concurrent;
using System.Diagnostics;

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
    private readonly Dictionary<string, Func<AudioClip>> recipes = new();
    // Clips the backend has taken: their samples are let go here and made again only if asked for.
    private readonly ConcurrentDictionary<string, bool> handedOver = new();
    private Task? background;

    private readonly string[] effectNames;
    private readonly string[] musicNames;

    /// <summary>A bank of the given recipes; music is only ever made in the background, in the order given.</summary>
    public ClipBank(IEnumerable<(string Name, Func<AudioClip> Build)> effects, IEnumerable<(string Name, Func<AudioClip> Build)> music)
    {
        var e = new List<string>();
        foreach (var (name, build) in effects)
        {
            e.Add(name);
            recipes[name] = build;
            clips[name] = Recipe(name, build);
        }
        var m = new List<string>();
        foreach (var (name, build) in music)
        {
            m.Add(name);
            recipes[name] = build;
            clips[name] = Recipe(name, build);
        }
        effectNames = e.ToArray();
        musicNames = m.ToArray();
    }

    private Lazy<AudioClip> Recipe(string name, Func<AudioClip> build) =>
        new(() => Timed(name, build), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Milliseconds each clip took to synthesise, once it has been made.</summary>
    public IReadOnlyDictionary<string, double> BuildMilliseconds => buildMs;

    /// <summary>Finishes when every clip exists.</summary>
    public Task Background => background ?? Task.CompletedTask;

    public bool IsEffect(string name) => Array.IndexOf(effectNames, name) >= 0;

    public bool Knows(string name) => clips.ContainsKey(name);

    /// <summary>
    /// Starts two low-priority worker threads, so a small machine's main thread keeps its cores: one makes
    /// the first loop (the one heard first) and then the next; the other makes every effect, then the rest.
    /// </summary>
    public void StartBackground()
    {
        if (background != null) return;
        var loops = new List<string>();
        var effectsThenRest = new List<string>(effectNames);
        for (int i = 0; i < musicNames.Length; i++) (i < 2 ? loops : effectsThenRest).Add(musicNames[i]);
        background = Task.WhenAll(Worker("audio synth: music", loops), Worker("audio synth: effects", effectsThenRest));
    }

    private Task Worker(string name, List<string> work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var clip in work) Make(clip);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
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

    /// <summary>
    /// Clips finished since the last call, each handed out once; main thread only. The taker keeps the clip
    /// (the backend copies it into the sound library): the bank lets go of it, so megabytes of music are not
    /// held twice, and makes it again should it be asked for it later.
    /// </summary>
    public bool TryTakeFinished(out AudioClip clip)
    {
        while (finished.TryDequeue(out clip!))
            if (delivered.Add(clip.Name))
            {
                handedOver[clip.Name] = true;
                clips[clip.Name] = Recipe(clip.Name, recipes[clip.Name]);
                return true;
            }
        return false;
    }

    /// <summary>Whether a finished clip still waits to be taken.</summary>
    public bool HasUntaken() => !finished.IsEmpty;

    private void Make(string name)
    {
        var lazy = clips[name];
        if (lazy.IsValueCreated || handedOver.ContainsKey(name)) return;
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
