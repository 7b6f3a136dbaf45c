using System.Globalization;
using System.Text;

namespace Brookhaul.Core.Progress;

/// <summary>
/// What the player earned on each stage beyond the clear itself: its stars (one for the clear, one for a clear
/// without a hint, one for a clear without a failed run; the best ever is kept) and whether it was skipped and
/// not cleared since. Kept in the preference store under a key of its own, so saves from before it existed read
/// as "no marks": a stage cleared then shows one star until it is cleared again.
/// </summary>
public sealed class StageMarks
{
    public const string Key = "stage_marks";
    public const int MaxStars = 3;
    private const int MaxEntries = 4096;

    private readonly Preferences prefs;
    private Dictionary<string, (int Stars, bool Skipped)>? marks;
    private string? readFrom;

    public StageMarks(Preferences prefs) => this.prefs = prefs;

    /// <summary>The stars a clear earns.</summary>
    public static int StarsFor(bool hintUsed, bool failedRun) => 1 + (hintUsed ? 0 : 1) + (failedRun ? 0 : 1);

    /// <summary>The best stars of the stage; 0 when it was never cleared with marks kept.</summary>
    public int Stars(string chapter, int stage) => Read().TryGetValue(Name(chapter, stage), out var m) ? m.Stars : 0;

    /// <summary>The stage was skipped and has not been cleared since.</summary>
    public bool IsSkipped(string chapter, int stage) => Read().TryGetValue(Name(chapter, stage), out var m) && m.Skipped;

    /// <summary>A clear: keeps the better of the old and the new stars and drops a skip mark. Written, not flushed.</summary>
    public void RecordClear(string chapter, int stage, int stars)
    {
        var all = Read();
        var name = Name(chapter, stage);
        int best = Math.Clamp(stars, 1, MaxStars);
        if (all.TryGetValue(name, out var m)) best = Math.Max(best, m.Stars);
        all[name] = (best, false);
        Write(all);
    }

    /// <summary>A skip: marked only when the stage has no clear with stars already.</summary>
    public void RecordSkip(string chapter, int stage)
    {
        var all = Read();
        var name = Name(chapter, stage);
        if (all.TryGetValue(name, out var m) && m.Stars > 0) return;
        all[name] = (0, true);
        Write(all);
    }

    /// <summary>All the stars earned, and the same of a stored text of marks (another copy's).</summary>
    public int TotalStars() => Total(Read());

    public static int TotalStars(string storedText) => Total(Parse(storedText));

    private static int Total(Dictionary<string, (int Stars, bool Skipped)> all)
    {
        int sum = 0;
        foreach (var m in all.Values) sum += m.Stars;
        return sum;
    }

    /// <summary>The marks as stored (what the cloud copy carries).</summary>
    public string StoredText => prefs.GetString(Key, "") ?? "";

    /// <summary>
    /// Takes in the marks of another copy by their best: the more stars win, and a skip mark stays only on a
    /// stage neither copy has cleared with stars. Written, not flushed.
    /// </summary>
    public void Merge(string storedText)
    {
        var all = Read();
        bool changed = false;
        foreach (var (name, theirs) in Parse(storedText))
        {
            var merged = all.TryGetValue(name, out var mine)
                ? (Stars: Math.Max(mine.Stars, theirs.Stars), Skipped: false)
                : theirs;
            if (merged.Stars == 0) merged.Skipped = mine.Skipped || theirs.Skipped;
            if (all.TryGetValue(name, out var old) && old == merged) continue;
            if (!all.ContainsKey(name) && all.Count >= MaxEntries) continue;
            all[name] = merged;
            changed = true;
        }
        if (changed) Write(all);
    }

    private static string Name(string chapter, int stage) =>
        chapter.ToLowerInvariant() + "#" + stage.ToString(CultureInfo.InvariantCulture);

    // Stored as "name=stars[s];..." with names that cannot hold the separators (chapter file names).
    // Read again whenever the stored text changed underneath (a merge of the cloud copy writes it too).
    private Dictionary<string, (int Stars, bool Skipped)> Read()
    {
        var text = StoredText;
        if (marks == null || !ReferenceEquals(text, readFrom) && text != readFrom)
        {
            marks = Parse(text);
            readFrom = text;
        }
        return marks;
    }

    private static Dictionary<string, (int Stars, bool Skipped)> Parse(string text)
    {
        var marks = new Dictionary<string, (int Stars, bool Skipped)>(StringComparer.Ordinal);
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.LastIndexOf('=');
            if (eq <= 0 || marks.Count >= MaxEntries) continue;
            var value = entry[(eq + 1)..];
            bool skipped = value.EndsWith('s');
            if (skipped) value = value[..^1];
            // Damaged entries are dropped, never thrown: the marks are a bonus, not progress.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int stars) || stars > MaxStars) continue;
            marks[entry[..eq]] = (stars, skipped);
        }
        return marks;
    }

    private void Write(Dictionary<string, (int Stars, bool Skipped)> all)
    {
        var sb = new StringBuilder();
        foreach (var (name, m) in all)
        {
            if (name.Contains(';') || name.Contains('=')) continue;
            sb.Append(name).Append('=').Append(m.Stars.ToString(CultureInfo.InvariantCulture));
            if (m.Skipped) sb.Append('s');
            sb.Append(';');
        }
        readFrom = sb.ToString();
        prefs.SetString(Key, readFrom);
    }
}
