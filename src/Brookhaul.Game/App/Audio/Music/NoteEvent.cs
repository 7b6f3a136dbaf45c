namespace Brookhaul.Game.App.Audio.Music;

/// <summary>One note of a loop, timed in beats from the start of the loop.</summary>
internal readonly record struct NoteEvent(Instrument Instrument, double Beat, double Beats, int Midi, float Velocity);
