using BenchmarkDotNet.Attributes;
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Benchmarks;

/// <summary>
/// What synthesising the game's sound costs. None of it blocks start-up (it runs on worker threads), but
/// it decides how soon after start the lobby music is heard and every effect is ready, and what an effect
/// wanted before the workers reach it costs the frame that asks.
/// </summary>
[MemoryDiagnoser]
public class AudioSynthesisBenchmarks
{
    [Benchmark(Description = "one button click, made on the spot")]
    public AudioClip ButtonClick() => EffectLibrary.BuildClip(EffectClip.UiBtnClick);

    [Benchmark(Description = "the stage-clear fanfare (the longest effect)")]
    public AudioClip Fanfare() => EffectLibrary.BuildClip(EffectClip.GameClear);

    [Benchmark(Baseline = true, Description = "every effect, one thread (the effects worker)")]
    public int AllEffects()
    {
        int n = 0;
        foreach (var name in EffectLibrary.Names) n += EffectLibrary.BuildClip(name).Pcm.Length;
        return n;
    }

    [Benchmark(Description = "the lobby loop")]
    public AudioClip LobbyLoop() => MusicLibrary.BuildClip(AudioManager.BGMType.Lobby);
}
