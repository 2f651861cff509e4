using System.Buffers;

namespace Treadstorm.Host;

/// <summary>
/// Writes the store files off the game thread. At the end of a frame that saved, the game thread
/// hands over the bytes of the new state (a copy into a buffer kept for the purpose, no disk work);
/// this worker writes them with <see cref="AtomicFile"/>, so each file on disk is always the old or
/// the new contents, never a mix. At most one write is in flight at a time. A state handed over
/// while a write is in flight waits, and a newer one replaces it there (the saves coalesce), so
/// the last state handed over is always the next one written, never dropped. Exit waits until
/// everything handed over is on disk.
/// </summary>
internal sealed class SaveWorker : IDisposable
{
    /// <summary>How a file is written; tests put a slow or failing disk here.</summary>
    internal delegate void FileWriter(string path, ReadOnlySpan<byte> contents);

    private readonly FileWriter _write;
    private readonly object _gate = new();
    private readonly List<SaveSlot> _slots = new();
    private Thread? _thread;
    private bool _busy;
    private SaveSlot? _writing;
    private bool _stopping;

    public SaveWorker() : this(AtomicFile.Write) { }

    internal SaveWorker(FileWriter write) => _write = write;

    /// <summary>A file this worker writes.</summary>
    public SaveSlot Slot(string path)
    {
        var slot = new SaveSlot(this, path);
        lock (_gate) _slots.Add(slot);
        return slot;
    }

    internal void Submit(SaveSlot slot, ReadOnlySpan<byte> contents)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            slot.Pending.ResetWrittenCount();
            slot.Pending.Write(contents);
            slot.HasPending = true;
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Treadstorm saves" };
                _thread.Start();
            }
            else
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Blocks until every state handed over is written (or has failed).</summary>
    public void WaitIdle() => WaitIdle(Timeout.InfiniteTimeSpan);

    /// <summary>Blocks until every state handed over is written (or has failed), or until
    /// <paramref name="timeout"/> has passed; false when a write was still under way then (a disk
    /// or a pipe that never answers must not hold the exit for ever).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long deadline = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_busy || AnyPending())
            {
                if (deadline == long.MaxValue)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private bool AnyPending()
    {
        foreach (var s in _slots)
            if (s.HasPending) return true;
        return false;
    }

    private void Loop()
    {
        while (true)
        {
            SaveSlot? slot = null;
            lock (_gate)
            {
                while (!_stopping && !AnyPending()) Monitor.Wait(_gate);
                foreach (var s in _slots)
                    if (s.HasPending) { slot = s; break; }
                if (slot is null) return; // stopping, nothing left
                (slot.Pending, slot.Writing) = (slot.Writing, slot.Pending);
                slot.HasPending = false;
                _busy = true;
                _writing = slot;
            }

            string? failure = null;
            try
            {
                _write(slot.Path, slot.Writing.WrittenSpan);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                failure = ex.Message;
            }

            lock (_gate)
            {
                _busy = false;
                _writing = null;
                if (failure is null)
                {
                    slot.Writes++;
                    slot.LastFailed = false;
                }
                else
                {
                    slot.LastFailed = true;
                    slot.Failure ??= failure;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes what is left, then ends the worker.</summary>
    public void Dispose() => Dispose(Timeout.InfiniteTimeSpan);

    /// <summary>Writes what is left within <paramref name="timeout"/>, then ends the worker; a write
    /// still stuck then is left behind on its background thread, which the exit does not wait for.</summary>
    public bool Dispose(TimeSpan timeout)
    {
        bool idle = WaitIdle(timeout);
        Thread? t;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            t = _thread;
        }
        if (idle) t?.Join();
        return idle;
    }

    internal object Gate => _gate;

    /// <summary>True when nothing of <paramref name="slot"/>'s is waiting or being written, and its last write did not fail.</summary>
    internal bool Settled(SaveSlot slot)
    {
        lock (_gate) return !slot.HasPending && _writing != slot && !slot.LastFailed;
    }
}

/// <summary>One file of a <see cref="SaveWorker"/>: the state waiting to be written, the one being
/// written, and what came of the writes (read through the worker's lock).</summary>
internal sealed class SaveSlot
{
    private readonly SaveWorker _worker;

    internal SaveSlot(SaveWorker worker, string path)
    {
        _worker = worker;
        Path = path;
    }

    public string Path { get; }
    internal ArrayBufferWriter<byte> Pending = new(4096);
    internal ArrayBufferWriter<byte> Writing = new(4096);
    internal bool HasPending;
    internal int Writes;
    internal bool LastFailed;
    internal string? Failure;

    /// <summary>Hands the new contents over; returns at once.</summary>
    public void Submit(ReadOnlySpan<byte> contents) => _worker.Submit(this, contents);

    /// <summary>Files written so far.</summary>
    public int WriteCount
    {
        get { lock (_worker.Gate) return Writes; }
    }

    /// <summary>Whether the latest write failed (and nothing newer is waiting).</summary>
    public bool Failed
    {
        get { lock (_worker.Gate) return LastFailed && !HasPending; }
    }

    /// <summary>The first failure since the last call, for the game thread to log; null when none.</summary>
    public string? TakeFailure()
    {
        lock (_worker.Gate)
        {
            var f = Failure;
            Failure = null;
            return f;
        }
    }
}
