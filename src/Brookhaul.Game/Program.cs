using Brookhaul.Engine;
using Brookhaul.Engine.Backend;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;
using Brookhaul.Game.App.Services;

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
if (parsed.PrintVersion)
{
    Console.WriteLine($"Brookhaul {BuildInfo.Version}");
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
        script = ScriptedInput.FromLines(SafeFile.ReadAllText(parsed.InputScript, 16 * 1024 * 1024).ReplaceLineEndings("\n").Split('\n'), out var scriptError);
        if (scriptError != null) Console.Error.WriteLine($"Brookhaul: {parsed.InputScript}: {scriptError}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Brookhaul: the input script could not be read: {e.Message}");
        return 2;
    }
}

// The composition root. The run's context, built once: data folder, log file, preference store. Everything
// the run owns hangs off it and is handed down from here; the log file takes the lines of the main flow.
using var log = OpenLog(parsed.DataDir, out var context);
using var ownedContext = context;
#pragma warning disable RS0030 // the composition root gives the log its sink
using var logScope = Log.Capture(log.Write);
#pragma warning restore RS0030
if (parsed.InterfaceScalePercent is { } percent) new GameSettings(context).InterfaceScale = percent / 100f;
// The catalogue and the lobby's models load on a worker while the window opens and the logo shows.
var run = new GameRun(context, Brookhaul.Game.Lobby.LobbyModels.Warm)
{
    OpenAudio = () =>
    {
        var audio = RaylibAudio.Open(new GameEngineLog(AudioService.LogPrefix));
        // Once, in words, in place of the sound library's own errors.
        if (!audio.IsReady) Console.Error.WriteLine("Brookhaul: no sound device was found; sound is off");
        return audio;
    },
    ShowCard = parsed.ShowCard,
};
run.CatalogueLoader.Begin();
run.Server = Brookhaul.Core.App.ServerAddress.Resolve(parsed.Server, context.DataFolder);
if (parsed.CloudRefreshSeconds is { } refresh) run.CloudRefreshSeconds = refresh;
// A crash writes its report into the data folder; it is sent at the next start when the player shares them.
using var crashHook = new Brookhaul.Core.App.CrashReports(context.DataFolder).Install(BuildInfo.Version);

var ingame = new IngameOptions
{
    Demo = parsed.Demo,
    Progress = new PlayerDataProgress(context),
    Report = line => { Console.WriteLine(line); Console.Out.Flush(); },
    Catalogue = () => run.CatalogueLoader.Catalogue,
    Game = run,
};
if (parsed.Stage != null)
{
    // A stage named on the command line must exist before the window opens; it then opens after the logo.
    if (!StageLauncher.Select(context, run.CatalogueLoader.LoadNow(), parsed.Stage, ingame))
    {
        Console.Error.WriteLine($"Brookhaul: there is no stage named '{parsed.Stage}'");
        return 2;
    }
    run.SelectRequestedStage = _ => true;
}

// Generated stages are made in the lobby; a code from the command line is made there at once.
var newStages = new Brookhaul.Game.Lobby.NewStageLauncher(context, ingame, () => run.CatalogueLoader.Catalogue) { Requested = parsed.NewStage };
run.NewStageRequested = parsed.NewStage != null;

// The editor opens after the logo when asked for; it hands the mode back when it is left.
if (parsed.Editor) context.Play.GameMode = GlobalVariables.GameMode.Editor;
var editor = new Brookhaul.Game.Editor.EditorOptions
{
    Catalogue = () => run.CatalogueLoader.Catalogue,
    Report = ingame.Report,
    // The shared stages' server and token are the run's online services.
    Server = () => run.Services?.Online,
    OpenSharedStages = () =>
    {
        bool open = run.OpenSharedStages;
        run.OpenSharedStages = false;
        return open;
    },
};

var report = new StartupReport(run);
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
    report.Track(h);
    GameScenes.Register(h, run, stageHost =>
    {
        StageLauncher.Register(stageHost, context, ingame);
        Brookhaul.Game.Editor.MapEditorScene.Register(stageHost, context, editor);
    }, newStages);
    if (script != null)
    {
        // The hand that plays the input script, kept across scenes.
        var hand = new Brookhaul.Engine.Nodes.Node("ScriptedInput");
        hand.AddComponent(script);
        h.KeepAlive(hand);
        script.Report = ingame.Report;
        script.LobbyInteractive = () => run.Clock.LobbyInteractiveMs != null;
        script.OnlineStatus = () => run.Services?.Online?.Status ?? "";
        script.Popups = run.Popups;
    }
    h.Scenes.Load(SceneNames.Startup);
}, stats);
if (parsed.Frames != null || parsed.Seconds != null)
{
    Console.WriteLine($"Brookhaul: {stats.Summary()}");
    // What the last frame's layout got wrong, then the counts on the closing line.
    var layout = host.Ui.Audit();
    foreach (var finding in layout.Findings) Console.WriteLine($"Brookhaul: {finding}");
    Console.WriteLine($"Brookhaul: scene {report.LastScene}; {report.LastPopup}{report.LastStage}{report.LastLobby}; {report.Summary()}; {layout.Summary()}");
}
return code;

static FileLogSink OpenLog(string dataDir, out RunContext context)
{
    context = ProgressStartup.Open(dataDir, out var log);
    return log;
}
