/*
 * Turns page source into a flat list of blocks with regular expressions instead of a document
 * tree. Parse notes and removes scripts, takes the title and body, then walks the tokens in page
 * order and fills Blocks and Forms. A block's Form is an index into Forms, or -1 outside a form.
 * Null input is read as an empty page.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// A minimal reader of the small pages the publisher's local services serve: the title, headings, paragraphs and list
/// items as text, links, and forms with their fields and buttons. Scripts and styles are dropped and never run.
/// </summary>
public sealed partial class ZunSimpleHtml
{
    public enum BlockKind { Heading, Text, Link, Field, Button }

    /// <summary>One thing the page shows, in page order; fields and buttons name their form.</summary>
    public sealed record Block(BlockKind Kind, string Text, string? Href = null, string? Name = null, string? Value = null, int Form = -1, string? InputType = null);

    /// <summary>A form: where and how it sends, and its hidden fields.</summary>
    public sealed record Form(string Action, string Method, List<KeyValuePair<string, string>> Hidden);

    public string Title { get; private set; } = string.Empty;

    public List<Block> Blocks { get; } = new();

    public List<Form> Forms { get; } = new();

    /// <summary>True when the page carried scripts (dropped; a reader that needs them should offer the browser).</summary>
    public bool HadScripts { get; private set; }

    public static ZunSimpleHtml Parse(string? html)
    {
        var page = new ZunSimpleHtml();
        html ??= string.Empty;
        // Tested before the drop below, which would remove the evidence; a script tag inside a
        // comment counts too.
        page.HadScripts = ScriptRegex().IsMatch(html);
        html = DropRegex().Replace(html, string.Empty);
        if (TitleRegex().Match(html) is { Success: true } t) page.Title = Clean(t.Groups[1].Value);
        var body = BodyRegex().Match(html) is { Success: true } b ? b.Groups[1].Value : html;
        // Index of the form now open, -1 for none; it carries over from token to token, so inputs
        // and buttons join the form opened last.
        int form = -1;
        foreach (Match m in TokenRegex().Matches(body))
        {
            var tag = m.Groups["tag"].Value.ToLowerInvariant();
            var attrs = m.Groups["attrs"].Value;
            var inner = m.Groups["inner"].Value;
            switch (tag)
            {
                case "h1" or "h2" or "h3":
                    page.Add(BlockKind.Heading, Clean(inner));
                    break;
                case "p" or "li":
                    page.Add(BlockKind.Text, Clean(inner));
                    break;
                case "a":
                    // Links and buttons bypass Add, so they stay in the list even without text, as
                    // a link around an image does.
                    page.Blocks.Add(new Block(BlockKind.Link, Clean(inner), Attr(attrs, "href")));
                    break;
                case "form":
                    page.Forms.Add(new Form(Attr(attrs, "action") ?? string.Empty, (Attr(attrs, "method") ?? "get").ToLowerInvariant(), []));
                    form = page.Forms.Count - 1;
                    break;
                case "/form":
                    form = -1;
                    break;
                case "label":
                    page.Add(BlockKind.Text, Clean(inner));
                    break;
                case "input":
                    var type = (Attr(attrs, "type") ?? "text").ToLowerInvariant();
                    var name = Attr(attrs, "name");
                    var value = Attr(attrs, "value") ?? string.Empty;
                    // The order of the tests matters: a named hidden input in an open form goes to
                    // that form and shows no block. An input with only the name q becomes a Field
                    // with text q, an empty value and type text; a submit input without a value
                    // reads OK but keeps its empty value.
                    if (type == "hidden" && form >= 0 && name is not null) page.Forms[form].Hidden.Add(new(name, value));
                    else if (type == "submit") page.Blocks.Add(new Block(BlockKind.Button, value.Length > 0 ? value : "OK", Name: name, Value: value, Form: form));
                    else if (name is not null) page.Blocks.Add(new Block(BlockKind.Field, Attr(attrs, "placeholder") ?? name, Name: name, Value: value, Form: form, InputType: type));
                    break;
                case "button":
                    page.Blocks.Add(new Block(BlockKind.Button, Clean(inner), Name: Attr(attrs, "name"), Value: Attr(attrs, "value"), Form: form));
                    break;
            }
        }
        return page;
    }

    private void Add(BlockKind kind, string text)
    {
        if (text.Length > 0) Blocks.Add(new Block(kind, text));
    }

    /// <summary>
    /// Returns the first match, decoded, or null. Only quoted values are recognised: an unquoted or
    /// bare attribute counts as absent, while empty quotes give an empty string.
    /// </summary>
    private static string? Attr(string attrs, string name)
    {
        foreach (Match m in AttrRegex().Matches(attrs))
            if (string.Equals(m.Groups[1].Value, name, StringComparison.OrdinalIgnoreCase)) return WebUtility.HtmlDecode(m.Groups[3].Success ? m.Groups[3].Value : m.Groups[4].Value);
        return null;
    }

    /// <summary>
    /// Tags go before entities are decoded, so an escaped angle bracket survives as text. Each tag
    /// becomes a space, which keeps the words on both sides of a line break apart.
    /// </summary>
    private static string Clean(string inner) => SpaceRegex().Replace(WebUtility.HtmlDecode(TagRegex().Replace(inner, " ")), " ").Trim();

    [GeneratedRegex(@"<script\b", RegexOptions.IgnoreCase)]
    private static partial Regex ScriptRegex();

    [GeneratedRegex(@"<(script|style)\b[^>]*>.*?</\1\s*>|<!--.*?-->", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex DropRegex();

    [GeneratedRegex(@"<title[^>]*>(.*?)</title\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleRegex();

    [GeneratedRegex(@"<body[^>]*>(.*)</body\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex BodyRegex();

    /// <summary>
    /// Matches do not overlap: a paired element takes everything up to the first closing tag of its
    /// name, so tags nested in it add no blocks. A form matches by its opening tag alone, which
    /// leaves its contents to be matched one by one.
    /// </summary>
    [GeneratedRegex(@"<(?<tag>h[1-3]|p|li|a|label|button)\b(?<attrs>[^>]*)>(?<inner>.*?)</\k<tag>\s*>|<(?<tag>input|form)\b(?<attrs>[^>]*)/?>|<(?<tag>/form)\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TokenRegex();

    [GeneratedRegex(@"([a-zA-Z_:-]+)\s*=\s*(""([^""]*)""|'([^']*)')")]
    private static partial Regex AttrRegex();

    [GeneratedRegex(@"<[^>]+>")]
    private static partial Regex TagRegex();

    [GeneratedRegex(@"\s+")]
    private static partial Regex SpaceRegex();
}
