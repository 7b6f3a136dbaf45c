namespace Brookhaul.Engine.Timing;

/// <summary>
/// The clock of the main loop. Scaled time is what game speed changes (fast mode sets <see cref="TimeScale"/>
/// to 3); unscaled time is the wall clock between frames, for camera moves and fades that must not speed up.
/// The fixed step advances on scaled time, so movement on it speeds up with the scale too.
/// </summary>
public sealed class GameTime
{
    /// <summary>A long stall (a dragged window, a debugger) must not teleport everything forward.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private double fixedAccumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : 0.02f;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Scaled time at the fixed step being run; advances by <see cref="FixedDeltaTime"/> per step.</summary>
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>How many fixed steps this frame owes; taken one at a time with <see cref="TryTakeFixedStep"/>.</summary>
    public int PendingFixedSteps { get; private set; }

    /// <summary>Starts a frame that lasted <paramref name="realSeconds"/>; the first frame of a run may be 0.</summary>
    public void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        if (realSeconds > MaxFrameSeconds) realSeconds = MaxFrameSeconds;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        fixedAccumulator += DeltaTime;
        int steps = (int)(fixedAccumulator / fixedDeltaTime);
        // Never more steps than a maximal frame at the highest useful scale could need.
        if (steps > 64) { steps = 64; fixedAccumulator = 0; }
        else fixedAccumulator -= steps * (double)fixedDeltaTime;
        PendingFixedSteps = steps;
    }

    public bool TryTakeFixedStep()
    {
        if (PendingFixedSteps <= 0) return false;
        PendingFixedSteps--;
        FixedTime += fixedDeltaTime;
        return true;
    }
}
