namespace Brookhaul.Content;

/// <summary>How hard a new stage is asked to be: each band is a run of the grader's grades.</summary>
public enum StageDifficulty
{
    Gentle,
    Fair,
    Hard,
    Fiendish,
}
