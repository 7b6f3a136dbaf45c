namespace Brookhaul.Engine.Audio;

/// <summary>The three sound sources: music, effects, and effects played one at a time at a chosen pitch.</summary>
public enum AudioChannel { Music, Effect, Pitched }
