/*
 * Records one game session, derives distinct submissions from it, and times a running server in
 * three phases, one after another. Each pass starts its own Bench, which owns a server, an HTTP
 * client and a new store, and disposes it before the next pass begins. The first phase uploads one
 * recording at a time and waits for the proofs. The other two hand a delegate to Load, which
 * repeats it from many tasks until a deadline, and give the latencies to Report.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Json;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Replay;
using Treadstorm.Server;

// The server's load benchmark: the real server in this process on a real port, over SQLite (a
// fresh file) or PostgreSQL (TREADSTORM_TEST_POSTGRES, a fresh database), driven over HTTP by
// many clients at once. It measures
//   - replays proven a second by one worker and by all of them,
//   - submissions accepted a second (auth, checks, store, queue; the replays run behind),
//   - leaderboard reads a second over a table of many players,
// with the latency percentiles of each. Run from the repository root:
//   dotnet run --project bench/Treadstorm.ServerBench -c Release -- [sqlite|postgres] [seconds]
// (.ci/with-postgres dotnet run ... -- postgres starts a throwaway PostgreSQL for it).

var store = args.Length > 0 ? args[0] : "sqlite";
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
int clients = 32;
Console.WriteLine($"store {store}, {seconds} s a phase, {clients} clients, {Environment.ProcessorCount} cores");

// Recorded once and reused by both submitting phases; at 1/60 s a frame, 1800 frames make 30 s.
// Variant only swaps the seed, so the game need not be played again for each upload.
var baseRun = MakeRecording(5, 1800);
Console.WriteLine($"recording: 1800 frames (30 s of play) in {baseRun.Length} bytes");

// 1. Replays a second, one worker and then all of them.
foreach (int workers in new[] { 1, Math.Max(1, Environment.ProcessorCount - 1) })
{
    await using var bench = await Bench.Start(store, workers);
    // Scales the work with the workers so that each has about 20 runs in either pass: 7 workers
    // get 140. The seeds from 1000 up repeat in the second pass, which is a new store that has not
    // seen them.
    int n = workers == 1 ? 20 : 20 * workers;
    var ids = new List<string>();
    // The clock starts before the first upload because the workers can begin proving while later
    // recordings are still being sent. The rate therefore covers uploading as well as proving.
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++) ids.Add(await bench.Submit(Variant(baseRun, 1000 + i)));
    await bench.WaitProven(ids);
    double rate = n / sw.Elapsed.TotalSeconds;
    Console.WriteLine($"replays: {workers} worker(s), {n} runs of 1800 frames proven in {sw.Elapsed.TotalSeconds:0.00} s: " +
        $"{rate:0.0} a second, {rate / workers:0.0} a second a worker ({rate * 1800 / workers:0} frames a second a worker)");
}

// 2. Submissions a second: every one a new recording from a new player.
{
    await using var bench = await Bench.Start(store, 1);
    // Shared by all the client tasks, hence the interlocked increment: two clients drawing the
    // same seed would send the same recording. The first seed used is 100,001.
    int next = 100_000;
    var lat = await Load(seconds, clients, async http =>
    {
        var bytes = Variant(baseRun, Interlocked.Increment(ref next));
        using var req = Bench.SubmitRequest(bytes, Guid.NewGuid().ToString("N"));
        using var res = await http.SendAsync(req);
        // Anything but 202 Accepted stops the benchmark, so refused uploads are not counted as
        // throughput. Nothing here waits for the proofs.
        if ((int)res.StatusCode != 202) throw new InvalidOperationException($"submission answered {(int)res.StatusCode}: {await res.Content.ReadAsStringAsync()}");
    }, bench.Http);
    Report("submissions", lat, seconds);
}

// 3. Leaderboard reads a second over 10,000 ranked players: the top ten, a page deep in the
// table, and the scores around a player.
{
    await using var bench = await Bench.Start(store, 1);
    var players = bench.Fill(10_000);
    var rnd = new ConcurrentQueue<int>(Enumerable.Range(0, 1_000_000).Select(i => i * 7919 % players.Count));
    var lat = await Load(seconds, clients, async http =>
    {
        rnd.TryDequeue(out int k);
        // The remainder picks the kind of read: 5838 % 3 = 0 reads the top ten, and 3757 % 3 = 1
        // reads 20 rows from offset 3757. Offsets stay below 9000, so a page ends inside the
        // 10,000 ranked players.
        var path = (k % 3) switch
        {
            0 => "/api/leaderboard?top=10",
            1 => $"/api/leaderboard?top=20&offset={k % 9000}",
            _ => $"/api/leaderboard/around?player={players[k]}&span=5",
        };
        using var res = await http.GetAsync(path);
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"{path} answered {(int)res.StatusCode}");
        await res.Content.ReadAsByteArrayAsync();
    }, bench.Http);
    Report("leaderboard reads", lat, seconds);
}
return 0;

static void Report(string what, List<double> ms, double seconds)
{
    // Sorts the caller's list in place; the percentile lookup and the maximum, taken from the last
    // element, both depend on this order.
    ms.Sort();
    // Picks a measured value by rank, without interpolation: with 7 samples, p50 gives (int)3.5 =
    // 3, the fourth smallest. The Min keeps the index on the last element when q is 1.
    double P(double q) => ms.Count == 0 ? double.NaN : ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
    Console.WriteLine($"{what}: {ms.Count / seconds:0} a second; latency p50 {P(0.50):0.00} ms, p90 {P(0.90):0.00} ms, p99 {P(0.99):0.00} ms, max {ms[^1]:0.00} ms ({ms.Count} requests)");
}

// Each client sends its next request only after the previous one has finished, so at most
// `clients` requests are in flight. The time taken covers the whole delegate, including any
// preparation it does before sending. If a delegate throws, its client stops, and the exception
// surfaces here once the other clients have ended.
static async Task<List<double>> Load(double seconds, int clients, Func<HttpClient, Task> one, HttpClient http)
{
    var all = new ConcurrentBag<double>();
    var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
    {
        // The deadline is checked only before a request starts; one already under way runs to its
        // end and is counted.
        while (Stopwatch.GetTimestamp() < until)
        {
            long t = Stopwatch.GetTimestamp();
            await one(http);
            all.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    })));
    return all.ToList();
}

// A session of a player holding the gun and weaving, recorded in-process as the game records it.
static byte[] MakeRecording(int seed, int frames)
{
    var dir = Directory.CreateTempSubdirectory("treadstorm-bench-").FullName;
    try
    {
        var path = Path.Combine(dir, "run.tsreplay");
        using (var app = new HeadlessAppServices())
        using (var world = new World(new WorldOptions { Seed = seed, DataDirectory = Path.Combine(dir, "data"), App = app }))
        {
            GameBoot.Build(world, new BootOptions { QuickStart = true, MusicVolume = 0.5f, EffectsVolume = 0.5f });
            // The seed and both volumes repeat what the world was built with above. Change them
            // together, or the recording will describe a different start from the one played.
            using var recorder = Recorder.Create(path, new RecordedStart(seed, false, true, false, 0.5f, 0.5f, null, null));
            for (int f = 0; f < frames; f++)
            {
                // The input is filled afresh for each frame, and the second argument of SetKey is
                // true only on the first frame of a hold. Frames 0 to 59 hold Left and 60 to 119
                // hold Right, so that flag is set at 0, 60, 120 and so on.
                var next = world.Input.Next;
                next.Clear();
                next.SetKey(Key.Up, f == 0, true);
                next.SetKey(Key.Space, f == 0, true);
                next.SetKey(f / 60 % 2 == 0 ? Key.Left : Key.Right, f % 60 == 0, true);
                // Captured after the keys are set and before the frame runs, so the recording
                // holds the input this frame is about to use.
                recorder.Capture(world, 1f / 60, false);
                world.RunFrame(1f / 60);
            }
            recorder.Finish();
        }
        // Read only after the blocks above have finished and disposed the recorder, and before the
        // finally block deletes the folder.
        return File.ReadAllBytes(path);
    }
    finally
    {
        Directory.Delete(dir, recursive: true);
    }
}

// The same recording with another seed: a different, sound session (a new file for the server).
static byte[] Variant(byte[] recording, int seed)
{
    var input = new MemoryStream(recording);
    var header = new BinaryReader(input, Encoding.UTF8);
    // These reads only step over the uncompressed header: 8 bytes, a 16-bit number and two
    // length-prefixed strings. The stream position then marks where the compressed body starts.
    header.ReadBytes(8);
    header.ReadUInt16();
    header.ReadString();
    header.ReadString();
    int headerLength = (int)input.Position;
    var body = new MemoryStream();
    using (var inflate = new DeflateStream(input, CompressionMode.Decompress, leaveOpen: true)) inflate.CopyTo(body);
    // The inflated body ends in an 8-byte checksum, which is cut off here because the new seed
    // makes it stale. The seed is the body's first 4 bytes and is overwritten in place.
    var bytes = body.ToArray()[..^8];
    BitConverter.GetBytes(seed).CopyTo(bytes, 0);
    var sum = new RecordingFormat.Checksum();
    // The sum covers the inflated body with the new seed already in it and without the checksum
    // itself, so it must come after the seed is written.
    sum.Add(bytes);
    var output = new MemoryStream();
    output.Write(recording, 0, headerLength);
    // Must be disposed before ToArray, since the last compressed bytes are written only then;
    // leaveOpen keeps the output stream usable afterwards.
    using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
    {
        deflate.Write(bytes);
        deflate.Write(BitConverter.GetBytes(sum.Value));
    }
    return output.ToArray();
}

internal sealed class Bench : IAsyncDisposable
{
    private readonly Microsoft.AspNetCore.Builder.WebApplication _app;
    private readonly string _folder;
    private readonly string? _database;
    /// <summary>
    /// One random secret for every player of this process. Fill stores its hash under each player's
    /// own salt, and SubmitRequest sends it as it is.
    /// </summary>
    private static readonly string Secret = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    public HttpClient Http { get; }

    private Bench(Microsoft.AspNetCore.Builder.WebApplication app, HttpClient http, string folder, string? database)
    {
        _app = app;
        Http = http;
        _folder = folder;
        _database = database;
    }

    /// <summary>
    /// The only way to get a Bench, since the constructor is private. Any store name other than
    /// exactly "postgres" takes the SQLite path and leaves `database` null, which later tells
    /// DisposeAsync that there is no database to drop.
    /// </summary>
    public static async Task<Bench> Start(string store, int workers)
    {
        var folder = Directory.CreateTempSubdirectory("treadstorm-bench-server-").FullName;
        // The submission rate and the queue capacity are set far above what a run sends, so that
        // the limits do not refuse the load being measured.
        var settings = new Dictionary<string, string?>
        {
            ["Treadstorm:Workers"] = workers.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Treadstorm:SubmissionsPerMinute"] = "1000000",
            ["Treadstorm:QueueCapacity"] = "1000000",
            ["Treadstorm:Database"] = Path.Combine(folder, "bench.db"),
        };
        string? database = null;
        if (store == "postgres")
        {
            var admin = Environment.GetEnvironmentVariable("TREADSTORM_TEST_POSTGRES") ?? throw new InvalidOperationException("TREADSTORM_TEST_POSTGRES is not set");
            // Twelve hex digits make the name unique to this start. It goes into the SQL text
            // because a database name cannot be a command parameter.
            database = "treadstorm_bench_" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new Npgsql.NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {database}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            settings["Treadstorm:Postgres"] = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 64 }.ToString();
        }
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(settings);
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(address) };
        return new Bench(app, http, folder, database);
    }

    public static HttpRequestMessage SubmitRequest(byte[] bytes, string playerId)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(bytes) };
        req.Headers.Add("X-Player-Id", playerId);
        req.Headers.Add("X-Player-Secret", Secret);
        return req;
    }

    /// <summary>
    /// Registers a new player for each call and returns the run's id for WaitProven. An answer
    /// without a run_id throws.
    /// </summary>
    public async Task<string> Submit(byte[] bytes)
    {
        using var req = SubmitRequest(bytes, Guid.NewGuid().ToString("N"));
        using var res = await Http.SendAsync(req);
        var body = await res.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>();
        return body.GetProperty("run_id").GetString()!;
    }

    /// <summary>
    /// Polls the runs in the order given; those proven while an earlier one was awaited pass at
    /// their first query. The 20 ms pause means the last proof may be noticed about that much late.
    /// </summary>
    public async Task WaitProven(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            while (true)
            {
                var run = await Http.GetFromJsonAsync<System.Text.Json.JsonElement>($"/api/runs/{id}");
                var status = run.GetProperty("status").GetString();
                if (status == "proven") break;
                if (status == "refused") throw new InvalidOperationException($"run {id} refused: {run.GetProperty("message")}");
                await Task.Delay(20);
            }
        }
    }

    /// <summary>Ranked players straight into the store (as if their runs had been proven).</summary>
    public List<string> Fill(int count)
    {
        var store = _app.Services.GetRequiredService<IRunStore>();
        var ids = new List<string>();
        // The fixed seed gives the same scores in every benchmark, from 1 to 99,999 because the
        // upper bound is exclusive.
        var rnd = new Random(3);
        for (int i = 0; i < count; i++)
        {
            var id = Guid.NewGuid().ToString("N");
            var salt = Secrets.NewSalt();
            // The player comes first, then the run that names the player, then the proof that
            // names the run.
            store.AddPlayer(new PlayerRow(id, null, salt, Secrets.Hash(salt, Secret)), i);
            var run = Guid.NewGuid().ToString("N");
            store.AddRun(run, id, run, [], i);
            store.Prove(new ProvenRun(run, rnd.Next(1, 100_000), 1800, "{}", [], i));
            ids.Add(id);
        }
        return ids;
    }

    public async ValueTask DisposeAsync()
    {
        // The client and the server go first, so that they have let go of the store before it is
        // removed.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_database is not null)
        {
            // Pooled connections stay open after use and would block the drop. Those of this
            // process are closed here, and FORCE ends any still left. The command runs over the
            // administrative connection because PostgreSQL cannot drop the database one is
            // connected to.
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var c = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("TREADSTORM_TEST_POSTGRES"));
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {_database} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Best effort: if a file is still held, the temporary folder stays behind and the
        // benchmark's result stands.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
