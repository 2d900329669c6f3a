using System.Net;
using System.Text;

namespace DinoOrbs.Server;

/// <summary>Builds a page's HTML. Every text that came from a player goes through <see cref="Text"/>.</summary>
public sealed class Html
{
    private readonly StringBuilder _sb = new();

    /// <summary>Markup of our own, written as it stands.</summary>
    public Html Raw(string markup)
    {
        _sb.Append(markup);
        return this;
    }

    /// <summary>Text shown as text, whatever characters it holds.</summary>
    public Html Text(string? text)
    {
        _sb.Append(WebUtility.HtmlEncode(text ?? ""));
        return this;
    }

    public Html Element(string tag, string? text, string? cssClass = null)
    {
        _sb.Append('<').Append(tag);
        if (cssClass != null) _sb.Append(" class=\"").Append(cssClass).Append('"');
        _sb.Append('>');
        Text(text);
        _sb.Append("</").Append(tag).Append('>');
        return this;
    }

    /// <summary>A link to a path of this service; the path's own parts must be escaped by the caller.</summary>
    public Html Link(string path, string? text)
    {
        _sb.Append("<a href=\"").Append(WebUtility.HtmlEncode(path)).Append("\">");
        Text(text);
        _sb.Append("</a>");
        return this;
    }

    public override string ToString() => _sb.ToString();
}
