namespace Brookhaul.Content;

/// <summary>How far a new stage has come: candidates tried out of the most it will try.</summary>
public readonly record struct NewStageProgress(int Tried, int Budget)
{
    public double Fraction => Budget == 0 ? 1 : Math.Min(1.0, (double)Tried / Budget);
}
