/*
 * Holds the shared colours that model builders pass to the mesh builder as they add shapes.
 * Builders such as NatureModels and OuterModels import the fields with using static and write the
 * bare names. Each field is worked out once from its hex literal when the class is first
 * initialised and is read-only afterwards, so changing a literal recolours every shape that names
 * it. Many entries come as a base with a lighter or darker partner, which lets neighbouring faces
 * and parts stand apart.
 */
using Brookhaul.Engine.Meshes;

namespace Brookhaul.Game.Scene.Models;

/// <summary>The base colours of the diorama, before the sun is baked in. Kept soft so the water colours stand out.</summary>
internal static class ModelPalette
{
    public static readonly Color32 Grass = MeshColor.Hex(0x8BCB5A);
    public static readonly Color32 GrassAlt = MeshColor.Hex(0x7FC152);
    public static readonly Color32 GrassDark = MeshColor.Hex(0x5E9E43);
    public static readonly Color32 Sand = MeshColor.Hex(0xEBD29A);
    public static readonly Color32 SandDark = MeshColor.Hex(0xD4B57A);
    public static readonly Color32 Earth = MeshColor.Hex(0xB08A5C);
    /// <summary>
    /// A class that imports the palette and declares its own member of this name gets its own
    /// member: inside OuterModels, plain Sea is the water height, not this colour.
    /// </summary>
    public static readonly Color32 Sea = MeshColor.Hex(0x3FA9D8);
    public static readonly Color32 SeaLight = MeshColor.Hex(0x5CBFE6);
    public static readonly Color32 Foam = MeshColor.Hex(0xE8F7FB);

    public static readonly Color32 Asphalt = MeshColor.Hex(0x50545F);
    public static readonly Color32 AsphaltEdge = MeshColor.Hex(0x3E424B);
    public static readonly Color32 RoadLine = MeshColor.Hex(0xF2F0E6);
    public static readonly Color32 RoadDash = MeshColor.Hex(0xF5CE4C);
    public static readonly Color32 Concrete = MeshColor.Hex(0xCFCBC0);
    public static readonly Color32 ConcreteDark = MeshColor.Hex(0xA9A59B);

    public static readonly Color32 Wood = MeshColor.Hex(0xB9804A);
    public static readonly Color32 WoodLight = MeshColor.Hex(0xD39C63);
    public static readonly Color32 WoodDark = MeshColor.Hex(0x8A5A33);
    /// <summary>
    /// Boulders blend from this towards StoneLight by a random share of up to 0.6 and keep
    /// StoneDark for their lowest band, so the three need to stay in step.
    /// </summary>
    public static readonly Color32 Stone = MeshColor.Hex(0xA7A9A6);
    public static readonly Color32 StoneDark = MeshColor.Hex(0x84878A);
    public static readonly Color32 StoneLight = MeshColor.Hex(0xC4C6C1);
    public static readonly Color32 Metal = MeshColor.Hex(0x9AA3AD);
    public static readonly Color32 MetalDark = MeshColor.Hex(0x5D6570);
    public static readonly Color32 Rubber = MeshColor.Hex(0x2F3137);
    public static readonly Color32 Glass = MeshColor.Hex(0x4B6A86);
    public static readonly Color32 Wall = MeshColor.Hex(0xF4EBDA);
    public static readonly Color32 WallTrim = MeshColor.Hex(0xD9CBB2);
    public static readonly Color32 Window = MeshColor.Hex(0x5A7896);
    public static readonly Color32 Brick = MeshColor.Hex(0xB5563E);
    public static readonly Color32 Copper = MeshColor.Hex(0xD08A4E);

    public static readonly Color32 TruckCab = MeshColor.Hex(0xF6F3EA);
    public static readonly Color32 TruckStripe = MeshColor.Hex(0x2E8C83);
    public static readonly Color32 TruckChassis = MeshColor.Hex(0x3D4350);
    public static readonly Color32 TruckBed = MeshColor.Hex(0xC9C3B4);

    /// <summary>
    /// Trees and bushes build one crown from all three leaf shades, which keeps its overlapping
    /// balls or cones readable as separate shapes.
    /// </summary>
    public static readonly Color32 Leaf = MeshColor.Hex(0x4FA64A);
    public static readonly Color32 LeafDark = MeshColor.Hex(0x3B8A45);
    public static readonly Color32 LeafLight = MeshColor.Hex(0x77C257);
    public static readonly Color32 Trunk = MeshColor.Hex(0x8B5E3C);
    public static readonly Color32 Ice = MeshColor.Hex(0xCDEFF7);
    public static readonly Color32 IceDeep = MeshColor.Hex(0x9ED8EA);
    public static readonly Color32 Mud = MeshColor.Hex(0x7A5A36);
    public static readonly Color32 Flame = MeshColor.Hex(0xFF9A2E);
    /// <summary>
    /// The buoy and lighthouse lamps draw this with unlit set.
    /// </summary>
    public static readonly Color32 FlameCore = MeshColor.Hex(0xFFE27A);
    public static readonly Color32 Dark = MeshColor.Hex(0x24262C);
    public static readonly Color32 White = MeshColor.Hex(0xFFFFFF);
    public static readonly Color32 Go = MeshColor.Hex(0x4CC26A);
    /// <summary>
    /// Also paints the bands of the buoy and the lighthouse, alternating with White.
    /// </summary>
    public static readonly Color32 Stop = MeshColor.Hex(0xE5534B);
    public static readonly Color32 Spring = MeshColor.Hex(0xE9B83C);
}
