using System.Threading.RateLimiting;
using Brookhaul.Server.Data;
using Brookhaul.Server.Endpoints;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server;

/// <summary>Builds the server: settings, the store, limits and every endpoint.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5180";
    /// <summary>No request body is ever read past this; each endpoint has its own smaller cap.</summary>
    public const long MaxRequestBody = 1024 * 1024;

    public static WebApplication Build(string[] args)
    {
        // Settings files sit beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Loopback unless told otherwise (--urls, ASPNETCORE_URLS or the "urls" setting).
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxRequestBody;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        AddServices(builder.Services);
        var app = builder.Build();
        Configure(app);
        return app;
    }

    /// <summary>The data folder: --data-dir DIR, the "data-dir" setting, or a folder in the user's local data.</summary>
    public static string DataDir(IConfiguration config)
    {
        var dir = config["data-dir"];
        if (string.IsNullOrWhiteSpace(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "brookhaul-server");
        return Path.GetFullPath(dir);
    }

    private static void AddServices(IServiceCollection services)
    {
        services.AddOptions<ServerSettings>().BindConfiguration("Server");
        // Read from the final settings, so hosts (and tests) that add settings late are honoured.
        services.AddSingleton(sp =>
        {
            var config = sp.GetRequiredService<IConfiguration>();
            return DataStore.From(config, DataDir(config));
        });
        // One pool per store, so each store's context finds its own migrations; only the chosen one is ever made.
        services.AddDbContextPool<SqliteBrookhaulDb>((sp, options) => sp.GetRequiredService<DataStore>().Configure(options));
        services.AddDbContextPool<PostgresBrookhaulDb>((sp, options) => sp.GetRequiredService<DataStore>().Configure(options));
        services.AddScoped<BrookhaulDb>(sp => sp.GetRequiredService<DataStore>().IsPostgres
            ? sp.GetRequiredService<PostgresBrookhaulDb>()
            : sp.GetRequiredService<SqliteBrookhaulDb>());
        services.AddHostedService<StoreSetup>();
        services.AddSingleton<WriteGate>();
        services.AddSingleton<SqliteCommitQueue>();
        services.AddHostedService(sp => sp.GetRequiredService<SqliteCommitQueue>());
        services.AddSingleton<PasswordHasher<Account>>();
        services.AddVerifiedPlay();
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase);
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, ct) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return new ValueTask(Api.WriteError(context.HttpContext, StatusCodes.Status429TooManyRequests,
                    "too many sign-in attempts from this address; wait a minute and try again"));
            };
            o.AddPolicy(AccountEndpoints.SignInPolicy, ctx =>
            {
                int limit = ctx.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.SignInPerMinute;
                var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
                return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, limit), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
                });
            });
        });
    }

    private static void Configure(WebApplication app)
    {
        app.UseExceptionHandler(errors => errors.Run(ctx =>
        {
            var error = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (error is BadHttpRequestException bad)
                return Api.WriteError(ctx, bad.StatusCode, bad.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? "the request body is too large" : "the request is malformed");
            return Api.WriteError(ctx, StatusCodes.Status500InternalServerError, "the server failed to answer; try again later");
        }));
        app.UseStatusCodePages(async context =>
        {
            var ctx = context.HttpContext;
            if (ctx.Response.ContentLength is > 0 || ctx.Response.ContentType != null) return;
            await Api.WriteError(ctx, ctx.Response.StatusCode, ctx.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "there is no such endpoint",
                StatusCodes.Status405MethodNotAllowed => "that method is not allowed here",
                _ => "the request was refused",
            });
        });
        app.UseRateLimiter();

        var api = app.MapGroup("/api/v1");
        AccountEndpoints.Map(api);
        SaveEndpoints.Map(api);
        ProgressEndpoints.Map(api);
        ServiceEndpoints.Map(app, api);
        MapEndpoints.Map(api);
        ClearEndpoints.Map(api);
    }
}
