using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Audio.Music;

namespace Brookhaul.Engine.Tests.Audio;

public sealed class RenderedLoops
{
    public readonly Dictionary<AudioManager.BGMType, AudioClip> Clips = new();

    public RenderedLoops()
    {
        var tracks = new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime };
        var made = new AudioClip[tracks.Length];
        Parallel.For(0, tracks.Length, i => made[i] = MusicLibrary.BuildClip(tracks[i]));
        for (int i = 0; i < tracks.Length; i++) Clips[tracks[i]] = made[i];
    }
}

public class MusicLoopTests : IClassFixture<RenderedLoops>
{
    private readonly RenderedLoops loops;

    public MusicLoopTests(RenderedLoops loops) => this.loops = loops;

    public static TheoryData<AudioManager.BGMType> Tracks() => new()
    {
        AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime,
    };

    [Theory, MemberData(nameof(Tracks))]
    public void LoopIsShortAndModest(AudioManager.BGMType track)
    {
        var clip = loops.Clips[track];
        Assert.True(clip.Loop);
        Assert.InRange(clip.Seconds, 16, 30);
        Assert.InRange(SoundChecks.Peak(clip.Pcm), 0.3, 0.5);
        Assert.InRange(SoundChecks.Rms(clip.Pcm), 0.05, 0.2);
        Assert.InRange(SoundChecks.Mean(clip.Pcm), -0.001, 0.001);
        // Warm rather than bright: nothing in the music should hiss under a long session.
        Assert.InRange(SoundChecks.Brightness(clip.Pcm), 300, 1500);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void LoopJoinsItsStartWithoutAClick(AudioManager.BGMType track)
    {
        var pcm = loops.Clips[track].Pcm;
        Assert.True(SoundChecks.SeamStep(pcm) <= SoundChecks.StepQuantile(pcm, 0.999),
            $"seam step {SoundChecks.SeamStep(pcm):F4} is a click");
    }

    [Theory, MemberData(nameof(Tracks))]
    public void LoopDoesNotDipOrSwellAtTheSeam(AudioManager.BGMType track)
    {
        // Tails ring across the seam, so the last and first 100 ms are about as loud as the loop's own average.
        var pcm = loops.Clips[track].Pcm;
        int w = 4410;
        double end = SoundChecks.Rms(pcm, pcm.Length - w, w);
        double start = SoundChecks.Rms(pcm, 0, w);
        double all = SoundChecks.Rms(pcm);
        Assert.InRange(end / all, 0.35, 2.5);
        Assert.InRange(start / all, 0.35, 2.5);
    }

    [Fact]
    public void TracksAreDistinctAndFitTheirMoods()
    {
        var lobby = Compositions.Lobby();
        var main = Compositions.Main();
        var prime = Compositions.Prime();
        // The lobby is the calmest, the main chapters the liveliest.
        Assert.True(lobby.Bpm < prime.Bpm && prime.Bpm < main.Bpm);
        Assert.NotEqual(loops.Clips[AudioManager.BGMType.Lobby].Pcm.Length, loops.Clips[AudioManager.BGMType.Main].Pcm.Length);
        // Prime leans on the raised seventh of A minor (G#), which the sunny loops never use.
        Assert.Contains(prime.Notes, n => n.Midi % 12 == 8);
        Assert.DoesNotContain(main.Notes, n => n.Midi % 12 == 8);
    }

    [Fact]
    public void LoopIsTheSameEveryRun()
    {
        var again = MusicLibrary.BuildClip(AudioManager.BGMType.Prime);
        Assert.Equal(loops.Clips[AudioManager.BGMType.Prime].Pcm, again.Pcm);
    }
}
