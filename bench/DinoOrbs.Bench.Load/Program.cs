/*
 * Runs two load phases against two service instances that share one database and one signing key,
 * then prints the measurements as name and value lines. The first phase runs the simulated players
 * over both instances to gather latencies and write errors; the second puts seekers in the rated
 * queue of the first instance and checks how they were paired. The key has to exist before either
 * instance starts, and each phase reads its totals only after all its tasks have ended. Exit code
 * 2 means the run could not be set up, 1 that a check failed, 0 that they all held.
 */
using System.Diagnostics;
using System.Globalization;
using DinoOrbs.Bench.Load;

// The online service under load: simulated players against two instances sharing one PostgreSQL,
// all on 127.0.0.1. Bounded by the player count and a deadline.
var c = CultureInfo.InvariantCulture;
int players = 1000, seekers = 500;
var limit = TimeSpan.FromMinutes(3);
// The connection string comes from the environment (it may hold a password): never an argument.
string? serverDll = null, database = Environment.GetEnvironmentVariable("DINO_ORBS_SERVER_DATABASE");
// Each option takes the next argument as its value, so the cases advance i themselves.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = Math.Clamp(int.Parse(args[++i], c), 1, 10000); break;
        // Dividing by two and multiplying back rounds down to an even number, since an odd seeker
        // could never be paired: 501 becomes 500. The lower clamp of 2 keeps the result above
        // zero.
        case "--seekers": seekers = Math.Clamp(int.Parse(args[++i], c), 2, 10000) / 2 * 2; break;
        case "--seconds": limit = TimeSpan.FromSeconds(Math.Clamp(int.Parse(args[++i], c), 5, 1800)); break;
        case "--server": serverDll = args[++i]; break;
        default: Console.Error.WriteLine($"load: unknown option {args[i]}"); return 2;
    }
}
if (serverDll == null || string.IsNullOrEmpty(database))
{
    Console.Error.WriteLine("load: needs --server DLL and DINO_ORBS_SERVER_DATABASE in the environment (bench/online-load gives both)");
    return 2;
}
string dataDir = Path.Combine(Path.GetTempPath(), "dino-orbs-load-" + Environment.ProcessId);
// Both instances sign with one key file; every simulated player comes from 127.0.0.1, so the
// per-address limits are raised to what a thousand players behind one address need.
string keyFile = Path.Combine(dataDir, "token.key");
Directory.CreateDirectory(dataDir);
// Runs to its end before the instances start, with no database passed on. The pattern matches only
// a non-zero exit code, so failed is set just when there is output to report.
if (ServiceInstance.Run(serverDll, null, "--rotate-token-key", "--token-key-file", keyFile) is { Code: not 0 } failed)
{
    Console.Error.WriteLine("load: the token key was not made: " + failed.Output);
    return 2;
}
string[] options =
{
    "--token-key-file", keyFile, "--database-pool", "40", "--signin-rate", "5000", "--signin-ceiling", "10000",
    "--new-players-per-hour", "1000000", "--max-connections-per-address", "1000",
};
// Start returns once the instance has printed its listening address, so the URLs below are ready
// for use. Disposal kills the process.
using var first = ServiceInstance.Start(serverDll, database, Path.Combine(dataDir, "a"), options);
using var second = ServiceInstance.Start(serverDll, database, Path.Combine(dataDir, "b"), options);
// Both clients share this handler, so they must not dispose it. The connection limit counts per
// host and port: up to 256 to each instance, 512 in all.
var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
HttpClient Client(string url) => new(handler, disposeHandler: false) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
var clients = new[] { Client(first.Url), Client(second.Url) };

var latencies = new Latencies();
var sims = Enumerable.Range(0, players).Select(i => new SimulatedPlayer(i, clients, latencies)).ToList();
using var deadline = new CancellationTokenSource(limit);
var clock = Stopwatch.StartNew();
// WhenAll waits for every task to end, even after a cancellation, so no player is still changing
// its counters when they are summed. A passed deadline still leads to a full report.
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

// Matchmaking: every seeker joins the rated queue at once; all of them must be paired, two to a room.
var queue = Enumerable.Range(0, seekers).Select(_ => new SimulatedSeeker(clients[0])).ToList();
// A new source gives pairing the whole limit again, however long the first phase took.
using var pairDeadline = new CancellationTokenSource(limit);
var pairClock = Stopwatch.StartNew();
try { await Task.WhenAll(queue.Select(q => q.RunAsync(pairDeadline.Token))); }
catch (OperationCanceledException) { Console.Error.WriteLine("load: the deadline passed before every seeker was paired"); }
var pairTimes = new Latencies();
// A seeker that was never paired has a null time and is left out, so the count is the number
// paired.
foreach (var q in queue) if (q.TimeToPair is { } t) pairTimes.Add(t);
int paired = pairTimes.Count;
// A room holds exactly one host and one guest.
int badRooms = queue.Where(q => q.Room != null).GroupBy(q => q.Room).Count(g => g.Count() != 2 || g.Count(q => q.Host) != 1);
Console.WriteLine($"seekers {seekers}");
Console.WriteLine($"seekers_paired {paired}");
// With all of 500 seekers paired two to a room, this prints 250.
Console.WriteLine($"rated_rooms {queue.Where(q => q.Room != null).Select(q => q.Room).Distinct().Count()}");
Console.WriteLine($"rated_rooms_wrong {badRooms}");
Console.WriteLine($"pairing_seconds {pairClock.Elapsed.TotalSeconds.ToString("0.00", c)}");
Console.WriteLine($"time_to_pair_p50_ms {pairTimes.Percentile(50).ToString("0.0", c)}");
Console.WriteLine($"time_to_pair_p99_ms {pairTimes.Percentile(99).ToString("0.0", c)}");
Console.WriteLine($"seek_failed_requests {queue.Sum(q => q.Failures)}");

// A folder that can't be removed must not change the outcome of the run.
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return lost == 0 && conflicts == 0 && failures == 0 && paired == seekers && badRooms == 0 ? 0 : 1;
