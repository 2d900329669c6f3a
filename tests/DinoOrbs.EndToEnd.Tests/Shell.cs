/*
 * Starts a program without a shell, waits for it within a time limit and returns its exit code and
 * both output streams. MustRun also fails the test on a non-zero exit code, and Has tells
 * beforehand whether a tool is on the PATH.
 */
using System.Diagnostics;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>Runs a program (tar, dpkg-deb, a packaged game) and collects what it printed.</summary>
public static class Shell
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string All => Stdout + Stderr;
    }

    public static Result Run(string file, IEnumerable<string> args, TimeSpan timeout, string? cwd = null, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (cwd != null) psi.WorkingDirectory = cwd;
        // A given env replaces the inherited one entirely, so even PATH is gone unless it is
        // listed; null inherits everything.
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a program blocked on a full pipe would never
        // exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Includes child processes, which would otherwise outlive the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeout}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static Result Run(string file, params string[] args) => Run(file, args, TimeSpan.FromMinutes(2));

    public static Result MustRun(string file, params string[] args)
    {
        var r = Run(file, args);
        Assert.True(r.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({r.ExitCode}): {r.All}");
        return r;
    }

    public static bool Has(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, command)));
}
