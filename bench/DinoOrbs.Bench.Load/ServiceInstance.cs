/*
 * Starts a server process, waits until it prints the address it listens on, and kills it on
 * Dispose. The constructor is private, so an instance exists only once its Url is known.
 */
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

    public static ServiceInstance Start(string serverDll, string database, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, which is why the address has to be read from
        // the output.
        foreach (var a in new[] { serverDll, "--port", "0", "--data-dir", dataDir, "--database", database }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Keeps reading stderr, as a full pipe would block the server; stdout gets the same
        // treatment once the address is found.
        _ = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && p.StandardOutput.ReadLine() is string line)
        {
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (!line.StartsWith("dino-orbs-server:", StringComparison.Ordinal) || at < 0) continue;
            _ = p.StandardOutput.ReadToEndAsync();
            // The address runs from the marker to the next space.
            return new ServiceInstance(p, line[(at + marker.Length)..].Split(' ')[0]);
        }
        if (!p.HasExited) p.Kill(true);
        throw new InvalidOperationException("a service instance did not start");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
