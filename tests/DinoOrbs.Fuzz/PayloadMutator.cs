/*
 * Makes the payloads the fuzz run feeds to the decoders, drawing every choice from one seeded
 * generator. WellFormed fills a random message through RandomInt and RandomText and serializes it,
 * Mutate damages a copy of such bytes, and RandomBytes ignores the format altogether. The same
 * seed and the same order of calls give the same payloads, so an added or removed draw changes
 * everything after it.
 */
using System.Text;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Fuzz;

/// <summary>Seeded source of LAN payloads: random bytes, well-formed messages, and damaged copies of them.</summary>
internal sealed class PayloadMutator(int seed)
{
    private static readonly int[] EdgeInts =
    [
        0, 1, 240, 241, 2287, 2288, 67823, 67824, 16777215, 16777216,
        -1, int.MinValue, int.MaxValue, Globals.MAGIC_CODE,
    ];

    private static readonly byte[] EdgeBytes = [0, 1, 0x7F, 0x80, 0xC0, 0xC3, 0xED, 0xF0, 0xF4, 0xF5, 240, 241, 248, 249, 250, 251, 252, 253, 254, 255];

    /// <summary>
    /// Has characters of one, two, three and four UTF-8 bytes, a NUL, and a text whose length does
    /// not fit in one byte.
    /// </summary>
    private static readonly string[] Texts = ["", "Rex", "Dé", "€uro", "😀🦖", "\u0000", new string('x', 300)];

    private readonly System.Random _rng = new(seed);

    public byte[] RandomBytes()
    {
        // The upper bound is exclusive: lengths run from 0 to 64, so an empty payload can occur.
        var b = new byte[_rng.Next(0, 65)];
        _rng.NextBytes(b);
        return b;
    }

    public int RandomInt() => _rng.Next(4) switch
    {
        0 => EdgeInts[_rng.Next(EdgeInts.Length)],
        1 => _rng.Next(0, 300),
        2 => _rng.Next(int.MinValue, int.MaxValue),
        _ => _rng.Next(0, 70000),
    };

    public string RandomText()
    {
        if (_rng.Next(3) > 0) return Texts[_rng.Next(Texts.Length)];
        var sb = new StringBuilder();
        // Half of these texts have at most 15 code points, the others up to 2999. At four UTF-8
        // bytes each, that is as much as 11,996 bytes.
        int n = _rng.Next(0, _rng.Next(2) == 0 ? 16 : 3000);
        for (int i = 0; i < n; i++)
        {
            // The four ranges take one to four UTF-8 bytes. The third stops before 0xD800 because
            // ConvertFromUtf32 throws on surrogates.
            int cp = _rng.Next(4) switch { 0 => _rng.Next(0x20, 0x7F), 1 => _rng.Next(0x80, 0x800), 2 => _rng.Next(0x800, 0xD800), _ => _rng.Next(0x10000, 0x110000) };
            sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }

    /// <summary>A message of a random type with random fields, and its payload.</summary>
    public (short Type, MessageBase Message, byte[] Payload) WellFormed()
    {
        var (type, create) = LanMessageTypes.All[_rng.Next(LanMessageTypes.All.Count)];
        var m = create();
        // Any public field that is not a string gets a boxed int, so a message with a bool or
        // short field would make SetValue throw.
        foreach (var f in m.GetType().GetFields())
            f.SetValue(m, f.FieldType == typeof(string) ? RandomText() : RandomInt());
        var w = new NetworkWriter();
        m.Serialize(w);
        return (type, m, w.ToArray());
    }

    /// <summary>A damaged copy: one to four flips, edge bytes, insertions, deletions, cuts or repeats.</summary>
    public byte[] Mutate(byte[] payload)
    {
        var b = new List<byte>(payload);
        int rounds = 1 + _rng.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            // Position 0 is valid for Insert and RemoveRange on an empty list; the cases that
            // index a byte are guarded by count.
            int at = b.Count == 0 ? 0 : _rng.Next(b.Count);
            // The draw is 0 to 6, so default is reached only when a guard fails. It then appends a
            // byte, which lets a payload emptied by a cut grow again.
            switch (_rng.Next(7))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << _rng.Next(8)); break;
                case 1 when b.Count > 0: b[at] = EdgeBytes[_rng.Next(EdgeBytes.Length)]; break;
                case 2: b.Insert(at, EdgeBytes[_rng.Next(EdgeBytes.Length)]); break;
                case 3 when b.Count > 0: b.RemoveAt(at); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5 when b.Count > 0:
                    int len = Math.Min(b.Count - at, 1 + _rng.Next(8));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
                case 6 when b.Count >= 2:
                    // A string length field pointing anywhere.
                    int claim = _rng.Next(2) == 0 ? _rng.Next(0, 65536) : b.Count - at + _rng.Next(-2, 3);
                    // Written low byte first. Half the claims lie within two of the bytes left
                    // from here: with 10 bytes and at = 4, that is 4 to 8. On the last byte only
                    // the low half is written, so the length stays the same.
                    b[at] = (byte)claim;
                    if (at + 1 < b.Count) b[at + 1] = (byte)(claim >> 8);
                    break;
                default: b.Add((byte)_rng.Next(256)); break;
            }
        }
        return b.ToArray();
    }

    public int Next(int max) => _rng.Next(max);
}
