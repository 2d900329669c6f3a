namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// Cuts a byte stream back into frames of <see cref="MessageFrame"/>. Memory stays bounded
/// by one frame: the size field is 16 bits, so no frame can ask for more.
/// </summary>
public sealed class FrameDecoder
{
    private readonly byte[] _buffer = new byte[MessageFrame.HeaderSize + MessageFrame.MaxPayload];
    private int _filled;

    /// <summary>Adds received bytes; returns every frame they complete, in order.</summary>
    public List<(short Type, byte[] Payload)> Feed(ReadOnlySpan<byte> data)
    {
        var frames = new List<(short, byte[])>();
        while (!data.IsEmpty)
        {
            int want = _filled < MessageFrame.HeaderSize
                ? MessageFrame.HeaderSize - _filled
                : MessageFrame.HeaderSize + PayloadSize() - _filled;
            int take = Math.Min(want, data.Length);
            data[..take].CopyTo(_buffer.AsSpan(_filled));
            _filled += take;
            data = data[take..];
            if (_filled >= MessageFrame.HeaderSize && _filled == MessageFrame.HeaderSize + PayloadSize())
            {
                short type = (short)(_buffer[2] | _buffer[3] << 8);
                frames.Add((type, _buffer.AsSpan(MessageFrame.HeaderSize, PayloadSize()).ToArray()));
                _filled = 0;
            }
        }
        return frames;
    }

    private int PayloadSize() => _buffer[0] | _buffer[1] << 8;
}
