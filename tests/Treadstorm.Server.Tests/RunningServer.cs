/*
 * Hosts the server inside the test process and gives tests an HTTP client, its captured log and
 * direct access to its store. Start creates or takes over a store, builds the app on in-memory
 * settings and returns once it is listening. The request helpers go through Send, which yields the
 * status and the parsed JSON. A submitted run may still be queued, so tests poll with Settled
 * before reading its score. Stop keeps the store so that a later Start can reuse it, while
 * DisposeAsync also deletes it and so has to come last.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Treadstorm.Server.Tests;

/// <summary>
/// The real server, in this process, on a real port of this machine, over a real store: a fresh
/// SQLite file, or a fresh database in the PostgreSQL that <see cref="PostgresVariable"/> names.
/// </summary>
internal sealed class RunningServer : IAsyncDisposable
{
    public const string PostgresVariable = "TREADSTORM_TEST_POSTGRES";

    private readonly WebApplication _app;
    /// <summary>
    /// Shared with a server started through reuse, so disposing either one deletes the folder for
    /// both.
    /// </summary>
    private readonly string _folder;
    /// <summary>
    /// Null for SQLite; a value here is what makes DisposeAsync drop a database.
    /// </summary>
    private readonly string? _database;
    private bool _stopped;

    public HttpClient Http { get; }
    public LogCapture Logs { get; }
    /// <summary>
    /// Only the caller's overrides, without the "Treadstorm:" prefix; the defaults and the store's
    /// location are not in it.
    /// </summary>
    public Dictionary<string, string?> Settings { get; }
    public string Store { get; }

    private RunningServer(WebApplication app, HttpClient http, LogCapture logs, string folder, string? database, Dictionary<string, string?> settings, string store)
    {
        _app = app;
        Http = http;
        Logs = logs;
        _folder = folder;
        _database = database;
        Settings = settings;
        Store = store;
    }

    /// <summary>The stores the suite runs against: SQLite always, PostgreSQL when one is given.</summary>
    public static TheoryData<string> Stores
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresVariable))) data.Add("postgres");
            return data;
        }
    }

    /// <summary>Starts a server over <paramref name="store"/> with <paramref name="settings"/>
    /// (names of the Treadstorm section); <paramref name="reuse"/> starts it over another's store.</summary>
    public static async Task<RunningServer> Start(string store, Dictionary<string, string?>? settings = null, RunningServer? reuse = null)
    {
        var folder = reuse?._folder ?? Directory.CreateTempSubdirectory("treadstorm-server-").FullName;
        var all = new Dictionary<string, string?>
        {
            ["Treadstorm:Workers"] = "2",
            ["Treadstorm:SubmissionsPerMinute"] = "100",
        };
        // Overrides replace the defaults above, but the store's location is written afterwards and
        // wins over an override of the same name.
        foreach (var (k, v) in settings ?? []) all["Treadstorm:" + k] = v;
        string? database = reuse?._database;
        if (store == "postgres")
        {
            var admin = Environment.GetEnvironmentVariable(PostgresVariable)!;
            if (database is null)
            {
                // Lowercase letters, digits and underscores only, so the name can stand unquoted
                // in the SQL below, where an identifier cannot be a parameter.
                database = "treadstorm_test_" + Guid.NewGuid().ToString("N")[..12];
                await using var c = new NpgsqlConnection(admin);
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE DATABASE {database}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            all["Treadstorm:Postgres"] = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();
        }
        else all["Treadstorm:Database"] = Path.Combine(folder, "server.db");

        var logs = new LogCapture();
        // Port 0 lets the system pick a free port, so servers running side by side do not collide;
        // the real address is known only after StartAsync.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(all);
            b.Logging.ClearProviders();
            // Down to Trace, so that a check for text missing from the log also covers the most
            // detailed lines.
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddProvider(logs);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var http = new HttpClient { BaseAddress = new Uri(address) };
        return new RunningServer(app, http, logs, folder, database, settings ?? [], store);
    }

    /// <summary>
    /// Resolved from the app's services, so it can be used only until Stop disposes them. It lets a
    /// test write rows without going through HTTP.
    /// </summary>
    internal IRunStore RunStore => _app.Services.GetRequiredService<IRunStore>();

    /// <summary>Stops the server and leaves its store for another to open.</summary>
    public async Task Stop()
    {
        // A test may stop the server itself and still leave an await using block, which calls this
        // again through DisposeAsync.
        if (_stopped) return;
        _stopped = true;
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        if (_database is not null)
        {
            // Pooled connections outlive the app and would keep the database in use. The drop runs
            // over the admin connection, since PostgreSQL cannot drop the database a session is
            // connected to, and IF EXISTS allows for a reused store that is already gone.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A folder already deleted by another server on the same store ends in the catch too, as
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* a test run's leftovers in the temp folder */ }
    }

    /// <summary>Sends a recording as <paramref name="player"/>.</summary>
    public async Task<(int Status, JsonElement Body)> Submit(Player player, byte[] recording, string? secret = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(recording) };
        req.Headers.Add("X-Player-Id", player.Id);
        // A given secret replaces the player's own, so a test can send one that does not match the
        // id.
        req.Headers.Add("X-Player-Secret", secret ?? player.Secret);
        // As the game does: a refusal by the headers comes before the body is sent.
        req.Headers.ExpectContinue = true;
        return await Send(req);
    }

    public async Task<(int Status, JsonElement Body)> SetName(Player player, string name, string? secret = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Put, $"/api/players/{player.Id}/name") { Content = JsonContent.Create(new { name }) };
        req.Headers.Add("X-Player-Id", player.Id);
        req.Headers.Add("X-Player-Secret", secret ?? player.Secret);
        return await Send(req);
    }

    public async Task<(int Status, JsonElement Body)> Get(string path)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path);
        return await Send(req);
    }

    private async Task<(int, JsonElement)> Send(HttpRequestMessage req)
    {
        using var res = await Http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument. An empty body gives a default element,
        // on which GetProperty throws, so check the status first.
        var body = text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return ((int)res.StatusCode, body);
    }

    /// <summary>Waits until run <paramref name="runId"/> is proven or refused.</summary>
    public async Task<JsonElement> Settled(string runId)
    {
        // 600 tries with 50 ms between them make 30 s of waiting, with the requests' own time on
        // top.
        for (int i = 0; i < 600; i++)
        {
            var (status, body) = await Get($"/api/runs/{runId}");
            Assert.Equal(200, status);
            if (body.GetProperty("status").GetString() != "queued") return body;
            await Task.Delay(50);
        }
        throw new TimeoutException($"run {runId} still queued after 30 s");
    }

    /// <summary>Everything a client can read back: the counts and the whole board, to compare before and after.</summary>
    public async Task<string> Snapshot()
    {
        // Players below place 100 are not in the text; a change there shows only if it alters the
        // counts.
        var (_, board) = await Get("/api/leaderboard?top=100");
        var counts = RunStore.Counts();
        return $"{counts} {board.GetRawText()}";
    }
}

internal sealed record Player(string Id, string Secret)
{
    /// <summary>
    /// Made locally, with nothing sent to the server: an id of 32 hex digits and 32 random bytes as
    /// Base64.
    /// </summary>
    public static Player New() => new(Guid.NewGuid().ToString("N"), Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
}

/// <summary>Every log line the server writes, to check what never appears in them.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Also serves as the lock, since server threads add lines while a test reads them.
    /// </summary>
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a line logged meanwhile cannot break the caller's enumeration.
        get { lock (_lines) return _lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception's full text is kept as well, so a secret that appears only in an
            // exception is still found.
            lock (owner._lines) owner._lines.Add($"{category} {formatter(state, exception)} {exception}");
        }
    }
}
