namespace Brookhaul.Engine.Animation;

/// <summary>A key moment of a clip: at <see cref="Time"/> seconds the animator raises <see cref="Name"/>.</summary>
public readonly record struct ClipEvent(float Time, string Name, Action<Animator>? Callback = null);
