/*
 * Runs a seeded loop that makes one payload per turn and hands it to every message type, to a
 * random sequence of reads and to the frame decoder. NetworkFormatException is the accepted answer
 * to bad input in the message and random reads, where it is counted. Any exception that reaches
 * the outer catch stops the run and prints the payload and seed. The exit code is 0 for a clean
 * run, 1 for a failure and 2 for bad arguments.
 */
using System.Diagnostics;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Fuzz;

/// <summary>
/// Throws generated and damaged LAN payloads at the reader, every message and the frame decoder.
/// Anything but the format error, or a well-formed message that does not come back as sent, fails the run.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        long count = 1_000_000;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, unreadable or non-positive value fails the guard and falls through to
                // the usage message. The extra i++ steps over the value just read.
                case "--count" when i + 1 < args.Length && long.TryParse(args[i + 1], out var c) && c > 0: count = c; i++; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): seed = s; i++; break;
                default:
                    Console.Error.WriteLine("usage: DinoOrbs.Fuzz [--count N] [--seed S]");
                    return 2;
            }
        }

        var gen = new PayloadMutator(seed);
        var clock = Stopwatch.StartNew();
        long formatErrors = 0, decoded = 0;
        // Declared outside the try so that the catch can report the payload and kind in hand.
        byte[] payload = [];
        string kind = "";
        try
        {
            for (long n = 0; n < count; n++)
            {
                // Of every four payloads one is random, one well-formed and two mutated.
                switch (n % 4)
                {
                    case 0:
                        kind = "random";
                        payload = gen.RandomBytes();
                        break;
                    case 1:
                        kind = "well-formed";
                        var (type, sent, bytes) = gen.WellFormed();
                        payload = bytes;
                        // Called outside the inner try, so a format error on a well-formed payload
                        // fails the run instead of being counted.
                        CheckRoundTrip(type, sent, bytes);
                        break;
                    default:
                        kind = "mutated";
                        payload = gen.Mutate(gen.WellFormed().Payload);
                        break;
                }

                // The payload's own type is ignored here: each decoder must also cope with bytes
                // meant for another message.
                foreach (var (_, create) in LanMessageTypes.All)
                {
                    var m = create();
                    try
                    {
                        // Leftover bytes are accepted, since a payload of another type may well be
                        // longer than this message.
                        m.Deserialize(new NetworkReader(payload));
                        decoded++;
                        CheckStable(m);
                    }
                    catch (NetworkFormatException) { formatErrors++; }
                }
                formatErrors += ReadAtRandom(gen, payload);
                // FeedFrames catches nothing, so even a format error thrown by the decoder would
                // end the run.
                FeedFrames(gen, payload);

                if ((n + 1) % 250_000 == 0) Console.WriteLine($"{n + 1:N0} payloads, {clock.Elapsed.TotalSeconds:F1} s");
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"FAIL ({kind} payload, seed {seed}): {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine("payload: " + Convert.ToHexString(payload));
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }

        Console.WriteLine($"OK: {count:N0} payloads (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s; " +
                          $"{decoded:N0} decodes, {formatErrors:N0} format errors, no other exception");
        return 0;
    }

    private static void CheckRoundTrip(short type, MessageBase sent, byte[] bytes)
    {
        // Compares bytes, not fields: the decoded message must use up the payload and serialize to
        // exactly the same bytes.
        var got = LanMessageTypes.Create(type)!;
        var r = new NetworkReader(bytes);
        got.Deserialize(r);
        if (r.Remaining != 0 || !Serialize(got).AsSpan().SequenceEqual(bytes))
            throw new InvalidOperationException($"Message type {type} did not round-trip");
    }

    /// <summary>Whatever decodes must write back to something that decodes to the same thing.</summary>
    private static void CheckStable(MessageBase m)
    {
        // The first writing may differ from the payload, which can hold trailing bytes, so the
        // comparison is between the first and second writings.
        var once = Serialize(m);
        // Reflection needs a public parameterless constructor on each message type. A new instance
        // keeps values from the first decode from hiding a field that is not read back.
        var again = m.GetType().GetConstructor(Type.EmptyTypes)!.Invoke(null) as MessageBase;
        again!.Deserialize(new NetworkReader(once));
        if (!Serialize(again).AsSpan().SequenceEqual(once))
            throw new InvalidOperationException($"{m.GetType().Name} changed on a second trip");
    }

    private static long ReadAtRandom(PayloadMutator gen, byte[] payload)
    {
        var r = new NetworkReader(payload);
        try
        {
            // Ends only because each read is expected to consume at least a byte or throw. The
            // result is 1 for a format error and 0 when the payload runs out cleanly.
            while (r.Remaining > 0)
            {
                switch (gen.Next(3))
                {
                    case 0: r.ReadPackedUInt32(); break;
                    case 1: r.ReadInt32(); break;
                    default: r.ReadString(); break;
                }
            }
            return 0;
        }
        catch (NetworkFormatException) { return 1; }
    }

    private static void FeedFrames(PayloadMutator gen, byte[] payload)
    {
        // One decoder per payload: partial frames carry over between its chunks but not into the
        // next payload.
        var decoder = new FrameDecoder();
        int at = 0;
        while (at < payload.Length)
        {
            // Chunks are 1 to 16 bytes, so frames get split at arbitrary places; 40 bytes might
            // arrive as 16, 16 and 8.
            int take = Math.Min(payload.Length - at, 1 + gen.Next(16));
            decoder.Feed(payload.AsSpan(at, take));
            at += take;
        }
    }

    private static byte[] Serialize(MessageBase m)
    {
        var w = new NetworkWriter();
        m.Serialize(w);
        return w.ToArray();
    }
}
