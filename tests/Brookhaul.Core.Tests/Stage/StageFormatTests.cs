/*
 * Checks which stage documents StageXml refuses and how it reports them. Most tests take a valid
 * document from StageDocuments, spoil one thing, and expect a StageFormatException whose FileName
 * and Problem tell what went wrong. Others cover document type declarations, size limits, deep
 * nesting and legacy lists of unequal length. One document is odd but acceptable, and it must
 * still load.
 */
using static Brookhaul.Core.Tests.Stage.StageDocuments;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Stage;

public class StageFormatTests
{
    /// <summary>
    /// Each row holds a label, a document and a piece of the expected problem. A row should break
    /// one rule only: the vast board moves its end to x = 1999999999, the last column of its width,
    /// so that the size is refused and not the end. Rows that use Replace depend on the exact text
    /// Current writes. If that text changed, nothing would be replaced and the document would load
    /// without an error.
    /// </summary>
    public static TheoryData<string, string, string> BrokenDocuments => new()
    {
        { "unknown object kind", Current($"<TileObjects>{Object(1, 1, "Fountain")}</TileObjects>"), "Fountain" },
        { "unknown direction name", Current($"<SolutionList>{Cell(0, 2, "Sideways", "Right")}</SolutionList>"), "Sideways" },
        { "unknown item name", Current("<ItemDropList><ItemDrop item=\"Gold\" count=\"1\" /></ItemDropList>"), "Gold" },
        { "number that is not a number", Current("").Replace("<MapWidth>5</MapWidth>", "<MapWidth>five</MapWidth>"), "five" },
        { "missing width", Current("").Replace("<MapWidth>5</MapWidth>", ""), "size is missing" },
        { "missing height", Current("").Replace("<MapHeight>5</MapHeight>", ""), "size is missing" },
        { "missing start", Current("", start: "").Replace("<StartPos></StartPos>", ""), "start cell is missing" },
        { "zero width", Current("", width: 0), "out of range" },
        { "vast board", Current("", width: 2_000_000_000, end: "<x>1999999999</x><y>2</y>"), "out of range" },
        { "start inside the board", Current("", start: "<x>2</x><y>2</y>"), "start (2, 2) is not on the border" },
        { "end off the board", Current("", end: "<x>9</x><y>9</y>"), "end (9, 9) is not on the border" },
        { "start equal to end", Current("", end: "<x>0</x><y>2</y>"), "same cell (0, 2)" },
        { "two objects on one cell", Current($"<TileObjects>{Object(1, 1, "Boiler")}{Object(1, 1, "IceRoad")}</TileObjects>"), "two objects at (1, 1)" },
        { "tunnel paired with its own cell", Current($"<TileObjects>{Object(2, 1, "UnderpassTile", Param("dirFrom", 1) + Param("x", 2) + Param("y", 1))}</TileObjects>"), "tunnel at (2, 1) is paired with its own cell" },
        { "object off the board", Current($"<TileObjects>{Object(4, 9, "Boiler")}</TileObjects>"), "object at (4, 9) is outside the 5 × 5 board" },
        { "water off the board", Current("<Tiles><TileInfo><Pos><x>-1</x><y>0</y></Pos><WaterNumber>1</WaterNumber></TileInfo></Tiles>"), "outside" },
        { "repeated solution cell", Current($"<SolutionList>{Cell(0, 2, "Left", "Right")}{Cell(1, 2, "Left", "Right")}{Cell(0, 2, "Left", "Right")}</SolutionList>"), "visits (0, 2) twice" },
        { "solution off the board", Current($"<SolutionList>{Cell(5, 2, "Left", "Right")}</SolutionList>"), "solution cell (5, 2) is outside" },
        { "legacy root", "<MapInfo><MapWidth>3</MapWidth></MapInfo>", "upgrade it first" },
        { "another document", "<ChapterData><Stages /></ChapterData>", "not a stage document" },
        { "unclosed element", "<MapInfoVerB><StageName>x</StageName>", "" },
        { "empty file", "", "" },
        { "text only", "just some words", "" },
    };

    /// <summary>
    /// The file name passed to Read comes back in FileName and as the prefix of the message, while
    /// Problem holds the text without it.
    /// </summary>
    [Theory, MemberData(nameof(BrokenDocuments))]
    public void BrokenStageIsRefusedNamingFileAndProblem(string what, string text, string problem)
    {
        var e = Assert.Throws<StageFormatException>(() => StageXml.Read(text, "bad.xml"));
        Assert.Equal("bad.xml", e.FileName);
        Assert.StartsWith("bad.xml: ", e.Message);
        // Assert.True is used so that a failure shows the row's label and the actual problem. The
        // comparison is ordinal, so capitals and punctuation count.
        Assert.True(e.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: \"{e.Problem}\" lacks \"{problem}\"");
    }

    /// <summary>
    /// The documents differ in what they declare, but each has a DOCTYPE, and that alone must be
    /// enough for a refusal.
    /// </summary>
    public static TheoryData<string> Attacks => new()
    {
        // Entity expansion: a few hundred bytes that would grow to gigabytes.
        """
        <?xml version="1.0"?>
        <!DOCTYPE MapInfoVerB [
          <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
          <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
          <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
          <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
        ]>
        <MapInfoVerB><StageName>&d;</StageName></MapInfoVerB>
        """,
        // External entity reading a local file.
        """
        <?xml version="1.0"?>
        <!DOCTYPE MapInfoVerB [ <!ENTITY secret SYSTEM "file:///etc/passwd"> ]>
        <MapInfoVerB><StageName>&secret;</StageName></MapInfoVerB>
        """,
        // External DTD.
        """
        <?xml version="1.0"?>
        <!DOCTYPE MapInfoVerB SYSTEM "http://example.invalid/stage.dtd">
        <MapInfoVerB />
        """,
    };

    [Theory, MemberData(nameof(Attacks))]
    public void DocumentTypeDeclarationsAreRefused(string text)
    {
        var e = Assert.Throws<StageFormatException>(() => StageXml.Read(text, "evil.xml"));
        // The problem has to name the DTD, which shows that reading stopped at the declaration and
        // not at a later fault such as a missing size.
        Assert.Contains("DTD", e.Problem);
    }

    [Fact]
    public void HugeDocumentIsRefused()
    {
        // The comment's filling alone is as long as the limit, so the markup around it takes the
        // document over. Apart from its length it is a valid stage.
        var text = Current("<!--" + new string('x', (int)SafeXml.MaxCharacters) + "-->");
        var e = Assert.Throws<StageFormatException>(() => StageXml.Read(text, "huge.xml"));
        Assert.Contains("too large", e.Problem);
    }

    [Fact]
    public void HugeFileIsRefusedWithoutReadingIt()
    {
        using var folder = new TempFolder();
        var file = folder.File("huge.xml");
        // SetLength gives the file its size without writing any content. A UTF-8 character takes
        // at most 4 bytes, so 4 × MaxCharacters + 1 bytes must hold more than MaxCharacters
        // characters, and the length alone settles the matter.
        using (var stream = File.Create(file)) stream.SetLength(SafeXml.MaxCharacters * 4 + 1);
        var e = Assert.Throws<StageFormatException>(() => StageXml.ReadFile(file));
        Assert.Equal("huge.xml", e.FileName);
        Assert.Contains("too large", e.Problem);
    }

    [Fact]
    public void DeeplyNestedUnknownElementsDoNotHang()
    {
        // Unknown elements are ignored, so the stage still loads with its width of 5. A reader
        // that called itself once per level could run out of stack here, which would end the whole
        // test process instead of failing one test.
        const int depth = 20000;
        var nested = string.Concat(Enumerable.Repeat("<n>", depth)) + string.Concat(Enumerable.Repeat("</n>", depth));
        var info = StageXml.Read(Current(nested), "deep.xml");
        Assert.Equal(5, info.MapWidth);
    }

    [Fact]
    public void BrokenLegacyListsAreRefused()
    {
        // Legacy objects and their positions are stored in two lists matched by index, so one
        // object without a position cannot be placed and the document is refused.
        const string text = "<MapInfo><TileObjectInfo><int>12310</int></TileObjectInfo><TileObjectPos /></MapInfo>";
        var e = Assert.Throws<StageFormatException>(() => StageXml.ReadLegacy(text, "old.xml"));
        Assert.Contains("1 packed objects but 0 object positions", e.Problem);
    }
}
