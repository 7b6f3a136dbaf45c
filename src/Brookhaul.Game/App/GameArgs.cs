/*
 * Turns the program's argument list into one settings object, or into null and a message at the
 * first mistake. Parse walks the list once from left to right; its local function Value takes the
 * following argument for options that need one, and a bad value ends the walk at once. Rules about
 * combinations are checked only after the walk, so they hold in whatever order the options came.
 * NewStageSpec and TryParseSize split the compound values. An option given twice keeps the later
 * value.
 */
using System.Globalization;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App;

/// <summary>
/// The command line. Scripted runs (tests, screenshots, demos) open a stage directly, may play its stored
/// solution, and write a PNG of the window after a number of frames or seconds.
/// </summary>
internal sealed class GameArgs
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Frames before the screenshot when neither --frames nor --seconds is given.</summary>
    public const int DefaultScreenshotFrames = 30;

    public string? Stage;
    public bool Demo;
    /// <summary>Open the stage editor after the logo.</summary>
    public bool Editor;
    public string? ScreenshotPath;
    /// <summary>
    /// Null means not given, which Parse needs to tell apart from a number. When it succeeds, at
    /// most one of Frames and Seconds is set.
    /// </summary>
    public int? Frames;
    public float? Seconds;
    /// <summary>Seconds of start-up (loading, music being synthesised) left out of the closing frame report.</summary>
    public float MeasureFrom;
    /// <summary>
    /// The --data-dir option replaces this with a full path, so a later change of working directory
    /// does not move the folder.
    /// </summary>
    public string DataDir = DefaultDataDir();
    /// <summary>
    /// Width and Height have to stay fields: Parse hands them to TryParseSize as out arguments,
    /// which a property cannot be.
    /// </summary>
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    /// <summary>
    /// Setting Help or PrintVersion does not end the walk, so a mistake elsewhere in the arguments
    /// still gives null and an error.
    /// </summary>
    public bool Help;
    public bool PrintVersion;
    /// <summary>A file of pointer and key commands played through the input, for window tests.</summary>
    public string? InputScript;
    /// <summary>The game's server address, checked when the arguments are read.</summary>
    public string? Server;
    /// <summary>How often the open lobby looks at the cloud copy, in seconds; the game's own pace unless given.</summary>
    public float? CloudRefreshSeconds;
    /// <summary>An advertising card to open once it has loaded ("between" or "tip"), for screenshots.</summary>
    public string? ShowCard;
    /// <summary>A generated stage to make in the lobby and play (<c>--new-stage</c> or <c>--stage-code</c>).</summary>
    public Brookhaul.Content.StageCode? NewStage;
    /// <summary>The interface size setting, in percent, for this run and after it.</summary>
    public int? InterfaceScalePercent;

    /// <summary>
    /// The defaults and ranges in this text are typed out, not built from the constants, so a
    /// change to DefaultWidth, DefaultHeight, DefaultScreenshotFrames or a limit in Parse has to be
    /// repeated here.
    /// </summary>
    public const string Usage =
        "Usage: Brookhaul [options]\n" +
        "  --stage NAME          open that stage directly\n" +
        "  --demo                lay the stage's stored solution and play it\n" +
        "  --editor              open the stage editor\n" +
        "  --input-script FILE   play pointer and key commands from FILE (window tests)\n" +
        "  --screenshot PATH     write a PNG of the last frame (the script's quit also ends a run)\n" +
        "  --frames N            stop after N frames (default for a screenshot: 30)\n" +
        "  --seconds S           stop after S seconds\n" +
        "  --measure-from S      leave the first S seconds out of the frame-time report\n" +
        "  --data-dir DIR        where saves and the log go (default: the user's data folder)\n" +
        "  --size WxH            window size (default 1280x720)\n" +
        "  --server URL          the game's server (cloud save, achievements); offline without one\n" +
        "  --new-stage SPEC      make and play a new stage: SIZE:MECHANICS:DIFFICULTY[:SEED], e.g. 6x6:ice,tunnel:fair:7\n" +
        "  --stage-code CODE     make and play the stage of a code, e.g. 1ABC-DEFG-HJKM\n" +
        "  --cloud-refresh SECS  how often the open lobby looks at the cloud copy (180 unless given)\n" +
        "  --interface-scale PERCENT  set the interface size (75 to 150), as the settings do\n" +
        "  --show-card KIND      open the between-stage card (between) or the tip card (tip) once it is ready\n" +
        "  --version             print the version and exit\n" +
        "  --help                this text";

    /// <summary>The user's data folder (on Linux the XDG data folder), where progress and logs go.</summary>
    public static string DefaultDataDir() => DataFolder.DefaultPath();

    /// <summary>Reads the arguments; on a mistake gives null and says what was wrong in <paramref name="error"/>.</summary>
    public static GameArgs? Parse(IReadOnlyList<string> args, out string? error)
    {
        var a = new GameArgs();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string opt = args[i];
            // Takes the next argument and moves the loop's index past it, so it is not read again
            // as an option. At the end of the list, or before another "--" word, it gives null and
            // consumes nothing: "--stage --demo" reports a missing stage name. A single dash
            // passes, so "--seconds -5" reaches the range check and is refused there.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (opt)
            {
                case "--help" or "-h":
                    a.Help = true;
                    break;
                case "--version":
                    a.PrintVersion = true;
                    break;
                case "--demo":
                    a.Demo = true;
                    break;
                case "--editor":
                    a.Editor = true;
                    break;
                case "--stage":
                    a.Stage = Value();
                    if (string.IsNullOrWhiteSpace(a.Stage)) { error = "--stage needs a stage name"; return null; }
                    break;
                case "--show-card":
                    a.ShowCard = Value();
                    // The pattern refuses null too, which is what a missing value gives. Case
                    // matters: "Tip" is an error.
                    if (a.ShowCard is not ("between" or "tip")) { error = "--show-card needs between or tip"; return null; }
                    break;
                case "--new-stage":
                    // The call writes error itself, null on success, so only the result has to be
                    // tested.
                    a.NewStage = NewStageSpec(Value(), out error);
                    if (a.NewStage == null) return null;
                    break;
                case "--stage-code":
                    var codeText = Value();
                    // This fills the same field as --new-stage, so when both are given the later
                    // one wins.
                    a.NewStage = Brookhaul.Content.StageCode.Parse(codeText, out var codeProblem);
                    if (a.NewStage == null) { error = $"--stage-code: {codeProblem}"; return null; }
                    break;
                case "--interface-scale":
                    // NumberStyles.None takes bare digits only, so "+100", "99.5" and "100%" fail.
                    // A missing value is null, which TryParse also refuses.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int pct) || pct < 75 || pct > 150)
                    { error = "--interface-scale needs a percentage from 75 to 150"; return null; }
                    a.InterfaceScalePercent = pct;
                    break;
                case "--input-script":
                    a.InputScript = Value();
                    if (string.IsNullOrWhiteSpace(a.InputScript)) { error = "--input-script needs a file path"; return null; }
                    break;
                case "--screenshot":
                    a.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(a.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    a.DataDir = Path.GetFullPath(dir);
                    break;
                case "--server":
                    a.Server = Value();
                    if (string.IsNullOrWhiteSpace(a.Server) || !Brookhaul.Core.App.ServerAddress.TryParse(a.Server, out _, out var why))
                    { error = "--server needs an http:// or https:// address"; return null; }
                    break;
                case "--cloud-refresh":
                    // The finite test is needed because "NaN" parses as a float and would pass
                    // both range comparisons, each being false for it.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float every) || !float.IsFinite(every) || every < 1f || every > 86400f)
                    { error = "--cloud-refresh needs a number of seconds from 1 (for example 5)"; return null; }
                    a.CloudRefreshSeconds = every;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = "--frames needs a whole number of at least 1"; return null; }
                    a.Frames = n;
                    break;
                case "--seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f || s > 86400f)
                    { error = "--seconds needs a positive number (for example 2.5)"; return null; }
                    a.Seconds = s;
                    break;
                case "--measure-from":
                    // Zero is allowed here, unlike for --seconds, and means the same as leaving
                    // the option out.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float m) || !float.IsFinite(m) || m < 0f || m > 86400f)
                    { error = "--measure-from needs a number of seconds (for example 3)"; return null; }
                    a.MeasureFrom = m;
                    break;
                case "--size":
                    // The call writes straight into the fields, replacing the defaults even when
                    // it fails, but a failed parse never hands the object out.
                    if (!TryParseSize(Value(), out a.Width, out a.Height))
                    { error = "--size needs WIDTHxHEIGHT between 640x360 and 7680x4320 (for example 1920x1080)"; return null; }
                    break;
                default:
                    // A stray word without dashes ends here too, such as the second half of an
                    // unquoted stage name with a space in it.
                    error = $"unknown option '{opt}'";
                    return null;
            }
        }
        if (a.Frames != null && a.Seconds != null) { error = "give --frames or --seconds, not both"; return null; }
        if (a.Editor && a.Stage != null) { error = "give --editor or --stage, not both"; return null; }
        if (a.NewStage != null && (a.Stage != null || a.Editor)) { error = "a new stage is played on its own: give no --stage or --editor with it"; return null; }
        // A new stage leaves Stage null, so --demo together with --new-stage or --stage-code is
        // refused here.
        if (a.Demo && a.Stage == null) { error = "--demo needs --stage NAME"; return null; }
        // A screenshot run needs an end: "--screenshot a.png" alone gets 30 frames, while adding
        // "--seconds 2" leaves Frames null.
        if (a.ScreenshotPath != null && a.Frames == null && a.Seconds == null) a.Frames = DefaultScreenshotFrames;
        return a;
    }

    // SIZE:MECHANICS:DIFFICULTY[:SEED], the seed drawn at random when left out.
    private static Brookhaul.Content.StageCode? NewStageSpec(string? text, out string? error)
    {
        const string shape = "--new-stage needs SIZE:MECHANICS:DIFFICULTY[:SEED], such as 6x6:ice,tunnel:fair:7";
        // The general message stands for the early returns below; later steps replace it with a
        // narrower one, and only success clears it.
        error = shape;
        var parts = (text ?? "").Split(':');
        if (parts.Length is < 3 or > 4) return null;
        // The separator must come after at least one character. In "6x6" it is at index 1, giving
        // width 6 and height 6; "6x" fails on its empty height, and "6x6x6" because "6x6" is no
        // number.
        int x = parts[0].IndexOfAny(['x', 'X']);
        if (x <= 0 || !int.TryParse(parts[0].AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[0].AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        var mechanics = Brookhaul.Content.StageMechanicNames.Parse(parts[1], out var why);
        if (mechanics == null) { error = "--new-stage: " + why; return null; }
        // A text from Problem means the size and mechanics are refused; null lets the spec go on.
        if (Brookhaul.Content.StageCode.Problem(w, h, mechanics.Value) is { } problem) { error = "--new-stage: " + problem; return null; }
        if (Brookhaul.Content.StageDifficulties.Parse(parts[2]) is not { } band) { error = "--new-stage: the difficulty is gentle, fair, hard or fiendish"; return null; }
        // Four random bytes cover the whole uint range. A fourth part overwrites the draw, so ":7"
        // at the end gives seed 7. A trailing colon makes an empty fourth part, which is an error
        // and not a request for a random seed.
        uint seed = BitConverter.ToUInt32(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
        if (parts.Length == 4 && !uint.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out seed))
        { error = $"--new-stage: the seed is a whole number from 0 to {uint.MaxValue}"; return null; }
        error = null;
        return new Brookhaul.Content.StageCode(w, h, mechanics.Value, band, seed);
    }

    /// <summary>
    /// Reads sizes such as "1920x1080", with both limits inclusive and each side checked on its
    /// own, so 640x4320 passes. Both results start at zero because the early returns, and a width
    /// that fails to parse, leave the height unread.
    /// </summary>
    private static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text == null) return false;
        int x = text.AsSpan().IndexOfAny('x', 'X');
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 640 && h >= 360 && w <= 7680 && h <= 4320;
    }
}
