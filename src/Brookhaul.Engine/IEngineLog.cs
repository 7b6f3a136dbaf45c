namespace Brookhaul.Engine;

/// <summary>
/// Where the engine reports what went wrong (a failing behaviour, a scene that would not start) and the
/// little it has to say otherwise. The host hands it to everything it owns; the game points it at its own
/// log, so the engine needs nothing of the game's.
/// </summary>
public interface IEngineLog
{
    void Info(string text);
    void Warning(string text);
    void Error(string text);
}
