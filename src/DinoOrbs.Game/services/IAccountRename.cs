namespace DinoOrbs.Game.Services;

/// <summary>A games service whose account name the player may choose. The answer comes later, on the main thread.</summary>
public interface IAccountRename
{
    /// <summary>Makes <paramref name="name"/> the account's name; <c>done(RenameRefusal.None)</c> once kept, else why not.</summary>
    void Rename(string name, Action<RenameRefusal> done);
}
