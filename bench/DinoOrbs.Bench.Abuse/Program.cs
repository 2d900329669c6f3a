using DinoOrbs.Bench.Abuse;
using DinoOrbs.Bench.Load;

// The online service under attack, each attack against a fresh service on 127.0.0.1 with its
// default limits; one line per attack. Exits 1 when an honest player was refused or the service
// stopped. Loopback only; every attack is bounded in count and time.
string? serverDll = null;
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--server": serverDll = args[++i]; break;
        case "--only": only = args[++i]; break;
        default: Console.Error.WriteLine($"abuse: unknown option {args[i]}"); return 2;
    }
}
if (serverDll == null)
{
    Console.Error.WriteLine("abuse: needs --server DLL (bench/online-abuse gives it)");
    return 2;
}

var attacks = new (string Name, Func<Attacks.Target, Task<(string, bool)>> Run)[]
{
    ("connections", Attacks.Connections),
    ("relay-sockets", Attacks.RelaySockets),
    ("sign-in-flood", Attacks.SignInFlood),
    ("path-case", Attacks.PathCase),
    ("database-copy", Attacks.DatabaseCopy),
    ("dead-rooms", Attacks.DeadRooms),
    ("free-identities", Attacks.FreeIdentities),
    ("forged-score", Attacks.ForgedScore),
    ("log-flood", Attacks.LogFlood),
    ("event-race", Attacks.EventRace),
    ("join-race", Attacks.JoinRace),
    ("rank", Attacks.Rank),
    ("bad-options", Attacks.BadOptions),
};
string root = Path.Combine(Path.GetTempPath(), "dino-orbs-abuse-" + Environment.ProcessId);
bool allHeld = true;
foreach (var (name, run) in attacks)
{
    if (only != null && only != name) continue;
    string dataDir = Path.Combine(root, name);
    using var service = ServiceInstance.Start(serverDll, null, dataDir);
    string line;
    bool held;
    try
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        (line, held) = await run(new Attacks.Target(service.Url, dataDir, serverDll)).WaitAsync(deadline.Token);
    }
    catch (Exception e) when (e is OperationCanceledException or TimeoutException)
    {
        (line, held) = ("did not finish within 2 minutes", false);
    }
    catch (Exception e)
    {
        // What the attack met instead of an answer is its finding.
        (line, held) = ($"the attack met {e.GetType().Name}: {e.Message}", false);
    }
    if (service.HasExited)
    {
        line += $"; the service stopped (exit {service.ExitCode})";
        held = false;
    }
    Console.WriteLine($"attack {name}: {line}{(held ? "" : " [NOT HELD]")}");
    allHeld &= held;
}
if (Environment.GetEnvironmentVariable("DINO_ORBS_ABUSE_KEEP") == null)
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
else Console.WriteLine("abuse: data kept in " + root);
return allHeld ? 0 : 1;
