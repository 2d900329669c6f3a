/*
 * Ties a started web application to the store it runs on and takes both down together.
 */
namespace DinoOrbs.Server;

/// <summary>A started service: its address and store. Disposing stops it.</summary>
public sealed class RunningServer(WebApplication app, IStore store, string url, string storeDescription) : IAsyncDisposable
{
    public WebApplication App { get; } = app;
    public IStore Store { get; } = store;
    public string Url { get; } = url;
    public string StoreDescription { get; } = storeDescription;

    public async ValueTask DisposeAsync()
    {
        // The store goes last, because request handlers can use it until the application has
        // stopped.
        await App.StopAsync();
        await App.DisposeAsync();
        await Store.DisposeAsync();
    }
}
