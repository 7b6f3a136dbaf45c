namespace Quillfen;

/// <summary>Analytics, attribution and crash-report clients; none exist on the desktop, so it only logs that.</summary>
public sealed class ThirdpartyHelper : QuillfenSingleton<ThirdpartyHelper>
{
    protected override void Start() => Log.Info("third-party clients: none on this platform");
}
