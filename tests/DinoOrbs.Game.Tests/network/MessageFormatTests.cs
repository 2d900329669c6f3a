/*
 * Pins the byte layout of the LAN messages and their behaviour on short input. Messages are made
 * from their type number through LanMessageTypes, and Filled sets their public fields by
 * reflection. Bytes then serializes them, and the result is compared with literal bytes or read
 * back through a NetworkReader. Since the round-trip and cut-short tests loop over
 * LanMessageTypes.All, a newly registered message or an added field is covered by them without a
 * change here.
 */
using System.Reflection;
using CsCheck;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Tests.Network;

public class MessageFormatTests
{
    private static byte[] Bytes(MessageBase m)
    {
        var w = new NetworkWriter();
        m.Serialize(w);
        return w.ToArray();
    }

    /// <summary>
    /// Gives the wire form of a lone int, so an expected array can contain MAGIC_CODE without
    /// spelling out its bytes.
    /// </summary>
    private static byte[] Packed(int v)
    {
        var w = new NetworkWriter();
        w.Write(v);
        return w.ToArray();
    }

    internal static FieldInfo[] Fields(MessageBase m) =>
        m.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Fills the fields in declaration order from the given values.</summary>
    internal static MessageBase Filled(short type, int[] ints, string text)
    {
        var m = LanMessageTypes.Create(type)!;
        int i = 0;
        // Only non-string fields advance i, and the modulo starts the values again when they run
        // out: with 11, 12, 13 a fourth int field gets 11.
        foreach (var f in Fields(m))
            f.SetValue(m, f.FieldType == typeof(string) ? text : ints[i++ % ints.Length]);
        return m;
    }

    internal static object?[] Values(MessageBase m) => Fields(m).Select(f => f.GetValue(m)).ToArray();

    [Theory]
    [InlineData(typeof(ConnectRequestMessage), 1101)]
    [InlineData(typeof(ConnectResponseMessage), 1102)]
    [InlineData(typeof(DisConnectRequestMessage), 1103)]
    [InlineData(typeof(PlayerInfoMessage), 1104)]
    [InlineData(typeof(StartTurnMessage), 1105)]
    [InlineData(typeof(EndTurnMessage), 1106)]
    [InlineData(typeof(PlayContentMessage), 1107)]
    [InlineData(typeof(EndGameMessage), 1108)]
    [InlineData(typeof(HeartBeatMessage), 1109)]
    [InlineData(typeof(PlayContentAckMessage), 1110)]
    public void Each_type_number_makes_its_message_class_with_empty_fields(Type cls, short type)
    {
        var m = LanMessageTypes.Create(type)!;
        Assert.IsType(cls, m);
        // The pattern does not match null, so a string field that is not initialised to "" fails
        // here.
        Assert.All(Values(m), v => Assert.True(v is 0 or ""));
        Assert.Equal(10, LanMessageTypes.All.Select(t => t.Type).Distinct().Count());
    }

    [Theory]
    [InlineData(Globals.MSG_TYPE_PLAY_CONTENT)]
    [InlineData(Globals.MSG_TYPE_PLAY_CONT_ACK)]
    public void The_worked_example_of_a_play_content(short type)
    {
        // The six values fill six int fields. Those up to 240 take one byte, while 300 becomes 241
        // and then 300 - 240 = 60.
        var m = Filled(type, [Globals.MAGIC_CODE, 4, 300, 0, 5, 1], "");
        Assert.Equal(Packed(Globals.MAGIC_CODE).Concat(new byte[] { 4, 241, 60, 0, 5, 1 }), Bytes(m));
    }

    [Fact]
    public void Fields_travel_in_their_wire_order()
    {
        var info = new PlayerInfoMessage { magicCode = 1, playerName = "ab", secondGoMana = 300 };
        Assert.Equal(new byte[] { 1, 2, 0, (byte)'a', (byte)'b', 241, 60 }, Bytes(info));

        var end = new EndGameMessage { magicCode = 7, serverWinFlag = 1 };
        Assert.Equal(new byte[] { 7, 1 }, Bytes(end));

        Assert.Equal(Packed(Globals.MAGIC_CODE), Bytes(new HeartBeatMessage { magicCode = Globals.MAGIC_CODE }));
    }

    [Fact]
    public void An_empty_player_name_travels_as_two_zero_bytes()
    {
        var bytes = Bytes(new PlayerInfoMessage { magicCode = 2, secondGoMana = 3 });
        Assert.Equal(new byte[] { 2, 0, 0, 3 }, bytes);
        var back = new PlayerInfoMessage();
        back.Deserialize(new NetworkReader(bytes));
        Assert.Equal("", back.playerName);
        Assert.Equal(3, back.secondGoMana);
    }

    [Fact]
    public void Every_message_round_trips()
    {
        // Surrogates are filtered out because the writer throws on an unpaired one, which would
        // end the sample before anything is read.
        var gen = Gen.Select(Gen.Int.Array[6], Gen.String[0, 64].Where(s => !s.Any(char.IsSurrogate)));
        foreach (var (type, create) in LanMessageTypes.All)
        {
            gen.Sample((ints, text) =>
            {
                var sent = Filled(type, ints, text);
                var got = create();
                var r = new NetworkReader(Bytes(sent));
                got.Deserialize(r);
                // Nothing may be left over: a Deserialize that skipped a trailing field would
                // otherwise go unnoticed whenever that field's value matched the default.
                Assert.Equal(0, r.Remaining);
                Assert.Equal(Values(sent), Values(got));
            }, iter: 2_000);
        }
    }

    [Fact]
    public void A_cut_short_message_raises_the_format_error_and_keeps_its_fields()
    {
        foreach (var (type, create) in LanMessageTypes.All)
        {
            // Where a message has the fields for them, -1 takes five bytes, 300 two and 70000
            // four, so cuts fall inside values as well as between them.
            var full = Bytes(Filled(type, [Globals.MAGIC_CODE, -1, 300, 70000], "héllo"));
            for (int len = 0; len < full.Length; len++)
            {
                var target = Filled(type, [11, 12, 13], "kept");
                var before = Values(target);
                // The loop stops one short of the full length, so the input is a strict prefix and
                // must throw. Deserialize therefore has to finish reading before it assigns any
                // field.
                Assert.Throws<NetworkFormatException>(() => target.Deserialize(new NetworkReader(full[..len])));
                Assert.Equal(before, Values(target));
            }
        }
    }
}
