using Brookhaul.Engine;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>The engine's messages written into the game's own log; a prefix marks the lines of one part ("audio: ").</summary>
internal sealed class GameEngineLog : IEngineLog
{
    private readonly string prefix;

    public GameEngineLog(string prefix = "") => this.prefix = prefix;

    public void Info(string text) => Log.Info(prefix + text);
    public void Warning(string text) => Log.Warning(prefix + text);
    public void Error(string text) => Log.Error(prefix + text);
}
