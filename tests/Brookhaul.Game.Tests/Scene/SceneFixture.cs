using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Tweening;
using Brookhaul.Game.App;
using Brookhaul.Game.Scene;
using Brookhaul.Core;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>
/// A board built headless on a stepped clock: a host, an empty scene holding the in-game root, and the scene
/// builder pointed at it, in a run of the test's own with its log lines captured.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host = new(new GameEngineLog());
    public readonly IngameObjects Ingame;
    /// <summary>Makes presentations into <see cref="Ingame"/> and knows which shows which model.</summary>
    public readonly MapGenerator Generator;
    public readonly BareScene Scene;
    public readonly TestRun Run = new();
    public List<(Log.Level Level, string Text)> Logged => Run.Logged;

    public SceneFixture()
    {
        Host.Scenes.Register("Bare", () => new BareScene());
        Host.Scenes.Load("Bare");
        Host.Tick(0f, 1280, 720);
        Scene = (BareScene)Host.Scenes.Active!;
        MapGenerator.LoadPrefabs(Host.Prefabs);
        Ingame = new IngameObjects(Scene.Root.AddChild("IngameObjects"), Host.Prefabs, new Rng(7));
        Generator = new MapGenerator(Ingame);
    }

    public IEnumerable<string> Errors => Logged.Where(e => e.Level == Log.Level.Error).Select(e => e.Text);

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Tick(dt, 1280, 720);
    }

    /// <summary>Steps until <paramref name="done"/> holds; the scaled seconds that took.</summary>
    public double StepUntil(Func<bool> done, float dt = Frame, double limit = 60)
    {
        double start = Host.Time.Time;
        while (!done())
        {
            Host.Tick(dt, 1280, 720);
            if (Host.Time.Time - start > limit) throw new TimeoutException("never done");
        }
        return Host.Time.Time - start;
    }

    public void Dispose() => Run.Dispose();

    /// <summary>The board of a stage record, built with its presentations.</summary>
    public TileMapView Board(MapInfoVerB info)
    {
        var builder = new SceneMapBuilder(Ingame);
        var map = new TileMap(builder);
        var view = new TileMapView(map, builder.Generator);
        map.Load(info);
        return view;
    }

    /// <summary>A stage record in memory; objects are (kind, x, y, settings).</summary>
    public static MapInfoVerB Stage(int w, int h, GridPos start, GridPos end, int truckSize = 1,
        params (TileObjectType Type, int X, int Y, (string, int)[] Params)[] objects)
    {
        var info = new MapInfoVerB { StageName = "test", MapWidth = w, MapHeight = h, StartPos = start, EndPos = end, TruckSize = truckSize };
        foreach (var (type, x, y, ps) in objects)
        {
            var o = new TileObjectInfo(new GridPos(x, y), type);
            foreach (var (n, v) in ps) o.SetParam(n, v);
            info.TileObjects.Add(o);
        }
        return info;
    }

    public static (string, int)[] P(params (string, int)[] ps) => ps;
}

internal sealed class BareScene : Engine.Scenes.Scene;
