using Brookhaul.Tools.Verbs;

namespace Brookhaul.Tools.Tests.Golden;

/// <summary>
/// The drive of every shipped stage's stored road, record by record, as simulate prints it. A change to the
/// rules or to a stage that alters any drive shows up here; when the change is meant, rewrite the golden file
/// with BROOKHAUL_UPDATE_GOLDEN=1 dotnet test and review its diff.
/// </summary>
public class ShippedDriveGoldenTests
{
    private static readonly string StageFolder = Path.Combine(AppContext.BaseDirectory, "content", "Stage");
    private static readonly string GoldenFile = Path.Combine(AppContext.BaseDirectory, "Golden", "drives.jsonl");

    private static List<string> CurrentDrives()
    {
        var lines = new List<string>();
        foreach (var file in Directory.GetFiles(StageFolder, "*.xml").OrderBy(f => f, StringComparer.Ordinal))
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // Relative names keep the golden text free of where the tests were built.
            var code = Quietly.Run(() => SimulateVerb.Run([file], output, error));
            Assert.True(code == 0, $"{Path.GetFileName(file)}: simulate exited {code}: {error}");
            lines.Add(output.ToString().Trim().Replace(System.Text.Json.JsonSerializer.Serialize(file),
                System.Text.Json.JsonSerializer.Serialize("content/Stage/" + Path.GetFileName(file))));
        }
        return lines;
    }

    [Fact]
    public void EveryShippedDriveMatchesItsGoldenRecord()
    {
        var current = CurrentDrives();
        if (Environment.GetEnvironmentVariable("BROOKHAUL_UPDATE_GOLDEN") == "1")
        {
            // Written to the source tree, next to this file, so the new figures can be committed.
            var source = Path.Combine(FindRepoRoot(), "tests", "Brookhaul.Tools.Tests", "Golden", "drives.jsonl");
            File.WriteAllText(source, string.Join("\n", current) + "\n");
            return;
        }
        var golden = File.ReadAllLines(GoldenFile).Where(l => l.Length > 0).ToList();
        Assert.Equal(golden.Count, current.Count);
        for (int i = 0; i < golden.Count; i++) Assert.Equal(golden[i], current[i]);
    }

    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brookhaul.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above the test folder");
    }
}
