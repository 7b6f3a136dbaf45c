using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// Holds one stage record and moves it between memory and storage. Stages load from the writable data
/// folder first, so a saved edit overrides the shipped stage of the same name, then from the shipped
/// content folder. Each user makes its own instance; the two folders are the run's.
/// </summary>
public sealed class MapSerializer
{
    private readonly string dataFolder;
    private readonly string contentFolder;
    private MapInfoBase info = new MapInfoVerB();

    public MapSerializer(StageFolders folders) : this(folders.Saved, folders.Shipped) { }

    /// <param name="dataFolder">Writable folder of stage files (edits, downloads).</param>
    /// <param name="contentFolder">Read-only folder of the shipped stages.</param>
    public MapSerializer(string dataFolder, string contentFolder)
    {
        this.dataFolder = dataFolder;
        this.contentFolder = contentFolder;
    }

    public MapInfoBase Info => info;

    /// <summary>The data-folder file of a stage. Throws <see cref="ArgumentException"/> for a name that is not plain.</summary>
    public string Filename(string name) => FileIn(dataFolder, name);

    /// <summary>The shipped file of a stage.</summary>
    public string AssetFilename(string name) => FileIn(contentFolder, name);

    private static string FileIn(string folder, string name) => Path.Combine(folder, StageNames.Require(name) + ".xml");

    /// <summary>
    /// Loads and holds a stage by name, or answers null when neither a data file nor a shipped stage exists.
    /// A broken document throws <see cref="StageFormatException"/> and the held record stays as it was.
    /// </summary>
    public MapInfoVerB? LoadMapInfo(string name)
    {
        var file = FileIn(dataFolder, name);
        if (!File.Exists(file))
        {
            file = FileIn(contentFolder, name);
            if (!File.Exists(file)) return null;
        }
        var loaded = StageXml.ReadFile(file);
        info = loaded;
        return loaded;
    }

    public bool IsStageExist(string name) => File.Exists(FileIn(dataFolder, name)) || File.Exists(FileIn(contentFolder, name));

    /// <summary>Writes the held record to the data folder, durably, after checking it would load again.</summary>
    public void Serialize(string name) => SerializeTo(FileIn(dataFolder, name));

    public void SerializeTo(string file) => SerializeTo(file, null);

    /// <param name="beforeReplace">Called once the new file is complete, just before it takes the old one's place (tests fail a write there).</param>
    internal void SerializeTo(string file, Action<string>? beforeReplace)
    {
        if (info is not MapInfoVerB current)
            throw new InvalidOperationException("only a current (MapInfoVerB) stage record can be saved; convert it first");
        StageFormatRules.Check(current, Path.GetFileName(file), fromDocument: false);
        StageXml.WriteFile(current, file, beforeReplace);
    }

    public void SetMapInfo(MapInfoBase record) => info = record;
    public void SetWidth(int width) => info.MapWidth = width;
    public void SetHeight(int height) => info.MapHeight = height;
    public void SetName(string name) => info.StageName = name.ToLowerInvariant();
    public void SetStartPos(GridPos pos) => info.StartPos = pos;
    public void SetEndPos(GridPos pos) => info.EndPos = pos;
    public void SetTruckSize(int size) => info.TruckSize = size;
    public void SetWater(GridPos pos) => info.Tiles.Add(new TileInfo(pos, 1));
    public void AddTileObject(TileObjectInfo tileObject) => info.TileObjects.Add(tileObject);

    /// <summary>Makes the given list the solution itself (shared, not copied).</summary>
    public void SetSolution(List<SolutionRoad>? solution) => info.SolutionList = solution;

    public void RemoveAllObject()
    {
        info.TileObjects.Clear();
        info.Tiles.Clear();
    }

    /// <summary>
    /// Turns the held stage a quarter to the right. Every cell, the stored solution's directions and every
    /// direction parameter (tunnel mouth, both ends of a rotating curve, a moving tile's direction) turn.
    /// On any failure the held record is unchanged.
    /// </summary>
    public void TurnRightInfoData()
    {
        var turned = StageRotation.TurnRight(info);
        StageFormatRules.Check(turned, string.IsNullOrEmpty(info.StageName) ? "stage" : info.StageName, fromDocument: false);
        info = turned;
    }

    /// <summary>x becomes the old y; y becomes width − old x − 1.</summary>
    public static void TurnCoords(int width, ref int x, ref int y)
    {
        int oldX = x;
        x = y;
        y = width - oldX - 1;
    }

    /// <summary>Upgrades every stage file of the data folder; see <see cref="UpdateAllXml(string)"/>.</summary>
    public IReadOnlyList<StageUpgrade> UpdateAllXml() => UpdateAllXml(dataFolder);

    /// <summary>
    /// Brings every ".xml" stage file of a folder to the current record: legacy files are converted (losing
    /// their solution), current files get their name as their lower-case stage key. Other documents are left
    /// alone; a broken file is reported and the batch goes on.
    /// </summary>
    public IReadOnlyList<StageUpgrade> UpdateAllXml(string folder)
    {
        var results = new List<StageUpgrade>();
        var files = Directory.GetFiles(folder, "*.xml");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            var name = Path.GetFileNameWithoutExtension(file);
            Log.Info($"Check {name}");
            try
            {
                var text = StageXml.ReadText(file);
                var root = StageXml.RootName(text, fileName);
                if (root == StageXml.LegacyRoot)
                {
                    var legacy = StageXml.ReadLegacy(text, fileName);
                    Log.Info($"Change {name}");
                    info = legacy.ConvertToVerB();
                    SerializeTo(file);
                    results.Add(new StageUpgrade(fileName, StageUpgrade.Outcome.Converted, "converted to the current record"));
                }
                else if (root == StageXml.CurrentRoot)
                {
                    var current = StageXml.Read(text, fileName);
                    Log.Info($"Update StageName {name}");
                    current.StageName = name.ToLowerInvariant();
                    info = current;
                    SerializeTo(file);
                    results.Add(new StageUpgrade(fileName, StageUpgrade.Outcome.Renamed, $"stage name set to \"{current.StageName}\""));
                }
                else
                {
                    results.Add(new StageUpgrade(fileName, StageUpgrade.Outcome.Skipped, $"not a stage document (root \"{root}\")"));
                }
            }
            catch (StageFormatException e)
            {
                Log.Error(e.Message);
                results.Add(new StageUpgrade(fileName, StageUpgrade.Outcome.Failed, e.Problem));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{fileName}: {e.Message}");
                results.Add(new StageUpgrade(fileName, StageUpgrade.Outcome.Failed, e.Message));
            }
        }
        return results;
    }
}
