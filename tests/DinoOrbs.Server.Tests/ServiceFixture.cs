/*
 * Starts the service for a test and owns what the test makes with it: StartAsync builds the
 * options and clock, NewDevice and SignedInAsync hand out clients, and DisposeAsync ends them all.
 */
using Microsoft.Extensions.Time.Testing;

namespace DinoOrbs.Server.Tests;

/// <summary>A running service on 127.0.0.1 with an ephemeral port, over a fresh store, with a clock the test moves.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    /// <summary>
    /// Devices are disposed by the fixture, not by tests. A plain list, so devices must be made one
    /// at a time; SignedInAsync adds its own before it first waits.
    /// </summary>
    private readonly List<Device> _devices = new();

    private ServiceFixture(RunningServer server, ServerOptions options, FakeTimeProvider time)
    {
        Server = server;
        Options = options;
        Time = time;
    }

    public RunningServer Server { get; }
    public ServerOptions Options { get; }
    public FakeTimeProvider Time { get; }
    public string Url => Server.Url;

    public static async Task<ServiceFixture> StartAsync(Backend backend, Action<ServerOptions>? tweak = null, FakeTimeProvider? time = null)
    {
        var o = backend.NewOptions();
        tweak?.Invoke(o);
        // Starts at the present moment, then stands still until a test advances it.
        time ??= new FakeTimeProvider(DateTimeOffset.UtcNow);
        return new ServiceFixture(await ServerApp.StartAsync(o, time), o, time);
    }

    public Device NewDevice(System.Net.IPAddress? from = null)
    {
        var d = new Device(Url, from: from);
        _devices.Add(d);
        return d;
    }

    public async Task<Device> SignedInAsync(string? name = null, System.Net.IPAddress? from = null) => await NewDevice(from).SignInAsync(name);

    public async ValueTask DisposeAsync()
    {
        foreach (var d in _devices) d.Dispose();
        await Server.DisposeAsync();
    }
}
