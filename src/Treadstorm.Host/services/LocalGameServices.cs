using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>One line of the local leaderboard.</summary>
public readonly record struct ScoreEntry(long Score, DateTime WhenUtc);

/// <summary>
/// The game-services client with its local backend: achievement progress and best scores are kept
/// in services.json (saved and recovered like the settings store). Answers come back on the game
/// thread a few frames later, as from a remote service; under <see cref="Offline"/> sign-in and
/// reports fail. Its screens are the game's own panels, opened through the two events.
/// </summary>
public sealed class LocalGameServices : IStoreContents
{
    /// <summary>How many frames a reply takes.</summary>
    public const int ReplyDelayFrames = 3;
    public const int MaxScoresPerBoard = 10;

    private readonly World _world;
    private readonly string? _path;
    private readonly Dictionary<string, double> _achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ScoreEntry>> _boards = new(StringComparer.Ordinal);
    private readonly List<(long due, Action<bool>? callback, bool result)> _pending = new();
    private readonly List<(long due, Action<bool>? callback, bool result)> _dueNow = new();
    private readonly StoreSaver _saver;
    private long _frame;

    internal LocalGameServices(World world, string? path, SaveWorker worker, bool folderClaimed = true)
    {
        _world = world;
        _path = path;
        _saver = new StoreSaver(worker, path, this, world.Log, (p, why) => $"game services could not save {p}: {why}");
        if (_path is null) return;
        AtomicFile.RemoveStaleTemps(_path, folderClaimed);
        LoadResult = StoreFile.Load(_path, "game services", world.Log, Read, Clear);
        _saver.MayWrite = LoadResult is not (StoreLoad.Kept or StoreLoad.Newer);
    }

    /// <summary>What became of services.json at start-up. Anything but <see cref="StoreLoad.Loaded"/>
    /// means the unlocks recorded before are not known here, so the game may report them again.</summary>
    public StoreLoad LoadResult { get; } = StoreLoad.Missing;

    public bool Offline { get; set; }
    public bool IsInitialized { get; private set; }
    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public int WriteCount => _saver.WriteCount;

    /// <summary>Raised when the game asks to show the achievements screen.</summary>
    public event Action? AchievementsScreenRequested;

    /// <summary>Raised when the game asks to show a leaderboard screen.</summary>
    public event Action? LeaderboardScreenRequested;

    public IReadOnlyDictionary<string, double> AchievementProgress => _achievements;

    /// <summary>A leaderboard server's board, when the front end talks to one; the screens show it
    /// while it has answered and the local scores otherwise.</summary>
    public ISharedBoardSource? Shared { get; set; }

    public bool IsUnlocked(string id) => _achievements.TryGetValue(id, out var p) && p >= 100.0;

    public IReadOnlyList<ScoreEntry> Scores(string board) =>
        _boards.TryGetValue(board, out var list) ? list : Array.Empty<ScoreEntry>();

    public void Initialize() => IsInitialized = true;
    public void Activate() => IsActivated = true;

    /// <summary>Signs the local player in; the answer arrives a few frames later.</summary>
    public void Authenticate(Action<bool> callback)
    {
        bool ok = !Offline && _world.App.IsNetworkReachable;
        if (ok) IsAuthenticated = true;
        Reply(callback, ok);
    }

    /// <summary>Records an achievement's progress in percent; 100 unlocks it. Progress never goes back.</summary>
    public void ReportProgress(string id, double percent, Action<bool>? callback = null)
    {
        if (!Reachable || string.IsNullOrEmpty(id) || double.IsNaN(percent)) { Reply(callback, false); return; }
        percent = Math.Clamp(percent, 0, 100);
        if (!_achievements.TryGetValue(id, out var old) || percent > old)
        {
            _achievements[id] = percent;
            _saver.MarkDirty();
        }
        Reply(callback, true);
    }

    /// <summary>Posts a score to a board; the board keeps the best ten.</summary>
    public void ReportScore(long score, string board, Action<bool>? callback = null)
    {
        if (!Reachable || string.IsNullOrEmpty(board)) { Reply(callback, false); return; }
        if (!_boards.TryGetValue(board, out var list)) _boards[board] = list = new List<ScoreEntry>();
        list.Add(new ScoreEntry(score, DateTime.UtcNow));
        list.Sort((a, b) => b.Score.CompareTo(a.Score));
        if (list.Count > MaxScoresPerBoard) list.RemoveRange(MaxScoresPerBoard, list.Count - MaxScoresPerBoard);
        _saver.MarkDirty();
        Reply(callback, true);
    }

    public void ShowAchievementsUI() => AchievementsScreenRequested?.Invoke();
    public void ShowLeaderboardUI() => LeaderboardScreenRequested?.Invoke();

    private bool Reachable => !Offline && _world.App.IsNetworkReachable && IsAuthenticated;

    private void Reply(Action<bool>? callback, bool result) =>
        _pending.Add((_frame + ReplyDelayFrames, callback, result));

    /// <summary>Delivers the replies that are due; the world calls it at the start of each frame.</summary>
    internal void Pump()
    {
        _frame++;
        if (_pending.Count == 0) return;
        _dueNow.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].due <= _frame) _dueNow.Add(_pending[i]);
        if (_dueNow.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].due > _frame) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        // A callback may report again; that lands in _pending, which is settled already.
        for (int i = 0; i < _dueNow.Count; i++)
        {
            var (_, cb, result) = _dueNow[i];
            try { cb?.Invoke(result); }
            catch (Exception ex) { _world.Report(ex, null, "game-services reply"); }
        }
        _dueNow.Clear();
    }

    /// <summary>Hands services.json over to be written if anything changed this frame (see <see cref="SaveWorker"/>).</summary>
    internal void FlushIfDirty() => _saver.EndOfFrame();

    /// <summary>At exit: writes what changed, or retries a write that failed, and waits until it is on disk.</summary>
    internal void Flush() => _saver.Flush();

    internal bool Flush(TimeSpan timeout) => _saver.Flush(timeout);

    void IStoreContents.WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", StoreFile.Version);
        w.WriteStartObject("achievements");
        foreach (var (k, v) in _achievements.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("leaderboards");
        foreach (var (board, list) in _boards.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartArray(board);
            foreach (var e in list)
            {
                w.WriteStartObject();
                w.WriteNumber("score", e.Score);
                w.WriteString("when", e.WhenUtc);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Read(JsonElement root, StoreEntryBudget budget)
    {
        if (root.TryGetProperty("achievements", out var ach))
            foreach (var p in ach.EnumerateObject())
            {
                budget.Take();
                _achievements[p.Name] = Math.Clamp(StoreFile.Finite(p.Value), 0, 100);
            }
        if (root.TryGetProperty("leaderboards", out var boards))
            foreach (var b in boards.EnumerateObject())
            {
                budget.Take();
                var list = new List<ScoreEntry>();
                foreach (var e in b.Value.EnumerateArray())
                {
                    budget.Take();
                    list.Add(new ScoreEntry(StoreFile.Whole(e.GetProperty("score")), e.GetProperty("when").GetDateTime()));
                }
                list.Sort((x, y) => y.Score.CompareTo(x.Score));
                if (list.Count > MaxScoresPerBoard) list.RemoveRange(MaxScoresPerBoard, list.Count - MaxScoresPerBoard);
                _boards[b.Name] = list;
            }
    }

    private void Clear()
    {
        _achievements.Clear();
        _boards.Clear();
    }
}
