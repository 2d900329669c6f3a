namespace DinoOrbs.Server;

/// <summary>Counts what each client address holds open (connections, relay sockets) against a cap.</summary>
public sealed class AddressCounter(int perAddress)
{
    private readonly Dictionary<string, int> _held = new();

    public bool TryEnter(string key)
    {
        lock (_held)
        {
            int n = _held.GetValueOrDefault(key);
            if (n >= perAddress) return false;
            _held[key] = n + 1;
            return true;
        }
    }

    public void Exit(string key)
    {
        lock (_held)
        {
            if (_held.GetValueOrDefault(key) <= 1) _held.Remove(key);
            else _held[key]--;
        }
    }
}
