namespace Brookhaul.Game.App.Audio.Music;

internal enum Instrument
{
    /// <summary>Soft electric piano for chords.</summary>
    Keys,
    /// <summary>Slow detuned pad under everything.</summary>
    Pad,
    /// <summary>Breathy sine lead with vibrato.</summary>
    Flute,
    /// <summary>Wooden mallet, for bouncy arpeggios.</summary>
    Marimba,
    /// <summary>Glassy bell, for sparse mysterious lines.</summary>
    Bell,
    /// <summary>Round triangle bass.</summary>
    Bass,
    /// <summary>Short filtered square bass, for pulses.</summary>
    PulseBass,
    Kick,
    Snare,
    Hat,
    Shaker,
    Rim,
    Tom,
}
