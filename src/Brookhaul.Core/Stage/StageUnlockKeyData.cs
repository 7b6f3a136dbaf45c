/*
 * Pairs a stage name with a keyword, both empty by default; XmlSerializer needs the parameterless
 * constructor to create entries.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>One entry of the stage keyword table.</summary>
public sealed class StageUnlockKeyData
{
    public string stageName = "";
    public string unlockKeyword = "";

    public StageUnlockKeyData() { }

    public StageUnlockKeyData(string stageName, string unlockKeyword)
    {
        this.stageName = stageName;
        this.unlockKeyword = unlockKeyword;
    }
}
