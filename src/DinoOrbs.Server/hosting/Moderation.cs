/*
 * Answers any admin command line by writing one notice to the error writer and returning 2.
 */
namespace DinoOrbs.Server;

/// <summary>The admin commands.</summary>
public static class Moderation
{
    public static Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        error.WriteLine("dino-orbs-server: admin has no commands yet");
        return Task.FromResult(2);
    }
}
