/*
 * Tests the building blocks of the synthesizer: note names, oscillators, envelopes, reverb and
 * filters. Each unit is driven directly, and its samples are measured by counting crossings,
 * summing energy or comparing neighbouring samples. The tests therefore check audible properties
 * and leave the exact sample values free.
 */
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("G#3", 56)]
    [InlineData("C8", 108)]
    public void NoteNamesReadAsTheirKeys(string name, int midi) => Assert.Equal(midi, Pitch.MidiOf(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx4")]
    public void BadNoteNameIsRefused(string name) => Assert.Throws<FormatException>(() => Pitch.MidiOf(name));

    /// <summary>
    /// Counts upward zero crossings over one second of samples, which equals the number of cycles.
    /// The margin of one allows for a cycle cut off at either end.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Triangle, 330)]
    [InlineData(Waveform.Square, 220)]
    [InlineData(Waveform.Saw, 1000)]
    public void OscillatorSoundsAtItsPitch(Waveform wave, double freq)
    {
        var osc = new Oscillator(0.25);
        int crossings = 0;
        float prev = osc.Next(wave, freq);
        for (int i = 1; i < SoundBuffer.SampleRate; i++)
        {
            float v = osc.Next(wave, freq);
            if (prev < 0 && v >= 0) crossings++;
            prev = v;
        }
        Assert.InRange(crossings, freq - 1, freq + 1);
    }

    /// <summary>
    /// With a hold of 1, the level is full at 0.01, has settled at 0.5 by time 0.5 and is zero at
    /// Length(1). Later times must also give zero.
    /// </summary>
    [Fact]
    public void EnvelopeRisesToFullAndDiesAwayByItsLength()
    {
        var env = new Envelope(0.01, 0.1, 0.5, 0.2);
        Assert.Equal(0, env.Value(0, 1));
        Assert.Equal(1, env.Value(0.01, 1), 3);
        Assert.Equal(0.5, env.Value(0.5, 1), 3);
        Assert.Equal(0, env.Value(env.Length(1), 1), 6);
        Assert.Equal(0, env.Value(env.Length(1) + 1, 1));
    }

    /// <summary>
    /// Feeds a single full-scale sample into the reverb at its highest settings. The energy in the
    /// last half second must be under a thousandth of the early energy, about 30 dB down.
    /// </summary>
    [Fact]
    public void EvenTheLargestRoomFadesAwayWithinSeconds()
    {
        var buf = SoundBuffer.OfSeconds(4);
        buf.Samples[0] = 1;
        var room = new Reverb(1f, 1f);
        buf.Process(ref room);
        double early = Energy(buf, 0.05, 0.5), late = Energy(buf, 3.5, 4);
        Assert.True(late < early * 1e-3, $"late {late} vs early {early}");
    }

    [Fact]
    public void LoopedFilterStartsWhereItsEndLeftOff()
    {
        // A square wave of whole cycles, low-passed round the ring, must have no step at the seam.
        var buf = SoundBuffer.OfSeconds(0.5);
        var osc = new Oscillator();
        // Half a second at 100 Hz is 50 whole cycles, so the input itself joins up and a step at
        // the seam could only come from the filter.
        for (int i = 0; i < buf.Length; i++) buf.Samples[i] = osc.Next(Waveform.Square, 100);
        var lp = OnePole.LowPass(300);
        buf.ProcessLooped(ref lp);
        float seam = Math.Abs(buf.Samples[0] - buf.Samples[^1]);
        float typical = Math.Abs(buf.Samples[1] - buf.Samples[0]);
        Assert.True(seam < typical * 3 + 1e-3f, $"seam {seam} typical {typical}");
    }

    /// <summary>
    /// Sums squares from the first sample up to but not including the last, without dividing by
    /// length, so compare only windows of similar duration.
    /// </summary>
    private static double Energy(SoundBuffer b, double from, double to)
    {
        double e = 0;
        for (int i = SoundBuffer.SamplesOf(from); i < SoundBuffer.SamplesOf(to); i++) e += b.Samples[i] * b.Samples[i];
        return e;
    }
}
