using System.Threading.RateLimiting;
using Brookhaul.Server.Data;
using Brookhaul.Server.Endpoints;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Brookhaul.Server.Ops;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;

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
        // Loopback unless told otherwise (--urls, ASPNETCORE_URLS or the "urls" setting); the metrics
        // address is added after the service's, so the first address is still the service's.
        var urls = builder.Configuration["urls"];
        if (string.IsNullOrEmpty(urls)) urls = DefaultUrl;
        // (one with no fixed port is not bound at all: the start refuses it, and it could not be told apart).
        if (MetricsUrl(builder.Configuration) is { } metrics && MetricsPort(builder.Configuration) != null) urls += ";" + metrics;
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxRequestBody;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
            k.ConfigureEndpointDefaults(listen => listen.UseErrorBodies());
        });
        AddServices(builder.Services, metrics: MetricsUrl(builder.Configuration) != null);
        var app = builder.Build();
        Configure(app);
        return app;
    }

    /// <summary>Where Prometheus scrapes /metrics unless the setting Server:MetricsUrl says otherwise.</summary>
    public const string DefaultMetricsUrl = "http://127.0.0.1:9464";

    /// <summary>The metrics address: Server:MetricsUrl, by default loopback only; empty or "off" for none.</summary>
    public static string? MetricsUrl(IConfiguration config)
    {
        var url = config["Server:MetricsUrl"];
        if (url == null) return DefaultMetricsUrl;
        return url.Length == 0 || url.Equals("off", StringComparison.OrdinalIgnoreCase) ? null : url;
    }

    /// <summary>The port of the metrics address, or null when there is none or it cannot be read.</summary>
    private static int? MetricsPort(IConfiguration config)
    {
        if (MetricsUrl(config) is not { } url) return null;
        var normal = url.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal);
        return Uri.TryCreate(normal, UriKind.Absolute, out var uri) && uri.Port > 0 ? uri.Port : null;
    }

    /// <summary>The data folder: --data-dir DIR, the "data-dir" setting, or a folder in the user's local data.</summary>
    public static string DataDir(IConfiguration config)
    {
        var dir = config["data-dir"];
        if (string.IsNullOrWhiteSpace(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "brookhaul-server");
        // A relative folder is resolved against the current directory, not against the program's
        // folder where the settings files are.
        return Path.GetFullPath(dir);
    }

    /// <summary>What keeps the server from starting, in one sentence, or null.</summary>
    public static string? StartupProblem(WebApplication app)
    {
        if (MetricsUrl(app.Configuration) is { } metrics && MetricsPort(app.Configuration) == null)
            return $"the metrics address {metrics} needs a fixed port (Server:MetricsUrl; empty or \"off\" for no metrics)";
        if (!Texts.NormalisationWorks())
            return "names cannot be compared without the runtime's globalisation data: install libicu, or unset DOTNET_SYSTEM_GLOBALIZATION_INVARIANT";
        return DataStore.PostgresConnectionString(app.Configuration) != null ? null : DataStore.PrepareFolder(DataDir(app.Configuration));
    }

    private static void AddServices(IServiceCollection services, bool metrics)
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
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<FailureLog>();
        services.AddSingleton<StoreHealth>();
        services.AddSingleton<SignInLimits>();
        services.AddSingleton<ServerMetrics>();
        // Without a metrics address nothing would read them, so nothing is measured.
        if (metrics) services.AddOpenTelemetry().WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddMeter(ServerMetrics.MeterName, "Npgsql")
            .AddView(instrument => ServerMetrics.Exported(instrument.Meter.Name, instrument.Name) ? null : MetricStreamConfiguration.Drop)
            .AddPrometheusExporter());
        services.AddSingleton<PasswordPolicy>();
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

    /// <summary>The answer to a request that threw: its own 4xx, 503 when the store cannot serve, else 500.</summary>
    private static Task AnswerFailure(HttpContext ctx, Exception? error)
    {
        if (error is BadHttpRequestException bad)
            return Api.WriteError(ctx, bad.StatusCode, bad.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => "the request body is too large",
                StatusCodes.Status408RequestTimeout => "the request body came too slowly",
                _ => "the request is malformed",
            });
        if (error is OperationCanceledException && ctx.RequestAborted.IsCancellationRequested) return Task.CompletedTask; // nobody is listening
        var where = ctx.Request.Method + " " + ((ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? ctx.Request.Path.Value);
        if (error != null) ctx.RequestServices.GetRequiredService<FailureLog>().Report(error, where);
        if (error != null && StoreFailures.IsUnavailable(error))
        {
            ctx.RequestServices.GetRequiredService<StoreHealth>().Failed(error);
            ctx.RequestServices.GetRequiredService<ServerMetrics>().Refused("store-unavailable");
            ctx.Response.Headers.RetryAfter = StoreHealth.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Api.WriteError(ctx, StatusCodes.Status503ServiceUnavailable, "the database cannot serve just now; try again in a few seconds");
        }
        return Api.WriteError(ctx, StatusCodes.Status500InternalServerError, "the server failed to answer; try again later");
    }

    private static void Configure(WebApplication app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // Failures are logged once a kind by the failure log below, not once each by the handler.
            SuppressDiagnosticsCallback = _ => true,
            ExceptionHandler = ctx => AnswerFailure(ctx, ctx.Features.Get<IExceptionHandlerFeature>()?.Error),
        });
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
        // The metrics port serves /metrics and nothing else; the service's ports never serve it.
        if (MetricsPort(app.Configuration) is int metricsPort)
        {
            app.UseOpenTelemetryPrometheusScrapingEndpoint(ctx => ctx.Connection.LocalPort == metricsPort && ctx.Request.Path == "/metrics");
            app.Use((ctx, next) => ctx.Connection.LocalPort == metricsPort
                ? Api.WriteError(ctx, StatusCodes.Status404NotFound, "this port serves only /metrics")
                : next(ctx));
        }
        app.UseRateLimiter();

        var api = app.MapGroup("/api/v1");
        AccountEndpoints.Map(api);
        SaveEndpoints.Map(api);
        ProgressEndpoints.Map(api);
        ServiceEndpoints.Map(app, api);
        MapEndpoints.Map(api);
        ClearEndpoints.Map(api);
        DailyEndpoints.Map(api);
    }
}
