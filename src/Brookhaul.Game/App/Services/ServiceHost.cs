using Brookhaul.Engine.Scenes;

namespace Quillfen;

/// <summary>The running host, for the services that are reached statically rather than through a scene.</summary>
public static class ServiceHost
{
    public static GameHost? Current;
}
