/*
 * Converts stage documents between XML text and records, for the current and the legacy format. A
 * read first peeks at the root element to tell the formats apart, then deserializes the whole
 * text, replaces certain null members and runs StageFormatRules before returning the record. A
 * write serializes to memory first and only then replaces the file. No state is kept between
 * calls.
 */
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// Stage documents to records and back. Every read goes through <see cref="SafeXml"/> and the format
/// rules; every failure comes out as a <see cref="StageFormatException"/> naming the source.
/// </summary>
public static class StageXml
{
    public const string CurrentRoot = "MapInfoVerB";
    public const string LegacyRoot = "MapInfo";

    /// <summary>Reads a current document and checks it.</summary>
    public static MapInfoVerB Read(string text, string sourceName)
    {
        // The root is checked before deserializing, so a legacy stage gets the advice to upgrade
        // instead of a serializer error.
        var root = RootName(text, sourceName);
        if (root == LegacyRoot)
            throw new StageFormatException(sourceName, "this is a legacy \"MapInfo\" stage; upgrade it first");
        if (root != CurrentRoot)
            throw new StageFormatException(sourceName, $"not a stage document (root element \"{root}\")");
        var info = Deserialize<MapInfoVerB>(text, sourceName);
        info.StageName ??= ""; // an explicit nil
        StageFormatRules.Check(info, sourceName, fromDocument: true);
        return info;
    }

    /// <summary>Reads a legacy document; its parallel lists must match.</summary>
    public static MapInfo ReadLegacy(string text, string sourceName)
    {
        var root = RootName(text, sourceName);
        if (root != LegacyRoot)
            throw new StageFormatException(sourceName, $"not a legacy stage document (root element \"{root}\")");
        var info = Deserialize<MapInfo>(text, sourceName);
        info.StageName ??= "";
        // A null list becomes an empty one, so the count comparison and the loop below can run.
        info.TileObjectInfo ??= new();
        info.TileObjectPos ??= new();
        info.WaterPos ??= new();
        // Object i is described by entry i of both lists, so 3 codes with 2 positions would leave
        // one object without a cell.
        if (info.TileObjectInfo.Count != info.TileObjectPos.Count)
            throw new StageFormatException(sourceName,
                $"{info.TileObjectInfo.Count} packed objects but {info.TileObjectPos.Count} object positions");
        foreach (var code in info.TileObjectInfo)
            if (code < 0) throw new StageFormatException(sourceName, $"packed object code {code} is negative");
        StageFormatRules.Check(info, sourceName, fromDocument: true, withSolution: false);
        return info;
    }

    public static MapInfoVerB ReadFile(string path) => Read(ReadText(path), Path.GetFileName(path));

    /// <summary>The document's text, refusing files too large to be a stage before reading them.</summary>
    public static string ReadText(string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            // A directory passes this test and goes on to the read, so it is not reported as
            // missing. The exception thrown here matches neither catch below and leaves unchanged.
            if (!File.Exists(path) && !Directory.Exists(path)) throw new StageFormatException(name, "the file does not exist");
            // UTF-8 needs at most four bytes per character, hence the factor; RootName later
            // applies the limit to the actual character count.
            return SafeFile.ReadAllText(path, (int)(SafeXml.MaxCharacters * 4));
        }
        catch (RefusedFileException e)
        {
            throw new StageFormatException(name, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StageFormatException(name, $"the file cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The root element's name, reading no further than the root.</summary>
    public static string RootName(string text, string sourceName)
    {
        if (text.Length > SafeXml.MaxCharacters)
            throw new StageFormatException(sourceName, $"the document is too large ({text.Length} characters)");
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), SafeXml.ReaderSettings());
            // MoveToContent skips the declaration, comments and white space before the root.
            // Malformed text up to that point surfaces as XmlException; errors further in appear
            // only when the document is deserialized.
            if (reader.MoveToContent() != XmlNodeType.Element)
                throw new StageFormatException(sourceName, "the document has no root element");
            return reader.LocalName;
        }
        catch (XmlException e)
        {
            throw new StageFormatException(sourceName, e.Message, e);
        }
    }

    /// <summary>The stored form: UTF-8 with an XML declaration, indented.</summary>
    public static byte[] ToBytes(MapInfoBase info)
    {
        using var stream = new MemoryStream();
        // Passing false leaves out the byte order mark, which ToText would otherwise decode into
        // an extra first character.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false) };
        // The writer is disposed before ToArray, since output still in its buffer would be missing
        // from the bytes.
        using (var writer = XmlWriter.Create(stream, settings))
        {
            // The runtime type is used because the parameter is the base class, while the
            // serializer must match the actual record.
            new XmlSerializer(info.GetType()).Serialize(writer, info);
        }
        return stream.ToArray();
    }

    public static string ToText(MapInfoBase info) => new UTF8Encoding(false).GetString(ToBytes(info));

    /// <summary>Writes the record durably; any failure leaves an existing file as it was.</summary>
    public static void WriteFile(MapInfoBase info, string path, Action<string>? beforeReplace = null)
    {
        byte[] bytes;
        try
        {
            // Serialization completes in memory before the file is touched, so a record that
            // cannot be serialized never reaches Replace.
            bytes = ToBytes(info);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // XmlSerializer wraps the real error in a general InvalidOperationException, so the
            // inner message says more when there is one.
            var cause = e.InnerException?.Message ?? e.Message;
            throw new StageFormatException(Path.GetFileName(path), $"the stage cannot be written ({cause})", e);
        }
        DurableFile.Replace(path, bytes, beforeReplace: beforeReplace);
    }

    private static T Deserialize<T>(string text, string sourceName) where T : class
    {
        try
        {
            return SafeXml.Deserialize<T>(new StringReader(text), sourceName);
        }
        catch (InvalidDataException e)
        {
            // StageFormatException adds the source name itself, so a prefix already there is cut:
            // "a.xml: bad" loses 5 + 2 characters and leaves "bad", avoiding "a.xml: a.xml: bad".
            var problem = e.Message.StartsWith(sourceName + ": ", StringComparison.Ordinal)
                ? e.Message[(sourceName.Length + 2)..]
                : e.Message;
            throw new StageFormatException(sourceName, problem, e);
        }
    }
}
