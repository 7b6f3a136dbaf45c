namespace Brookhaul.Game.App.Audio;

/// <summary>One row of the keyed sound table: a key and the effect clip it plays.</summary>
internal readonly record struct SoundData(string key, string sound);
