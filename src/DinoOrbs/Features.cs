namespace DinoOrbs;

/// <summary>Options whose feature arrives with later work, so the command line can say so honestly.</summary>
public static class Features
{
    private static readonly HashSet<string> Available = new() { "--platform android" };
    public static bool Has(string option) => Available.Contains(option);
}
