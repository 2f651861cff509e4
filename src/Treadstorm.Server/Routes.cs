/*
 * Maps the HTTP API onto the run store and the replay queue. A submission passes through
 * Authenticate, the body and recording checks, a reserved queue place, Join for a new player, then
 * AddRun and Enqueue; it is answered before its replay, so the score shows up later under the
 * run's own route. The reading routes go straight to the store and shape its rows through the view
 * records. Errors leave through Refuse or Missing as a status and one JSON sentence. Player ids
 * are brought to one spelling by Canonical before they reach the store.
 */
using System.Security.Cryptography;
using System.Text.Json.Serialization;
using Treadstorm.Host;
using Treadstorm.Replay;

namespace Treadstorm.Server;

/// <summary>The server's routes (docs/server.md says what each answers).</summary>
internal static class Routes
{
    public const string PlayerIdHeader = "X-Player-Id", PlayerSecretHeader = "X-Player-Secret";
    /// <summary>
    /// The bound Page enforces. The span of the board around a rank is held to 50 on top of it,
    /// because a span counts rows on both sides: 50 already asks for 101 rows.
    /// </summary>
    public const int MaxPage = 100;

    public static void Map(WebApplication app, ServerSettings settings)
    {
        app.MapPost("/api/runs", (HttpContext ctx, IRunStore store, ReplayQueue queue) => Submit(ctx, store, queue, settings))
            .RequireRateLimiting(ServerApp.SubmitPolicy);
        app.MapGet("/api/runs/{id}", (string id, IRunStore store) => store.FindRun(id) is { } run ? Results.Ok(RunView.Of(run)) : Missing("no run has that id"));
        app.MapGet("/api/leaderboard", (IRunStore store, int? top, long? offset) =>
        {
            // Page gives null for a number out of range, so top=0 and top=101 are refused, while a
            // missing top becomes 10.
            if (Page(top, 10) is not int n) return Refuse(400, $"top is 1 to {MaxPage}");
            if (offset is < 0) return Refuse(400, "offset is 0 or more");
            return Results.Ok(new { entries = store.Board(offset ?? 0, n).Select(BoardView.Of) });
        });
        app.MapGet("/api/leaderboard/around", (IRunStore store, long? rank, string? player, int? span) =>
        {
            if (Page(span, 5) is not int s || s > 50) return Refuse(400, "span is 1 to 50");
            long? at = rank;
            // A player outranks a rank when both are given. A malformed id and a player without a
            // proven score both end as null here, which the next line answers with 404.
            if (player is not null) at = Secrets.IsPlayerId(player) ? store.Standing(Canonical(player))?.Rank : null;
            if (at is not long r || r < 1) return player is not null ? Missing("that player has no proven score yet") : Refuse(400, "give a rank of 1 or more, or a player");
            // Ranks start at 1 and offsets at 0, so rank r is row r - 1 and the window opens s
            // rows earlier. Rank 10 with span 5 reads 11 rows from offset 4, places 5 to 15; rank
            // 2 is clamped to offset 0 and still reads 11 rows.
            return Results.Ok(new { rank = r, entries = store.Board(Math.Max(0, r - 1 - s), 2 * s + 1).Select(BoardView.Of) });
        });
        app.MapGet("/api/players/{id}", (string id, IRunStore store) =>
        {
            // Checked before Canonical, whose Guid.Parse throws on text that is not a GUID.
            if (!Secrets.IsPlayerId(id)) return Missing("no player has that id");
            var pid = Canonical(id);
            if (store.FindPlayer(pid) is not { } player) return Missing("no player has that id");
            // Null until a run of this player is proven; best and rank are then null in the
            // answer, and the player is still found.
            var standing = store.Standing(pid);
            return Results.Ok(new
            {
                player_id = pid,
                name = player.Name,
                best = standing?.Score,
                rank = standing?.Rank,
                achievements = store.Achievements(pid).Select(a => new { id = a.Id, when = When(a.WhenMs) }),
            });
        });
        app.MapPut("/api/players/{id}/name", async (string id, HttpContext ctx, IRunStore store) =>
        {
            var (pid, problem, joining) = Authenticate(ctx, store);
            // The headers must name the same player as the path. A malformed path id becomes null,
            // which can't equal a pid, and problem is null when the headers are valid but belong
            // to someone else, hence the fallback sentence.
            if (pid is null || pid != (Secrets.IsPlayerId(id) ? Canonical(id) : null))
                return Refuse(401, problem ?? "the player id in the headers is not this player's");
            NameBody? body;
            try
            {
                body = await ctx.Request.ReadFromJsonAsync(ServerJson.Default.NameBody).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or BadHttpRequestException)
            {
                return Refuse(400, "the body is {\"name\": \"...\"}");
            }
            // The body is null when the JSON is the literal null, and Name is null when it is left
            // out. The two ! on the next line rely on Problem reporting both.
            if (DisplayNames.Problem(body?.Name) is { } bad) return Refuse(400, bad);
            var name = DisplayNames.Clean(body!.Name!);
            // Joining waits until the name has passed its checks, so a refused name stores no
            // player. It must still precede SetName, which updates an existing row; a joined
            // player stays stored even when the name turns out to be taken.
            if (joining is not null && !Join(store, joining)) return Refuse(401, "the secret does not match this player's");
            return store.SetName(pid, name, DisplayNames.Key(name)) switch
            {
                NameResult.Set => Results.Ok(new { player_id = pid, name }),
                NameResult.Taken => Refuse(409, $"the name {name} is taken; choose another"),
                _ => Missing("no player has that id"),
            };
        });
    }

    private static async Task<IResult> Submit(HttpContext ctx, IRunStore store, ReplayQueue queue, ServerSettings settings)
    {
        // Runs before the body is read, so a request with bad headers is answered without taking
        // in its upload.
        var (playerId, problem, joining) = Authenticate(ctx, store);
        if (playerId is null) return Refuse(401, problem!);
        byte[]? bytes;
        try
        {
            bytes = await ServerApp.ReadBody(ctx.Request, settings.MaxUploadBytes).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Null carries the oversized upload to the 413 answer below, apart from an upload that
            // broke off, which is a 400.
            bytes = null;
        }
        catch (Exception ex) when (ex is BadHttpRequestException or IOException)
        {
            return Refuse(400, "the upload was cut off before its end");
        }
        if (bytes is null) return Refuse(413, $"a recording is at most {settings.MaxUploadBytes / 1024} KiB");
        if (bytes.Length == 0) return Refuse(400, "the body is the recording, and it is empty");

        Recording recording;
        try
        {
            // The unpacked size is held to the smaller of the server's setting and the format's
            // own maximum. The parsed recording serves only the checks below: the raw bytes are
            // what is stored and queued, and the worker parses them again.
            recording = Recording.Parse(bytes, "the recording", (int)Math.Min(settings.MaxUnpackedBytes, RecordingFormat.MaxBodyBytes));
        }
        catch (RecordingException ex)
        {
            return Refuse(422, ex.Message);
        }
        // A run cut short by a crash replays on the player's own machine, but its score is not a
        // finished run's: only whole recordings go on the board.
        if (recording.CutShort)
            return Refuse(422, "the recording is incomplete: it has no end, so it is not a finished run");
        if (recording.FrameCount > settings.MaxFrames)
            return Refuse(413, $"the recording holds {recording.FrameCount} frames; at most {settings.MaxFrames} are replayed");
        if (recording.Start.Autoplay && !settings.AcceptAutoplay)
            return Refuse(422, "the recording is of a run the game played by itself; only runs a player played go on the board");

        // Taken over the bytes exactly as uploaded. The store's unique hash column recognises a
        // repeated recording by it, so a single differing byte makes another recording.
        var hash = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
        // From here on the request holds a place. The refused join and the duplicate give it back
        // themselves; a queued run passes it on to the worker, which releases it after the replay.
        if (!queue.TryReserve())
        {
            ctx.Response.Headers.RetryAfter = "30";
            return Refuse(503, "the server has too many runs waiting for their replay; send it again in a while");
        }
        // The player's row has to exist before AddRun, since a run refers to its player by foreign
        // key.
        if (joining is not null && !Join(store, joining))
        {
            queue.Release();
            return Refuse(401, "the secret does not match this player's");
        }
        // The new id is used only if the run is added. For a duplicate, the returned run carries
        // its earlier id and possibly another player's.
        var (run, added) = store.AddRun(ServerApp.NewId(), playerId, hash, bytes, ServerApp.Now());
        if (!added)
        {
            // The same recording was sent before (by anyone): it is stored once, under its first run.
            queue.Release();
            return Results.Json(RunView.Of(run), statusCode: StatusCodes.Status200OK);
        }
        // Queued only after the row is stored: the worker's Prove and Refuse change nothing unless
        // they find the run with status queued.
        queue.Enqueue(run.Id, bytes);
        return Results.Json(RunView.Of(run), statusCode: StatusCodes.Status202Accepted);
    }

    /// <summary>The player the headers name when their secret matches; otherwise the sentence saying
    /// what is wrong. An id never seen before is taken with its secret on first use: it comes back
    /// as <c>Joining</c>, to be stored by <see cref="Join"/> only once the request is accepted.</summary>
    private static (string? PlayerId, string? Problem, PlayerRow? Joining) Authenticate(HttpContext ctx, IRunStore store)
    {
        var id = ctx.Request.Headers[PlayerIdHeader].ToString();
        var secret = ctx.Request.Headers[PlayerSecretHeader].ToString();
        if (!Secrets.IsPlayerId(id)) return (null, $"{PlayerIdHeader} is the player's id, a GUID", null);
        if (!Secrets.IsSecret(secret)) return (null, $"{PlayerSecretHeader} is the player's secret, {Secrets.MinLength} to {Secrets.MaxLength} printable characters", null);
        var pid = Canonical(id);
        if (store.FindPlayer(pid) is { } player)
            return Secrets.Matches(player, secret) ? (pid, null, null) : (null, "the secret does not match this player's", null);
        // An unknown id gets a fresh salt and a row without a name, built in memory only.
        var salt = Secrets.NewSalt();
        return (pid, null, new PlayerRow(pid, null, salt, Secrets.Hash(salt, secret)));
    }

    /// <summary>Stores a joining player; false when the same id joined meanwhile with another secret.</summary>
    private static bool Join(IRunStore store, PlayerRow joining)
    {
        // The insert itself decides whether the id is new, so two first requests for one id can't
        // both add it.
        if (store.AddPlayer(joining, ServerApp.Now())) return true;
        return store.FindPlayer(joining.Id) is { } now && CryptographicOperations.FixedTimeEquals(now.SecretHash, joining.SecretHash);
    }

    /// <summary>
    /// Gives 32 lowercase hex digits without hyphens, so different spellings of one GUID reach the
    /// same row. The id must have been validated first.
    /// </summary>
    private static string Canonical(string id) => Guid.Parse(id).ToString("N");

    private static int? Page(int? asked, int byDefault) => asked switch
    {
        null => byDefault,
        >= 1 and <= MaxPage => asked,
        _ => null,
    };

    private static IResult Refuse(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private static IResult Missing(string message) => Refuse(404, message);

    /// <summary>
    /// UTC with milliseconds, the same under any server culture: 1500 gives
    /// 1970-01-01T00:00:01.500Z.
    /// </summary>
    public static string When(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private sealed record BoardView(long Rank, string PlayerId, string Name, long Score, string When)
    {
        /// <summary>
        /// A player without a name is shown by the first six characters of the id, which canonical
        /// ids are long enough for.
        /// </summary>
        public static BoardView Of(BoardRow r) => new(r.Rank, r.PlayerId, r.Name ?? $"player {r.PlayerId[..6]}", r.Score, Routes.When(r.WhenMs));
    }

    private sealed record RunView(string RunId, string PlayerId, string Status, long? Score, long? Frames, string? Message, System.Text.Json.JsonElement? Figures, string Submitted, string? Proven)
    {
        /// <summary>
        /// Figures are stored as JSON text; parsing them nests them in the answer as an object
        /// instead of a quoted string. Clone detaches the element from the document it was parsed
        /// from.
        /// </summary>
        public static RunView Of(RunRow r) => new(r.Id, r.PlayerId, r.Status, r.Score, r.Frames, r.Message,
            r.Figures is null ? null : System.Text.Json.JsonDocument.Parse(r.Figures).RootElement.Clone(), When(r.SubmittedMs), r.ProvenMs is null ? null : When(r.ProvenMs.Value));
    }
}

internal sealed record NameBody([property: JsonPropertyName("name")] string? Name);

[JsonSerializable(typeof(NameBody))]
internal sealed partial class ServerJson : JsonSerializerContext;
