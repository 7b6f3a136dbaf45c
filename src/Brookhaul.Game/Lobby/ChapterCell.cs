using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.App;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// One chapter on the map: an island with a grid of stage cells laid out isometrically, the chapter's name
/// and its two progress counters (main and prime). The lobby keeps two, one on screen and one for slides.
/// </summary>
internal sealed class ChapterCell : Component
{
    public const int GridCells = 12;
    public const float Spacing = 48f;

    public Node stagesGrid = null!;
    public string nameText = "", normalStatusText = "", primeStatusText = "";
    public NormalPrimeTabManager? tabManager;
    public string ChapterName = "";
    public bool isMainChapter;
    /// <summary>The main chapter of the pair shown and its prime chapter (null when it has none).</summary>
    public string MainChapterName = "", PrimeChapterName = "";
    public bool HasPrime;
    /// <summary>The chapter shown is still locked: every stage shows locked.</summary>
    public bool IsLocked;

    public readonly IsometricGridLayout layout = new()
    {
        Spacing = new Vector2(Spacing, -Spacing), ColumnCount = 4, HorizontalAngle = 0, VerticalAngle = 90,
        HorizontalAlign = IsometricGridLayout.Align.Center,
    };

    private readonly List<StageCell> cells = new();
    private Node island = null!;
    private MeshRenderer islandRenderer = null!;
    private readonly List<Node> trees = new();

    public event Action<StageCell>? StageOnClicked;
    /// <summary>A locked stage of this cell was pressed.</summary>
    public event Action<StageCell>? LockedStageClicked;

    public IReadOnlyList<StageCell> Cells => cells;
    public int VisibleStages { get; private set; }

    private GameRun run = null!;

    public static ChapterCell Create(Node parent, string name, GameRun run)
    {
        var node = parent.AddChild(name);
        var cell = node.AddComponent<ChapterCell>();
        cell.run = run;
        cell.island = node.AddChild("Island");
        cell.islandRenderer = cell.island.AddComponent<MeshRenderer>();
        cell.stagesGrid = node.AddChild("Stages");
        for (int i = 0; i < GridCells; i++) cell.AddStageCell();
        return cell;
    }

    private StageCell AddStageCell()
    {
        var s = StageCell.Create(stagesGrid, cells.Count, run.Context);
        s.Pressed += c => StageOnClicked?.Invoke(c);
        s.LockedPressed += c => LockedStageClicked?.Invoke(c);
        cells.Add(s);
        return s;
    }

    /// <summary>Shows chapter <paramref name="name"/>: its stages, its name and the counters of its pair.</summary>
    public void InitChapter(string name)
    {
        var catalogue = run.CatalogueLoader.Catalogue;
        var tables = run.Tables;
        var chapter = catalogue?.GetChapterData(name);
        ChapterName = name;
        isMainChapter = catalogue != null && catalogue.MainChapterNameList.Contains(name);
        StageOnClicked = null;
        LockedStageClicked = null;
        int count = chapter?.StageCount ?? 0;
        while (cells.Count < count) AddStageCell();
        var player = run.Context.PlayerInfo;
        IsLocked = chapter == null || !player.IsChapterUnlocked(name);

        // A short chapter's row is centred on the island, not hung off its left end.
        layout.ColumnCount = Math.Clamp(count, 1, 4);
        int mainIndex = Lobby.MainIndexOf(catalogue, name);
        for (int i = 0; i < cells.Count; i++)
        {
            var stage = cells[i];
            bool used = i < count;
            stage.Node.SetActive(used);
            if (!used) continue;
            var p = layout.PositionOf(i);
            stage.Node.LocalPosition = new Vector3(p.X, 0, p.Y + RowsFor(count) * Spacing / 2 - Spacing / 2);
            stage.InitStage(name, i);
            if (tables == null) continue;
            if (isMainChapter && !tables.TutorialInitiated && StageTables.Has(tables.TutorialExists, mainIndex, i))
            {
                tables.TutorialExists[mainIndex][i] = stage.haveTutorial;
                tables.TutorialImages[mainIndex][i] = stage.tutorialImage;
            }
            int half = isMainChapter ? 0 : 1;
            // A cell laid out with its own decoration adds it; one without leaves the prepared entry alone.
            if (stage.haveOuterPrefab && StageTables.Has(tables.OuterPrefabExists[half], mainIndex, i))
            {
                tables.OuterPrefabExists[half][mainIndex][i] = stage.haveOuterPrefab;
                tables.OuterPrefabs[half][mainIndex][i] = stage.outerPrefab;
            }
        }
        VisibleStages = count;
        BuildIsland(count);

        var main = mainIndex >= 0 ? catalogue!.GetMainChapterData(mainIndex) : null;
        var prime = main != null ? catalogue!.GetPrimeChapterInMainChapter(main) : null;
        MainChapterName = main?.ChapterFileName ?? "";
        PrimeChapterName = prime?.ChapterFileName ?? "";
        HasPrime = prime != null;
        normalStatusText = main != null ? $"{player.ClearedStagesCount(main.ChapterFileName)}/{main.StageCount}" : "";
        primeStatusText = prime != null ? $"{player.ClearedStagesCount(prime.ChapterFileName)}/{prime.StageCount}" : "";
        nameText = chapter?.ChapterNickname ?? "";
    }

    private static int RowsFor(int count) => Math.Max(1, (count + 3) / 4);

    // The island under the grid grows with the rows; a few trees stand on its rim.
    private void BuildIsland(int count)
    {
        int rows = RowsFor(count), columns = Math.Clamp(count, 1, 4);
        float w = columns * Spacing + 40, d = rows * Spacing + 40;
        islandRenderer.Mesh = IslandMesh(w, d);
        foreach (var t in trees) t.Destroy();
        trees.Clear();
        var spots = new[] { new Vector3(-w / 2 + 12, 0, d / 2 - 12), new Vector3(w / 2 - 12, 0, -d / 2 + 12), new Vector3(-w / 2 + 14, 0, -d / 2 + 16), new Vector3(w / 2 - 10, 0, d / 2 - 14) };
        for (int i = 0; i < spots.Length; i++)
        {
            var tree = Node.AddChild($"Tree {i}");
            tree.AddComponent<MeshRenderer>().Mesh = LobbyModels.Tree(i);
            tree.LocalPosition = spots[i] + new Vector3(0, -4, 0);
            tree.LocalScale = new Vector3(0.8f);
            trees.Add(tree);
        }
    }

    // Meshes are the same for every run; one cache serves them all, from any thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), MeshData> Islands = new();

    private static MeshData IslandMesh(float w, float d)
    {
        var key = ((int)w, (int)d);
        if (Islands.TryGetValue(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        // A beach ring standing out of the sea, and the grass plateau the pedestals stand on.
        b.BevelBox(new Vector3(-w / 2 - 12, -20, -d / 2 - 12), new Vector3(w / 2 + 12, -8.5f, d / 2 + 12), 6, ModelPalette.SandDark, ModelPalette.Sand);
        b.BevelBox(new Vector3(-w / 2, -12, -d / 2), new Vector3(w / 2, -4.5f, d / 2), 4, ModelPalette.GrassDark, ModelPalette.Grass);
        return Islands[key] = b.Build();
    }

    /// <summary>The cell of the first open stage not yet cleared, or null.</summary>
    public StageCell? NextToPlay()
    {
        for (int i = 0; i < VisibleStages; i++)
            if (cells[i].ShowsUnlocked) return cells[i];
        return null;
    }
}
