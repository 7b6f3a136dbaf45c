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

DataFolder.Use(parsed.DataDir);
using var log = GameLog.Open(parsed.DataDir);
// Stages saved or downloaded into the data folder override the shipped ones of the same name.
MapSerializer.DataFolder = Path.Combine(parsed.DataDir, "Stage");
ChapterDataHolder? catalogue = null;
try { catalogue = ChapterDataHolder.Instance; }
catch (Exception e) { Log.Error($"the chapter catalogue could not be loaded: {e.Message}"); }
var ingame = new IngameOptions
{
    Demo = parsed.Demo,
    Progress = OpenProgress(),
    Report = line => { Console.WriteLine(line); Console.Out.Flush(); },
    Catalogue = () => catalogue,
};
bool stageSelected = StageLauncher.Select(catalogue, parsed.Stage, ingame);
if (parsed.Stage != null && !stageSelected)
{
    Console.Error.WriteLine($"Brookhaul: there is no stage named '{parsed.Stage}'");
    return 2;
}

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
    h.Scenes.Register(PlaceholderBoardScene.SceneName, () => new PlaceholderBoardScene(parsed));
    StageLauncher.Register(h, ingame, script);
    if (script != null) script.Report = ingame.Report;
    if (stageSelected) h.Scenes.Load(IngameScene.SceneName);
    else h.Scenes.Load(PlaceholderBoardScene.SceneName);
}, stats);
if (parsed.Frames != null || parsed.Seconds != null) Console.WriteLine($"Brookhaul: {stats.Summary()}");
return code;

// The stored record when it can be read; a broken store must not keep the stage from opening.
static IStageProgress OpenProgress()
{
    try
    {
        _ = GlobalVariables.PlayerInfo;
        return new PlayerDataProgress();
    }
    catch (Exception e)
    {
        Log.Error($"progress could not be loaded, playing without saving: {e.Message}");
        return new MemoryStageProgress(0);
    }
}
