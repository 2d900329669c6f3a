/*
 * Starts the server from the command line and waits until it is shut down. The exit code tells how
 * it went: 0 after the help text or a normal stop, 2 for bad arguments, 1 when a listed exception
 * ends the run.
 */
using DinoOrbs.Server;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("dino-orbs-server: " + e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
try
{
    // Disposed on leaving the block, also when a later line in it throws.
    await using var server = await ServerApp.StartAsync(options);
    Console.WriteLine($"dino-orbs-server: listening on {server.Url} ({server.StoreDescription})");
    if (!System.Net.IPAddress.IsLoopback(options.Listen))
        Console.WriteLine("dino-orbs-server: serving beyond this machine over plain http: put a TLS proxy in front (the game wants https there)");
    await server.App.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException)
{
    Console.Error.WriteLine("dino-orbs-server: cannot start: " + e.Message);
    return 1;
}
