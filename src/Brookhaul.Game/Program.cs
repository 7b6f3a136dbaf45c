using Brookhaul.Engine;
using Brookhaul.Engine.Backend;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;

var parsed = GameArgs.Parse(args, out var error);
if (parsed == null)
{
    Console.Error.WriteLine($"Brookhaul: {error}");
    Console.Error.WriteLine(GameArgs.Usage);
    return 2;
}
if (parsed.Help)
{
    Console.WriteLine(GameArgs.Usage);
    return 0;
}
if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.AdviceFor());
    return 3;
}

using var log = ProgressStartup.Open(parsed.DataDir);
CatalogueLoader.LoadTemplates = IsoLobby.LobbyModels.Warm;
CatalogueLoader.Begin();
AudioService.OpenBackend = () => RaylibAudio.Open(text => Log.Info("audio: " + text));
LogoSceneScript.RequestedStage = parsed.Stage;

var host = new GameHost();
var stats = new FrameStats();
var options = new DesktopOptions
{
    Width = parsed.Width,
    Height = parsed.Height,
    ScreenshotPath = parsed.ScreenshotPath,
    StopAfterFrames = parsed.Frames,
    StopAfterSeconds = parsed.Seconds,
};
int code = DesktopRunner.Run(host, options, h =>
{
    GameScenes.Register(h);
    h.Scenes.Load(SceneNames.Startup);
}, stats);
if (parsed.Frames != null || parsed.Seconds != null)
{
    Console.WriteLine($"Brookhaul: {stats.Summary()}");
    Console.WriteLine($"Brookhaul: scene {StartupReport.LastScene}; {StartupReport.Summary()}");
}
return code;
