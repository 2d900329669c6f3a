/*
 * Runs a command, prints the usage, rotates the token key or serves until shutdown, as the
 * arguments choose. A command returns its own exit code; otherwise 2 means arguments that do not
 * parse, 1 a rotation or start that failed, and 0 success.
 */
using DinoOrbs.Server;

if (ServerCommands.Handles(args)) return await ServerCommands.RunAsync(args, Console.Out, Console.Error);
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
if (options.RotateTokenKey)
{
    string file = ServerApp.KeyFile(options);
    try
    {
        // Rotate drops a key once its successor is this old, so the skew keeps the old key in the
        // file a little beyond the token lifetime.
        TokenKeys.Rotate(file, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), options.TokenLifetime + TokenService.ClockSkew);
        Console.WriteLine($"dino-orbs-server: a fresh signing key is in {file}; running instances take it within seconds, and the old key opens its tokens until they expire");
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
    {
        Console.Error.WriteLine("dino-orbs-server: cannot rotate the token key: " + e.Message);
        return 1;
    }
}
try
{
    await using var server = await ServerApp.StartAsync(options);
    Console.WriteLine($"dino-orbs-server: listening on {server.Url} ({server.StoreDescription})");
    if (!System.Net.IPAddress.IsLoopback(options.Listen))
        Console.WriteLine("dino-orbs-server: serving beyond this machine over plain http: put a TLS proxy in front (the game wants https there)");
    // Returning before shutdown would dispose the server through the await using above.
    await server.App.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException)
{
    Console.Error.WriteLine("dino-orbs-server: cannot start: " + e.Message);
    return 1;
}
