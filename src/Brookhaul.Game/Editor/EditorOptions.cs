using Brookhaul.Core.Editor;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Editor;

/// <summary>What the program gives the editor scene: the catalogue, the map server and the report line.</summary>
internal sealed class EditorOptions
{
    public Func<ChapterDataHolder?>? Catalogue;
    /// <summary>The map server's address and the signed-in player's token (the run's online services); none (or a null address) is offline.</summary>
    public Func<IMapServerAccess?>? Server;
    /// <summary>Asked once at scene start: open the shared stages browser (the lobby's button).</summary>
    public Func<bool>? OpenSharedStages;
    public Action<string> Report = static _ => { };
}
