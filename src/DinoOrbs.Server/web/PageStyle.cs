/*
 * Holds the CSS that WebPages serves at its StylePath and links from the head of its pages.
 */
namespace DinoOrbs.Server;

/// <summary>The web page's one style sheet, served by the service itself.</summary>
public static class PageStyle
{
    /// <summary>
    /// Selectors must match the markup WebPages builds: boards, board and empty are classes it
    /// writes, while td.win and td.loss apply when a match's Result, used as the cell's class, is
    /// that word.
    /// </summary>
    public const string Css = """
        body { margin: 0; font-family: system-ui, sans-serif; background: #f4f1e8; color: #222; }
        header { background: #2f5d3a; padding: 0.6em 1em; }
        header a.home { color: #fff; font-weight: bold; text-decoration: none; font-size: 1.2em; }
        main { max-width: 70em; margin: 0 auto; padding: 1em; }
        .boards { display: flex; flex-wrap: wrap; gap: 1.5em; }
        .board { flex: 1 1 18em; }
        table { border-collapse: collapse; width: 100%; background: #fff; }
        th, td { text-align: left; padding: 0.3em 0.6em; border-bottom: 1px solid #ddd; }
        td.win { color: #1d6b2c; } td.loss { color: #9b2222; }
        dl { display: grid; grid-template-columns: max-content auto; gap: 0.2em 1em; }
        dt { font-weight: bold; } dd { margin: 0; }
        .empty { color: #666; font-style: italic; }
        """;
}
