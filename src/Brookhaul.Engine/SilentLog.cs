namespace Brookhaul.Engine;

/// <summary>A log that drops everything: for benchmarks and runs whose output must stay clean.</summary>
public sealed class SilentLog : IEngineLog
{
    public void Info(string text) { }
    public void Warning(string text) { }
    public void Error(string text) { }
}
