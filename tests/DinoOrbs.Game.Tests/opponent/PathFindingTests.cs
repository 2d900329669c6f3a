/*
 * Checks the route search through the lines it logs, since the tests read the course and distance
 * from the log and not from a return value. Run creates the component in a headless host and
 * either steps one frame or, when links are to be cut, calls the set-up, the cut and the search by
 * hand in that order. Stops are numbered from 0 while the log names them from P1, so 0 to 10 reads
 * as P1 to P11.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Tests.Opponent;

public class PathFindingTests
{
    /// <summary>Runs the component's first frame and returns the route lines it logged.</summary>
    private static List<string> Run(int? start, int? end, Action<PathFinding>? cutLinks = null)
    {
        Debug.ConsoleEnabled = false;
        using var h = new HeadlessHost();
        // The log buffer is shared, so lines left by earlier tests would otherwise be counted as
        // this run's.
        lock (Debug.Recent) Debug.Recent.Clear();
        var path = new GameObject("PathFinding").AddComponent<PathFinding>();
        if (start.HasValue) path.startPos = start.Value;
        if (end.HasValue) path.endPos = end.Value;
        if (cutLinks != null)
        {
            // The cost table must exist before links can be cut. The host is not stepped on this
            // path, so only the explicit mainRun logs a route.
            path.initMetroInfo();
            cutLinks(path);
            path.mainRun();
        }
        else
        {
            h.Step(1);
        }
        Assert.Equal(0, h.World.ExceptionCount);
        // ToList runs the filter while the lock is still held; a lazy query would read the buffer
        // after its release.
        lock (Debug.Recent)
            return Debug.Recent.Where(l => l.StartsWith("course : ") || l.StartsWith("distance : ") || l.StartsWith("PathFinding")).ToList();
    }

    [Theory]
    [InlineData(null, null, "course : P2 to P8 = P2 -> P4 -> P5 -> P8 -> , distance(3)")]
    [InlineData(0, 10, "course : P1 to P11 = P1 -> P2 -> P4 -> P5 -> P8 -> P10 -> P11 -> , distance(6)")]
    [InlineData(3, 3, "course : P4 to P4 = P4 -> P4 -> , distance(0)")]
    [InlineData(2, 1, "course : P3 to P2 = P3 -> P2 -> , distance(1)")]
    public void Logs_the_cheapest_route(int? start, int? end, string line)
    {
        Assert.Equal(new[] { line }, Run(start, end));
    }

    private static void Cut(PathFinding p, int a, int b)
    {
        // The cost is stored at both ends of a link, so cutting one side would leave it open the
        // other way.
        p.metroArray[a].array_cost[b] = PathFinding.INF;
        p.metroArray[b].array_cost[a] = PathFinding.INF;
    }

    [Fact]
    public void An_unreachable_stop_has_no_course()
    {
        // P11 cut off alone, and then P9 as well: the search runs out of stops before its last round.
        Assert.Equal(new[] { "distance : P2 ---> P11 = Can not find course" }, Run(1, 10, p => Cut(p, 9, 10)));
        Assert.Equal(new[] { "distance : P2 ---> P11 = Can not find course" }, Run(1, 10, p => { Cut(p, 9, 10); Cut(p, 8, 9); }));
    }

    [Fact]
    public void Stops_outside_the_network_are_refused_with_a_message()
    {
        // Index 10 is the last stop, so 11 is just past the end. The refusal is a logged line and
        // not an exception, as Run also checks the exception count.
        var lines = Run(1, 11);
        Assert.Single(lines);
        Assert.StartsWith("PathFinding: stops 1 and 11", lines[0]);
    }
}
