namespace DinoOrbs.Server;

/// <summary>A started service: its address and store. Disposing stops it.</summary>
public sealed class RunningServer(WebApplication app, IStore store, string url, string storeDescription, string? metricsUrl = null) : IAsyncDisposable
{
    public WebApplication App { get; } = app;
    public IStore Store { get; } = store;
    public string Url { get; } = url;
    public string StoreDescription { get; } = storeDescription;
    /// <summary>Where /metrics is served; null when it is not.</summary>
    public string? MetricsUrl { get; } = metricsUrl;

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        await Store.DisposeAsync();
    }
}
