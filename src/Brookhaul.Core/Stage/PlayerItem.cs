using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>Items the player holds; stored by name in stage documents and by number in progress.</summary>
public enum PlayerItem
{
    Hint = 0,
    Clear = 1,
}
