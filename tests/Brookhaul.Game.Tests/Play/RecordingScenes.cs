using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Play;

/// <summary>Scene changes and the stages handed on, as the controller asks for them; the in-game scene exists, the lobby does not.</summary>
internal sealed class RecordingScenes : IStageScenes
{
    private readonly GameHost host;
    public readonly List<string> Requested = new();
    public readonly List<StageRequest> HandedOver = new();

    public RecordingScenes(GameHost host)
    {
        this.host = host;
        host.Scenes.Register(SceneNames.Ingame, () => new EmptyScene());
    }

    public SceneLoad Load(string name)
    {
        Requested.Add(name);
        return host.Scenes.Load(name);
    }

    public SceneLoad LoadHeld(string name)
    {
        Requested.Add(name);
        return host.Scenes.LoadAsync(name);
    }

    public void HandOver(StageRequest stage) => HandedOver.Add(stage);

    private sealed class EmptyScene : Brookhaul.Engine.Scenes.Scene;
}
