namespace Brookhaul.Content;

/// <summary>The mechanics' names as a player types them: "ice,tunnel".</summary>
public static class StageMechanicNames
{
    private static readonly (StageMechanics Mechanic, string Name)[] Names =
    {
        (StageMechanics.Ice, "ice"), (StageMechanics.Trampoline, "trampoline"), (StageMechanics.Boil, "boil"),
        (StageMechanics.Curve, "curve"), (StageMechanics.Colours, "colours"), (StageMechanics.Tunnel, "tunnel"),
        (StageMechanics.Oasis, "oasis"),
    };

    public static IEnumerable<string> All
    {
        get { foreach (var (_, name) in Names) yield return name; }
    }

    /// <summary>The names of the set, comma-separated in chapter order; "none" for the empty set.</summary>
    public static string Format(StageMechanics mechanics)
    {
        var parts = new List<string>();
        foreach (var (m, name) in Names) if ((mechanics & m) != 0) parts.Add(name);
        return parts.Count == 0 ? "none" : string.Join(",", parts);
    }

    /// <summary>Parses "ice,tunnel" (any case, spaces allowed; "none" or nothing for none); null with a reason when a name is unknown.</summary>
    public static StageMechanics? Parse(string text, out string? problem)
    {
        problem = null;
        var set = StageMechanics.None;
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (string.Equals(raw, "none", StringComparison.OrdinalIgnoreCase)) continue;
            bool found = false;
            foreach (var (m, name) in Names)
                if (string.Equals(raw, name, StringComparison.OrdinalIgnoreCase)) { set |= m; found = true; }
            if (!found)
            {
                problem = $"\"{raw}\" is not a mechanic; the mechanics are {string.Join(", ", All)}";
                return null;
            }
        }
        return set;
    }
}
