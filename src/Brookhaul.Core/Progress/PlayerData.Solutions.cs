/*
 * Keeps the player's roads in stageUserSolution and mirrors them as one JSON file a stage. Setting
 * and removing touch only that map; the save methods write it out, so a changed road needs a save
 * to outlive the run. Loading fills the map from the folder when it exists, and otherwise from the
 * preference store, walking the chapter catalogue to know which stages to ask for.
 */
using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Progress;

public sealed partial class PlayerData
{
    public const string SolutionsFolderName = "solutions";

    /// <summary>The folder of the player's kept roads, one JSON file a stage.</summary>
    public string SolutionsFolder => Path.Combine(dataFolder, SolutionsFolderName);

    /// <summary>
    /// Reuses the stage's entry when there is one, so only its roads are replaced.
    /// </summary>
    public void SetUserStageSolution(string stageName, List<RoadData> datas)
    {
        if (!stageUserSolution.TryGetValue(stageName, out var solution)) stageUserSolution[stageName] = solution = new UserSolutionData();
        solution.RoadDatas = datas;
    }

    /// <summary>
    /// Drops the entry from memory only; no file is deleted here.
    /// </summary>
    public void RemoveUserSolution(string stageName) => stageUserSolution.Remove(stageName);

    /// <summary>Writes one stage's kept road to its file. False (logged) when the name cannot be a file name or the write fails.</summary>
    public bool SaveUserSolution(string stage)
    {
        // With no road kept for the stage there is nothing to write: false, without a log line.
        if (!stageUserSolution.TryGetValue(stage, out var solution)) return false;
        // The stage name becomes the file name with no extension added, so it is checked before it
        // joins the path.
        var problem = StageNames.Problem(stage);
        if (problem != null)
        {
            Log.Warning($"User solution for \"{stage}\" not saved: {problem}");
            return false;
        }
        try
        {
            DurableFile.Replace(Path.Combine(SolutionsFolder, stage), JsonSerializer.SerializeToUtf8Bytes(solution, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"User solution for \"{stage}\" not saved: {e.Message}");
            saveFailed(SaveFailure.Reason(e, SolutionsFolder));
            return false;
        }
    }

    public void SaveAllSolutions()
    {
        // Works on a copy of the keys, and a stage that fails does not stop the rest.
        foreach (var stage in stageUserSolution.Keys.ToList()) SaveUserSolution(stage);
    }

    /// <summary>
    /// Reads the kept roads from their folder. On the first run with the folder, roads that older versions
    /// kept in the preference store are moved into files.
    /// </summary>
    private void LoadUserSolutions()
    {
        var folder = SolutionsFolder;
        // Must be read before the folder is created below: it decides between reading files and
        // moving old records.
        var existed = Directory.Exists(folder);
        if (existed)
        {
            string[] files;
            try { files = Directory.GetFiles(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Error loading user solution data: {e.Message}");
                return;
            }
            // A fixed order settles duplicates: "s1" and "s1.json" both give stage "s1", so "s1"
            // is kept and the other is logged.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var stage = Path.GetFileNameWithoutExtension(file);
                // Leftovers of an interrupted write start with a dot; they are never a stage.
                if (Path.GetFileName(file).StartsWith('.') || !StageNames.IsPlain(stage)) continue;
                // Caught per file, so one damaged file costs only its own road.
                try
                {
                    var solution = JsonSerializer.Deserialize<UserSolutionData>(SafeFile.ReadAllBytes(file, 4 * 1024 * 1024), Json)
                        ?? throw new InvalidDataException("empty document");
                    solution.RoadDatas = [.. (solution.RoadDatas ?? []).Where(r => r != null)];
                    if (!stageUserSolution.TryAdd(stage, solution)) throw new InvalidDataException($"a solution for \"{stage}\" was already read");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
                {
                    Log.Warning($"Error loading user solution data: {Path.GetFileName(file)}: {e.Message}");
                }
            }
            return;
        }

        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Goes on regardless, so the old roads can still be used from memory in this run.
            Log.Error($"Error loading user solution data: {e.Message}");
        }
        foreach (var chapter in AllChapterNames())
        {
            foreach (var stage in Chapters.GetStageNames(chapter) ?? [])
            {
                if (stage == null || stageUserSolution.ContainsKey(stage)) continue;
                var legacy = LoadData<UserSolutionData>(Store, LegacySolutionKeyPrefix + stage, null);
                if (legacy != null) stageUserSolution[stage] = legacy;
            }
        }
        // Written at once, because the next load finds the folder and no longer asks the store.
        SaveAllSolutions();
    }

    /// <summary>
    /// Each prime follows its main: mains A and B with prime P for A give A, P, B.
    /// </summary>
    private IEnumerable<string> AllChapterNames()
    {
        foreach (var main in Chapters.MainChapterNameList)
        {
            yield return main;
            if (Chapters.PrimeChapterNameDic.TryGetValue(main, out var prime)) yield return prime;
        }
    }
}
