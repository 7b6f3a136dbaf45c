namespace Brookhaul.Engine.Audio;

/// <summary>The three sound sources: music, effects, and effects played at a chosen pitch (tile flips).</summary>
public enum AudioChannel { Music, Effect, Pitched }
