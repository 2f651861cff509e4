/*
 * Starts the web server, reports where it listens and waits for shutdown. Main hands the arguments
 * to ServerApp.Build, which reads settings, registers services, opens the store and maps the
 * routes before anything listens; StartAsync then starts the hosted replay queue and binds the
 * addresses. Failures of the listed kinds in either step end the process with code 1, and a normal
 * shutdown returns 0. ServerApp also holds the id, clock and body-reading helpers.
 */
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Treadstorm.Replay;

namespace Treadstorm.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = ServerApp.Build(args);
            await app.StartAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or System.Data.Common.DbException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // A store that cannot be opened, a port in use, a bad setting: one sentence, not a stack.
            Console.Error.WriteLine($"Treadstorm server cannot start: {ex.Message}");
            return 1;
        }
        var store = app.Services.GetRequiredService<IRunStore>();
        // Read only after StartAsync, since a port given as 0 gets its real number when the server
        // binds.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        // The cast holds because Build registers its SqlRunStore after the configure callback has
        // run, and the last registration of a service wins.
        Console.WriteLine($"Treadstorm server for {BuildIdentity.Describe()}: listening on {string.Join(", ", addresses)}; " +
            $"{((SqlRunStore)store).Describe}; {app.Services.GetRequiredService<ServerSettings>().WorkerCount} replay worker(s). Ctrl+C stops it.");
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}

/// <summary>Builds the server: its settings, store, replay queue, limits and routes.</summary>
internal static class ServerApp
{
    public const string SubmitPolicy = "submissions";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(ServerSettings.DefaultUrl);
        // Runs before the settings are read, so configuration the callback adds still counts;
        // services registered further down override its own of the same type.
        configure?.Invoke(builder);
        var settings = builder.Configuration.GetSection("Treadstorm").Get<ServerSettings>() ?? new ServerSettings();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IRunStore>(_ =>
        {
            // A relative SQLite path is taken from the program's folder, not the working
            // directory, so starting the server elsewhere opens the same file.
            var store = string.IsNullOrEmpty(settings.Postgres)
                ? SqlRunStore.Sqlite(Path.IsPathRooted(settings.Database) ? settings.Database : Path.Combine(AppContext.BaseDirectory, settings.Database))
                : SqlRunStore.Postgres(settings.Postgres);
            store.Migrate();
            return store;
        });
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.SnakeCaseLower);
        builder.Services.AddSingleton<ReplayQueue>();
        // Forwards to the singleton above, so the queue that requests resolve is the same instance
        // the host runs; registering the type directly would create a second one.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ReplayQueue>());
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Every request is small but a recording; headers and bodies have bounds of their own.
            k.Limits.MaxRequestBodySize = settings.MaxUploadBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, cancel) =>
            {
                // In seconds, matching the one-minute window below; change both together.
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = $"at most {settings.SubmissionsPerMinute} runs a minute from one player; wait a minute" }, cancel)
                    .ConfigureAwait(false);
            };
            // One window a player (by the id the request names; a request naming none shares one window).
            o.AddPolicy(SubmitPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Request.Headers[Routes.PlayerIdHeader].ToString() is { Length: > 0 and <= 64 } id ? id : "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.SubmissionsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });
        var app = builder.Build();
        // The store is opened (and migrated) at start, not on the first request.
        app.Services.GetRequiredService<IRunStore>();
        app.UseRateLimiter();
        Routes.Map(app, settings);
        return app;
    }

    /// <summary>A run id: 16 random bytes, hex.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The body of a request as bytes, refused past <paramref name="max"/> (whatever its headers claim).</summary>
    public static async Task<byte[]?> ReadBody(HttpRequest request, long max)
    {
        // A chunked request has no ContentLength, and comparing null gives false, so it goes on to
        // be counted in the loop.
        if (request.ContentLength > max) return null;
        var feature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The limit becomes read-only once reading has begun, and setting it then would throw.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = max;
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // Checked before the write, so the buffer never holds more than max. With max 20000, a
            // first read of 16384 is kept; a second of 3616 just fits, while 3617 returns null.
            if (ms.Length + n > max) return null;
            ms.Write(buffer, 0, n);
        }
        // An empty body gives an empty array; null means only that the body was too large.
        return ms.ToArray();
    }
}
