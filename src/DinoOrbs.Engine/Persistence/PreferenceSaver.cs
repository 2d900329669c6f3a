namespace DinoOrbs.Engine;

/// <summary>
/// Saves the preference store after a frame that changed it. A failing save (a full disk) is
/// retried every second, logged once and then at most once a minute, and named in
/// <see cref="Problem"/> for the player until a save goes through. Each world has its own
/// (<see cref="World.PrefsSaver"/>), as it has its own store.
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

    /// <summary>What the player is told while saves fail; null when the last save worked.</summary>
    public string? Problem { get; private set; }

    /// <summary>Saves <paramref name="store"/> if it changed; <paramref name="now"/> is the frame clock in seconds.</summary>
    public void SaveIfDirty(PreferenceStore store, double now)
    {
        // Another store or a clock that went back is another game: start afresh.
        if (!ReferenceEquals(store, _store) || now < _lastNow) Reset(store);
        _lastNow = now;
        if (!store.Dirty || now < _nextTry) return;
        try
        {
            store.Save();
            if (Problem != null) Debug.Log($"Preferences saved again after {_failures} failed tries");
            Problem = null;
            _failures = 0;
            _nextLog = double.NegativeInfinity;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
    }

    private void Reset(PreferenceStore? store)
    {
        _store = store;
        _nextTry = _nextLog = double.NegativeInfinity;
        _lastNow = 0;
        _failures = 0;
        Problem = null;
    }
}
