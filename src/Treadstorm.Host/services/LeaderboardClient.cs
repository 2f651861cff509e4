using System.Net;
using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>One line of a shared leaderboard.</summary>
public sealed record SharedScore(long Rank, string Name, long Score, DateTime WhenUtc, bool Mine);

/// <summary>What the leaderboard server last said: its top lines, this player's standing and the
/// lines around it, and the achievements its replays proved for this player.</summary>
public sealed record SharedBoard(IReadOnlyList<SharedScore> Top, SharedScore? Me, IReadOnlyList<SharedScore> Around,
    IReadOnlySet<string> ProvenAchievements, DateTime FetchedUtc);

/// <summary>Where the game's screens find the shared board; null until (and unless) a server answers.</summary>
public interface ISharedBoardSource
{
    SharedBoard? Current { get; }

    /// <summary>Asks the server, in the background, to show this player under <paramref name="name"/>;
    /// its answer comes in <see cref="NameAnswer"/>. The game thread never waits for it.</summary>
    void AskForName(string name);

    /// <summary>The last answer to <see cref="AskForName"/>; null before the first comes.</summary>
    NameAnswer? NameAnswer { get; }
}

/// <summary>The server's answer to a name: <see cref="Refusal"/> is null when it took it, else the
/// server's own sentence (a name taken) or why it could not be asked. <see cref="Number"/> counts
/// the answers, so a screen can tell a new one from the one it showed.</summary>
public sealed record NameAnswer(string Name, string? Refusal, int Number);

/// <summary>
/// The game's client of a leaderboard server. Finished sessions' recordings wait in an outbox
/// folder until the server takes them, so runs played while it cannot be reached are sent later;
/// the board is fetched after each round of sending. All of it happens on a task of its own: the
/// game thread only reads <see cref="Current"/>, a finished snapshot, and never waits on the network.
/// </summary>
public sealed class LeaderboardClient : ISharedBoardSource, IDisposable
{
    public const string RecordingExtension = ".tsreplay";
    public const int BoardLines = 10;

    private readonly HttpClient _http;
    private readonly PlayerIdentity _who;
    private readonly Action<string> _log;
    private readonly TimeSpan _retry;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _pass = new(1, 1);
    private SharedBoard? _board;
    private Task? _loop;
    private volatile bool _reachable, _tried;

    public LeaderboardClient(Uri server, PlayerIdentity who, string outbox, Action<string> log, HttpMessageHandler? handler = null, TimeSpan? retry = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }, disposeHandler: true)
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(15),
        };
        _who = who;
        _log = log;
        Outbox = outbox;
        _retry = retry ?? TimeSpan.FromSeconds(60);
    }

    /// <summary>The folder of recordings waiting to be sent, oldest name first.</summary>
    public string Outbox { get; }

    public SharedBoard? Current => Volatile.Read(ref _board);

    /// <summary>Whether the last attempt reached the server.</summary>
    public bool Reachable => _reachable;

    public int Pending => Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*" + RecordingExtension).Length : 0;

    /// <summary>Starts sending and fetching in the background.</summary>
    public void Start() => _loop ??= Task.Run(Loop);

    /// <summary>Asks for a round of sending and fetching now instead of at the next retry.</summary>
    public void Nudge() => _wake.Release();

    /// <summary>
    /// One round of sending, waited for at most <paramref name="wait"/> (at exit, so that the run
    /// just played usually goes at once); what is not sent by then stays in the outbox for the next
    /// launch. True when the outbox is empty afterwards.
    /// </summary>
    public bool Flush(TimeSpan wait)
    {
        try
        {
            var round = Task.Run(() => Round(fetch: false, wait));
            round.Wait(wait);
        }
        catch (AggregateException) { /* logged in the round */ }
        return Pending == 0;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            await Round(fetch: true, TimeSpan.Zero).ConfigureAwait(false);
            try { await _wake.WaitAsync(_retry, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Sends, then fetches; a round already running is waited for up to <paramref name="wait"/>, else this one is skipped.</summary>
    private async Task Round(bool fetch, TimeSpan wait)
    {
        if (!await _pass.WaitAsync(wait).ConfigureAwait(false)) return;
        try
        {
            bool reached = await SendAll().ConfigureAwait(false);
            if (reached && fetch) await Fetch().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Said once when the server goes away (or is away from the start), not at every retry.
            if (_reachable || !_tried) _log($"leaderboard server: {Describe(ex)}; runs wait in {Outbox} and are sent later");
            _reachable = false;
        }
        finally
        {
            _tried = true;
            _pass.Release();
        }
    }

    /// <summary>Sends the waiting recordings, oldest first; false when the server could not be reached.</summary>
    private async Task<bool> SendAll()
    {
        if (!Directory.Exists(Outbox)) return await Ping().ConfigureAwait(false);
        foreach (var file in Directory.GetFiles(Outbox, "*" + RecordingExtension).Order(StringComparer.Ordinal))
        {
            _stop.Token.ThrowIfCancellationRequested();
            using var req = new HttpRequestMessage(HttpMethod.Post, "api/runs") { Content = new ByteArrayContent(await File.ReadAllBytesAsync(file).ConfigureAwait(false)) };
            Sign(req);
            req.Headers.ExpectContinue = true;
            using var res = await _http.SendAsync(req, _stop.Token).ConfigureAwait(false);
            _reachable = true;
            int status = (int)res.StatusCode;
            if (res.IsSuccessStatusCode)
            {
                File.Delete(file);
                _log($"leaderboard server took {Path.GetFileName(file)}");
                continue;
            }
            var why = await ErrorOf(res).ConfigureAwait(false);
            if (status is 429 or 503 or >= 500)
            {
                _log($"leaderboard server is busy ({status}: {why}); {Path.GetFileName(file)} is sent later");
                return true;
            }
            // Refused for good (damaged, another build, played by the game itself): kept aside with why.
            var refused = Path.Combine(Outbox, "refused");
            Directory.CreateDirectory(refused);
            File.Move(file, Path.Combine(refused, Path.GetFileName(file)), overwrite: true);
            await File.WriteAllTextAsync(Path.Combine(refused, Path.GetFileName(file) + ".txt"), $"{status}: {why}\n").ConfigureAwait(false);
            _log($"leaderboard server refused {Path.GetFileName(file)} ({status}: {why}); it is kept in {refused}");
        }
        return true;
    }

    private async Task<bool> Ping()
    {
        using var res = await _http.GetAsync("api/leaderboard?top=1", _stop.Token).ConfigureAwait(false);
        _reachable = true;
        return true;
    }

    private async Task Fetch()
    {
        var top = await Lines($"api/leaderboard?top={BoardLines}").ConfigureAwait(false) ?? [];
        SharedScore? me = null;
        var proven = new HashSet<string>(StringComparer.Ordinal);
        using (var res = await _http.GetAsync($"api/players/{_who.PlayerId}", _stop.Token).ConfigureAwait(false))
        {
            if (res.IsSuccessStatusCode)
            {
                using var doc = JsonDocument.Parse(await res.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false));
                var root = doc.RootElement;
                foreach (var a in root.GetProperty("achievements").EnumerateArray()) proven.Add(a.GetProperty("id").GetString() ?? "");
            }
        }
        var around = await Lines($"api/leaderboard/around?player={_who.PlayerId}&span=2").ConfigureAwait(false) ?? [];
        foreach (var line in around)
            if (line.Mine) me = line;
        Volatile.Write(ref _board, new SharedBoard(top, me, around, proven, DateTime.UtcNow));
    }

    private async Task<List<SharedScore>?> Lines(string path)
    {
        using var res = await _http.GetAsync(path, _stop.Token).ConfigureAwait(false);
        if (res.StatusCode == HttpStatusCode.NotFound) return null;
        res.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await res.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false));
        var list = new List<SharedScore>();
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
        {
            var id = e.GetProperty("player_id").GetString();
            list.Add(new SharedScore(e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString() ?? "", e.GetProperty("score").GetInt64(),
                e.GetProperty("when").GetDateTime().ToUniversalTime(), string.Equals(id, _who.PlayerId, StringComparison.OrdinalIgnoreCase)));
        }
        return list;
    }

    /// <summary>Sets a display name; the answer is the server's sentence when it refuses (null when set).</summary>
    private NameAnswer? _nameAnswer;
    private int _answers;

    public NameAnswer? NameAnswer => Volatile.Read(ref _nameAnswer);

    public void AskForName(string name) =>
        _ = Task.Run(async () =>
        {
            string? refusal;
            try
            {
                refusal = await SetName(name).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or ObjectDisposedException)
            {
                refusal = $"the server could not be reached ({Describe(ex)})";
            }
            _log(refusal is null ? "shared leaderboard: the name is set" : $"shared leaderboard: the name was refused: {refusal}");
            Volatile.Write(ref _nameAnswer, new NameAnswer(name, refusal, Interlocked.Increment(ref _answers)));
            // The board shows the new name from its next fetch; fetch now.
            if (refusal is null)
            {
                try { Nudge(); }
                catch (ObjectDisposedException) { /* the game has closed */ }
            }
        });

    public async Task<string?> SetName(string name)
    {
        using var req = new HttpRequestMessage(HttpMethod.Put, $"api/players/{_who.PlayerId}/name")
        {
            Content = new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name }), System.Text.Encoding.UTF8, "application/json"),
        };
        Sign(req);
        using var res = await _http.SendAsync(req, _stop.Token).ConfigureAwait(false);
        return res.IsSuccessStatusCode ? null : await ErrorOf(res).ConfigureAwait(false);
    }

    private void Sign(HttpRequestMessage req)
    {
        req.Headers.Add("X-Player-Id", _who.PlayerId);
        req.Headers.Add("X-Player-Secret", _who.Secret);
    }

    private static async Task<string> ErrorOf(HttpResponseMessage res)
    {
        try
        {
            using var doc = JsonDocument.Parse(await res.Content.ReadAsStringAsync().ConfigureAwait(false));
            return doc.RootElement.GetProperty("error").GetString() ?? res.ReasonPhrase ?? "";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return res.ReasonPhrase ?? "";
        }
    }

    // An exception's message may quote the request; it never holds the secret, which goes in a header only.
    private static string Describe(Exception ex) => ex is TaskCanceledException ? "no answer in time" : ex.Message;

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop?.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { /* stopping */ }
        _http.Dispose();
        _stop.Dispose();
        _wake.Dispose();
        _pass.Dispose();
    }
}
