/*
 * Renders the three music loops once and checks their length, loudness, stereo picture and seam,
 * along with the score parser and the compositions behind them. xUnit creates RenderedLoops a
 * single time and hands the same instance to each test, so the costly rendering is not repeated
 * per case. Tests treat those clips as read-only. Theories pass a track by its enum name, which
 * the fixture's indexer parses back, and the per-side ones take channel 0 or 1 so that a flaw in
 * one side cannot hide behind the other.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Music;

namespace Brookhaul.Game.Tests.App.Audio;

public sealed class RenderedLoops
{
    internal readonly Dictionary<AudioManager.BGMType, AudioClip> Clips = new();

    /// <summary>A track's loop by its name, as the theories name it.</summary>
    internal AudioClip this[string track] => Clips[Enum.Parse<AudioManager.BGMType>(track)];

    public RenderedLoops()
    {
        var tracks = new[] { AudioManager.BGMType.Lobby, AudioManager.BGMType.Main, AudioManager.BGMType.Prime };
        var made = new AudioClip[tracks.Length];
        // Each worker writes only its own array slot. The dictionary is filled afterwards on one
        // thread, because Dictionary does not support concurrent writes.
        Parallel.For(0, tracks.Length, i => made[i] = MusicLibrary.BuildClip(tracks[i]));
        for (int i = 0; i < tracks.Length; i++) Clips[tracks[i]] = made[i];
    }
}

public class MusicLoopTests : IClassFixture<RenderedLoops>
{
    private readonly RenderedLoops loops;

    public MusicLoopTests(RenderedLoops loops) => this.loops = loops;

    public static TheoryData<string> Tracks() => new()
    {
        nameof(AudioManager.BGMType.Lobby), nameof(AudioManager.BGMType.Main), nameof(AudioManager.BGMType.Prime),
    };

    public static TheoryData<string, int> TrackSides()
    {
        var t = new TheoryData<string, int>();
        // Three tracks by two sides give six cases.
        foreach (var track in new[] { nameof(AudioManager.BGMType.Lobby), nameof(AudioManager.BGMType.Main), nameof(AudioManager.BGMType.Prime) })
            for (int side = 0; side < 2; side++) t.Add(track, side);
        return t;
    }

    [Theory, MemberData(nameof(Tracks))]
    public void LoopIsShortAndModest(string track)
    {
        var clip = loops[track];
        Assert.True(clip.Loop);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Seconds, 16, 30);
        Assert.InRange(SoundChecks.Peak(clip.Pcm), 0.3, 0.5);
        Assert.InRange(SoundChecks.Rms(clip.Pcm), 0.05, 0.2);
    }

    [Theory, MemberData(nameof(TrackSides))]
    public void EachSideIsCentredAndWarm(string track, int side)
    {
        var pcm = loops[track].Channel(side);
        Assert.InRange(SoundChecks.Mean(pcm), -0.001, 0.001);
        // Warm rather than bright: nothing in the music should hiss under a long session.
        Assert.InRange(SoundChecks.Brightness(pcm), 300, 1500);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void LoopIsWideButNotSplitApart(string track)
    {
        var clip = loops[track];
        var l = clip.Channel(0);
        var r = clip.Channel(1);
        double dot = 0, ll = 0, rr = 0;
        for (int i = 0; i < l.Length; i++) { dot += (double)l[i] * r[i]; ll += (double)l[i] * l[i]; rr += (double)r[i] * r[i]; }
        // Normalised by both energies, so loudness drops out: identical sides give 1, unrelated
        // ones come near 0 and a phase-inverted pair gives -1, which would cancel on one speaker.
        double correlation = dot / Math.Sqrt(ll * rr);
        // The sides differ (a real stereo picture) yet share most of the music, so it still plays well on one speaker.
        Assert.InRange(correlation, 0.5, 0.98);
        // Compares the RMS levels of left and right. 0.7 to 1.4 is roughly 3 dB either way, so
        // neither side may dominate.
        Assert.InRange(Math.Sqrt(ll / rr), 0.7, 1.4);
    }

    [Theory, MemberData(nameof(TrackSides))]
    public void LoopJoinsItsStartWithoutAClick(string track, int side)
    {
        var pcm = loops[track].Channel(side);
        // The seam is measured against the track's own steps: it passes if it is no larger than
        // the step that 99.9% of neighbouring samples stay within.
        Assert.True(SoundChecks.SeamStep(pcm) <= SoundChecks.StepQuantile(pcm, 0.999),
            $"seam step {SoundChecks.SeamStep(pcm):F4} is a click");
    }

    [Theory, MemberData(nameof(TrackSides))]
    public void LoopDoesNotDipOrSwellAtTheSeam(string track, int side)
    {
        // Tails ring across the seam, so the last and first 100 ms are about as loud as the loop's own average.
        var pcm = loops[track].Channel(side);
        // 4410 samples are 100 ms at 44100 Hz.
        int w = 4410;
        double end = SoundChecks.Rms(pcm, pcm.Length - w, w);
        double start = SoundChecks.Rms(pcm, 0, w);
        double all = SoundChecks.Rms(pcm);
        Assert.InRange(end / all, 0.35, 2.5);
        Assert.InRange(start / all, 0.35, 2.5);
    }

    [Fact]
    public void ScoreLineLaysNotesAndRestsOnTheBeat()
    {
        var s = new Song("t", 120, 1).Line(Instrument.Flute, "C5:1 -:.5 E5:.5 G5:2", 0, 0.5f);
        // Each token is pitch:beats, and the beat advances by every length, rests included. C5
        // starts at 0 and lasts 1, the rest moves on by 0.5, so E5 lands at 1.5 and G5 at 2.0. The
        // rest adds no note of its own.
        Assert.Equal(new[] { (0.0, 72), (1.5, 76), (2.0, 79) }, s.Notes.ConvertAll(n => (n.Beat, n.Midi)));
        // A note without a length is rejected, not given a default.
        Assert.Throws<FormatException>(() => new Song("t", 120, 1).Line(Instrument.Flute, "C5"));
    }

    [Fact]
    public void TracksAreDistinctAndFitTheirMoods()
    {
        var lobby = Compositions.Lobby();
        var main = Compositions.MainChapter();
        var prime = Compositions.PrimeChapter();
        // The lobby is the calmest, the main chapters the liveliest.
        Assert.True(lobby.Bpm < prime.Bpm && prime.Bpm < main.Bpm);
        // Compares sample counts, so two tracks accidentally built from the same score would be
        // caught.
        Assert.NotEqual(loops.Clips[AudioManager.BGMType.Lobby].Pcm.Length, loops.Clips[AudioManager.BGMType.Main].Pcm.Length);
        // Prime leans on the raised seventh of A minor (G#), which the sunny loops never use.
        Assert.Contains(prime.Notes, n => n.Midi % 12 == 8);
        // The remainder by 12 drops the octave: 68 and 80 both give 8, so a G# at any height
        // fails.
        Assert.DoesNotContain(main.Notes, n => n.Midi % 12 == 8);
    }

    [Fact]
    public void LoopIsTheSameEveryRun()
    {
        // The fixture's copy was rendered in parallel with the other tracks and this one is
        // rendered alone, so state leaking between renders would show up as differing samples.
        var again = MusicLibrary.BuildClip(AudioManager.BGMType.Prime);
        Assert.Equal(loops.Clips[AudioManager.BGMType.Prime].Pcm, again.Pcm);
    }
}
