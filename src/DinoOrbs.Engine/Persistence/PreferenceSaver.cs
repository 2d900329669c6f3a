namespace DinoOrbs.Engine;

/// <summary>
/// Saves the preference store after a frame that changed it. A failing save (a full disk) is
/// retried every second, logged once and then at most once a minute, and named in
/// <see cref="Problem"/> for the player until a save goes through. Each world has its own
/// (<see cref="World.PrefsSaver"/>), as it has its own store.
/// With <see cref="InBackground"/> the writing (two fsyncs) happens on a worker, in order, while
/// the frame goes on; a frame that promised the player something kept
/// (<see cref="PreferenceStore.KeepBeforeShowing"/>) is shown only once its save is on disk.
/// </summary>
public sealed class PreferenceSaver
{
    public const double RetrySeconds = 1;
    public const double LogSeconds = 60;

    public const string DiskFullNotice = "Your progress cannot be saved: the disk is full";
    public const string CannotWriteNotice = "Your progress cannot be saved: the data folder cannot be written";

    private PreferenceStore? _store;
    private double _nextTry = double.NegativeInfinity, _nextLog = double.NegativeInfinity, _lastNow;
    private int _failures;
    private Task? _pending;
    private bool _promised;

    /// <summary>What the player is told while saves fail; null when the last save worked.</summary>
    public string? Problem { get; private set; }

    /// <summary>Writes on a worker instead of the frame's thread (the game's own runs; tests keep the plain way).</summary>
    public bool InBackground { get; set; }

    /// <summary>Saves <paramref name="store"/> if it changed; <paramref name="now"/> is the frame clock in seconds.</summary>
    public void SaveIfDirty(PreferenceStore store, double now)
    {
        // Another store or a clock that went back is another game: start afresh.
        if (!ReferenceEquals(store, _store) || now < _lastNow) Reset(store);
        _lastNow = now;
        if (_pending != null)
        {
            if (!_pending.IsCompleted) { _promised |= store.TakeShowOnceSaved(); return; }
            Settle(store, now);
        }
        bool promised = store.TakeShowOnceSaved();
        if (!store.Dirty || now < _nextTry) return;
        if (InBackground)
        {
            _pending = store.SaveInBackground();
            _promised |= promised;
            return;
        }
        try
        {
            store.Save();
            Saved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, now);
        }
    }

    /// <summary>
    /// Called just before a frame is shown: when it promised something kept, waits until its save
    /// is on disk (or has failed, which <see cref="Problem"/> then tells).
    /// </summary>
    public void KeepPromise(PreferenceStore store)
    {
        if (!ReferenceEquals(store, _store)) return;
        if (!_promised && !store.ShowOnceSaved) return;
        // Asked after this frame's save was handed over, or while an older one was on its way: save now.
        if (store.Dirty || _pending != null) FinishPending(store);
        _promised = false;
        store.TakeShowOnceSaved();
    }

    private void FinishPending(PreferenceStore store)
    {
        _pending?.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        if (_pending != null) Settle(store, _lastNow);
        if (!store.Dirty || _lastNow < _nextTry) return;
        _pending = store.SaveInBackground();
        _pending.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        Settle(store, _lastNow);
    }

    /// <summary>Waits for a save on its way and takes in how it went (at quit, before the last save).</summary>
    public void Finish(PreferenceStore store)
    {
        if (!ReferenceEquals(store, _store) || _pending == null) return;
        _pending.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        Settle(store, _lastNow);
    }

    private void Settle(PreferenceStore store, double now)
    {
        var done = _pending!;
        _pending = null;
        if (done.IsCompletedSuccessfully) { Saved(); return; }
        store.MarkUnsaved();
        var e = done.Exception?.GetBaseException();
        if (e is IOException or UnauthorizedAccessException) Failed(e, now);
        else Debug.LogError($"Preferences could not be saved: {e}");
    }

    private void Saved()
    {
        if (Problem != null) Debug.Log($"Preferences saved again after {_failures} failed tries");
        Problem = null;
        _failures = 0;
        _nextLog = double.NegativeInfinity;
    }

    private void Failed(Exception e, double now)
    {
        _failures++;
        _nextTry = now + RetrySeconds;
        Problem = FileWrites.IsDiskFull(e) ? DiskFullNotice : CannotWriteNotice;
        if (now >= _nextLog)
        {
            Debug.LogError(_failures == 1
                ? $"Preferences could not be saved: {e.Message}; retrying every second"
                : $"Preferences still cannot be saved after {_failures} tries: {e.Message}");
            _nextLog = now + LogSeconds;
        }
    }

    private void Reset(PreferenceStore? store)
    {
        if (_store != null && _pending != null)
        {
            _store.WaitForSaves();
            if (!_pending.IsCompletedSuccessfully) _store.MarkUnsaved();
        }
        _store = store;
        _nextTry = _nextLog = double.NegativeInfinity;
        _lastNow = 0;
        _failures = 0;
        _pending = null;
        _promised = false;
        Problem = null;
    }
}
