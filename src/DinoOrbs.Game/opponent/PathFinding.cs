using DinoOrbs.Engine;

namespace DinoOrbs.Game.Opponent;

/// <summary>
/// Finds the cheapest route between two stops of a small fixed network on its first frame and
/// logs it. Stand-alone: it does not know the board and nothing reads its results.
/// </summary>
public class PathFinding : Component
{
    public const int MAX_VERTIES = 11;
    public const int INF = 999999;
    public const int INT_TRUE = 1;
    public const int INT_FALSE = 0;
    public const int INT_MAX = 100000;
    public const int INT_MIN = -100000;

    public int startPos = 1;
    public int endPos = 7;

    public Metro[] metroArray = new Metro[MAX_VERTIES];
    public int[,] weight = new int[MAX_VERTIES, MAX_VERTIES];
    public int[,] record = new int[MAX_VERTIES, MAX_VERTIES];
    public int[] distance = new int[MAX_VERTIES];
    public int[] found = new int[MAX_VERTIES];

    private const int X = INF;

    // Cost of the direct link from each stop (row) to each stop (column); every link costs 1 both ways.
    private static readonly int[][] CostRows =
    {
        //         P1 P2 P3 P4 P5 P6 P7 P8 P9 P10 P11
        new[] { 0, 1, X, X, X, X, X, X, X, X, X }, // P1
        new[] { 1, 0, 1, 1, X, X, X, X, X, X, X }, // P2
        new[] { X, 1, 0, X, X, X, X, X, X, X, X }, // P3
        new[] { X, 1, X, 0, 1, 1, 1, X, X, X, X }, // P4
        new[] { X, X, X, 1, 0, 1, X, 1, X, X, X }, // P5
        new[] { X, X, X, 1, 1, 0, 1, 1, X, X, X }, // P6
        new[] { X, X, X, 1, X, 1, 0, 1, X, X, X }, // P7
        new[] { X, X, X, X, 1, 1, 1, 0, X, 1, X }, // P8
        new[] { X, X, X, X, X, X, X, X, 0, 1, X }, // P9
        new[] { X, X, X, X, X, X, X, 1, 1, 0, 1 }, // P10
        new[] { X, X, X, X, X, X, X, X, X, 1, 0 }, // P11
    };

    protected override void Start()
    {
        initMetroInfo();
        mainRun();
    }

    public void initMetroInfo()
    {
        for (int i = 0; i < MAX_VERTIES; i++)
            metroArray[i] = new Metro("P" + (i + 1), (int[])CostRows[i].Clone());
    }

    public void mainRun()
    {
        // A stop outside the network would only end in an index fault.
        if (!IsStop(startPos) || !IsStop(endPos))
        {
            Debug.LogWarning($"PathFinding: stops {startPos} and {endPos} must lie in 0..{MAX_VERTIES - 1}");
            return;
        }
        init_1();
        init_2();
        shortest_path();
        print_distance();
    }

    private static bool IsStop(int i) => i >= 0 && i < MAX_VERTIES;

    public void init_1()
    {
        for (int i = 0; i < MAX_VERTIES; i++)
            for (int j = 0; j < MAX_VERTIES; j++)
                weight[i, j] = metroArray[i].array_cost[j];
    }

    public void init_2()
    {
        for (int i = 0; i < MAX_VERTIES; i++)
            for (int j = 0; j < MAX_VERTIES; j++)
                record[i, j] = INT_MIN;
    }

    /// <summary>The unsettled stop of least cost, lowest index on ties; -1 when none is reachable.</summary>
    public int choose(int[] distance, int[] found)
    {
        int min = INT_MAX;
        int minPos = -1;
        for (int i = 0; i < MAX_VERTIES; i++)
        {
            if (distance[i] < min && found[i] != INT_TRUE)
            {
                min = distance[i];
                minPos = i;
            }
        }
        return minPos;
    }

    public void shortest_path()
    {
        int s = startPos;
        for (int i = 0; i < MAX_VERTIES; i++)
        {
            if (weight[s, i] != INF)
            {
                record[i, 0] = s;
                record[i, 1] = i;
            }
            distance[i] = weight[s, i];
            found[i] = INT_FALSE;
        }
        found[s] = INT_TRUE;
        distance[s] = 0;

        for (int n = 0; n < MAX_VERTIES - 2; n++)
        {
            int u = choose(distance, found);
            // Every reachable stop is settled; the rest stay unreachable.
            if (u < 0) break;
            found[u] = INT_TRUE;
            for (int w = 0; w < MAX_VERTIES; w++)
            {
                if (found[w] != INT_FALSE) continue;
                if (distance[u] + weight[u, w] >= distance[w]) continue;
                distance[w] = distance[u] + weight[u, w];
                for (int k = 0; k < MAX_VERTIES; k++) record[w, k] = INT_MIN;
                int slot = 0;
                while (slot < MAX_VERTIES && record[u, slot] != INT_MIN)
                {
                    record[w, slot] = record[u, slot];
                    slot++;
                }
                if (slot < MAX_VERTIES) record[w, slot] = w;
            }
        }
    }

    public void print_distance()
    {
        int s = startPos, e = endPos;
        if (distance[e] == INF)
        {
            Debug.Log("distance : " + metroArray[s].name + " ---> " + metroArray[e].name + " = Can not find course");
            return;
        }
        var route = new System.Text.StringBuilder();
        for (int k = 0; k < MAX_VERTIES; k++)
            if (record[e, k] >= 0) route.Append(metroArray[record[e, k]].name).Append(" -> ");
        Debug.Log("course : " + metroArray[s].name + " to " + metroArray[e].name + " = " + route + ", distance(" + distance[e] + ")");
    }
}
