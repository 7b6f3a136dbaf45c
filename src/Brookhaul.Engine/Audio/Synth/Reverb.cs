using System.Runtime.CompilerServices;

namespace Brookhaul.Engine.Audio.Synth;

/// <summary>
/// A small room: four damped feedback combs in parallel into two all-passes. Only a touch of it is
/// mixed in, to give the sounds air rather than a hall.
/// </summary>
public struct Reverb : ISampleProcessor
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };

    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[] combLow;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly float feedback;
    private readonly float damp;
    private readonly float wet;
    private readonly float dry;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="wet">Share of the reverberated signal added to the dry one.</param>
    /// <param name="dry">Share of the untouched signal kept; 0 makes a send effect that returns only the room.</param>
    /// <param name="spread">Samples added to every delay: a second room a little different, for the other ear.</param>
    public Reverb(float size, float wet, float damp = 0.35f, float dry = 1f, int spread = 0)
    {
        this.dry = dry;
        combs = new float[CombLengths.Length][];
        for (int i = 0; i < combs.Length; i++) combs[i] = new float[CombLengths[i] + spread];
        combPos = new int[CombLengths.Length];
        combLow = new float[CombLengths.Length];
        allPasses = new float[AllPassLengths.Length][];
        for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new float[AllPassLengths[i] + spread / 2];
        allPassPos = new int[AllPassLengths.Length];
        feedback = 0.7f + 0.22f * Math.Clamp(size, 0f, 1f);
        this.damp = damp;
        this.wet = wet;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float input = x * 0.25f;
        float sum = 0;
        for (int i = 0; i < combs.Length; i++)
        {
            var line = combs[i];
            int p = combPos[i];
            float y = line[p];
            combLow[i] = y * (1 - damp) + combLow[i] * damp;
            line[p] = input + combLow[i] * feedback;
            combPos[i] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }
        for (int i = 0; i < allPasses.Length; i++)
        {
            var line = allPasses[i];
            int p = allPassPos[i];
            float b = line[p];
            float y = b - sum * 0.5f;
            line[p] = sum + b * 0.5f;
            allPassPos[i] = p + 1 == line.Length ? 0 : p + 1;
            sum = y;
        }
        return dry * x + wet * sum;
    }
}
