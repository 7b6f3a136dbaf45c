using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>Stages that are one board seen turned or mirrored, found by the key all eight turns share.</summary>
public sealed class StageTwins
{
    private readonly Dictionary<string, List<string>> byKey = new(StringComparer.Ordinal);

    public void Add(MapInfoBase info)
    {
        var key = StageSymmetry.Canonical(info).Key;
        if (!byKey.TryGetValue(key, out var names)) byKey[key] = names = new List<string>();
        if (!names.Contains(info.StageName)) names.Add(info.StageName);
    }

    /// <summary>Whether a board like this one (turned or not) is already in.</summary>
    public bool Contains(MapInfoBase info) => byKey.ContainsKey(StageSymmetry.Canonical(info).Key);

    /// <summary>The other stages that are this stage turned or mirrored, joined by commas; "-" for none.</summary>
    public string Of(MapInfoBase info)
    {
        if (!byKey.TryGetValue(StageSymmetry.Canonical(info).Key, out var names)) return "-";
        var others = names.FindAll(n => n != info.StageName);
        return others.Count == 0 ? "-" : string.Join(",", others);
    }

    /// <summary>Every stage file of a content folder.</summary>
    public static StageTwins Load(string contentFolder)
    {
        var twins = new StageTwins();
        var folder = Path.Combine(contentFolder, "Stage");
        if (!Directory.Exists(folder)) return twins;
        foreach (var file in Directory.GetFiles(folder, "*.xml"))
        {
            try { twins.Add(StageXml.ReadFile(file)); }
            // A broken file is the check verb's to report; it has no twin here.
            catch (StageFormatException) { }
        }
        return twins;
    }
}
