using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>A chapter-catalogue document; after reading, lists and texts an explicit nil left empty are filled in.</summary>
public interface IContentDocument
{
    void Normalize();
}
