namespace Brookhaul.Core.Rules;

/// <summary>Join flags kept per side (None included) by the kinds that do not hold neighbour references.</summary>
public static class SideFlags
{
    public static bool[] New() => new bool[5];

    public static bool Get(bool[] flags, RoadDirection d) => flags[(int)(d.IsValid() ? d : RoadDirection.None)];

    public static void Set(bool[] flags, RoadDirection d, bool value) =>
        flags[(int)(d.IsValid() ? d : RoadDirection.None)] = value;

    public static void Clear(bool[] flags) => Array.Clear(flags);
}
