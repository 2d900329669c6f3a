/*
 * Plays one friend match between two windowed game processes on the same machine, each driven by
 * its own script through the friend screen. Both read their ports from a settings.json that the
 * test writes first, so those files must exist before either process starts. The host runs on a
 * pool thread while the test thread runs the joining side, and afterwards exit codes, screenshots,
 * reports and logs are checked. Only the waits in the two scripts keep the sides in step, so a
 * changed wait on one side may need a matching change on the other.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class FriendWindowTests
{
    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, which is read back from the socket.
    /// The socket closes on return so that the game itself can bind the number.
    /// </summary>
    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var s = new Socket(AddressFamily.InterNetwork, type, protocol);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    [Fact]
    public void Two_windows_host_and_join_through_the_friend_screen_and_each_plays_its_first_move()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string Shot(string n) => Path.Combine(dir, n + ".png");
        int port = FreePort(SocketType.Stream, ProtocolType.Tcp), discovery = FreePort(SocketType.Dgram, ProtocolType.Udp);
        foreach (var side in new[] { "host", "join" })
        {
            Directory.CreateDirectory(Path.Combine(dir, side));
            // With two dollar signs only double braces interpolate, so the JSON's own single
            // braces stay literal.
            File.WriteAllText(Path.Combine(dir, side, "settings.json"),
                $$"""{ "LanPort": {{port}}, "LanJoinAddress": "127.0.0.1:{{port}}", "LanDiscoveryPort": {{discovery}} }""");
        }
        // Row 8 is an owned card of a new profile, named apart from the slots 1..5; the host moves first.
        string host = $"""
            wait 40
            clickon FriendButton
            wait 10
            clickon HostButton
            wait 1s
            screenshot {Shot("host-waiting")}
            wait 4s
            clickon CardButton_8
            wait 5
            clickon ConfirmButton
            wait 6s
            clickon CardButton_1
            wait 10
            clickon Cell_2
            wait 2s
            screenshot {Shot("host-mid")}
            clickon EndTurnButton
            wait 20s
            quit
            """;
        // The 12s wait after ConfirmButton, against 6s in the host's script, leaves time for the
        // host to place its card and end its turn, a little over 8s after its own confirmation.
        string join = $"""
            wait 40
            clickon FriendButton
            wait 10
            clickon JoinButton
            wait 4s
            screenshot {Shot("join-heard")}
            clickon HeardHost_0
            wait 3s
            clickon CardButton_8
            wait 5
            clickon ConfirmButton
            wait 12s
            clickon CardButton_1
            wait 10
            clickon Cell_3
            wait 2s
            screenshot {Shot("join-mid")}
            wait 1s
            quit
            """;
        File.WriteAllText(Path.Combine(dir, "host.script"), host);
        File.WriteAllText(Path.Combine(dir, "join.script"), join);
        // GameProcess.Run blocks until its game exits, so one side needs its own task for both
        // windows to be open at once.
        var hostRun = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(4), "--seed", "1", "--width", "800", "--height", "450", "--time-scale", "2", "--script", Path.Combine(dir, "host.script"),
            "--data-dir", Path.Combine(dir, "host"), "--report", Path.Combine(dir, "host.json")));
        var joinRun = GameProcess.Run(TimeSpan.FromMinutes(4), "--seed", "2", "--width", "800", "--height", "450", "--time-scale", "2", "--script", Path.Combine(dir, "join.script"),
            "--data-dir", Path.Combine(dir, "join"), "--report", Path.Combine(dir, "join.json"));
        var hostResult = hostRun.Result;
        Assert.True(hostResult.ExitCode == 0, hostResult.Stderr);
        Assert.True(joinRun.ExitCode == 0, joinRun.Stderr);

        foreach (var n in new[] { "host-waiting", "join-heard", "host-mid", "join-mid" })
            Assert.True(PngImage.Load(Shot(n)).DistinctColours() > 20, n + " is nearly one colour");
        foreach (var side in new[] { "host", "join" })
        {
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, side + ".json")))!;
            Assert.Equal(0, (int)json["exceptions"]!);
            // Quitting in the middle of the match must not have cost either side a life by the
            // time its report is written.
            Assert.Equal(5, (int)json["profile"]!["lives"]!);
        }
        string hostLog = File.ReadAllText(Path.Combine(dir, "host", "logs", "dino-orbs.log"));
        string joinLog = File.ReadAllText(Path.Combine(dir, "join", "logs", "dino-orbs.log"));
        Assert.DoesNotContain("refused", hostLog + joinLog);
        // Whichever window quit first, the other saw the connection go.
        Assert.Contains("Friend match: connection lost", hostLog + joinLog);
    }
}
