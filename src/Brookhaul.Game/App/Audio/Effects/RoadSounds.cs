/*
 * Synthesises the short sounds of road editing and board switches. Each method layers tones and
 * clicks on its own EffectCanvas and hands the buffer to Mastering.FinishOneShot with an output
 * level; no state is shared between them.
 */
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>Laying and cutting road, and the board's switching devices.</summary>
internal static class RoadSounds
{
    /// <summary>A soft wooden tick; the audio manager lifts its pitch step by step along a drag.</summary>
    public static SoundBuffer RoadDraw()
    {
        // The three tones below derive from this one pitch, the last an octave down, so changing
        // the note retunes the tick as a whole.
        double f = Pitch.Of("E6");
        var c = new EffectCanvas(0.13)
            .Add(new Tone { Freq = f, Gate = 0, Env = Envelope.Pluck(0.06, 0.001), Gain = 0.6f })
            .Add(new Tone { Wave = Waveform.Triangle, Freq = f, Gate = 0, Env = Envelope.Pluck(0.03, 0.001), Gain = 0.3f, LowPass = 5000 })
            .Add(new Tone { Freq = f / 2, Gate = 0, Env = Envelope.Pluck(0.04, 0.001), Gain = 0.25f })
            .Click(0, 0.08f, 4000, 0.004);
        return Mastering.FinishOneShot(c.Buffer, 0.4f);
    }

    /// <summary>
    /// A falling swish: the tone drops from 900 to 420 Hz while the noise band sinks from 3000 to
    /// 800 Hz. It is finished slightly quieter than RoadDraw, 0.38 against 0.4.
    /// </summary>
    public static SoundBuffer RoadErase()
    {
        var c = new EffectCanvas(0.16)
            .Add(new Tone { Freq = 900, FreqEnd = 420, GlideTime = 0.07, Gate = 0, Env = new Envelope(0.003, 0.08, 0, 0.01), Gain = 0.5f })
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = new Envelope(0.003, 0.08, 0, 0.01), Gain = 0.8f, BandPass = 3000, BandPassEnd = 800, BandQ = 1.5, Seed = 21 });
        return Mastering.FinishOneShot(c.Buffer, 0.38f);
    }

    /// <summary>
    /// Two clicks 35 ms apart, the second higher and softer, read as the press and catch of one
    /// switch over a faint 300 Hz body.
    /// </summary>
    public static SoundBuffer SwitchClick()
    {
        var c = new EffectCanvas(0.13)
            .Click(0, 0.6f, 2200, 0.008)
            .Click(0.035, 0.45f, 3200, 0.006)
            .Add(new Tone { Freq = 300, Gate = 0, Env = Envelope.Pluck(0.03, 0.001), Gain = 0.2f });
        return Mastering.FinishOneShot(c.Buffer, 0.45f);
    }

    public static SoundBuffer TurntableTurn()
    {
        // Six ratchet ticks come 0.06 s apart, each 160 Hz higher: the first at 0.02 s and 1800
        // Hz, the last at 0.32 s and 2600 Hz. A low saw hum runs beneath them.
        var c = new EffectCanvas(0.6);
        for (int i = 0; i < 6; i++) c.Click(0.02 + 0.06 * i, 0.35f, 1800 + 160 * i, 0.006);
        c.Add(new Tone { Wave = Waveform.Saw, Freq = 110, Gate = 0.3, Env = Envelope.Pad(0.05, 0.12), Gain = 0.15f, LowPass = 400, VibratoHz = 6, VibratoDepth = 0.2 });
        return Mastering.FinishOneShot(c.Buffer, 0.42f);
    }

    /// <summary>
    /// Mostly narrow-band noise sliding down from 5000 to 2500 Hz; the falling sine is mixed at
    /// 0.06 against 0.5, so it only adds a glassy tint.
    /// </summary>
    public static SoundBuffer IceSlide()
    {
        var c = new EffectCanvas(0.6)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.25, Env = Envelope.Pad(0.03, 0.22), Gain = 0.5f, BandPass = 5000, BandPassEnd = 2500, BandQ = 3, Seed = 31 })
            .Add(new Tone { Freq = 2093, FreqEnd = 1760, Gate = 0.2, Env = Envelope.Pad(0.05, 0.2), Gain = 0.06f });
        return Mastering.FinishOneShot(c.Buffer, 0.35f, 0.03);
    }
}
