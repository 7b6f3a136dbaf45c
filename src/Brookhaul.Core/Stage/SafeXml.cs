using System.Xml;
using System.Xml.Serialization;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// The one way documents from outside are read: no DTDs, no external resolver, a size cap. Everything that
/// reads stage or chapter XML goes through here so the hardening lives in one place.
/// </summary>
public static class SafeXml
{
    /// <summary>Largest document accepted, in characters; real stages are a few kilobytes.</summary>
    public const long MaxCharacters = 4 * 1024 * 1024;

    public static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Reads a document of type T. Throws <see cref="InvalidDataException"/> naming the problem.</summary>
    public static T Deserialize<T>(TextReader text, string sourceName) where T : class
    {
        try
        {
            using var reader = XmlReader.Create(text, ReaderSettings());
            var serializer = new XmlSerializer(typeof(T));
            if (serializer.Deserialize(reader) is T value) return value;
            throw new InvalidDataException($"{sourceName}: the document is empty");
        }
        catch (InvalidOperationException e)
        {
            // XmlSerializer wraps the real cause (bad enum name, malformed markup) one level down.
            var cause = e.InnerException?.Message ?? e.Message;
            throw new InvalidDataException($"{sourceName}: {cause}", e);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{sourceName}: {e.Message}", e);
        }
    }

    public static T DeserializeFile<T>(string path) where T : class
    {
        byte[] bytes;
        try { bytes = ReadBytes(path); }
        catch (RefusedFileException e) { throw new InvalidDataException($"{Path.GetFileName(path)}: {e.Message}", e); }
        using var text = new StreamReader(new MemoryStream(bytes));
        return Deserialize<T>(text, Path.GetFileName(path));
    }

    /// <summary>A document's bytes: a regular file of at most four bytes a character allowed.</summary>
    public static byte[] ReadBytes(string path) => SafeFile.ReadAllBytes(path, (int)(MaxCharacters * 4));
}
