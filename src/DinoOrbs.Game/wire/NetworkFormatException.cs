namespace DinoOrbs.Game.Wire;

/// <summary>
/// A LAN payload that does not follow the wire format: cut short, a bad lead byte,
/// a string longer than what is left, or bytes that are not UTF-8.
/// </summary>
public sealed class NetworkFormatException : Exception
{
    public NetworkFormatException(string message) : base(message) { }
    public NetworkFormatException(string message, Exception inner) : base(message, inner) { }
}
