namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The test classes that open the packages share one build of them: two builds at once would race in the same folders.</summary>
[CollectionDefinition(Name)]
public sealed class PackagesCollection : ICollectionFixture<Packages>
{
    public const string Name = "Packages";
}
