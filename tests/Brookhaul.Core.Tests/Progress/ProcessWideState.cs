/// <summary>
/// Progress tests share the preference facade, the player record, the catalogue and the log sink with the
/// stage tests, so they join the stage tests' serial collection rather than racing them.
/// </summary>
public static class ProcessWideState
{
    public const string Name = "StageFolders";
}
