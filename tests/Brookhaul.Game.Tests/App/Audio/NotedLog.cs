using Brookhaul.Engine;

namespace Brookhaul.Game.Tests.App.Audio;

/// <summary>A log that keeps every line it is told, whatever its level.</summary>
internal sealed class NotedLog : IEngineLog
{
    private readonly List<string> lines = new();

    /// <summary>A copy, since the sound's workers may still write while a test reads.</summary>
    public List<string> Lines { get { lock (lines) return new List<string>(lines); } }

    public void Info(string text) { lock (lines) lines.Add(text); }
    public void Warning(string text) => Info(text);
    public void Error(string text) => Info(text);
}
