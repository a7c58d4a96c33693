using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's static toolbox: clock readings in the services' forms, the sign-in flow's random verifier and challenge,
/// address and text helpers, a character mask, a QR code image, searches of the object hierarchy for the SDK screens, the store link
/// and the platform descriptions of the SDK's profile. Times come from the engine's clock.
/// </summary>
public static class ZunUtil
{
    /// <summary>The 35 characters of nonces: lower-case letters and the digits 1 to 9.</summary>
    public const string NonceAlphabet = "abcdefghijklmnopqrstuvwxyz123456789";

    public const int NonceLength = 128;

    /// <summary>The App Store's application link prefix.</summary>
    public const string AppStoreLinkPrefix = "itms-apps://itunes.apple.com/app/";

    /// <summary>The application identifier the store links name (the build sets it).</summary>
    public static string ApplicationIdentifier { get => S.ApplicationIdentifier; set => S.ApplicationIdentifier = value; }

    private sealed class State
    {
        public string ApplicationIdentifier = DefaultApplicationIdentifier;
    }

    private static State S => RuntimeServices.Of<State>();

    private const string DefaultApplicationIdentifier = "com.valtorine.client";

    // ---- time ----------------------------------------------------------------------------------------------------

    /// <summary>Whole seconds since 1970-01-01 UTC, the fraction dropped.</summary>
    public static int UnixTimeNow() => (int)Time.UtcNow.ToUnixTimeSeconds();

    /// <summary>Milliseconds since 1970-01-01 UTC, rounded to the nearest millisecond.</summary>
    public static long UnixTimeMillisecondsNow() =>
        (long)Math.Round((Time.UtcNow.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / (double)TimeSpan.TicksPerMillisecond, MidpointRounding.AwayFromZero);

    /// <summary>The current UTC time as "yyyy-MM-ddTHH:mm:ss.fffZ".</summary>
    public static string GetCurrentTimeInISO8601() => Time.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The instant <paramref name="unixTime"/> seconds after 1970-01-01 UTC, in the device's local time, written with <paramref name="format"/>.</summary>
    public static string ConvertUnixTimeToLocalTime(long unixTime, string format) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixTime), Time.Provider.LocalTimeZone).ToString(format, CultureInfo.InvariantCulture);

    // ---- sign-in support -------------------------------------------------------------------------------------------

    /// <summary>128 characters drawn uniformly from <see cref="NonceAlphabet"/> by the cryptographic random source.</summary>
    public static string GenerateNonce() => new(RandomNumberGenerator.GetItems<char>(NonceAlphabet, NonceLength));

    /// <summary>The S256 challenge of a verifier: SHA-256 of its UTF-8 bytes in base64url without padding.</summary>
    public static string GenerateCodeChallenge(string codeVerifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(codeVerifier))).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    // ---- text and addresses ----------------------------------------------------------------------------------------

    /// <summary>Turns a JSON object that arrived quoted inside a string back into the object's text.</summary>
    public static string UnescapeJsonString(string jsonString) =>
        Regex.Unescape(jsonString).Replace("\\\"", "\"", StringComparison.Ordinal)
            .Replace("\"{", "{", StringComparison.Ordinal).Replace("}\"", "}", StringComparison.Ordinal);

    /// <summary><paramref name="url"/> ending with "/"; an empty one is an argument error.</summary>
    public static string EnsureTrailingSlash(string url)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("URL must not be null or empty.", nameof(url));
        return url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>
    /// Each 16-bit unit of <paramref name="input"/> combined by exclusive-or with the key's unit at the same position
    /// modulo the key's length; applying it twice gives the input back. An empty key is an argument error.
    /// </summary>
    public static string XorString(string key, string input)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("The mask key must not be empty.", nameof(key));
        ArgumentNullException.ThrowIfNull(input);
        return string.Create(input.Length, (key, input), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(s.input[i] ^ s.key[i % s.key.Length]);
        });
    }

    // ---- hierarchy search ------------------------------------------------------------------------------------------

    /// <summary>The first descendant of <paramref name="parent"/> named <paramref name="name"/>, depth first (each child before its own descendants), inactive ones included; not <paramref name="parent"/> itself.</summary>
    public static SceneObject? FindChildWithName(SceneObject? parent, string name)
    {
        if (parent is null) return null;
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
            var below = FindChildWithName(child, name);
            if (below is not null) return below;
        }
        return null;
    }

    /// <summary>The <typeparamref name="T"/> on the first descendant found by name; none when that object has none (the search stops there).</summary>
    public static T? FindChildWithName<T>(SceneObject? parent, string name) where T : class => FindChildWithName(parent, name)?.GetComponent<T>();

    /// <summary>The <typeparamref name="T"/> of the nearest ancestor of <paramref name="start"/> that has one, starting with its parent.</summary>
    public static T? FindParent<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The engine's scene-wide lookup of an active object by name.</summary>
    public static bool TryFindGameObjectWithName(string name, out SceneObject? result)
    {
        result = SceneObject.Find(name);
        return result is not null;
    }

    /// <summary>The owner of the first <typeparamref name="T"/> the engine lists among all loaded objects, inactive ones included.</summary>
    public static bool TryFindFirstComponent<T>(out SceneObject? foundObject) where T : Component
    {
        foundObject = SceneObject.FindObjectOfType<T>(includeInactive: true)?.SceneObject;
        return foundObject is not null;
    }

    /// <summary>Destroys the child of <paramref name="parent"/> named <paramref name="childNameToDelete"/>, logging either way.</summary>
    public static void DeleteChildByName(SceneObject parent, string childNameToDelete)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!string.Equals(child.Name, childNameToDelete, StringComparison.Ordinal)) continue;
            EngineObject.Destroy(child);
            Log.Info("Deleted child: " + childNameToDelete);
            return;
        }
        Log.Info("Child with name '" + childNameToDelete + "' not found under parent '" + parent.Name + "'.");
    }

    /// <summary>Destroys every child of <paramref name="transform"/> (at the end of the frame), the first one kept when <paramref name="exceptFirstElement"/>.</summary>
    public static void DeleteChildren(Transform transform, bool exceptFirstElement)
    {
        for (int i = exceptFirstElement ? 1 : 0; i < transform.ChildCount; i++) EngineObject.Destroy(transform.GetChild(i).SceneObject);
    }

    // ---- images ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// The QR code of <paramref name="code"/> as a <paramref name="width"/> × <paramref name="height"/> texture: the
    /// modules scaled up to fill it with no quiet zone, the code's top row at the image's top (texture rows count from
    /// the bottom), opaque black where a module is dark, opaque white elsewhere; point-sampled and finalised.
    /// </summary>
    public static Texture CreateQrCodeImage(string code, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var modules = QrEncoder.Encode(code);
        int n = modules.GetLength(0);
        var texture = new Texture(width, height, "QR") { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        for (int y = 0; y < height; y++)
        {
            // Texture row 0 is the bottom one: the code's top row goes to the top of the image.
            int row = (int)((long)(height - 1 - y) * n / height);
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, modules[row, (int)((long)x * n / width)] ? black : white);
        }
        texture.Apply();
        return texture;
    }

    // ---- platform and store ----------------------------------------------------------------------------------------

    /// <summary>"Android" on the phone profile; on a desktop the machine's system ("Windows", "Mac", "Linux"); "Console" on a console.</summary>
    public static string GetOperationSystem() => PlatformUtil.Profile switch
    {
        PlatformProfile.Phone => "Android",
        PlatformProfile.Console => "Console",
        _ => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac" : "Linux",
    };

    /// <summary>"MOBILE", "PC" or "CONSOLE" by the SDK's profile.</summary>
    public static string GetDevice() => PlatformUtil.Profile switch
    {
        PlatformProfile.Phone => "MOBILE",
        PlatformProfile.Console => "CONSOLE",
        _ => "PC",
    };

    /// <summary>The operating system's description (the runtime's text on this machine); the empty text when it cannot be read.</summary>
    public static string GetOSDetail()
    {
        try
        {
            return Device.SystemInfo.OperatingSystem ?? string.Empty;
        }
        catch (Exception e)
        {
            ZunLog.LogWarning("The OS description could not be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>False before the SDK has started; then whether the session's language is Arabic or Urdu ("ar", "ur", any letter case).</summary>
    public static bool IsRtlLang()
    {
        if (!ZunSDK.IsInitialized) return false;
        var language = ZunSDK.GetLanguageCode();
        return string.Equals(language, "ar", StringComparison.OrdinalIgnoreCase) || string.Equals(language, "ur", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The store link of the app for <paramref name="marketType"/>; an argument error for a store without one.</summary>
    public static string GetMarketUrl(StoreType marketType) => marketType switch
    {
        StoreType.None or StoreType.GooglePlayStore => "market://details?id=" + ApplicationIdentifier,
        StoreType.GalaxyStore => "samsungapps://ProductDetail/" + ApplicationIdentifier,
        StoreType.AppStore => AppStoreLinkPrefix + ApplicationIdentifier,
        _ => throw new ArgumentException("Invalid market type."),
    };

    /// <summary>Ends the application.</summary>
    public static void Quit() => Device.Application.Quit();

    /// <summary>
    /// The websocket form of a service address: https becomes wss, http becomes ws (loopback hosts only; another http
    /// host gives the empty text, as does any other scheme or a malformed address); host, port and path are kept, and
    /// the path ends with exactly one "/", so the lobby appends "lobby/".
    /// </summary>
    public static string ConvertUrlToWebSocketUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return string.Empty;
        string scheme;
        if (uri.Scheme == Uri.UriSchemeHttps) scheme = "wss";
        else if (uri.Scheme == Uri.UriSchemeHttp && ZunHttpClient.IsAllowedAddress(uri)) scheme = "ws";
        else return string.Empty;
        var builder = new UriBuilder(uri) { Scheme = scheme, Port = uri.IsDefaultPort ? -1 : uri.Port, Query = string.Empty, Fragment = string.Empty };
        builder.Path = builder.Path.TrimEnd('/') + "/";
        return builder.Uri.AbsoluteUri;
    }
}
