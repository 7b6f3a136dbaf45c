namespace Brookhaul.Game.App.Audio;

/// <summary>Switches kept only for this run: for tests and for when no settings store is wired in.</summary>
internal sealed class InMemorySoundSettings : ISoundSettings
{
    public bool BGM { get; set; } = true;
    public bool Effect { get; set; } = true;
    public int SaveCount { get; private set; }
    public void Save() => SaveCount++;
}
