using Brookhaul.Engine.Meshes;

namespace Brookhaul.Game.App.Theme;

/// <summary>A material of the models as the palette textures read it: its lit and shadowed colours and its shine.</summary>
internal sealed record PaletteMaterial(string Name, Color32 _DiffuseColor, Color32 _ShadowColor, float _SpecularIntensity = 0f, int _ENABLE_SPECULAR = 0);
