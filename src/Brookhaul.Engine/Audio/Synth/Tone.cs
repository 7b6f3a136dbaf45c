using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// One synthesised note: a waveform, a pitch that may glide from <see cref="Freq"/> to <see cref="FreqEnd"/>,
/// an envelope, optional vibrato, a second detuned oscillator for width and a low-pass that can sweep.
/// Effects and instruments are built from these.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public double Freq { get; init; } = 440;
    /// <summary>Pitch at the end of the glide; 0 keeps the pitch steady.</summary>
    public double FreqEnd { get; init; }
    /// <summary>Glide time in seconds; 0 glides over the whole gate.</summary>
    public double GlideTime { get; init; }
    /// <summary>Held time in seconds (the envelope's release follows).</summary>
    public double Gate { get; init; } = 0.2;
    public Envelope Env { get; init; } = Envelope.Pluck(0.2);
    public float Gain { get; init; } = 1f;
    public double VibratoHz { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public double VibratoDepth { get; init; }
    /// <summary>Second oscillator this many cents away, mixed equally; 0 for none.</summary>
    public double DetuneCents { get; init; }
    /// <summary>Low-pass cutoff at the start; 0 for none.</summary>
    public double LowPass { get; init; }
    /// <summary>Low-pass cutoff at the end of the gate; 0 keeps <see cref="LowPass"/>.</summary>
    public double LowPassEnd { get; init; }
    public double HighPass { get; init; }
    /// <summary>Resonant band-pass centre at the start; 0 for none.</summary>
    public double BandPass { get; init; }
    /// <summary>Band-pass centre at the end of the gate; 0 keeps <see cref="BandPass"/>.</summary>
    public double BandPassEnd { get; init; }
    public double BandQ { get; init; } = 2;
    public double PulseWidth { get; init; } = 0.5;
    public uint Seed { get; init; } = 1;

    public double Length => Env.Length(Gate);

    public SoundBuffer Render()
    {
        var buf = SoundBuffer.OfSeconds(Length);
        RenderInto(buf.Samples, 0);
        return buf;
    }

    /// <summary>Adds the note into <paramref name="dst"/> from <paramref name="start"/>, wrapping past the end when <paramref name="wrap"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInto(float[] dst, int start, bool wrap = false)
    {
        int n = SoundBuffer.SamplesOf(Length);
        var osc = new Oscillator(0, Seed);
        var osc2 = new Oscillator(0.37, Seed * 7919u + 1);
        var lp = OnePole.LowPass(LowPass > 0 ? LowPass : 20000);
        var hp = OnePole.HighPass(HighPass > 0 ? HighPass : 1);
        double glide = GlideTime > 0 ? GlideTime : Math.Max(Gate, 1e-3);
        double ratio = FreqEnd > 0 ? FreqEnd / Freq : 1;
        double detune = Math.Pow(2, DetuneCents / 1200);
        var bp = new Svf(BandPass > 0 ? BandPass : 1000, BandQ);
        double bpEnd = BandPassEnd > 0 ? BandPassEnd : BandPass;
        double lpEnd = LowPassEnd > 0 ? LowPassEnd : LowPass;
        int len = dst.Length;
        int glideSamples = ratio == 1 ? 0 : Math.Max(1, SoundBuffer.SamplesOf(glide));
        double glideStep = ratio == 1 ? 1 : Math.Pow(ratio, 1.0 / glideSamples);
        double baseFreq = Freq;
        var env = Env;
        double gate = Gate, gain = Gain, pw = PulseWidth;
        var wave = Wave;
        bool vibrato = VibratoDepth > 0, detuned = DetuneCents != 0;
        bool lowPass = LowPass > 0, lpSweep = lowPass && lpEnd != LowPass;
        bool bandPass = BandPass > 0, bpSweep = bandPass && bpEnd != BandPass;
        bool highPass = HighPass > 0;
        double vibScale = VibratoDepth / 12 * Math.Log(2);
        double sweepTime = Math.Max(gate, 1e-3);
        const double Dt = 1.0 / SoundBuffer.SampleRate;
        // The envelope moves slowly next to the waveform: evaluate it every few samples and step between.
        const int EnvStep = 8;
        double envNow = env.Value(0, gate) * gain, envInc = 0;
        int j = start;
        if (wrap) { j %= len; if (j < 0) j += len; }
        for (int i = 0; i < n; i++, j++)
        {
            if (wrap) { if (j >= len) j -= len; }
            else if (j < 0) continue;
            else if (j >= len) break;
            double t = i * Dt;
            if ((i & (EnvStep - 1)) == 0)
            {
                double next = env.Value(t + EnvStep * Dt, gate) * gain;
                envNow = env.Value(t, gate) * gain;
                envInc = (next - envNow) / EnvStep;
            }
            else envNow += envInc;
            double f = baseFreq;
            if (i < glideSamples) baseFreq *= glideStep;
            if (vibrato)
            {
                double vp = VibratoHz * t;
                f *= Math.Exp(vibScale * Oscillator.Sin01(vp - Math.Floor(vp)) * Math.Min(1, t / 0.15));
            }
            float v = osc.Next(wave, f, pw);
            if (detuned) v = 0.5f * (v + osc2.Next(wave, f * detune, pw));
            if (lowPass)
            {
                if (lpSweep && (i & 31) == 0) lp.SetCutoff(LowPass * Math.Pow(lpEnd / LowPass, Math.Min(1, t / sweepTime)));
                v = lp.Process(v);
            }
            if (bandPass)
            {
                if (bpSweep && (i & 15) == 0) bp.Set(BandPass * Math.Pow(bpEnd / BandPass, Math.Min(1, t / sweepTime)), BandQ);
                v = bp.BandPass(v);
            }
            if (highPass) v = hp.Process(v);
            dst[j] += v * (float)envNow;
        }
    }
}
