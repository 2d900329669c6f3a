namespace DinoOrbs.Game.Services;

/// <summary>The authentication service's default application object.</summary>
public sealed class AuthApp
{
    public string Name { get; }
    public AuthApp(string name) => Name = name;
}
