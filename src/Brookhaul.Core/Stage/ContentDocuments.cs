using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// Chapter, table and keyword documents as files under the content folder: "{folder}/{kind}/{name}.xml".
/// Names come from other documents, so only plain names become paths.
/// </summary>
public static class ContentDocuments
{
    public static string PathOf(string contentFolder, string kind, string name) =>
        Path.Combine(contentFolder, kind, StageNames.Require(name, "document") + ".xml");

    /// <summary>
    /// Reads a document, or answers null: silently when the file does not exist, with a warning naming it when
    /// it cannot be used.
    /// </summary>
    public static T? TryRead<T>(string contentFolder, string kind, string name) where T : class, IContentDocument
    {
        var document = TryRead<T>(contentFolder, kind, name, out var problem);
        if (document == null && problem != Missing) Log.Warning($"{kind}/{name}: {problem}; skipped");
        return document;
    }

    /// <summary>What <see cref="TryRead{T}(string, string, string, out string?)"/> gives when the file does not exist.</summary>
    public const string Missing = "the document is missing";

    /// <summary>Reads a document, or answers null with why: <see cref="Missing"/>, or what made it unusable.</summary>
    public static T? TryRead<T>(string contentFolder, string kind, string name, out string? problem) where T : class, IContentDocument
    {
        problem = null;
        if (!StageNames.IsPlain(name))
        {
            problem = StageNames.Problem(name) ?? "not a plain name";
            return null;
        }
        var file = PathOf(contentFolder, kind, name);
        if (!File.Exists(file))
        {
            problem = Missing;
            return null;
        }
        try
        {
            var document = SafeXml.DeserializeFile<T>(file);
            document.Normalize();
            return document;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes a document durably (content authoring only).</summary>
    public static void Write<T>(T document, string contentFolder, string kind, string name) where T : class
    {
        using var stream = new MemoryStream();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false) };
        using (var writer = XmlWriter.Create(stream, settings))
            new XmlSerializer(typeof(T)).Serialize(writer, document);
        DurableFile.Replace(PathOf(contentFolder, kind, name), stream.ToArray());
    }
}
