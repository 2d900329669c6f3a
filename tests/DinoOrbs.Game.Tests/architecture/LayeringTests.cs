/*
 * Checks the compiled game assembly against the folder table in the architecture document.
 * ReadTable turns the table into rows, TypeUseReader lists which types each type uses, and Folder
 * maps namespaces to the table's folder names so the two can be compared. Each use that crosses
 * folders needs a shared layer or an entry in the user's row. Faults are gathered and reported
 * together at the end.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Architecture;

/// <summary>Keeps the game's folders to the table of what each may use in docs/architecture.md.</summary>
public class LayeringTests
{
    const string Root = "DinoOrbs.Game";

    [Fact]
    public void Every_folder_uses_only_what_its_row_allows()
    {
        var rows = ReadTable(Path.Combine(RepoRoot(), "docs", "architecture.md"));
        var path = typeof(GameController).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        // The symbols must lie beside the assembly, or opening them fails the test. They supply
        // the source file of each type.
        using var pdb = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(path, ".pdb")));
        var uses = new TypeUseReader(pe, pdb.GetMetadataReader()).Read();

        // The reader must see the obvious, or an empty answer would pass.
        Assert.Contains(uses.Single(u => u.Key.FullName == typeof(GameController).FullName).Value,
            t => t.FullName == typeof(DinoController).FullName);

        var faults = new List<string>();
        foreach (var (from, targets) in uses)
        {
            // A type directly in DinoOrbs.Game, or outside it, has no folder and is not checked.
            if (Folder(from.Namespace) is not { } fromFolder) continue;
            string where = from.File != null ? Relative(from.File) : fromFolder;
            if (!rows.TryGetValue(fromFolder, out var row))
            {
                faults.Add($"{from.FullName} ({where}): folder {fromFolder} has no row in the table");
                continue;
            }
            // The comparison is case-sensitive and Folder gives lower case, so source folders must
            // be lower case too. Generated files are exempt because they lie under obj/.
            if (from.File != null && !TypeUseReader.Generated(from.File) && !Relative(from.File).StartsWith("src/DinoOrbs.Game/" + fromFolder, StringComparison.Ordinal))
                faults.Add($"{from.FullName} ({where}): its namespace is that of {fromFolder}");
            foreach (var to in targets)
            {
                if (Folder(to.Namespace) is not { } toFolder || toFolder == fromFolder) continue;
                // Folders with the same layer text may use each other freely.
                if (row.Everything || (rows.TryGetValue(toFolder, out var toRow) && toRow.Layer == row.Layer)) continue;
                string typeName = to.FullName[(to.Namespace.Length + 1)..];
                // An entry can allow a whole folder, such as match/, or one type in it, such as
                // match/GameController.
                if (row.Uses.Contains(toFolder) || row.Uses.Contains(toFolder + typeName)) continue;
                faults.Add($"{from.FullName} ({where}) uses {to.FullName} ({toFolder}), which its row does not allow");
            }
        }
        Assert.True(faults.Count == 0, "Layering faults (see docs/architecture.md):\n" + string.Join("\n", faults.Order()));
    }

    /// <summary>
    /// Uses holds the back-quoted entries of the third cell; Everything is set only when that cell
    /// reads exactly "every folder".
    /// </summary>
    sealed record Row(string Layer, HashSet<string> Uses, bool Everything);

    /// <summary>"DinoOrbs.Game.Services.Lan" is "services/lan/"; types outside the game's folders have none.</summary>
    static string? Folder(string ns) =>
        ns.StartsWith(Root + ".", StringComparison.Ordinal) ? ns[(Root.Length + 1)..].ToLowerInvariant().Replace('.', '/') + "/" : null;

    static Dictionary<string, Row> ReadTable(string doc)
    {
        var rows = new Dictionary<string, Row>();
        bool inTable = false;
        foreach (var line in File.ReadLines(doc))
        {
            // The next second-level heading ends the table, so tables in other sections are not
            // read.
            if (line.StartsWith("## ")) inTable = line == "## What each folder may use";
            // Only rows whose first cell starts with a back quote count, which skips the header
            // and separator lines.
            if (!inTable || !line.StartsWith("| `")) continue;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            Assert.True(cells.Length == 3, $"a row of the table has three cells: {line}");
            var uses = Regex.Matches(cells[2], "`([^`]+)`").Select(m => m.Groups[1].Value).ToHashSet();
            // Add throws on a folder listed twice. The key must end in a slash to match what
            // Folder returns.
            rows.Add(cells[0].Trim('`'), new Row(cells[1], uses, cells[2] == "every folder"));
        }
        // A renamed heading would leave no rows, so it fails here with a plain cause.
        Assert.NotEmpty(rows);
        return rows;
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries until a directory holds the solution file; past the root,
        // dir is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DinoOrbs.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Forward slashes let the prefix check work on Windows paths as well.
    /// </summary>
    static string Relative(string file) => Path.GetRelativePath(RepoRoot(), file).Replace('\\', '/');
}
