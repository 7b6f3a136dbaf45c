/*
 * Turns one note into the layered tones that make up its instrument. MusicRenderer calls Tones for
 * each note on a bus and then renders the tones into the ring, using IsDrum beforehand to choose
 * how far a note's timing may drift. Calls run on several threads at once, each with its own list,
 * so the class must stay free of shared mutable state. Nothing random is drawn here: noise and
 * detune take the caller's seed, which keeps a render repeatable.
 */
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Music;

/// <summary>How each instrument sounds: the tones one note of it is made of.</summary>
internal static class InstrumentVoices
{
    /// <summary>Appends the tones for <paramref name="e"/>, held for <paramref name="gate"/> seconds, to <paramref name="into"/>.</summary>
    public static void Tones(NoteEvent e, double gate, uint seed, List<Tone> into)
    {
        // Drum voices ignore this pitch and use fixed frequencies; Song.Drums stores 60 for every
        // hit. Velocity scales the gain of each layer, so the balance between layers stays the
        // same at any loudness.
        double f = Pitch.Midi(e.Midi);
        float v = e.Velocity;
        // An instrument without a case adds no tones and so is silent; a new enum member needs a
        // voice here.
        switch (e.Instrument)
        {
            case Instrument.Keys:
                into.Add(new Tone { Freq = f, Gate = gate, Env = new Envelope(0.008, 1.4, 0.35, 0.35), Gain = 0.38f * v });
                into.Add(new Tone { Freq = f * 2, Gate = gate, Env = new Envelope(0.004, 0.4, 0.1, 0.2), Gain = 0.09f * v });
                into.Add(new Tone { Wave = Waveform.Triangle, Freq = f, Gate = gate, Env = new Envelope(0.006, 0.8, 0.2, 0.3), Gain = 0.09f * v, LowPass = 2200 });
                break;
            case Instrument.Pad:
                into.Add(new Tone { Wave = Waveform.Saw, Freq = f, Gate = gate, Env = Envelope.Pad(0.45, 0.7, 0.9), Gain = 0.16f * v, LowPass = 900, DetuneCents = 11, Seed = seed });
                into.Add(new Tone { Freq = f, Gate = gate, Env = Envelope.Pad(0.35, 0.7, 0.9), Gain = 0.15f * v });
                break;
            case Instrument.Flute:
                // Both pitched layers use the same vibrato rate and depth, so they move together.
                into.Add(new Tone { Freq = f, Gate = gate, Env = new Envelope(0.06, 0.2, 0.8, 0.16), Gain = 0.55f * v, VibratoHz = 5, VibratoDepth = 0.12 });
                into.Add(new Tone { Wave = Waveform.Triangle, Freq = f, Gate = gate, Env = new Envelope(0.05, 0.2, 0.7, 0.14), Gain = 0.12f * v, VibratoHz = 5, VibratoDepth = 0.12, LowPass = 3000 });
                // The breath noise follows the note an octave up, capped at 6000 Hz. D6, near 1175
                // Hz, gives about 2350; the cap only acts on notes above 3000 Hz.
                into.Add(new Tone { Wave = Waveform.Noise, Gate = gate, Env = new Envelope(0.04, 0.15, 0.3, 0.1), Gain = 0.05f * v, BandPass = Math.Min(f * 2, 6000), BandQ = 3, Seed = seed });
                break;
            case Instrument.Marimba:
                // Partials at 1, 4 and 10 times the pitch die away faster the higher they are.
                // Gate is zero, so the written length has no effect on this voice.
                into.Add(new Tone { Freq = f, Gate = 0, Env = Envelope.Pluck(0.45, 0.002), Gain = 0.5f * v });
                into.Add(new Tone { Freq = f * 4, Gate = 0, Env = Envelope.Pluck(0.08, 0.001), Gain = 0.1f * v });
                into.Add(new Tone { Freq = f * 10, Gate = 0, Env = Envelope.Pluck(0.015, 0.0008), Gain = 0.03f * v });
                break;
            case Instrument.Bell:
                // Partial ratios and their levels are read with the same index, so both lists must
                // have the same length.
                ReadOnlySpan<double> ratio = stackalloc double[] { 1, 2.0, 2.76, 5.4 };
                ReadOnlySpan<double> level = stackalloc double[] { 0.5, 0.15, 0.1, 0.03 };
                // Ring time grows with the written length but never starts below 0.4, and each
                // higher partial gets a smaller share. A gate of 1 second gives 1.5, 0.75, 0.5 and
                // 0.375.
                for (int i = 0; i < ratio.Length; i++)
                    into.Add(new Tone { Freq = f * ratio[i], Gate = 0, Env = Envelope.Pluck(Math.Max(0.4, gate * 1.5) / (1 + i), 0.002), Gain = (float)(level[i] * v) });
                break;
            case Instrument.Bass:
                into.Add(new Tone { Wave = Waveform.Triangle, Freq = f, Gate = gate, Env = new Envelope(0.006, 0.3, 0.6, 0.08), Gain = 0.55f * v, LowPass = 900 });
                into.Add(new Tone { Freq = f, Gate = gate, Env = new Envelope(0.006, 0.3, 0.7, 0.08), Gain = 0.35f * v });
                break;
            case Instrument.PulseBass:
                // Held for 0.7 of the written length, so repeated notes stay apart: half a beat at
                // 92 a minute is 0.326 seconds, held for 0.228.
                into.Add(new Tone { Wave = Waveform.Square, Freq = f, Gate = gate * 0.7, Env = new Envelope(0.004, 0.12, 0.4, 0.06), Gain = 0.28f * v, LowPass = 700, LowPassEnd = 300, PulseWidth = 0.4 });
                into.Add(new Tone { Freq = f, Gate = gate * 0.7, Env = new Envelope(0.004, 0.15, 0.5, 0.06), Gain = 0.3f * v });
                break;
            case Instrument.Kick:
                // The quick drop from 120 to 45 Hz gives the thump; the tom below uses a slower,
                // shallower drop.
                into.Add(new Tone { Freq = 120, FreqEnd = 45, GlideTime = 0.07, Gate = 0, Env = Envelope.Pluck(0.22, 0.002), Gain = 0.7f * v });
                break;
            case Instrument.Snare:
                into.Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.13, 0.001), Gain = 0.8f * v, BandPass = 1800, BandQ = 0.8, Seed = seed });
                into.Add(new Tone { Freq = 200, FreqEnd = 160, Gate = 0, Env = Envelope.Pluck(0.06, 0.001), Gain = 0.45f * v });
                break;
            case Instrument.Hat:
                into.Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.035, 0.001), Gain = 0.6f * v, HighPass = 7000, Seed = seed });
                break;
            case Instrument.Shaker:
                into.Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = new Envelope(0.012, 0.06, 0, 0.01), Gain = 0.45f * v, BandPass = 6500, BandQ = 1.2, Seed = seed });
                break;
            case Instrument.Rim:
                into.Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.012, 0.0005), Gain = 1.0f * v, BandPass = 1700, BandQ = 5, Seed = seed });
                into.Add(new Tone { Freq = 1700, Gate = 0, Env = Envelope.Pluck(0.02, 0.0005), Gain = 0.3f * v });
                break;
            case Instrument.Tom:
                into.Add(new Tone { Freq = 110, FreqEnd = 75, GlideTime = 0.12, Gate = 0, Env = Envelope.Pluck(0.3, 0.002), Gain = 0.5f * v });
                break;
        }
    }

    /// <summary>
    /// Relies on the enum's order: Kick is the first drum and every drum follows it. A pitched
    /// instrument must be declared before Kick, or the renderer gives it the drums' tighter timing
    /// spread of 2 ms instead of 6.
    /// </summary>
    public static bool IsDrum(Instrument i) => i >= Instrument.Kick;
}
