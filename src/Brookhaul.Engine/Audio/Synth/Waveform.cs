/*
 * Picks the branch Oscillator.Next computes; Noise falls to its default case.
 */
namespace Brookhaul.Engine.Audio.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }
