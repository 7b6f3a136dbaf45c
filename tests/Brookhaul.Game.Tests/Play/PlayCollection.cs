namespace Brookhaul.Game.Tests.Play;

/// <summary>The play tests share process-wide values (the selection, the modes), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayCollection
{
    public const string Name = "Play";
}
