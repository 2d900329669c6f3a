namespace DinoOrbs.Game.Profile;

/// <summary>What a title download does with the cloud copy, from the three-way comparison in <see cref="CloudSync"/>.</summary>
public enum CloudDecision
{
    /// <summary>The cloud copy is newer, or this profile never knew the slot: take it.</summary>
    TakeCloud,
    /// <summary>The slot holds what this profile last knew of it; the local profile is newer: upload it.</summary>
    UploadLocal,
    /// <summary>Both are the same already.</summary>
    InSync,
    /// <summary>Both changed since they last agreed: keep the local one, keep the cloud one aside, upload nothing over it.</summary>
    Conflict,
}
