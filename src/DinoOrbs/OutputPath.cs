using DinoOrbs.Engine;

namespace DinoOrbs;

/// <summary>
/// Where a file the command line asked for goes. A path that exists and is not a regular file (a
/// device, a FIFO, a socket, a folder) is refused, so nothing ever replaces a device node or waits
/// on a FIFO; a link is followed to its target, which is what gets replaced; "-" and /dev/stdout
/// mean standard output where the option allows it.
/// </summary>
public sealed record OutputPath(string? File)
{
    /// <summary>Standard output rather than a file.</summary>
    public bool IsStdout => File == null;

    /// <summary>The path to write, or throws a <see cref="UsageException"/> with the reason.</summary>
    /// <param name="what">What is written, for the message: "the report", "the recording".</param>
    public static OutputPath Resolve(string what, string path, bool stdoutAllowed)
    {
        if (stdoutAllowed && path is "-" or "/dev/stdout") return new OutputPath((string?)null);
        string full = Path.GetFullPath(path);
        try
        {
            // The final target of a chain of links; a link to nowhere names the file it will make.
            if (new FileInfo(full).LinkTarget != null && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
                full = target.FullName;
            switch (BoundedFile.KindOf(full))
            {
                case FileKind.Folder: throw new UsageException($"cannot write {what} '{path}': it is a folder");
                case FileKind.Other:
                    throw new UsageException($"cannot write {what} '{path}': it is not a regular file (a device, FIFO or socket)" +
                                             (stdoutAllowed ? "; give - for standard output" : ""));
            }
        }
        catch (IOException e)
        {
            throw new UsageException($"cannot write {what} '{path}': {e.Message}");
        }
        return new OutputPath(full);
    }
}
