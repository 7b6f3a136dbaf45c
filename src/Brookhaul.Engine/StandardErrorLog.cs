namespace Brookhaul.Engine;

/// <summary>The log when none is given: warnings and errors go to standard error, so tools and tests still show them.</summary>
public sealed class StandardErrorLog : IEngineLog
{
    public void Info(string text) { }
    public void Warning(string text) => Console.Error.WriteLine($"Warning: {text}");
    public void Error(string text) => Console.Error.WriteLine($"Error: {text}");
}
