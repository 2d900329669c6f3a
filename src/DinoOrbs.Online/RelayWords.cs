namespace DinoOrbs.Online;

/// <summary>
/// The relay's own words, sent as WebSocket text; game frames travel as binary messages, one
/// frame (size, type, payload) per message, and reach the other player as they were sent.
/// </summary>
public static class RelayWords
{
    /// <summary>Both players of the room are connected: frames now reach the other one.</summary>
    public const string Peer = "peer";
    /// <summary>The largest message the relay takes: a frame's 4-byte head and its largest payload.</summary>
    public const int MaxMessageBytes = 4 + ushort.MaxValue;
}
