using Brookhaul.Engine;
using Brookhaul.Engine.Backend;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;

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

ScriptedInput? script = null;
if (parsed.InputScript != null)
{
    try
    {
        script = ScriptedInput.FromLines(File.ReadAllLines(parsed.InputScript), out var scriptError);
        if (scriptError != null) Console.Error.WriteLine($"Brookhaul: {parsed.InputScript}: {scriptError}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Brookhaul: the input script could not be read: {e.Message}");
        return 2;
    }
}

using var log = ProgressStartup.Open(parsed.DataDir);
// The catalogue and the lobby's models load on a worker while the window opens and the logo shows.
CatalogueLoader.LoadTemplates = IsoLobby.LobbyModels.Warm;
CatalogueLoader.Begin();
AudioService.OpenBackend = () => RaylibAudio.Open(new GameEngineLog(AudioService.LogPrefix));

var ingame = new IngameOptions
{
    Demo = parsed.Demo,
    Progress = new PlayerDataProgress(),
    Report = line => { Console.WriteLine(line); Console.Out.Flush(); },
    Catalogue = () => CatalogueLoader.Catalogue,
};
if (parsed.Stage != null)
{
    // A stage named on the command line must exist before the window opens; it then opens after the logo.
    if (!StageLauncher.Select(CatalogueLoader.LoadNow(), parsed.Stage, ingame))
    {
        Console.Error.WriteLine($"Brookhaul: there is no stage named '{parsed.Stage}'");
        return 2;
    }
    LogoSceneScript.SelectRequestedStage = _ => true;
}

var host = new GameHost(new GameEngineLog());
var stats = new FrameStats { MeasureFromSeconds = parsed.MeasureFrom };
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
    GameScenes.Register(h, stageHost => StageLauncher.Register(stageHost, ingame, script));
    if (script != null) script.Report = ingame.Report;
    h.Scenes.Load(SceneNames.Startup);
}, stats);
if (parsed.Frames != null || parsed.Seconds != null)
{
    Console.WriteLine($"Brookhaul: {stats.Summary()}");
    Console.WriteLine($"Brookhaul: scene {StartupReport.LastScene}; {StartupReport.Summary()}");
}
return code;
