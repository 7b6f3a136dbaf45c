/*
 * Builds every effect named by EffectLibrary once, then measures the raw samples for level, tone,
 * offset, clicks and repeatability. The clips sit in one static dictionary, filled before the
 * first test reads it and only read afterwards, so the many theory cases share a single build. The
 * theories take their names from the library too, so a newly listed effect is checked without
 * touching these tests. The measuring is done by SoundChecks, whose levels are shares of 32767.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Effects;

namespace Brookhaul.Game.Tests.App.Audio;

public class EffectSoundTests
{
    private static readonly Dictionary<string, AudioClip> Built = BuildAll();

    private static Dictionary<string, AudioClip> BuildAll()
    {
        var d = new Dictionary<string, AudioClip>();
        foreach (var n in EffectLibrary.Names) d[n] = EffectLibrary.BuildClip(n);
        return d;
    }

    /// <summary>
    /// Loops are left out because they are judged at the join from end to start, not by silent
    /// edges.
    /// </summary>
    public static TheoryData<string> OneShots()
    {
        var t = new TheoryData<string>();
        foreach (var n in EffectLibrary.Names) if (!EffectLibrary.IsLoop(n)) t.Add(n);
        return t;
    }

    public static TheoryData<string> All()
    {
        var t = new TheoryData<string>();
        foreach (var n in EffectLibrary.Names) t.Add(n);
        return t;
    }

    [Theory, MemberData(nameof(All))]
    public void EffectIsAudibleButNeverClips(string name)
    {
        var pcm = Built[name].Pcm;
        // The range is a share of full scale, so the loudest sample must lie between about 8192
        // and 22937, which leaves headroom when several sounds are mixed.
        Assert.InRange(SoundChecks.Peak(pcm), 0.25, 0.7);
        Assert.True(SoundChecks.Rms(pcm) > 0.01, $"{name} is nearly silent");
        Assert.InRange(Built[name].Seconds, 0.03, 3.0);
    }

    [Theory, MemberData(nameof(All))]
    public void EffectIsNeitherHissyNorTooDeepForSmallSpeakers(string name) =>
        Assert.InRange(SoundChecks.Brightness(Built[name].Pcm), 150, 5000);

    [Theory, MemberData(nameof(All))]
    public void EffectHasNoDcOffset(string name) =>
        Assert.InRange(SoundChecks.Mean(Built[name].Pcm), -0.002, 0.002);

    [Theory, MemberData(nameof(OneShots))]
    public void OneShotStartsAndEndsWithoutAClick(string name)
    {
        var pcm = Built[name].Pcm;
        // Widening to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart.
        Assert.True(Math.Abs((int)pcm[0]) < 30 && Math.Abs((int)pcm[^1]) < 30, $"{name} starts at {pcm[0]} / ends at {pcm[^1]}");
        // Within the first and last half millisecond no step may be a jump: the edges are ramps.
        Assert.True(SoundChecks.EdgeStep(pcm, 22, atEnd: false) < 0.05, $"{name} clicks at its start");
        // 22 samples are about 0.5 ms at 44100 Hz. The end is held to 0.01 (about 327 units) and
        // the start to 0.05 (about 1638), so an attack may rise faster than a tail fades.
        Assert.True(SoundChecks.EdgeStep(pcm, 22, atEnd: true) < 0.01, $"{name} clicks at its end");
    }

    [Fact]
    public void EngineLoopRepeatsWithoutASeam()
    {
        var pcm = Built[EffectClip.TruckEngine].Pcm;
        Assert.True(EffectLibrary.IsLoop(EffectClip.TruckEngine));
        // The jump from last sample to first may be no larger than the steps that 99.9% of the
        // wave itself stays within, so the limit follows the sound's own roughness.
        Assert.True(SoundChecks.SeamStep(pcm) <= SoundChecks.StepQuantile(pcm, 0.999), "engine loop jumps at its seam");
    }

    [Fact]
    public void EffectsAreTheSameEveryRun()
    {
        foreach (var n in new[] { EffectClip.Boil, EffectClip.Wash, EffectClip.TruckReceive, EffectClip.GameClear })
            Assert.Equal(Built[n].Pcm, EffectLibrary.BuildClip(n).Pcm);
    }

    [Fact]
    public void EveryClipTheManagerPlaysExists()
    {
        string[] played =
        {
            "uiBtnClick", "lobbyBtnclick", "gameClear", "gameFail", "nextStage", "truckReceive", "truckGive", "resourceMix",
            "roadDraw", "doorSFX", "greenBuild", "whiteBuild", "yellowBuild", "redBuild", "ChapterOpen", "RobotLandingFire",
            "RobotLandingFireBackward", "patchGrass",
        };
        // The names are spelled out instead of using the EffectClip constants, so changing a
        // constant's text together with the library still fails here.
        foreach (var n in played) Assert.True(EffectLibrary.Exists(n), n);
        Assert.Null(EffectLibrary.Build("noSuchSound"));
    }

    [Fact]
    public void FlipSoundStaysInHearingRangeOverAWholeWave()
    {
        // The flip wave plays the clip from pitch 0.25 up by 0.0195 a tile; a big board reaches about 1.5.
        var pcm = Built[EffectClip.PatchGrass].Pcm;
        double dominant = DominantFrequency(pcm);
        // Together the two ranges hold the unpitched clip between 800 and 4000 Hz: 200 / 0.25 sets
        // the floor, and 1000 / 0.25 and 6000 / 1.5 both set the ceiling.
        Assert.InRange(dominant * 0.25, 200, 1000);
        Assert.InRange(dominant * 1.5, 1000, 6000);
    }

    /// <summary>
    /// Counts upward zero crossings, one per cycle, over at most the first 2205 samples (50 ms).
    /// With 100 crossings the result is 100 / 0.05 = 2000 Hz, and one crossing more or less shifts
    /// it by 20 Hz.
    /// </summary>
    private static double DominantFrequency(short[] pcm)
    {
        int crossings = 0;
        int n = Math.Min(pcm.Length, 2205);
        for (int i = 1; i < n; i++) if (pcm[i - 1] < 0 && pcm[i] >= 0) crossings++;
        return crossings / (n / 44100.0);
    }
}
