using System.Buffers;
using System.Text.Json;

namespace Treadstorm.Host;

/// <summary>What a store file holds, written as JSON.</summary>
internal interface IStoreContents
{
    void WriteTo(Utf8JsonWriter w);

    /// <summary>Drops what the file held that this game never used (another version's keys, a
    /// hand-edit's), to keep the file under its bound; returns how many entries went.</summary>
    int DropForeign() => 0;
}

/// <summary>
/// The saving half that both store files share. Saves asked for during a frame mark the store;
/// at the end of the frame the game thread writes the state into a buffer kept for the purpose
/// (no allocation, no disk work) and hands it to the <see cref="SaveWorker"/>, which writes the
/// file off the game thread. A save never throws into the game: a write that fails is logged on
/// the game thread (once, until a write succeeds again) and tried again at the next save or at exit.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The JSON writer only ever writes into the saver's own buffer: it holds nothing the collector does not free.")]
internal sealed class StoreSaver
{
    private readonly SaveSlot? _slot;
    private readonly SaveWorker? _worker;
    private readonly IStoreContents _contents;
    private readonly Action<string> _log;
    private readonly Func<string, string, string> _failureLine;
    private readonly ArrayBufferWriter<byte> _scratch = new(4096);
    private Utf8JsonWriter? _json;
    private Utf8JsonWriter? _compactJson;
    private bool _shrinkLogged;
    private bool _dirty;
    // A save asked to be handed over at the end of this frame whatever the gap (a pause, going home).
    private bool _urgent;
    private double _lastHandOver = double.NegativeInfinity;
    private string? _lastLogged;
    private int _writesAtLastLog;
    private bool _everAsked;

    public StoreSaver(SaveWorker? worker, string? path, IStoreContents contents, Action<string> log, Func<string, string, string> failureLine)
    {
        _worker = worker;
        _slot = worker is not null && path is not null ? worker.Slot(path) : null;
        _contents = contents;
        _log = log;
        _failureLine = failureLine;
    }

    /// <summary>False when an unreadable file could not be set aside: it is never written over.</summary>
    public bool MayWrite { get; set; } = true;

    public int WriteCount => _slot?.WriteCount ?? 0;

    public void MarkDirty() => _dirty = _everAsked = true;

    /// <summary>As <see cref="MarkDirty"/>, and handed over at the end of this frame even when the
    /// last hand-over was moments ago.</summary>
    public void MarkUrgent()
    {
        MarkDirty();
        _urgent = true;
    }

    /// <summary>The end of a frame: hands over the state if it was saved, and logs a failed write.
    /// With <paramref name="now"/> (seconds of real time) a save waits until <paramref name="gap"/>
    /// has passed since the last hand-over, unless it was urgent; it stays marked meanwhile, so the
    /// first frame after the gap hands over the latest state.</summary>
    public void EndOfFrame(double? now = null, double gap = 0)
    {
        if (_slot is null) return;
        ReportFailure();
        if (!_dirty) return;
        if (now is { } t)
        {
            if (!_urgent && t - _lastHandOver < gap) return;
            _lastHandOver = t;
        }
        _dirty = _urgent = false;
        HandOver();
    }

    /// <summary>At exit: hands over what is unsaved (or what failed last), and waits until it is on disk.</summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>At exit: hands over what is unsaved (or what failed last) and waits, at most
    /// <paramref name="timeout"/>, until it is on disk; true when everything asked for is saved.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_slot is null) return true;
        if (_dirty || _slot.Failed) HandOver();
        _dirty = _urgent = false;
        if (!_worker!.WaitIdle(timeout))
        {
            Log($"the write did not finish within {timeout.TotalSeconds:0.#} s");
            return false;
        }
        ReportFailure();
        // A file kept unread is never written over: what was asked to be saved there is not saved.
        return !_slot.Failed && (MayWrite || !_everAsked);
    }

    private void HandOver()
    {
        if (!MayWrite) return;
        try
        {
            // What is saved must load: the file is kept under the bound it is read with. Indented
            // for a person reading it while that fits; compact when it does not; and only then the
            // entries the game never used are dropped (said once). A state that still does not fit
            // is not written, so the file on disk stays one the game can read.
            Serialise(ref _json, indented: true);
            if (_scratch.WrittenCount > StoreFile.MaxBytes) Serialise(ref _compactJson, indented: false);
            if (_scratch.WrittenCount > StoreFile.MaxBytes && _contents.DropForeign() is int dropped and > 0)
            {
                if (!_shrinkLogged) _log($"{_slot!.Path}: {dropped} entries this game does not use were dropped, to keep the file under the {StoreFile.MaxBytes} bytes it is read back with");
                _shrinkLogged = true;
                Serialise(ref _compactJson, indented: false);
            }
            if (_scratch.WrittenCount > StoreFile.MaxBytes)
            {
                Log($"it would be {_scratch.WrittenCount} bytes, more than the {StoreFile.MaxBytes} it is read back with; the file keeps its last state");
                return;
            }
            _slot!.Submit(_scratch.WrittenSpan);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log(ex.Message);
        }
    }

    private void Serialise(ref Utf8JsonWriter? json, bool indented)
    {
        _scratch.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(_scratch, new JsonWriterOptions { Indented = indented });
        else json.Reset(_scratch);
        _contents.WriteTo(json);
        json.Flush();
    }

    private void ReportFailure()
    {
        var failure = _slot!.TakeFailure();
        if (failure is not null) Log(failure);
        // Told again only after a write has succeeded since (a new state waiting is no success).
        else if (_lastLogged is not null && _slot.WriteCount > _writesAtLastLog) _lastLogged = null;
    }

    // The same failure over and over (a full disk while trees keep dying) is told once.
    private void Log(string failure)
    {
        if (failure == _lastLogged) return;
        _lastLogged = failure;
        _writesAtLastLog = _slot?.WriteCount ?? 0;
        _log(_failureLine(_slot?.Path ?? "", failure));
    }
}
