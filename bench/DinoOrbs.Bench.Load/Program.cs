/*
 * Starts two server processes on one database, runs all simulated players at once against both,
 * and prints one "name value" line per figure. The players share the two clients and one
 * Latencies, and keep their own error counts, which are summed at the end. The exit code is 0 for
 * a run without errors, 1 when any count is above zero and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using DinoOrbs.Bench.Load;

// The online service under load: simulated players against two instances sharing one PostgreSQL,
// all on 127.0.0.1. Bounded by the player count and a deadline.
var c = CultureInfo.InvariantCulture;
int players = 1000;
var limit = TimeSpan.FromMinutes(3);
string? serverDll = null, database = Environment.GetEnvironmentVariable("DINO_ORBS_TEST_POSTGRES");
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = Math.Clamp(int.Parse(args[++i], c), 1, 10000); break;
        case "--seconds": limit = TimeSpan.FromSeconds(Math.Clamp(int.Parse(args[++i], c), 5, 1800)); break;
        case "--server": serverDll = args[++i]; break;
        case "--database": database = args[++i]; break;
        default: Console.Error.WriteLine($"load: unknown option {args[i]}"); return 2;
    }
}
if (serverDll == null || string.IsNullOrEmpty(database))
{
    Console.Error.WriteLine("load: needs --server DLL and --database CONNECTION (bench/online-load gives both)");
    return 2;
}
string dataDir = Path.Combine(Path.GetTempPath(), "dino-orbs-load-" + Environment.ProcessId);
using var first = ServiceInstance.Start(serverDll, database, Path.Combine(dataDir, "a"));
using var second = ServiceInstance.Start(serverDll, database, Path.Combine(dataDir, "b"));
// Both clients share this pool. Requests beyond 256 connections to a server wait for a free one,
// and that wait is part of the measured latency.
var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
HttpClient Client(string url) => new(handler, disposeHandler: false) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
var clients = new[] { Client(first.Url), Client(second.Url) };

var latencies = new Latencies();
// The index gives each player its own scores and save text, and picks the instance it starts on.
var sims = Enumerable.Range(0, players).Select(i => new SimulatedPlayer(i, clients, latencies)).ToList();
// A request cut off by this limit is counted as a failure by its player, so the run then exits
// with 1.
using var deadline = new CancellationTokenSource(limit);
var clock = Stopwatch.StartNew();
try { await Task.WhenAll(sims.Select(s => s.RunAsync(deadline.Token))); }
catch (OperationCanceledException) { Console.Error.WriteLine("load: the deadline passed before every player finished"); }
double seconds = clock.Elapsed.TotalSeconds;

int lost = sims.Sum(s => s.Lost), conflicts = sims.Sum(s => s.Conflicts), failures = sims.Sum(s => s.Failures);
Console.WriteLine($"players {players}");
Console.WriteLine($"instances 2");
Console.WriteLine($"requests {latencies.Count}");
Console.WriteLine($"seconds {seconds.ToString("0.00", c)}");
Console.WriteLine($"requests_per_second {(latencies.Count / seconds).ToString("0", c)}");
Console.WriteLine($"p50_ms {latencies.Percentile(50).ToString("0.0", c)}");
Console.WriteLine($"p99_ms {latencies.Percentile(99).ToString("0.0", c)}");
Console.WriteLine($"lost_writes {lost}");
Console.WriteLine($"conflicting_writes {conflicts}");
Console.WriteLine($"failed_requests {failures}");
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return lost == 0 && conflicts == 0 && failures == 0 ? 0 : 1;
