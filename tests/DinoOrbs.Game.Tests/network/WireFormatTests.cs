/*
 * Fixes the binary format shared by NetworkWriter and NetworkReader: packed integers of one to
 * five bytes, and strings with a two-byte length prefix. Literal byte tables pin the format
 * itself, while random round trips check that both sides agree over a wide range. The remaining
 * tests cover refusal: the writer must throw without having written anything, and the reader must
 * answer bad input with NetworkFormatException alone.
 */
using System.Text;
using CsCheck;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Tests.Network;

public class WireFormatTests
{
    private static byte[] Packed(uint u)
    {
        var w = new NetworkWriter();
        w.WritePackedUInt32(u);
        return w.ToArray();
    }

    /// <summary>
    /// The rows sit on both sides of the range limits. Up to 240 the value is its own byte. Up to
    /// 2287 the lead is 241 plus the high part of value - 240: 2287 - 240 = 2047 = 7 * 256 + 255,
    /// giving 248, 255. Up to 67823 the lead is 249 with two bytes for value - 2288. Above that,
    /// 250 and 251 carry the value itself in three or four bytes, low byte first: 67824 is
    /// 0x0108F0, so 240, 8, 1.
    /// </summary>
    [Theory]
    [InlineData(0u, new byte[] { 0 })]
    [InlineData(240u, new byte[] { 240 })]
    [InlineData(241u, new byte[] { 241, 1 })]
    [InlineData(2287u, new byte[] { 248, 255 })]
    [InlineData(2288u, new byte[] { 249, 0, 0 })]
    [InlineData(67823u, new byte[] { 249, 255, 255 })]
    [InlineData(67824u, new byte[] { 250, 240, 8, 1 })]
    [InlineData(16777215u, new byte[] { 250, 255, 255, 255 })]
    [InlineData(16777216u, new byte[] { 251, 0, 0, 0, 1 })]
    [InlineData(uint.MaxValue, new byte[] { 251, 255, 255, 255, 255 })]
    public void Packed_values_take_the_form_of_their_range(uint value, byte[] expected)
    {
        Assert.Equal(expected, Packed(value));
        Assert.Equal(value, new NetworkReader(expected).ReadPackedUInt32());
    }

    [Fact]
    public void A_negative_integer_takes_the_five_byte_form()
    {
        var w = new NetworkWriter();
        // The int is written as the uint with the same bits, so -1 becomes uint.MaxValue. Negative
        // numbers thus have the top bit set and need the longest form.
        w.Write(-1);
        Assert.Equal(new byte[] { 251, 255, 255, 255, 255 }, w.ToArray());
        Assert.Equal(-1, new NetworkReader(w.ToArray()).ReadInt32());
    }

    [Fact]
    public void Every_int_and_uint_round_trips()
    {
        Gen.Int.Sample(i =>
        {
            var w = new NetworkWriter();
            w.Write(i);
            var r = new NetworkReader(w.ToArray());
            // A false result fails the sample. Checking Remaining as well catches a reader that
            // gets the value right but consumes too few bytes.
            return r.ReadInt32() == i && r.Remaining == 0;
        }, iter: 100_000);
        Gen.UInt.Sample(u =>
        {
            var r = new NetworkReader(Packed(u));
            return r.ReadPackedUInt32() == u && r.Remaining == 0;
        }, iter: 100_000);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_or_absent_string_is_two_zero_bytes_and_reads_back_empty(string? value)
    {
        var w = new NetworkWriter();
        // Null and "" share one encoding, so a reader cannot tell them apart and a null does not
        // survive the trip.
        w.Write(value);
        Assert.Equal(new byte[] { 0, 0 }, w.ToArray());
        Assert.Equal("", new NetworkReader(w.ToArray()).ReadString());
    }

    [Fact]
    public void A_string_is_its_utf8_byte_count_low_byte_first_then_the_bytes()
    {
        var w = new NetworkWriter();
        // Two characters but three bytes, since é is C3 A9 in UTF-8; the prefix counts bytes.
        w.Write("Dé");
        Assert.Equal(new byte[] { 3, 0, (byte)'D', 0xC3, 0xA9 }, w.ToArray());
    }

    // Code points without the surrogate range, so every string is valid UTF-16.
    private static readonly Gen<string> ValidText =
        Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF)
            .Array[0, 8000]
            .Select(cps => string.Concat(cps.Select(char.ConvertFromUtf32)))
            .Where(s => Encoding.UTF8.GetByteCount(s) <= NetworkWriter.MaxStringBytes);

    [Fact]
    public void Strings_up_to_the_limit_round_trip()
    {
        // A sample has at most 8000 code points of up to four bytes, so 32000 bytes; the exact
        // limit is left to the theory that follows.
        ValidText.Sample(s =>
        {
            var w = new NetworkWriter();
            w.Write(s);
            // The int behind the string shows that the reader stops exactly at the string's end.
            w.Write(7);
            var r = new NetworkReader(w.ToArray());
            return r.ReadString() == s && r.ReadInt32() == 7 && r.Remaining == 0;
        }, iter: 500);
    }

    [Theory]
    [InlineData("a", 32767, true)]
    [InlineData("a", 32768, false)]
    [InlineData("€", 10922, true)]    // 32766 bytes
    [InlineData("€", 10923, false)]   // 32769 bytes
    [InlineData("😀", 8191, true)]    // 32764 bytes
    [InlineData("😀", 8192, false)]   // 32768 bytes, 16384 UTF-16 units
    [InlineData("a", 40000, false)]
    public void The_writer_refuses_strings_of_32768_utf8_bytes_or_more(string unit, int repeat, bool fits)
    {
        string s = string.Concat(Enumerable.Repeat(unit, repeat));
        var w = new NetworkWriter();
        if (fits)
        {
            w.Write(s);
            Assert.Equal(s, new NetworkReader(w.ToArray()).ReadString());
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => w.Write(s));
        // The limit is tested in UTF-8 bytes, but the message reports UTF-16 units: 8192 emoji are
        // 32768 bytes and are reported as 16384.
        Assert.Equal("Serialize(string) too long: " + s.Length, e.Message);
        // The length must be checked before the prefix goes out, or a refused string would leave
        // stray bytes in the message.
        Assert.Equal(0, w.Position);
    }

    [Fact]
    public void The_writer_refuses_an_unpaired_surrogate_rather_than_change_the_text()
    {
        var w = new NetworkWriter();
        // Assert.Throws wants the exact type, so an EncoderFallbackException, although derived
        // from ArgumentException, would not pass.
        Assert.Throws<ArgumentException>(() => w.Write("a\uD800b"));
        Assert.Equal(0, w.Position);
    }

    /// <summary>
    /// Columns are the kind of read, the payload and a piece of the expected message. Lead bytes
    /// 252 to 255 belong to no form and are refused even when enough bytes follow. For strings the
    /// limit is checked before the remaining bytes: FF 7F is 32767, allowed but too long for the
    /// one byte left, whereas FF FF is 65535 and is reported as over the limit.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPayloads => new()
    {
        { "int", new byte[0], "ends" },
        { "int", new byte[] { 241 }, "ends" },
        { "int", new byte[] { 248 }, "ends" },
        { "int", new byte[] { 249, 0 }, "ends" },
        { "int", new byte[] { 250, 1, 2 }, "ends" },
        { "int", new byte[] { 251, 1, 2, 3 }, "ends" },
        { "int", new byte[] { 252, 0, 0, 0, 0, 0 }, "lead byte 252" },
        { "int", new byte[] { 253 }, "lead byte 253" },
        { "int", new byte[] { 254 }, "lead byte 254" },
        { "int", new byte[] { 255, 255, 255, 255, 255 }, "lead byte 255" },
        { "string", new byte[0], "ends" },
        { "string", new byte[] { 1 }, "ends" },
        { "string", new byte[] { 5, 0, 65, 66 }, "only 2 are left" },
        { "string", new byte[] { 0xFF, 0x7F, 65 }, "only 1 are left" },
        { "string", new byte[] { 0xFF, 0xFF }, "at most 32767" },
        { "string", new byte[] { 2, 0, 0xC3, 0x28 }, "not valid UTF-8" },
        { "string", new byte[] { 2, 0, 0xC0, 0x80 }, "not valid UTF-8" },       // overlong NUL
        { "string", new byte[] { 3, 0, 0xED, 0xA0, 0x80 }, "not valid UTF-8" }, // encoded surrogate
        { "string", new byte[] { 1, 0, 0xFF }, "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payloads_raise_the_format_error_saying_what_is_wrong(string what, byte[] payload, string reason)
    {
        var r = new NetworkReader(payload);
        // The read is wrapped in a delegate so that it runs inside Assert.Throws.
        Action read = what == "int" ? () => r.ReadPackedUInt32() : () => r.ReadString();
        var e = Assert.Throws<NetworkFormatException>(read);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Random_bytes_read_in_any_order_raise_nothing_but_the_format_error()
    {
        // Up to twelve mixed reads run over at most 48 bytes and stop at the first format error.
        // Any other exception escapes the catch and fails the sample.
        Gen.Select(Gen.Byte.Array[0, 48], Gen.Int[0, 2].Array[1, 12]).Sample((bytes, ops) =>
        {
            var r = new NetworkReader(bytes);
            try
            {
                foreach (int op in ops)
                {
                    if (op == 0) r.ReadPackedUInt32();
                    else if (op == 1) r.ReadInt32();
                    else r.ReadString();
                }
            }
            catch (NetworkFormatException) { }
        }, iter: 50_000);
    }

    [Fact]
    public void A_reader_over_part_of_a_buffer_stays_inside_it()
    {
        var buffer = new byte[] { 9, 9, 241, 9, 9 };
        // The window holds only the 241, which needs a second byte. A reader that ignored the
        // window's end would take the 9 after it and return 240 + 9 = 249.
        var r = new NetworkReader(buffer, 2, 1);
        Assert.Throws<NetworkFormatException>(() => r.ReadPackedUInt32());
        // Offset 3 plus count 3 is 6, beyond the five bytes of the buffer, so the constructor
        // itself refuses.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NetworkReader(buffer, 3, 3));
    }
}
