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
        var label = $"{kind}/{name}";
        if (!StageNames.IsPlain(name))
        {
            Log.Warning($"{label}: {StageNames.Problem(name)}; skipped");
            return null;
        }
        var file = PathOf(contentFolder, kind, name);
        if (!File.Exists(file)) return null;
        try
        {
            var document = SafeXml.DeserializeFile<T>(file);
            document.Normalize();
            return document;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{label}: {e.Message}; skipped");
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
