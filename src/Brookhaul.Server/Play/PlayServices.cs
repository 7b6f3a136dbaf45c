using Brookhaul.Core.Stage;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;

namespace Brookhaul.Server.Play;

/// <summary>The services behind verified clears, limits and retention, built once at start-up.</summary>
public static class PlayServices
{
    public static IServiceCollection AddVerifiedPlay(this IServiceCollection services)
    {
        // The shipped content beside the program, unless the "content-dir" setting names another copy.
        services.AddSingleton(sp =>
        {
            var folder = sp.GetRequiredService<IConfiguration>()["content-dir"];
            if (string.IsNullOrWhiteSpace(folder)) folder = ChapterDataHolder.DefaultContentFolder;
            return new ShippedStages(Path.GetFullPath(folder), sp.GetRequiredService<ILogger<ShippedStages>>());
        });
        services.AddSingleton<ClearLedger>();
        services.AddSingleton<DailyStages>();
        services.AddHostedService(sp => sp.GetRequiredService<ClearLedger>());
        services.AddSingleton<AnonymousThrottle>();
        services.AddSingleton<Retention>();
        services.AddHostedService(sp => sp.GetRequiredService<Retention>());
        return services;
    }
}
