/*
 * Answers the plain HTML pages by comparing the path and method with fixed routes, and keeps the
 * questions posted to the help desk in a bounded log. IsPage tells whether a path belongs here,
 * and Answer then picks the page, or a redirect after a posted question. The form that Answer
 * takes is the kind of dictionary ReadForm builds from a posted body. Legal searches the fixtures
 * for a document, and Page wraps each body in the same HTML frame. Page encodes the title only, so
 * code that puts variable text into a body must pass it through E first.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer.Wire;

namespace LocalServer.Identity;

/// <summary>
/// The identity service's small HTML pages, which the game's in-app page and the browser open without the SDK's
/// headers: "/legal/{id}" (the document of one localized policy version of the fixtures), the help desk "/help" with
/// its question form (posted, then "/help/sent") and "/survey/{id}". No scripts; plain headings, paragraphs, lists, forms.
/// </summary>
public sealed class IdentityPages(IdentityFixtures fixtures)
{
    public const string LegalPath = "/legal/";
    public const string HelpPath = "/help";
    public const string SurveyPath = "/survey/";

    /// <summary>The newest questions posted to the help desk, in order (at most 256 holding 1 MiB together).</summary>
    public RingLog<string> Questions { get; } = new(256, 1L << 20, RecordWeight.Of);

    /// <summary>About what the kept questions hold, in bytes.</summary>
    public long QuestionBytes => Questions.Bytes;

    /// <summary>
    /// Wider than what Answer serves, and blind to the method: "/help/other" is a page path and
    /// gets the HTML 404, while "/helpdesk" is not one because the prefix test includes the slash.
    /// </summary>
    public static bool IsPage(string path) => path.StartsWith(LegalPath, StringComparison.Ordinal) || path == HelpPath || path.StartsWith(HelpPath + "/", StringComparison.Ordinal)
        || path.StartsWith(SurveyPath, StringComparison.Ordinal);

    /// <summary>The page: status, HTML (none for a redirect) and the redirect target.</summary>
    public (int Status, string? Html, string? Location) Answer(string method, string path, IReadOnlyDictionary<string, string> form)
    {
        // The id is whatever follows the prefix, unescaped once: "/legal/a%20b" looks up "a b".
        if (path.StartsWith(LegalPath, StringComparison.Ordinal) && method == "GET") return Legal(Uri.UnescapeDataString(path[LegalPath.Length..]));
        if (path == HelpPath && method == "GET") return (200, HelpDesk(), null);
        if (path == HelpPath && method == "POST")
        {
            // A post without the field is still logged, as an empty question.
            Questions.Enqueue(form.GetValueOrDefault("question") ?? string.Empty);
            // 303 makes the browser fetch the target with GET, so reloading the thank-you page
            // does not post the question again.
            return (303, null, HelpPath + "/sent");
        }
        if (path == HelpPath + "/sent" && method == "GET")
            return (200, Page("Question sent", "<h1>Thank you</h1><p>Your question reached the help desk. An answer follows by mail within two days.</p><a href=\"/help\">Back to the help desk</a>"), null);
        // The id is not looked at; each survey path gets the same page.
        if (path.StartsWith(SurveyPath, StringComparison.Ordinal) && method == "GET")
            return (200, Page("Survey", "<h1>Player survey</h1><p>Thank you for taking part. This sample survey has no questions yet.</p>"), null);
        return (404, Page("Not found", "<h1>Page not found</h1><p>There is no page at this address.</p>"), null);
    }

    private (int, string?, string?) Legal(string id)
    {
        // The first document with this id wins, in fixture order. A missing or non-array level
        // counts as empty, so incomplete fixtures end in the 404 below.
        foreach (var policy in fixtures.Policies.OfType<JsonObject>())
            foreach (var version in policy["policyVersions"] as JsonArray ?? [])
                foreach (var localized in version?["localizedPolicyVersions"] as JsonArray ?? [])
                {
                    if (localized?["id"]?.GetValue<string>() != id) continue;
                    // Title falls back from the description to the policy's name, then to the id
                    // itself, so the heading has a source even in sparse fixtures.
                    var title = localized["description"]?.GetValue<string>() ?? policy["policyName"]?.GetValue<string>() ?? id;
                    var name = policy["policyName"]?.GetValue<string>() ?? title;
                    var locale = localized["localeCode"]?.GetValue<string>() ?? string.Empty;
                    var shown = version?["displayVersion"]?.GetValue<string>() ?? "1.0";
                    return (200, Page(title,
                        $"<h1>{E(title)}</h1><p>Version {E(shown)} ({E(locale)}). These are the sample terms the local identity service serves for {E(name)}.</p>"
                        + "<h2>1. Your account</h2><p>Your game progress is kept with your account. Keep your sign-in to yourself.</p>"
                        + "<h2>2. Fair play</h2><ul><li>Race without cheats or tools that change the game.</li><li>Be kind in chat and in the lobby world.</li></ul>"
                        + "<h2>3. Changes</h2><p>When these terms change, the game asks for your consent again before you play.</p>"), null);
                }
        return (404, Page("Not found", "<h1>Document not found</h1><p>The document " + E(id) + " is not served here.</p>"), null);
    }

    private static string HelpDesk() => Page("Help desk",
        "<h1>Help desk</h1><p>Ask a question about your account, a purchase or a race. The team answers by mail.</p>"
        + "<form action=\"/help\" method=\"post\"><label>Your question</label><input type=\"text\" name=\"question\" placeholder=\"Type your question\"><button>Send question</button></form>"
        + "<ul><li>Lost progress: link your account before changing devices.</li><li>Purchases: check your mailbox in the lobby first.</li></ul>");

    internal static string Page(string title, string body) =>
        $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{E(title)}</title></head><body>{body}</body></html>";

    internal static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>The form fields of a posted page (application/x-www-form-urlencoded).</summary>
    public static Dictionary<string, string> ReadForm(byte[] body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        // Empty pieces are dropped, so "a=1&&b=2" gives two fields.
        foreach (var pair in Encoding.UTF8.GetString(body).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' separates: "q=a=b" is the field q with the value "a=b".
            var at = pair.IndexOf('=');
            // '+' must become a space before unescaping; the other way round, an encoded plus
            // ("%2B") would turn into a space too.
            var key = Uri.UnescapeDataString((at < 0 ? pair : pair[..at]).Replace('+', ' '));
            // A repeated field keeps its last value, and a field without '=' is kept as empty.
            form[key] = at < 0 ? string.Empty : Uri.UnescapeDataString(pair[(at + 1)..].Replace('+', ' '));
        }
        return form;
    }
}
