/*
 * Carries a web view request across a text boundary: the opener fills a ZunWebViewData, ToJson
 * turns it into one JSON object, and FromJson rebuilds an equal request on the page side. The two
 * methods share property names as plain string literals, so a member added or renamed must change
 * in both. Reading is lenient about absent members, which fall back to null, 0 or false, and text
 * that is not JSON gives null.
 */
namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The numbers are what travels in the JSON, so renumbering a member changes the meaning of a
/// request for its reader. A missing rotation reads as 0, ZUN_ROTATION_BEHIND.
/// </summary>
public enum ZunWebViewRotation
{
    ZUN_ROTATION_BEHIND = 0,
    ZUN_ROTATION_LANDSCAPE = 1,
    ZUN_ROTATION_PORTRAIT = 2,
    ZUN_ROTATION_ALL = 3,
}

/// <summary>
/// Sent as a number too. A request without this member reads as 0, so it comes out WHITE.
/// </summary>
public enum ZunWebViewBackgroundColor
{
    WHITE = 0,
    BLACK = 1,
}

/// <summary>A web view request; it travels to the page handler as one JSON object with exactly these members, in this order.</summary>
public sealed class ZunWebViewData
{
    public string? url;
    public string? title;
    public string? userAgent;
    public List<string>? schemes;
    public int marginTop;
    public int marginBottom;
    public int marginLeft;
    public int marginRight;
    public bool zoom;
    public bool canGoBack;
    public bool openLinkOutBrowser;
    public ZunWebViewRotation rotation;
    public ZunWebViewBackgroundColor backgroundColor;

    /// <summary>The request as JSON: enumerations as numbers, an unset text as "", an unset list as [].</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner using block ends before the stream is read: disposing the writer flushes its
        // buffered bytes, and without that ToArray would return incomplete JSON.
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("url", url ?? string.Empty);
            w.WriteString("title", title ?? string.Empty);
            w.WriteString("userAgent", userAgent ?? string.Empty);
            w.WriteStartArray("schemes");
            foreach (var s in schemes ?? []) w.WriteStringValue(s ?? string.Empty);
            w.WriteEndArray();
            w.WriteNumber("marginTop", marginTop);
            w.WriteNumber("marginBottom", marginBottom);
            w.WriteNumber("marginLeft", marginLeft);
            w.WriteNumber("marginRight", marginRight);
            w.WriteBoolean("zoom", zoom);
            w.WriteBoolean("canGoBack", canGoBack);
            w.WriteBoolean("openLinkOutBrowser", openLinkOutBrowser);
            w.WriteNumber("rotation", (int)rotation);
            w.WriteNumber("backgroundColor", (int)backgroundColor);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a request written by <see cref="ToJson"/> (the page handler's side); null when unreadable.</summary>
    public static ZunWebViewData? FromJson(string? json)
    {
        try
        {
            // Null is parsed as empty text, which is not valid JSON, so it takes the JsonException
            // path and returns null.
            using var doc = System.Text.Json.JsonDocument.Parse(json ?? string.Empty);
            var r = doc.RootElement;
            string? S(string n) => r.TryGetProperty(n, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : null;
            int I(string n) => r.TryGetProperty(n, out var v) && v.TryGetInt32(out var i) ? i : 0;
            bool B(string n) => r.TryGetProperty(n, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.True;
            var schemes = new List<string>();
            // Empty entries are dropped, so a null scheme that ToJson wrote as "" disappears here,
            // and an unset list comes back as an empty one.
            if (r.TryGetProperty("schemes", out var arr) && arr.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var s in arr.EnumerateArray()) if (s.GetString() is { Length: > 0 } text) schemes.Add(text);
            return new ZunWebViewData
            {
                url = S("url"), title = S("title"), userAgent = S("userAgent"), schemes = schemes,
                marginTop = I("marginTop"), marginBottom = I("marginBottom"), marginLeft = I("marginLeft"), marginRight = I("marginRight"),
                zoom = B("zoom"), canGoBack = B("canGoBack"), openLinkOutBrowser = B("openLinkOutBrowser"),
                rotation = (ZunWebViewRotation)I("rotation"), backgroundColor = (ZunWebViewBackgroundColor)I("backgroundColor"),
            };
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
