namespace Brookhaul.Engine.Audio.Synth;

/// <summary>A buffer that effects are sketched on: tones, bells, bubbles and clicks laid at times in seconds.</summary>
public sealed class EffectCanvas
{
    public readonly SoundBuffer Buffer;

    public EffectCanvas(double seconds) => Buffer = SoundBuffer.OfSeconds(seconds);

    public EffectCanvas Add(Tone tone, double at = 0)
    {
        tone.RenderInto(Buffer.Samples, SoundBuffer.SamplesOf(at));
        return this;
    }

    /// <summary>A struck bell: a few inharmonic partials, the high ones dying first.</summary>
    public EffectCanvas Bell(double freq, double at, double decay, float gain)
    {
        ReadOnlySpan<double> ratio = stackalloc double[] { 1, 2.0, 2.76, 4.07 };
        ReadOnlySpan<double> level = stackalloc double[] { 1, 0.32, 0.18, 0.07 };
        for (int i = 0; i < ratio.Length; i++)
        {
            double f = freq * ratio[i];
            if (f > 16000) break;
            Add(new Tone
            {
                Freq = f,
                Gate = 0,
                Env = Envelope.Pluck(decay / (1 + i * 0.9), 0.002),
                Gain = (float)(gain * level[i]),
            }, at);
        }
        return this;
    }

    /// <summary>A water bubble: a short sine whose pitch leaps upward as it pops.</summary>
    public EffectCanvas Bubble(double freq, double at, float gain, double life = 0.05)
    {
        return Add(new Tone
        {
            Freq = freq,
            FreqEnd = freq * 2.3,
            GlideTime = life,
            Gate = 0,
            Env = new Envelope(0.003, life, 0, 0.01),
            Gain = gain,
        }, at);
    }

    /// <summary>A short filtered tick of noise with a resonant ping.</summary>
    public EffectCanvas Click(double at, float gain, double ring = 2400, double length = 0.012)
    {
        Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = new Envelope(0.0005, length, 0, 0.003), Gain = gain, BandPass = ring, BandQ = 4, Seed = (uint)(at * 1000) + 3 }, at);
        return Add(new Tone { Freq = ring, Gate = 0, Env = Envelope.Pluck(length * 1.5, 0.0008), Gain = gain * 0.35f }, at);
    }

    public EffectCanvas Apply<T>(T processor) where T : struct, ISampleProcessor
    {
        Buffer.Process(ref processor);
        return this;
    }
}
