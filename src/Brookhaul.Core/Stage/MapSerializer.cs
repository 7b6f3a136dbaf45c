/// <summary>
/// Holds one stage record and moves it between memory and storage. Stages load from the writable data
/// folder first, so a saved edit overrides the shipped stage of the same name, then from the shipped
/// content folder. Each user makes its own instance; only the two folders are shared.
/// </summary>
public sealed class MapSerializer
{
    /// <summary>Writable folder of stage files (edits, downloads). Settable for tests and tools.</summary>
    public static string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Read-only folder of the shipped stages, next to the program.</summary>
    public static string ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Stage");

    /// <summary>
    /// Drives a stage's stored solution and tells whether it clears. The rules layer plugs in here; while
    /// unset, checks that need a drive (after a rotation, for instance) are skipped.
    /// </summary>
    public static Func<MapInfoVerB, bool>? SolutionClears { get; set; }

    private MapInfoBase info = new MapInfoVerB();

    public MapInfoBase Info => info;

    /// <summary>The data-folder file of a stage. Throws <see cref="ArgumentException"/> for a name that is not plain.</summary>
    public static string Filename(string name) => Path.Combine(DataFolder, StageNames.Require(name) + ".xml");

    /// <summary>The shipped file of a stage.</summary>
    public static string AssetFilename(string name) => Path.Combine(ContentFolder, StageNames.Require(name) + ".xml");

    /// <summary>
    /// Loads and holds a stage by name, or answers null when neither a data file nor a shipped stage exists.
    /// A broken document throws <see cref="StageFormatException"/> and the held record stays as it was.
    /// </summary>
    public MapInfoVerB? LoadMapInfo(string name)
    {
        var file = Filename(name);
        if (!File.Exists(file))
        {
            file = AssetFilename(name);
            if (!File.Exists(file)) return null;
        }
        var loaded = StageXml.ReadFile(file);
        info = loaded;
        return loaded;
    }

    public bool IsStageExist(string name) => File.Exists(Filename(name)) || File.Exists(AssetFilename(name));

    /// <summary>Writes the held record to the data folder, atomically, after checking it would load again.</summary>
    public void Serialize(string name) => SerializeTo(Filename(name));

    public void SerializeTo(string file)
    {
        if (info is not MapInfoVerB current)
            throw new InvalidOperationException("only a current (MapInfoVerB) stage record can be saved; convert it first");
        StageFormatRules.Check(current, Path.GetFileName(file), fromDocument: false);
        StageXml.WriteFile(current, file);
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
    public IReadOnlyList<StageUpgrade> UpdateAllXml() => UpdateAllXml(DataFolder);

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

    private static string DefaultDataFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var root = string.IsNullOrEmpty(local) ? Path.Combine(AppContext.BaseDirectory, "data") : Path.Combine(local, "Brookhaul");
        return Path.Combine(root, "Stage");
    }
}
