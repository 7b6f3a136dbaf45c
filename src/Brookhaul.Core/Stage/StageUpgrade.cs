using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>What the batch upgrade did with one file of the folder.</summary>
public sealed record StageUpgrade(string FileName, StageUpgrade.Outcome Result, string Message)
{
    public enum Outcome
    {
        /// <summary>A legacy record, converted to the current one (its solution is dropped).</summary>
        Converted,
        /// <summary>A current record, written again with its name in lower case.</summary>
        Renamed,
        /// <summary>Not a stage document; left alone.</summary>
        Skipped,
        /// <summary>A stage document that could not be read or written; left alone.</summary>
        Failed,
    }
}
