namespace DinoOrbs.Engine;

/// <summary>What a path names, as <see cref="BoundedFile.KindOf"/> finds it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A device, a FIFO or a socket: never read as a file, never replaced.</summary>
    Other,
}
