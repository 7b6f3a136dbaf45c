namespace Brookhaul.Engine.Audio.Synth;

/// <summary>A stateful one-sample-in, one-sample-out stage (filter, delay, reverb).</summary>
public interface ISampleProcessor
{
    float Process(float x);
}
