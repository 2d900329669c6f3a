namespace DinoOrbs.Game.Wire;

/// <summary>One received message as a handler sees it.</summary>
public sealed class NetMessage
{
    public NetMessage(short msgType, int connectionId, byte[] payload)
    {
        this.msgType = msgType;
        this.connectionId = connectionId;
        reader = new NetworkReader(payload);
    }

    public short msgType { get; }

    /// <summary>The client connection it came from on a host; 0 when a client got it from its host.</summary>
    public int connectionId { get; }

    public NetworkReader reader { get; }

    /// <summary>A fresh message of type <typeparamref name="T"/> filled from the payload.</summary>
    public T ReadMessage<T>() where T : MessageBase, new()
    {
        var msg = new T();
        msg.Deserialize(reader);
        return msg;
    }
}
