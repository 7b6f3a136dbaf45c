/*
 * Feeds randomly damaged stage, legacy stage and chapter documents to the readers and checks how
 * they fail. Damage makes each broken text from a good one, using Snippets and InsertIntoTag, and
 * the random source passed in decides every edit. The stage tests then read, transform and write
 * the result, and StageFormatException is the one exception they accept. The chapter test has no
 * catch, so any exception from the holder fails it.
 */
using Brookhaul.Core;
using CsCheck;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Xunit.Abstractions;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>Damaged documents of every kind give a typed error or a warning, never a crash.</summary>
public sealed class DocumentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fragments that break markup, values or nesting. The two that begin with a space are bare
    /// attributes, and InsertIntoTag relies on that space to tell them from the rest.
    /// </summary>
    private static readonly string[] Snippets =
    [
        "<", ">", "&", "&amp;", "\0", "]]>", "<!DOCTYPE a>", "<x>-5</x>", "<y>99999999999</y>", "<value>", "</InnerInfoData>",
        "<TileObjectInfo>", "<SolutionRoad dirFrom=\"Up\">", "<InnerInfoData xsi:nil=\"true\" />", "<TileObjectInfo xsi:nil=\"true\" />",
        "<SolutionRoad xsi:nil=\"true\" />", "<StageInData xsi:nil=\"true\" />", "<ChapterUnlockData xsi:nil=\"true\" />",
        "<StageUnlockKeyData xsi:nil=\"true\" />", " xsi:nil=\"true\"", " xsi:type=\"Other\"", "\uD800", "é",
    ];

    /// <summary>A handful of random edits: cuts, copies and inserted fragments.</summary>
    private static string Damage(string text, Random r)
    {
        // Makes one to three edits, and stops early if a cut leaves nothing to edit.
        for (int edits = r.Next(1, 4); edits > 0 && text.Length > 0; edits--)
        {
            int at = r.Next(text.Length);
            // Clips the length at the end of the text: with 100 characters and at = 95, at most 5
            // are cut or copied, so Remove and Substring stay in range.
            int len = Math.Min(r.Next(1, 30), text.Length - at);
            text = r.Next(4) switch
            {
                0 => text.Remove(at, len),
                1 => text.Insert(at, text.Substring(at, len)),
                2 => text.Insert(at, Snippets[r.Next(Snippets.Length)]),
                _ => InsertIntoTag(text, r, Snippets[r.Next(Snippets.Length)]),
            };
        }
        return text;
    }

    /// <summary>
    /// Puts an attribute into an opening tag. The search starts at a random position, so text must
    /// not be empty, and the text comes back unchanged if no '&lt;' follows or if the next
    /// character is not a letter, as in a closing tag or a declaration.
    /// </summary>
    private static string InsertIntoTag(string text, Random r, string attribute)
    {
        int tag = text.IndexOf('<', r.Next(text.Length));
        if (tag < 0 || tag + 1 >= text.Length || !char.IsLetter(text[tag + 1])) return text;
        // Walks past the element name, so that "<TileObjectInfo>" becomes "<TileObjectInfo
        // xsi:nil="true">".
        int end = tag + 1;
        while (end < text.Length && char.IsLetterOrDigit(text[end])) end++;
        // A snippet without the leading space is no attribute, so the nil attribute takes its
        // place.
        return text.Insert(end, attribute.StartsWith(' ') ? attribute : " xsi:nil=\"true\"");
    }

    private const string Namespaces = "<MapInfoVerB xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"";

    [Fact]
    public void DamagedStageGivesATypedError()
    {
        var good = StageXml.ToText(StageDocuments.Sample());
        Gen.Int.Sample(seed =>
        {
            // Each sample builds its own Random from the seed: samples may run in parallel, and a
            // reported seed gives the same damaged text again.
            var text = Damage(good, new Random(seed));
            try
            {
                var info = StageXml.Read(text, "damaged.xml");
                // Whatever was accepted can be turned and written again.
                StageXml.ToText(StageRotation.TurnRight(info));
            }
            catch (StageFormatException) { }
        }, iter: 3000);
    }

    /// <summary>The stage file as the game opens it: damaged text, damaged bytes (not always UTF-8) or noise.</summary>
    [Fact]
    public void DamagedStageFileGivesATypedError()
    {
        using var data = new TempFolder();
        using var shipped = new TempFolder();
        var good = StageXml.ToText(StageDocuments.Sample());
        var goodBytes = System.Text.Encoding.UTF8.GetBytes(good);
        // The raw arrays add damage below the level of characters. The lone surrogate in Snippets
        // cannot survive the encoder, which replaces it.
        byte[][] fragments = [.. Snippets.Select(System.Text.Encoding.UTF8.GetBytes), [0xEF, 0xBB, 0xBF], [0xFF, 0xFE], [0xC3]];
        var file = data.File("fuzzed.xml");
        using (Log.Capture((_, _) => { }))
            Fuzz.Run("stage reader", output, r =>
            {
                // Half of the rounds damage characters and then encode them, the other half damage
                // the encoded bytes. All of them overwrite one file, so rounds must not overlap.
                File.WriteAllBytes(file, r.Next(2) == 0
                    ? System.Text.Encoding.UTF8.GetBytes(Damage(good, r))
                    : Fuzz.Damage(goodBytes, r, fragments));
                var serializer = new MapSerializer(data.Path, shipped.Path);
                try
                {
                    // The file is always there, so null, the answer for a missing stage, would be
                    // wrong here.
                    Assert.NotNull(serializer.LoadMapInfo("fuzzed"));
                    serializer.TurnRightInfoData();
                    StageXml.ToText(serializer.Info);
                }
                catch (StageFormatException) { }
            });
    }

    [Fact]
    public void DamagedLegacyStageGivesATypedError()
    {
        var legacy = new MapInfo { StageName = "Old", MapWidth = 4, MapHeight = 3, StartPos = new(0, 1), EndPos = new(3, 1), TruckSize = 1 };
        // The two lists are matched by index and must stay equally long: 12310 stands at (1, 2)
        // and 21010 at (2, 0).
        legacy.TileObjectInfo.AddRange([12310, 21010]);
        legacy.TileObjectPos.AddRange([new GridPos(1, 2), new GridPos(2, 0)]);
        legacy.WaterPos.Add(new GridPos(3, 2));
        var good = StageXml.ToText(legacy);
        Gen.Int.Sample(seed =>
        {
            var text = Damage(good, new Random(seed));
            try
            {
                var verB = StageXml.ReadLegacy(text, "old.xml").ConvertToVerB();
                StageXml.ToText(verB);
            }
            catch (StageFormatException) { }
        }, iter: 2000);
    }

    [Fact]
    public void DamagedChapterDocumentsAreSkippedNotThrown()
    {
        using var content = new TempFolder();
        var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "ChapterTableData", "ChapterTable_filter.xml"));
        var chapter = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "ChapterData", "Chapter_Begin.xml"));
        var keywords = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StageUnlockData", "StageUnlockKeyTable.xml"));
        using (Log.Capture((_, _) => { }))
        {
            Gen.Int.Sample(seed =>
            {
                var r = new Random(seed);
                // An intact table in about half of the samples lets loading get as far as the
                // damaged chapters.
                content.Write("ChapterTableData/ChapterTable_filter.xml", r.Next(2) == 0 ? table : Damage(table, r));
                content.Write("ChapterData/Chapter_Begin.xml", Damage(chapter, r));
                content.Write("ChapterData/Chapter_Begin_Prime.xml", Damage(chapter, r));
                content.Write("StageUnlockData/StageUnlockKeyTable.xml", Damage(keywords, r));
                // A new holder per sample keeps earlier results out. The four files are shared,
                // which is why the sampling runs on one thread.
                var holder = new ChapterDataHolder(content.Path);
                holder.LoadAllChapterInTable();
                holder.LoadStageUnlockData();
                holder.GetPrimeChapterInMainChapter(0);
                holder.GetStageInChapter(0, "begin_1");
                holder.GetKeywordListOnStage("begin_3");
                holder.GetStageHasKeyword("tunnel");
                holder.GetChapterData("Chapter_Begin")?.GetStageIndex("begin_2");
            }, iter: 500, threads: 1);
        }

    }
}
