/*
 * Lets two headless game processes play each other over loopback and compares the reports they
 * write. PlayPair picks a free port, runs the host on a task and the joiner on the calling thread,
 * and returns both reports once both processes have ended with 0. The last test needs no second
 * game: it polls a LAN transport inside the test process and checks how a joiner is turned away.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using DinoOrbs.Game.Services.Lan;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>Two real processes on 127.0.0.1 play each other with the autoplay bot on both sides.</summary>
public class FriendPairTests
{
    private static int FreePort()
    {
        // Binding to port 0 makes the system pick a free port. The socket closes on return, which
        // leaves the number for the host to bind.
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static (JsonNode Host, JsonNode Join) PlayPair(int matches)
    {
        string dir = GameProcess.TempDir();
        int port = FreePort();
        string Report(string side) => Path.Combine(dir, side + ".json");
        // Run blocks until its process ends, so the host needs a task of its own for both games to
        // be alive together.
        var host = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--matches", matches.ToString(),
            "--seed", "1", "--lan-host", port.ToString(), "--data-dir", Path.Combine(dir, "host"), "--report", Report("host")));
        // Started at once: the joiner keeps trying until the host listens.
        var join = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--matches", matches.ToString(),
            "--seed", "2", "--lan-join", "127.0.0.1:" + port, "--data-dir", Path.Combine(dir, "join"), "--report", Report("join"));
        // Waits for the host to end too, so both reports are complete before they are read.
        var h = host.Result;
        Assert.True(h.ExitCode == 0, h.Stderr);
        Assert.True(join.ExitCode == 0, join.Stderr);
        return (JsonNode.Parse(File.ReadAllText(Report("host")))!, JsonNode.Parse(File.ReadAllText(Report("join")))!);
    }

    [Fact]
    public void Ten_friend_matches_end_with_agreeing_reports_and_a_seeded_pair_replays_the_same()
    {
        var (host, join) = PlayPair(10);
        foreach (var r in new[] { host, join })
        {
            Assert.Equal(10, (int)r["matchesFinished"]!);
            Assert.Equal(0, (int)r["exceptions"]!);
            // Friendly matches leave the profile's lives, wins, level and play state as they were.
            Assert.Equal(5, (int)r["profile"]!["lives"]!);
            Assert.Equal(0, (int)r["profile"]!["wins"]!);
            Assert.Equal(1, (int)r["profile"]!["level"]!);
            Assert.NotEqual("PLAYING", (string?)r["profile"]!["playState"]);
        }
        // Each side counts from its own view: if the host has 6 wins, 3 losses and 1 draw, the
        // joiner must have 3 wins, 6 losses and 1 draw.
        Assert.Equal((int)host["wins"]!, (int)join["losses"]!);
        Assert.Equal((int)host["losses"]!, (int)join["wins"]!);
        Assert.Equal((int)host["draws"]!, (int)join["draws"]!);
        Assert.Equal((int)host["turns"]!, (int)join["turns"]!);
        Assert.True((int)host["turns"]! >= 10);

        // The seeds are again 1 and 2, but the folder is new and the port may differ. The reports
        // are compared as whole text, so a value that depends on the run, such as a time or a
        // path, would break this.
        var (host2, join2) = PlayPair(10);
        Assert.Equal(host.ToJsonString(), host2.ToJsonString());
        Assert.Equal(join.ToJsonString(), join2.ToJsonString());
    }

    [Fact]
    public void A_join_that_cannot_play_exits_non_zero_with_the_reason()
    {
        // A host that already has its friend turns every newcomer away.
        using var full = new SocketLanTransport { serverPort = 0, maxClients = 0 };
        // With no client allowed, even the first joiner is one too many. The transport was given
        // port 0, so the port to join is the one returned here.
        int port = full.StartServer();
        using var stop = new CancellationTokenSource();
        var host = Task.Run(() => { while (!stop.IsCancellationRequested) { full.Poll(); Thread.Sleep(2); } });
        try
        {
            var r = GameProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--lan-join", "127.0.0.1:" + port, "--data-dir", GameProcess.TempDir());
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("dino-orbs: no friend match was played: the host refused: it already has a friend in a match", r.Stderr);
        }
        finally
        {
            // The polling loop must have ended before the transport is disposed on leaving the
            // method, or Poll could run on a disposed object.
            stop.Cancel();
            host.Wait();
        }
    }
}
