using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Keeps credentials out of logs and error texts: the Authorization, Cookie and Set-Cookie headers, and every form,
/// query or JSON field whose name holds "token", "code", "secret" or "password" (JSON numbers under "code" names,
/// such as error codes, stay readable); an address inside a JSON text has its secret query values masked, and a
/// sign-in socket's address ("ws_uri") its whole query.
/// </summary>
public static class SecretMask
{
    /// <summary>What stands in for a masked value.</summary>
    public const string Mask = "***";

    /// <summary>The JSON encoder of log texts: readable non-ASCII text, nothing HTML-escaped.</summary>
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly string[] SecretWords = ["token", "secret", "password", "code"];

    /// <summary>True for the headers whose value is a credential or a cookie.</summary>
    public static bool IsSecretHeader(string name) =>
        name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Proxy-Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Set-Cookie", StringComparison.OrdinalIgnoreCase);

    /// <summary>True for a field name that holds a secret word (letter case ignored).</summary>
    public static bool IsSecretName(string name)
    {
        foreach (var word in SecretWords)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public static string HeaderValue(string name, string value) => IsSecretHeader(name) ? Mask : value;

    /// <summary>The headers with credential and cookie values masked (null stays null).</summary>
    public static Dictionary<string, string>? Headers(IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null) return null;
        var masked = new Dictionary<string, string>();
        foreach (var (name, value) in headers) masked[name] = HeaderValue(name, value);
        return masked;
    }

    /// <summary>An address whose secret query values are masked.</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? string.Empty;
        var q = url.IndexOf('?');
        if (q < 0) return url;
        var end = url.IndexOf('#', q);
        var query = end < 0 ? url[(q + 1)..] : url[(q + 1)..end];
        var rest = end < 0 ? string.Empty : url[end..];
        return url[..(q + 1)] + Form(query) + rest;
    }

    /// <summary>A form or query text ("a=1&amp;b=2") whose secret values are masked.</summary>
    public static string Form(string form)
    {
        if (form.Length == 0) return form;
        var parts = form.Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            if (eq <= 0) continue;
            var name = Uri.UnescapeDataString(parts[i][..eq].Replace('+', ' '));
            if (IsSecretName(name)) parts[i] = parts[i][..(eq + 1)] + Mask;
        }
        return string.Join('&', parts);
    }

    /// <summary>A body as text with its secrets masked: JSON by field, a form by pair, other text as it is.</summary>
    public static string Body(byte[]? body) => body is null || body.Length == 0 ? string.Empty : Body(Encoding.UTF8.GetString(body));

    /// <inheritdoc cref="Body(byte[])"/>
    public static string Body(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.Length > 0 && (trimmed[0] == '{' || trimmed[0] == '['))
        {
            try
            {
                var node = JsonNode.Parse(text);
                if (node is not null)
                {
                    MaskNode(node);
                    return node.ToJsonString(new JsonSerializerOptions { Encoder = Encoder });
                }
            }
            catch (JsonException)
            {
                // not JSON after all: treated as plain text below
            }
        }
        if (LooksLikeForm(text)) return Form(text);
        return text;
    }

    /// <summary>Masks, in place, the secret fields of a JSON tree.</summary>
    public static void MaskNode(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    var child = obj[name];
                    if (IsSecretName(name) && child is JsonValue v && MaskableValue(name, v)) obj[name] = Mask;
                    else if (child is JsonValue address && address.TryGetValue(out string? text) && text.Contains("://", StringComparison.Ordinal))
                        obj[name] = IsSocketAddressName(name) ? WithoutQuery(text) : Url(text);
                    else MaskNode(child);
                }
                break;
            case JsonArray array:
                foreach (var item in array) MaskNode(item);
                break;
        }
    }

    /// <summary>The JSON form of any object with its secrets masked; an HTTP response or request shows its address, code, body and headers.</summary>
    public static JsonNode ToMaskedNode(object value)
    {
        switch (value)
        {
            case IHttpResponse response:
                return new JsonObject
                {
                    ["Url"] = Url(response.Url),
                    ["Code"] = response.Code,
                    ["Body"] = response.BodyBytes is null ? null : Body(response.BodyBytes),
                    ["Headers"] = HeadersNode(response.Headers),
                };
            case IHttpRequest request:
                return new JsonObject
                {
                    ["Method"] = request.Method,
                    ["Url"] = Url(request.Url),
                    ["Headers"] = HeadersNode(request.Headers),
                    ["Body"] = request.BodyBytes is null ? null : Body(request.BodyBytes),
                };
            case string text:
                return JsonValue.Create(text)!;
        }
        JsonNode? node;
        try
        {
            node = JsonSerializer.SerializeToNode(value, value.GetType(), JsonExtension.Options);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException)
        {
            return JsonValue.Create(value.ToString() ?? string.Empty)!;
        }
        MaskNode(node);
        return node ?? JsonValue.Create(string.Empty)!;
    }

    private static JsonNode? HeadersNode(IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null) return null;
        var obj = new JsonObject();
        foreach (var (name, value) in headers) obj[name] = HeaderValue(name, value);
        return obj;
    }

    // A sign-in socket's address names its session in the query: all of it is left out.
    private static bool IsSocketAddressName(string name) => name.Equals("ws_uri", StringComparison.OrdinalIgnoreCase) || name.Equals("WebSocketUri", StringComparison.OrdinalIgnoreCase);

    private static string WithoutQuery(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? url : url[..(q + 1)] + Mask;
    }

    // Numbers under "code" names are status or error codes, not secrets.
    private static bool MaskableValue(string name, JsonValue value) =>
        value.GetValueKind() == JsonValueKind.String
        || (value.GetValueKind() == JsonValueKind.Number && !name.Contains("code", StringComparison.OrdinalIgnoreCase));

    private static bool LooksLikeForm(string text)
    {
        if (!text.Contains('=')) return false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c)) return false;
        }
        return true;
    }
}
