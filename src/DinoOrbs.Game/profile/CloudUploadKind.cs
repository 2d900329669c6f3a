namespace DinoOrbs.Game.Profile;

/// <summary>Why an upload goes to the slot, which sets the version it carries and what its confirmation leaves behind.</summary>
public enum CloudUploadKind
{
    /// <summary>The local profile: carries the version this profile last knew, so it never goes over another device's copy.</summary>
    Profile,
    /// <summary>The default text for a slot found empty: the profile remembers it as the slot's content.</summary>
    Seed,
    /// <summary>The player reset the slot: goes over whatever it holds, and the profile forgets it.</summary>
    Reset,
}
