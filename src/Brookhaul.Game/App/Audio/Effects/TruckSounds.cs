/*
 * Synthesises the sounds of the truck and of the devices it meets, each method returning a newly
 * built buffer. The one-shots layer tones, bubbles, bells and clicks on an EffectCanvas, add echo
 * or reverb where wanted, and end in Mastering.FinishOneShot. Canvas calls change the canvas in
 * place, so effects are applied after the layers they should colour. TruckEngine differs: it
 * writes samples directly and ends in FinishLoop. Scattered timings and pitches come from a local
 * Noise with a constant seed, so adding or reordering draws shifts the later ones.
 */
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>The water truck: its engine, water going in and out, and what the board's devices do to it.</summary>
internal static class TruckSounds
{
    /// <summary>
    /// An air sweep and a rising engine note under two plucks.
    /// </summary>
    public static SoundBuffer PlayStart()
    {
        var c = new EffectCanvas(0.7)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.1, Env = Envelope.Pad(0.15, 0.12), Gain = 0.3f, BandPass = 400, BandPassEnd = 2500, BandQ = 1.2, Seed = 41 })
            .Add(new Tone { Wave = Waveform.Saw, Freq = 70, FreqEnd = 140, Gate = 0.25, Env = Envelope.Pad(0.02, 0.15), Gain = 0.3f, LowPass = 500 });
        // Pluck writes into the canvas it is given, so both calls must come before the buffer is
        // finished. G5 and D6, a fifth apart, are the notes StageSounds.NextStage rings as bells.
        UiSounds.Pluck(c, Pitch.Of("G5"), 0.05, 0.14f);
        UiSounds.Pluck(c, Pitch.Of("D6"), 0.16, 0.14f);
        return Mastering.FinishOneShot(c.Buffer, 0.5f);
    }

    /// <summary>
    /// One second of engine putter that repeats seamlessly: every frequency in it completes a whole number
    /// of cycles in the second, and its noise is filtered around the ring.
    /// </summary>
    public static SoundBuffer TruckEngine()
    {
        // The length must stay a whole second, or the whole-number frequencies below would no
        // longer end on a full cycle.
        var buf = SoundBuffer.OfSeconds(1.0);
        var s = buf.Samples;
        var osc = new Oscillator();
        var sub = new Oscillator();
        var noise = new Noise(51);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SoundBuffer.SampleRate;
            // The squared sine pulses 11 times a second and moves the level between 0.55 and 1, so
            // the engine never drops to silence between beats.
            double beat = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * 11 * t), 2);
            // Two slow swells a second, between 0.85 and 1.15, keep the beats from sounding
            // identical.
            double wobble = 1 + 0.15 * Math.Sin(2 * Math.PI * 2 * t);
            // The sine at 164 Hz is an octave above the 82 Hz square. The noise follows the beat
            // but not the wobble.
            s[i] = (float)(beat * wobble * (0.5 * osc.Next(Waveform.Square, 82, 0.3) + 0.3 * sub.Next(Waveform.Sine, 164)) + 0.12 * beat * noise.Next());
        }
        // A filter remembers earlier samples, so a plain pass would start cold and leave a step at
        // the join; ProcessLooped avoids that. Each pass has its own filter, and the two in series
        // cut the highs more steeply than one.
        var lp = OnePole.LowPass(600);
        buf.ProcessLooped(ref lp);
        var lp2 = OnePole.LowPass(900);
        buf.ProcessLooped(ref lp2);
        return Mastering.FinishLoop(buf, 0.3f);
    }

    /// <summary>Water poured in: a bed of rushing water and bubbles rising in pitch as the tank fills.</summary>
    public static SoundBuffer TruckReceive()
    {
        var c = new EffectCanvas(0.8)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.4, Env = Envelope.Pad(0.05, 0.2), Gain = 0.3f, BandPass = 900, BandQ = 0.8, LowPass = 2500, Seed = 61 });
        // Kept apart from the noise bed, with its own seed, so the bubble scatter can be altered
        // without touching the rush of water.
        var rnd = new Noise(62);
        for (int i = 0; i < 14; i++)
        {
            // Start times spread evenly with up to 0.03 s of jitter: the first bubble falls at
            // 0.02 to 0.05 s, the last at about 0.53 to 0.56 s.
            double at = 0.02 + 0.55 * i / 14 + rnd.Range(0, 0.03);
            // Rises from about 350 to 768 Hz, give or take 60. The 14.0 matters: 450 * i is an
            // int, and dividing by 14 would truncate it.
            double f = 350 + 450 * i / 14.0 + rnd.Range(-60, 60);
            c.Bubble(f, at, (float)rnd.Range(0.3, 0.5), rnd.Range(0.035, 0.06));
        }
        // A deep closing glug, placed after the latest possible random bubble.
        c.Bubble(200, 0.6, 0.5f, 0.08);
        c.Apply(new Reverb(0.3f, 0.12f));
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.03);
    }

    /// <summary>A unit of water flying off: a short whoosh landing with a droplet.</summary>
    public static SoundBuffer TruckGive()
    {
        // The bubble at 0.22 s and the bell at 0.23 s form one landing, so move them together if
        // the whoosh changes length.
        var c = new EffectCanvas(0.55)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.05, Env = Envelope.Pad(0.12, 0.1), Gain = 0.35f, BandPass = 600, BandPassEnd = 2000, BandQ = 1.5, Seed = 71 })
            .Bubble(500, 0.22, 0.7f, 0.06)
            .Bell(Pitch.Of("G6"), 0.23, 0.15, 0.15f);
        c.Apply(new Reverb(0.3f, 0.12f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.03);
    }

    /// <summary>
    /// Two liquids stirred together, then two bells to mark the finished mix.
    /// </summary>
    public static SoundBuffer ResourceMix()
    {
        var c = new EffectCanvas(1.0)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.35, Env = Envelope.Pad(0.1, 0.2), Gain = 0.4f, BandPass = 600, BandPassEnd = 1800, BandQ = 3, Seed = 81 });
        // Even and odd bubbles form two interleaved voices that both climb: 420, 500, 580, 660 Hz
        // against 670, 730, 790, 850 Hz. The last starts by 0.445 s, ahead of the first bell at
        // 0.5 s.
        var rnd = new Noise(82);
        for (int i = 0; i < 8; i++)
            c.Bubble(i % 2 == 0 ? 420 + 40 * i : 640 + 30 * i, 0.04 + 0.055 * i + rnd.Range(0, 0.02), 0.35f);
        c.Bell(Pitch.Of("E6"), 0.5, 0.35, 0.25f).Bell(Pitch.Of("A6"), 0.58, 0.4, 0.2f);
        c.Apply(new Reverb(0.4f, 0.15f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.04);
    }

    /// <summary>A boiler at work: a rolling boil of low bubbles under a swelling hiss of steam.</summary>
    public static SoundBuffer Boil()
    {
        var c = new EffectCanvas(1.4)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.6, Env = Envelope.Pad(0.3, 0.35), Gain = 0.25f, HighPass = 2500, LowPass = 9000, Seed = 91 })
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.7, Env = Envelope.Pad(0.15, 0.3), Gain = 0.35f, LowPass = 220, Seed = 92 });
        // The 40 bubbles are drawn in random time order, which is harmless because each is mixed
        // in at its own start time.
        var rnd = new Noise(93);
        for (int i = 0; i < 40; i++)
        {
            double at = rnd.Range(0.03, 1.05);
            // Loudness ramps up over the first 0.4 s, holds, then falls after 0.8 s. At 0.2 s
            // swell is 0.5 and the gain factor below 0.7; at 1.05 s they are about 0.17 and 0.5.
            // Start times must stay under 1.1 s, where swell would turn negative.
            double swell = Math.Min(1, at / 0.4) * (at > 0.8 ? (1.1 - at) / 0.3 : 1);
            c.Bubble(rnd.Range(180, 500), at, (float)(rnd.Range(0.2, 0.45) * (0.4 + 0.6 * swell)), rnd.Range(0.03, 0.06));
        }
        c.Apply(new Reverb(0.3f, 0.1f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.05);
    }

    /// <summary>A washer: a splash, a few bubbles, then clean sparkles.</summary>
    public static SoundBuffer Wash()
    {
        var c = new EffectCanvas(1.2)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.3, 0.005), Gain = 0.7f, LowPass = 6000, LowPassEnd = 800, Seed = 101 })
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.2, 0.005), Gain = 0.5f, BandPass = 1500, BandQ = 1, Seed = 102 });
        var rnd = new Noise(103);
        for (int i = 0; i < 5; i++) c.Bubble(rnd.Range(400, 800), 0.05 + 0.04 * i, 0.25f);
        // The notes jump about instead of climbing, so they glitter and do not read as a scale.
        string[] sparkle = { "E7", "C7", "A7", "G7", "D7", "C8" };
        for (int i = 0; i < sparkle.Length; i++)
            c.Bell(Pitch.Of(sparkle[i]), 0.25 + 0.09 * i + rnd.Range(0, 0.03), 0.2, 0.14f);
        // Echo comes first so that its repeats pass through the reverb too.
        c.Apply(new Echo(0.09, 0.25f, 0.25f)).Apply(new Reverb(0.4f, 0.18f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.05);
    }

    /// <summary>
    /// Entering and leaving are one recipe with the sweep reversed: here the noise falls from 2500
    /// to 400 Hz and the tone from 300 to 150 Hz, and TunnelOut swaps the ends. Timing and level
    /// live in Tunnel, so a change there affects both.
    /// </summary>
    public static SoundBuffer TunnelIn() => Tunnel(2500, 400, 300, 150, 111);

    public static SoundBuffer TunnelOut() => Tunnel(400, 2500, 150, 300, 112);

    private static SoundBuffer Tunnel(double bandFrom, double bandTo, double toneFrom, double toneTo, uint seed)
    {
        var c = new EffectCanvas(0.75)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.15, Env = Envelope.Pad(0.15, 0.22), Gain = 0.6f, BandPass = bandFrom, BandPassEnd = bandTo, BandQ = 2.5, Seed = seed })
            .Add(new Tone { Freq = toneFrom, FreqEnd = toneTo, Gate = 0.15, Env = Envelope.Pad(0.1, 0.22), Gain = 0.15f });
        c.Apply(new Reverb(0.6f, 0.3f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.05);
    }

    /// <summary>The springy boing of a trampoline throw.</summary>
    public static SoundBuffer TrampolineJump()
    {
        // The triangle doubles the sine an octave up, with the same glide time and vibrato. Change
        // both together or they drift apart and stop sounding like one spring.
        var c = new EffectCanvas(0.8)
            .Add(new Tone { Freq = 180, FreqEnd = 660, GlideTime = 0.25, Gate = 0, Env = new Envelope(0.005, 0.5, 0, 0.05), Gain = 0.6f, VibratoHz = 14, VibratoDepth = 0.8 })
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 360, FreqEnd = 1320, GlideTime = 0.25, Gate = 0, Env = new Envelope(0.005, 0.35, 0, 0.05), Gain = 0.15f, VibratoHz = 14, VibratoDepth = 0.8 })
            .Add(new Tone { Wave = Waveform.Saw, Freq = 220, Gate = 0, Env = Envelope.Pluck(0.15, 0.002), Gain = 0.12f, LowPass = 1200 });
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.03);
    }

    /// <summary>
    /// A heavy landing, finished at 0.6, the highest level among the truck sounds.
    /// </summary>
    public static SoundBuffer LandThud()
    {
        var c = new EffectCanvas(0.35)
            .Add(new Tone { Freq = 95, FreqEnd = 45, GlideTime = 0.1, Gate = 0, Env = Envelope.Pluck(0.2, 0.002), Gain = 0.7f })
            // Small speakers barely move at the thud's root; its upper body is what they let through.
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 190, FreqEnd = 110, GlideTime = 0.06, Gate = 0, Env = Envelope.Pluck(0.09, 0.002), Gain = 0.45f })
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.05, 0.001), Gain = 0.5f, LowPass = 1400, Seed = 121 });
        return Mastering.FinishOneShot(c.Buffer, 0.6f, 0.03);
    }

    /// <summary>
    /// The door slides as dull noise, then shuts at 0.28 s. The low tone, its octave and the click
    /// share that start time and must move together to stay one impact.
    /// </summary>
    public static SoundBuffer Door()
    {
        var c = new EffectCanvas(0.6)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.15, Env = Envelope.Pad(0.05, 0.1), Gain = 0.4f, BandPass = 700, BandQ = 1, LowPass = 900, Seed = 131 })
            .Add(new Tone { Freq = 130, FreqEnd = 80, GlideTime = 0.05, Gate = 0, Env = Envelope.Pluck(0.12, 0.002), Gain = 0.5f }, 0.28)
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 260, FreqEnd = 170, GlideTime = 0.05, Gate = 0, Env = Envelope.Pluck(0.08, 0.002), Gain = 0.4f }, 0.28)
            .Click(0.28, 0.25f, 900, 0.01);
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.03);
    }

    /// <summary>The truck coming down on its thrusters: a falling roar that ends in a soft touchdown.</summary>
    public static SoundBuffer RobotLandingFire()
    {
        // The three layers at 0.95 s are the touchdown, built like LandThud from a low drop, its
        // octave and a puff of noise. They are timed to the end of the roar, whose gate is 0.8 s,
        // so lengthening one means moving the other.
        var c = new EffectCanvas(1.45)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.8, Env = Envelope.Pad(0.1, 0.25), Gain = 0.4f, LowPass = 3000, LowPassEnd = 600, Seed = 141 })
            .Add(new Tone { Wave = Waveform.Saw, Freq = 60, FreqEnd = 45, Gate = 0.8, Env = Envelope.Pad(0.1, 0.25), Gain = 0.3f, LowPass = 300, VibratoHz = 9, VibratoDepth = 0.5 })
            .Add(new Tone { Freq = 90, FreqEnd = 40, GlideTime = 0.1, Gate = 0, Env = Envelope.Pluck(0.25, 0.003), Gain = 0.6f }, 0.95)
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 180, FreqEnd = 100, GlideTime = 0.06, Gate = 0, Env = Envelope.Pluck(0.1, 0.002), Gain = 0.35f }, 0.95)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.08, 0.002), Gain = 0.35f, LowPass = 1200, Seed = 142 }, 0.95);
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.05);
    }

    /// <summary>The truck taking off: ignition, then a roar rising away.</summary>
    public static SoundBuffer RobotLaunch()
    {
        // The click and the 70 Hz thump at zero are the ignition; the roar follows 0.03 s later so
        // that the kick is heard first. Opening filters and rising pitches suggest climbing away,
        // the reverse of the closing filter in RobotLandingFire.
        var c = new EffectCanvas(1.45)
            .Click(0, 0.4f, 1200, 0.015)
            .Add(new Tone { Freq = 70, Gate = 0, Env = Envelope.Pluck(0.15, 0.003), Gain = 0.6f })
            .Add(new Tone { Wave = Waveform.Saw, Freq = 45, FreqEnd = 90, Gate = 0.7, Env = Envelope.Pad(0.1, 0.4), Gain = 0.3f, LowPass = 300, LowPassEnd = 900, VibratoHz = 9, VibratoDepth = 0.5 }, 0.03)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.7, Env = Envelope.Pad(0.15, 0.4), Gain = 0.4f, LowPass = 600, LowPassEnd = 4000, Seed = 151 }, 0.03)
            .Add(new Tone { Freq = 300, FreqEnd = 1200, Gate = 0.8, Env = Envelope.Pad(0.3, 0.3), Gain = 0.05f }, 0.1);
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.05);
    }
}
