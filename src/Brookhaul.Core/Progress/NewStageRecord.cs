using System.Globalization;
using System.Text;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Clears and best stars of generated stages, by stage name, apart from the chapters' progress: a generated
/// stage opens nothing and counts towards no chapter. Kept in the preference store under its own key, so it
/// travels with the cloud copy like the stage marks. Damaged entries read as never played.
/// </summary>
public sealed class NewStageRecord(Preferences prefs)
{
    public const string Key = "new_stage_marks";
    /// <summary>The most stages remembered; past it the least recently played is forgotten.</summary>
    public const int MaxEntries = 512;

    public readonly record struct Entry(int Clears, int Stars, bool Skipped);

    // Insertion order doubles as play order: a stage played again moves to the end.
    private List<(string Name, Entry Entry)>? entries;

    /// <summary>What the player did on the stage; all zero when never played.</summary>
    public Entry Of(string stage)
    {
        foreach (var (name, entry) in Read())
            if (name == Normal(stage)) return entry;
        return default;
    }

    /// <summary>A clear: counted, the better stars kept, a skip mark dropped. Written to the store, not flushed.</summary>
    public void RecordClear(string stage, int stars)
    {
        var old = Take(stage);
        Put(stage, new Entry(old.Clears + 1, Math.Max(old.Stars, Math.Clamp(stars, 1, StageMarks.MaxStars)), false));
    }

    /// <summary>A skip: marked only when the stage was never cleared.</summary>
    public void RecordSkip(string stage)
    {
        var old = Take(stage);
        Put(stage, old.Clears > 0 ? old : old with { Skipped = true });
    }

    /// <summary>Names of generated stages a record can hold: lower-case letters, digits and "_".</summary>
    public static bool IsRecordable(string? stage) =>
        !string.IsNullOrEmpty(stage) && stage.Length <= 64 && stage.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    private static string Normal(string stage) => stage.ToLowerInvariant();

    private Entry Take(string stage)
    {
        var all = Read();
        var name = Normal(stage);
        int at = all.FindIndex(e => e.Name == name);
        if (at < 0) return default;
        var entry = all[at].Entry;
        all.RemoveAt(at);
        return entry;
    }

    private void Put(string stage, Entry entry)
    {
        var name = Normal(stage);
        if (!IsRecordable(name)) return;
        var all = Read();
        all.Add((name, entry));
        if (all.Count > MaxEntries) all.RemoveRange(0, all.Count - MaxEntries);
        var sb = new StringBuilder();
        foreach (var (n, e) in all)
            sb.Append(n).Append('=').Append(e.Clears.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(e.Stars.ToString(CultureInfo.InvariantCulture)).Append(e.Skipped ? "s" : "").Append(';');
        prefs.SetString(Key, sb.ToString());
    }

    // Stored as "name=clears,stars[s];...".
    private List<(string Name, Entry Entry)> Read()
    {
        if (entries != null) return entries;
        entries = new List<(string, Entry)>();
        foreach (var item in (prefs.GetString(Key, "") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || entries.Count >= MaxEntries) continue;
            var name = item[..eq];
            var parts = item[(eq + 1)..].Split(',');
            if (!IsRecordable(name) || parts.Length != 2) continue;
            bool skipped = parts[1].EndsWith('s');
            var starText = skipped ? parts[1][..^1] : parts[1];
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int clears)
                || !int.TryParse(starText, NumberStyles.None, CultureInfo.InvariantCulture, out int stars) || stars > StageMarks.MaxStars) continue;
            entries.RemoveAll(e => e.Name == name);
            entries.Add((name, new Entry(clears, stars, skipped)));
        }
        return entries;
    }
}
