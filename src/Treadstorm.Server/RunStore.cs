/*
 * Keeps players, runs and achievements in a relational database, through one SQL implementation
 * that either factory method sets up with a way to open connections and a binary column type.
 * Migrate has to run before the other methods, as it creates their tables. A run enters as queued
 * through AddRun and leaves that state once, through Prove or Refuse, which also drop its
 * recording. Prove copies a new best onto the player's row, so the leaderboard is read from
 * players alone. Methods share no connection: each opens its own and disposes it, so request
 * threads and replay workers can call in side by side.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Treadstorm.Server;

/// <summary>A player as the store keeps them: never the secret, only its salt and keyed hash.</summary>
internal sealed record PlayerRow(string Id, string? Name, byte[] Salt, byte[] SecretHash);

/// <summary>A submitted run: queued, proven with its score, or refused with why.</summary>
internal sealed record RunRow(string Id, string PlayerId, string Status, long? Score, long? Frames, string? Message,
    string? Figures, long SubmittedMs, long? ProvenMs);

/// <summary>
/// The rank is worked out at reading and not stored, so it holds only for that moment. WhenMs is
/// when the best score was proven, in Unix milliseconds.
/// </summary>
internal sealed record BoardRow(long Rank, string PlayerId, string? Name, long Score, long WhenMs);

internal sealed record AchievementRow(string Id, long WhenMs);

/// <summary>What a finished replay proved, stored in one transaction with the player's best and achievements.</summary>
internal sealed record ProvenRun(string RunId, long Score, long Frames, string Figures, IReadOnlyList<string> Achievements, long WhenMs);

/// <summary>
/// The name route answers these with 200, 409 and 404.
/// </summary>
internal enum NameResult { Set, Taken, NoPlayer }

/// <summary>
/// Everything the server keeps. Each write is one transaction, so a failure leaves nothing
/// half-stored. Two backends: an embedded SQLite file and PostgreSQL.
/// </summary>
internal interface IRunStore
{
    /// <summary>Creates the tables, or brings an older store's up to date.</summary>
    void Migrate();

    /// <summary>
    /// Null when the id is unknown. Ids are compared as plain text, so callers pass the canonical
    /// spelling.
    /// </summary>
    PlayerRow? FindPlayer(string id);

    /// <summary>Adds a player if the id is new; false when it was known already.</summary>
    bool AddPlayer(PlayerRow player, long nowMs);

    /// <summary>
    /// Uniqueness is judged by nameKey; name is only what gets shown.
    /// </summary>
    NameResult SetName(string playerId, string name, string nameKey);

    /// <summary>Adds a queued run unless one with the same recording exists; returns the run kept.</summary>
    (RunRow Run, bool Added) AddRun(string runId, string playerId, string recordingHash, byte[] recording, long nowMs);

    RunRow? FindRun(string id);

    /// <summary>
    /// Acts only on a run that is still queued; for one already settled, or an unknown id, nothing
    /// changes.
    /// </summary>
    void Prove(ProvenRun run);

    /// <summary>
    /// Like Prove, leaves a run alone unless it is still queued, so a proven run can't be turned
    /// into a refused one.
    /// </summary>
    void Refuse(string runId, string message);

    /// <summary>Runs still waiting for their replay, with their recordings (after a restart).</summary>
    IReadOnlyList<(string RunId, byte[] Recording)> Queued();

    /// <summary>
    /// The offset counts rows, not ranks; the two differ where players tie. Past the end the list
    /// is empty.
    /// </summary>
    IReadOnlyList<BoardRow> Board(long offset, int count);

    /// <summary>
    /// Null both for an unknown player and for one with no proven score.
    /// </summary>
    BoardRow? Standing(string playerId);

    IReadOnlyList<AchievementRow> Achievements(string playerId);

    /// <summary>Counts of players, runs and proven achievements: the check that nothing was lost.</summary>
    (long Players, long Runs, long Achievements) Counts();
}

/// <summary>
/// The store in SQL that SQLite and PostgreSQL both speak (parameters by name, ON CONFLICT,
/// RETURNING, window functions); only the connection and two column types differ.
/// </summary>
internal sealed class SqlRunStore : IRunStore
{
    /// <summary>
    /// Returns a connection that is already open; the calling method owns it and disposes it.
    /// </summary>
    private readonly Func<DbConnection> _open;
    /// <summary>
    /// The column type for bytes, BLOB or BYTEA, which Migrate writes into its table definitions.
    /// </summary>
    private readonly string _blob;

    private SqlRunStore(Func<DbConnection> open, string blob)
    {
        _open = open;
        _blob = blob;
    }

    /// <summary>
    /// Built from the file path, or from host, port and database only, so the user and password of
    /// a connection string stay out of it.
    /// </summary>
    public string Describe { get; private init; } = "";

    /// <summary>An SQLite file, created when missing; write-ahead logging lets readers run beside the writer.</summary>
    public static SqlRunStore Sqlite(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // SQLite creates a missing file but not a missing directory.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // With pooling, disposing a connection returns it to the pool, which keeps opening one per
        // call cheap. The timeout is in seconds and also bounds how long a command waits on a
        // locked database.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        return new SqlRunStore(() =>
        {
            var c = new SqliteConnection(cs);
            c.Open();
            using var cmd = c.CreateCommand();
            // Write-ahead logging is kept by the file itself (set at migration); these are per connection.
            cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
            // Has to run on each open: SQLite enforces the REFERENCES clauses only on connections
            // that switched foreign keys on. With write-ahead logging, NORMAL syncs less often; a
            // power cut may lose the latest commits but does not corrupt the file.
            cmd.ExecuteNonQuery();
            return c;
        }, "BLOB")
        { Describe = $"SQLite at {Path.GetFullPath(path)}" };
    }

    public static SqlRunStore Postgres(string connectionString)
    {
        // Created once and captured by the delegate, because the data source owns the connection
        // pool. The builder below only parses the string for the description.
        var source = NpgsqlDataSource.Create(connectionString);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return new SqlRunStore(() => source.OpenConnection(), "BYTEA") { Describe = $"PostgreSQL at {b.Host}:{b.Port}/{b.Database}" };
    }

    public void Migrate()
    {
        using var c = _open();
        // Done before the transaction begins, as SQLite can't switch to write-ahead logging inside
        // one.
        if (c is SqliteConnection) Exec(c, null, "PRAGMA journal_mode=WAL");
        // The version check, the tables and the version row commit together. If a statement fails,
        // disposing the transaction rolls it all back and the next start begins again from the old
        // version.
        using var tx = c.BeginTransaction();
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        // MAX over an empty table is NULL, which COALESCE turns into 0, so a new store runs the
        // block below. The conversion evens out the integer types the two providers return.
        long version = Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version") is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (version < 1)
        {
            // A UNIQUE column accepts many NULLs in both databases, so any number of players can
            // be without a name. The three best columns are written together by Prove and stay
            // NULL until a first proven run.
            Exec(c, tx, """
                CREATE TABLE players (
                    id TEXT PRIMARY KEY,
                    name TEXT NULL,
                    name_key TEXT NULL UNIQUE,
                    salt {0} NOT NULL,
                    secret_hash {0} NOT NULL,
                    created_ms BIGINT NOT NULL,
                    best BIGINT NULL,
                    best_ms BIGINT NULL,
                    best_run TEXT NULL)
                """.Replace("{0}", _blob, StringComparison.Ordinal));
            // Matches the leading sort columns of Board, so a page can be read in index order.
            Exec(c, tx, "CREATE INDEX players_best ON players (best DESC, best_ms ASC)");
            // The unique recording_hash is what AddRun's ON CONFLICT rests on. The recording may
            // be NULL because it is dropped once the run is settled, while the hash stays and
            // still recognises the same upload.
            Exec(c, tx, """
                CREATE TABLE runs (
                    id TEXT PRIMARY KEY,
                    player_id TEXT NOT NULL REFERENCES players(id),
                    recording_hash TEXT NOT NULL UNIQUE,
                    recording {0} NULL,
                    status TEXT NOT NULL,
                    score BIGINT NULL,
                    frames BIGINT NULL,
                    message TEXT NULL,
                    figures TEXT NULL,
                    submitted_ms BIGINT NOT NULL,
                    proven_ms BIGINT NULL)
                """.Replace("{0}", _blob, StringComparison.Ordinal));
            Exec(c, tx, "CREATE INDEX runs_status ON runs (status)");
            // The two-column key allows one row per player and achievement, which Prove uses to
            // skip those already earned.
            Exec(c, tx, """
                CREATE TABLE achievements (
                    player_id TEXT NOT NULL REFERENCES players(id),
                    achievement TEXT NOT NULL,
                    run_id TEXT NOT NULL REFERENCES runs(id),
                    when_ms BIGINT NOT NULL,
                    PRIMARY KEY (player_id, achievement))
                """);
            // Recorded in the same transaction as the tables, so a later start reads 1 and skips
            // this block; its CREATE TABLE statements would fail on existing tables.
            Exec(c, tx, "INSERT INTO schema_version (version) VALUES (1)");
        }
        tx.Commit();
    }

    public PlayerRow? FindPlayer(string id)
    {
        using var c = _open();
        using var cmd = Command(c, null, "SELECT id, name, salt, secret_hash FROM players WHERE id = @id", ("id", id));
        using var r = cmd.ExecuteReader();
        // Columns are read by position, so this line and the SELECT list must change together.
        return r.Read() ? new PlayerRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), (byte[])r.GetValue(2), (byte[])r.GetValue(3)) : null;
    }

    public bool AddPlayer(PlayerRow p, long nowMs)
    {
        using var c = _open();
        // The name stays NULL until SetName. A known id hits the conflict and affects 0 rows,
        // leaving the stored salt and hash untouched; a new one affects 1.
        using var cmd = Command(c, null, "INSERT INTO players (id, salt, secret_hash, created_ms) VALUES (@id, @salt, @hash, @now) ON CONFLICT (id) DO NOTHING",
            ("id", p.Id), ("salt", p.Salt), ("hash", p.SecretHash), ("now", nowMs));
        return cmd.ExecuteNonQuery() == 1;
    }

    public NameResult SetName(string playerId, string name, string nameKey)
    {
        using var c = _open();
        using var tx = c.BeginTransaction();
        using (var taken = Command(c, tx, "SELECT id FROM players WHERE name_key = @key", ("key", nameKey)))
        {
            // A key already owned by this same player passes, so a name can be changed to another
            // form with the same key.
            if (taken.ExecuteScalar() is string owner && owner != playerId) return NameResult.Taken;
        }
        using var cmd = Command(c, tx, "UPDATE players SET name = @name, name_key = @key WHERE id = @id", ("name", name), ("key", nameKey), ("id", playerId));
        // The filter below looks the key up on a second connection, because PostgreSQL accepts no
        // more queries in a transaction after an error. If no other player holds the key, the
        // failure had another cause and the exception goes on to the caller.
        try
        {
            // No row means the id is unknown; returning without a commit rolls the transaction
            // back.
            if (cmd.ExecuteNonQuery() != 1) return NameResult.NoPlayer;
            tx.Commit();
            return NameResult.Set;
        }
        catch (DbException) when (FindByKey(nameKey) is { } owner && owner != playerId)
        {
            // Another player took it between the check and the write: the unique index said no.
            return NameResult.Taken;
        }
    }

    private string? FindByKey(string key)
    {
        using var c = _open();
        using var cmd = Command(c, null, "SELECT id FROM players WHERE name_key = @key", ("key", key));
        return cmd.ExecuteScalar() as string;
    }

    public (RunRow Run, bool Added) AddRun(string runId, string playerId, string recordingHash, byte[] recording, long nowMs)
    {
        using var c = _open();
        // The database settles two simultaneous uploads of one recording: one insert affects 1
        // row, the other 0, and both then read the same run by its hash.
        using var cmd = Command(c, null, """
            INSERT INTO runs (id, player_id, recording_hash, recording, status, submitted_ms)
            VALUES (@id, @player, @hash, @rec, 'queued', @now) ON CONFLICT (recording_hash) DO NOTHING
            """, ("id", runId), ("player", playerId), ("hash", recordingHash), ("rec", recording), ("now", nowMs));
        bool added = cmd.ExecuteNonQuery() == 1;
        using var find = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE recording_hash = @hash", ("hash", recordingHash));
        using var r = find.ExecuteReader();
        // The result needs no test: the insert has either added the row or met one with this hash,
        // and no method here deletes runs.
        r.Read();
        return (ReadRun(r), added);
    }

    /// <summary>
    /// The order is fixed by ReadRun, which takes the columns by position; a new column goes at the
    /// end of both.
    /// </summary>
    private const string RunColumns = "id, player_id, status, score, frames, message, figures, submitted_ms, proven_ms";

    private static RunRow ReadRun(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2),
        r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.IsDBNull(5) ? null : r.GetString(5),
        r.IsDBNull(6) ? null : r.GetString(6), r.GetInt64(7), r.IsDBNull(8) ? null : r.GetInt64(8));

    public RunRow? FindRun(string id)
    {
        using var c = _open();
        using var cmd = Command(c, null, $"SELECT {RunColumns} FROM runs WHERE id = @id", ("id", id));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadRun(r) : null;
    }

    public void Prove(ProvenRun run)
    {
        using var c = _open();
        using var tx = c.BeginTransaction();
        // The status test makes proving happen once. When no queued row matches, the method
        // returns before touching the player's best or achievements, and the transaction is rolled
        // back.
        using (var cmd = Command(c, tx, """
            UPDATE runs SET status = 'proven', score = @score, frames = @frames, figures = @figures, proven_ms = @now, recording = NULL
            WHERE id = @id AND status = 'queued'
            """, ("score", run.Score), ("frames", run.Frames), ("figures", run.Figures), ("now", run.WhenMs), ("id", run.RunId)))
        {
            if (cmd.ExecuteNonQuery() != 1) return;
        }
        // The proven run doesn't carry its player, so the owner is read from the run's row.
        string player;
        using (var cmd = Command(c, tx, "SELECT player_id FROM runs WHERE id = @id", ("id", run.RunId)))
            player = (string)cmd.ExecuteScalar()!;
        // A player's best stands until a higher score; the first to reach a score keeps it on a tie.
        using (var cmd = Command(c, tx, """
            UPDATE players SET best = @score, best_ms = @now, best_run = @run
            WHERE id = @player AND (best IS NULL OR best < @score)
            """, ("score", run.Score), ("now", run.WhenMs), ("run", run.RunId), ("player", player)))
            cmd.ExecuteNonQuery();
        // An achievement the player already holds is skipped, so it keeps the run and time that
        // first earned it. This happens whether or not the score was a new best.
        foreach (var a in run.Achievements)
        {
            using var cmd = Command(c, tx, """
                INSERT INTO achievements (player_id, achievement, run_id, when_ms) VALUES (@player, @a, @run, @now)
                ON CONFLICT (player_id, achievement) DO NOTHING
                """, ("player", player), ("a", a), ("run", run.RunId), ("now", run.WhenMs));
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Refuse(string runId, string message)
    {
        using var c = _open();
        // A single statement, so it needs no explicit transaction. Score and figures stay NULL,
        // and the message is what the run's route shows as the reason.
        using var cmd = Command(c, null, "UPDATE runs SET status = 'refused', message = @m, recording = NULL WHERE id = @id AND status = 'queued'",
            ("m", message), ("id", runId));
        cmd.ExecuteNonQuery();
    }

    public IReadOnlyList<(string RunId, byte[] Recording)> Queued()
    {
        using var c = _open();
        // Oldest first, so runs are replayed in the order they were sent. The NULL test protects
        // the byte array cast below.
        using var cmd = Command(c, null, "SELECT id, recording FROM runs WHERE status = 'queued' AND recording IS NOT NULL ORDER BY submitted_ms");
        using var r = cmd.ExecuteReader();
        var list = new List<(string, byte[])>();
        while (r.Read()) list.Add((r.GetString(0), (byte[])r.GetValue(1)));
        return list;
    }

    /// <summary>A page of the board in rank order, read along the best-score index: a player's rank
    /// is one more than the number of players with a higher best, so ties share a rank.</summary>
    public IReadOnlyList<BoardRow> Board(long offset, int count)
    {
        using var c = _open();
        var rows = new List<(string Id, string? Name, long Best, long When)>();
        // The id as last sort column gives players with equal score and time a fixed order, so
        // neighbouring pages don't repeat or skip them while the data stands still. The rows are
        // read out in full first, leaving the connection free for the count below.
        using (var cmd = Command(c, null, "SELECT id, name, best, best_ms FROM players WHERE best IS NOT NULL ORDER BY best DESC, best_ms, id LIMIT @n OFFSET @o",
            ("n", (long)count), ("o", offset)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        }
        var list = new List<BoardRow>(rows.Count);
        if (rows.Count == 0) return list;
        // A page can open in the middle of a tie, so its first rank is counted and not taken from
        // the offset. With bests 900, 800, 800, 700 and offset 2, the first row is the second 800:
        // one player is higher, so its rank is 2.
        long rank = offset == 0 ? 1 : 1 + Convert.ToInt64(Scalar(c, null, "SELECT COUNT(*) FROM players WHERE best > @b", ("b", rows[0].Best)), System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < rows.Count; i++)
        {
            // When the score drops, all offset + i rows before this one are higher, so its rank is
            // its place. In the same example the 700 has i = 1 and gets 2 + 1 + 1 = 4; a tied row
            // keeps the rank before it.
            if (i > 0 && rows[i].Best != rows[i - 1].Best) rank = offset + i + 1;
            list.Add(new BoardRow(rank, rows[i].Id, rows[i].Name, rows[i].Best, rows[i].When));
        }
        return list;
    }

    private static BoardRow ReadBoard(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3), r.GetInt64(4));

    public BoardRow? Standing(string playerId)
    {
        using var c = _open();
        // Uses the same rule as Board, one more than the number of higher bests, so both give a
        // player the same rank. A player without a best yields no row.
        using var cmd = Command(c, null, """
            SELECT (SELECT COUNT(*) FROM players o WHERE o.best > p.best) + 1, p.id, p.name, p.best, p.best_ms
            FROM players p WHERE p.id = @id AND p.best IS NOT NULL
            """, ("id", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadBoard(r) : null;
    }

    public IReadOnlyList<AchievementRow> Achievements(string playerId)
    {
        using var c = _open();
        using var cmd = Command(c, null, "SELECT achievement, when_ms FROM achievements WHERE player_id = @id ORDER BY when_ms, achievement", ("id", playerId));
        using var r = cmd.ExecuteReader();
        var list = new List<AchievementRow>();
        while (r.Read()) list.Add(new AchievementRow(r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public (long Players, long Runs, long Achievements) Counts()
    {
        using var c = _open();
        // A table name can't be a parameter, so it is put into the text; the names are the three
        // literals on the next line.
        long Count(string table) => Convert.ToInt64(Scalar(c, null, $"SELECT COUNT(*) FROM {table}"), System.Globalization.CultureInfo.InvariantCulture);
        return (Count("players"), Count("runs"), Count("achievements"));
    }

    /// <summary>
    /// Names are passed without the @, which is added here. The caller disposes the command, and
    /// inside a transaction must pass that transaction along.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
#pragma warning disable CA2100 // the text is the store's own; every outside value goes in as a parameter
        cmd.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static void Exec(DbConnection c, DbTransaction? tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Null when the query gives no row. The callers select a COUNT or a COALESCE, which yield one
    /// row with a number.
    /// </summary>
    private static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteScalar();
    }
}
