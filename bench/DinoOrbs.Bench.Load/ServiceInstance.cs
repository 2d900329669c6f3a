using System.Diagnostics;

namespace DinoOrbs.Bench.Load;

/// <summary>One service process on 127.0.0.1 with an ephemeral port.</summary>
public sealed class ServiceInstance : IDisposable
{
    private readonly Process _process;

    private ServiceInstance(Process p, string url)
    {
        _process = p;
        Url = url;
    }

    public string Url { get; }
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>
    /// Starts the service. The database connection goes in the environment, never on the command
    /// line: a process list shows every argument to everyone on the machine.
    /// </summary>
    public static ServiceInstance Start(string serverDll, string? database, string dataDir, params string[] options)
    {
        var psi = Info(serverDll, database, new[] { "--port", "0", "--data-dir", dataDir }.Concat(options));
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && p.StandardOutput.ReadLine() is string line)
        {
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (!line.StartsWith("dino-orbs-server:", StringComparison.Ordinal) || at < 0) continue;
            _ = p.StandardOutput.ReadToEndAsync();
            return new ServiceInstance(p, line[(at + marker.Length)..].Split(' ')[0]);
        }
        if (!p.HasExited) p.Kill(true);
        throw new InvalidOperationException("a service instance did not start");
    }

    /// <summary>Runs the service to its end (a command such as --rotate-token-key): its exit code and what it printed.</summary>
    public static (int Code, string Output) Run(string serverDll, string? database, params string[] args)
    {
        using var p = Process.Start(Info(serverDll, database, args))!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) p.Kill(true);
        return (p.ExitCode, output + err.Result);
    }

    private static ProcessStartInfo Info(string serverDll, string? database, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(serverDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DINO_ORBS_SERVER_DATABASE");
        if (database != null) psi.Environment["DINO_ORBS_SERVER_DATABASE"] = database;
        return psi;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
