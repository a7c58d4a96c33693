using Game.PublisherSdk.Core.Models;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.Auth;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// What the SDK remembers between runs, one small file each in the persistent data folder, named by the configured
/// client id and a suffix: the refresh token ("-t"), the guest credential ("-g"), the last login platform ("-l"),
/// and for desktop and console logins the user id ("-u"), platform user id ("-p") and login method ("-m").
/// Called on the main thread; no state of its own besides the installation key.
/// </summary>
/// <remarks>
/// Files are written whole (temporary file, flush, rename) and owner-only. "-t" and "-g" are sealed with the
/// installation key; the refresh token inside is also scrambled with the namespace, as the record's format has it.
/// Writes never throw: failures are logged and the caller goes on. Reads of a damaged file: "-t" reports false and
/// keeps the file; "-g" reads as absent and is kept aside as ".corrupt"; "-u" and "-l" read as absent with a warning;
/// "-p" is deleted; "-m" gives <see cref="LoginMethodType.None"/>.
/// </remarks>
public static class ZunTokenProvider
{
    public const string TokenSuffix = "-t";
    public const string GuestUserIdSuffix = "-g";
    public const string LastLoginInfoSuffix = "-l";
    public const string UserIdSuffix = "-u";
    public const string LastLoginPlatformUserIdSuffix = "-p";
    public const string LastLoginMethodSuffix = "-m";

    /// <summary>The installation key of the sealed files.</summary>
    public const string KeySuffix = "-k";

    private const string GuestIdMessage = "GuestDeviceId must not be null or empty.";
    private const string UserIdMessage = "userId must not be null or empty.";

    public sealed class ZunGuestUserId
    {
        public string GuestUserId { get; set; } = string.Empty;
    }

    public sealed class LastLoginInfo
    {
        public PlatformType platformType { get; set; }
    }

    public sealed class ZunUserId
    {
        public string UserId { get; set; } = string.Empty;
    }

    public sealed class ZunLastLoginPlatformUserId
    {
        public string LastLoginPlatformUserId { get; set; } = string.Empty;
    }

    public sealed class ZunLastLoginMethodInfo
    {
        public LoginMethodType loginMethodType { get; set; }
    }

    public static string TokenPath => PathOf(TokenSuffix);
    public static string GuestUserIdPath => PathOf(GuestUserIdSuffix);
    public static string LastLoginInfoPath => PathOf(LastLoginInfoSuffix);
    public static string UserIdPath => PathOf(UserIdSuffix);
    public static string LastLoginPlatformUserIdPath => PathOf(LastLoginPlatformUserIdSuffix);
    public static string LastLoginMethodPath => PathOf(LastLoginMethodSuffix);
    private static string KeyPath => PathOf(KeySuffix);

    /// <summary>
    /// True when <paramref name="clientId"/> can name the files: letters, digits, '-', '_' and '.', not starting
    /// with '.', at most 100 characters. Any other id could point a file outside the data folder.
    /// </summary>
    public static bool IsSafeFileName(string? clientId)
    {
        if (string.IsNullOrEmpty(clientId) || clientId.Length > 100 || clientId[0] == '.') return false;
        foreach (var c in clientId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        }
        return true;
    }

    // ---- refresh token ---------------------------------------------------------------------------------------------

    public static void SaveRefreshTokenData(TokenData? tokenData)
    {
        if (tokenData is null)
        {
            ZunLog.LogException("Failed to save refresh token data. token data must not be null.");
            return;
        }
        try
        {
            var record = new RefreshTokenData
            {
                refresh_token = Scramble(tokenData.RefreshToken, ZunSDK.GetConfig().Namespace),
                expiration_date = tokenData.RefreshTokenExpiresIn + UnixSecondsNow(),
            };
            TokenFileStore.Write(TokenPath, nameof(RefreshTokenData), record, seal: true, KeyPath);
        }
        catch (Exception e)
        {
            ZunLog.LogException("Failed to save refresh token data. " + Describe(e));
        }
    }

    /// <summary>The stored refresh token (plain) and its expiry; false when there is none or it cannot be read (the file stays).</summary>
    public static bool TryGetRefreshTokenData(out RefreshTokenData? tokenData)
    {
        tokenData = null;
        try
        {
            var path = TokenPath;
            if (!File.Exists(path))
            {
                ZunLog.Log("RefreshToken file does not exist.");
                return false;
            }
            if (TokenFileStore.Read<RefreshTokenData>(path, nameof(RefreshTokenData), KeyPath, out var record) != TokenFileStore.ReadOutcome.Record)
            {
                ZunLog.LogException("Saved token does not exist.");
                return false;
            }
            record!.refresh_token = Unscramble(record.refresh_token ?? string.Empty, ZunSDK.GetConfig().Namespace);
            tokenData = record;
            return true;
        }
        catch (Exception e)
        {
            ZunLog.LogException("The stored refresh token cannot be read. " + Describe(e));
            return false;
        }
    }

    public static void DeleteTokenData() => DeleteQuietly(TokenSuffix);

    /// <summary>True when the current Unix time is not earlier than <paramref name="expiresDate"/> (Unix seconds).</summary>
    public static bool IsExpiredRefreshToken(long expiresDate) => UnixSecondsNow() >= expiresDate;

    // ---- guest user id ---------------------------------------------------------------------------------------------

    public static void SaveGuestUserId(string? guestUserId) =>
        SaveId(guestUserId, GuestIdMessage, () => GuestUserIdPath, nameof(ZunGuestUserId), id => new ZunGuestUserId { GuestUserId = id }, seal: true);

    /// <summary>
    /// The stored guest id; empty text when there is none. A damaged or foreign file reads as absent: it is kept aside
    /// as ".corrupt" (it may be a guest's only credential) with a warning, and the next login makes a new id.
    /// </summary>
    public static string GetGuestUserId()
    {
        var path = SafePath(GuestUserIdSuffix);
        if (path is null || !File.Exists(path)) return string.Empty;
        try
        {
            if (TokenFileStore.Read<ZunGuestUserId>(path, nameof(ZunGuestUserId), KeyPath, out var record) == TokenFileStore.ReadOutcome.Record)
                return record!.GuestUserId;
            KeepAside(path, "holds another record");
        }
        catch (InvalidDataException e)
        {
            KeepAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZunLog.LogWarning("The guest id file cannot be read: " + e.Message);
        }
        return string.Empty;
    }

    public static bool TryGetGuestUserId(out string id) => TryGet(GetGuestUserId(), out id);

    /// <summary>A new guest-style id, not stored: the device id, "#" and the current Unix time in whole seconds (the session's analytics id).</summary>
    public static string CreateGuestUserId() =>
        ZunDeviceProvider.GetZunDeviceId() + "#" + UnixSecondsNow().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A new guest credential, not stored: the device id, "#" and 128 random bits (URL-safe Base64) from the
    /// cryptographic generator. Every request carries the device id and the analytics id, which is the device id with
    /// the second the SDK started, so a credential of the device id and a second could be read off any request.
    /// </summary>
    public static string CreateGuestCredential() =>
        ZunDeviceProvider.GetZunDeviceId() + "#" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static void DeleteGuestUserId() => DeleteQuietly(GuestUserIdSuffix);

    // ---- desktop and console user ids --------------------------------------------------------------------------------

    public static void SaveUserId(string? userId) =>
        SaveId(userId, UserIdMessage, () => UserIdPath, nameof(ZunUserId), id => new ZunUserId { UserId = id }, seal: false);

    /// <summary>The stored user id; empty text when there is none, and (with a warning) when the file is damaged.</summary>
    public static string GetUserId() => ReadPlain<ZunUserId, string>(UserIdSuffix, nameof(ZunUserId), "user id", r => r.UserId) ?? string.Empty;

    public static bool TryGetUserId(out string id) => TryGet(GetUserId(), out id);

    public static void DeleteUserId() => DeleteQuietly(UserIdSuffix);

    public static void SaveLastLoginPlatformUserId(string? userId) =>
        SaveId(userId, UserIdMessage, () => LastLoginPlatformUserIdPath, nameof(ZunLastLoginPlatformUserId), id => new ZunLastLoginPlatformUserId { LastLoginPlatformUserId = id }, seal: false);

    /// <summary>The stored platform user id; a damaged file is removed with a warning and reads as empty text.</summary>
    public static string GetLastLoginPlatformUserId()
    {
        var path = SafePath(LastLoginPlatformUserIdSuffix);
        if (path is null || !File.Exists(path)) return string.Empty;
        try
        {
            return TokenFileStore.Read<ZunLastLoginPlatformUserId>(path, nameof(ZunLastLoginPlatformUserId), KeyPath, out var record) == TokenFileStore.ReadOutcome.Record
                ? record!.LastLoginPlatformUserId
                : string.Empty;
        }
        catch (Exception e)
        {
            ZunLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "exception:{0}. {1} file is corrupted. Remove the file.", e.Message, path));
            DeleteQuietly(LastLoginPlatformUserIdSuffix);
            return string.Empty;
        }
    }

    public static bool TryGetLastLoginPlatformUserId(out string id) => TryGet(GetLastLoginPlatformUserId(), out id);

    public static void DeleteLastLoginPlatformUserId() => DeleteQuietly(LastLoginPlatformUserIdSuffix);

    // ---- last login platform and method --------------------------------------------------------------------------------

    public static void SaveLastLoginType(PlatformType type) =>
        SaveQuietly(() => LastLoginInfoPath, nameof(LastLoginInfo), new LastLoginInfo { platformType = type }, seal: false);

    /// <summary>The platform of the last login; <see cref="PlatformType.None"/> when there is none, and (with a warning) when the file is damaged.</summary>
    public static PlatformType GetLastLoginType() => ReadPlain<LastLoginInfo, PlatformType>(LastLoginInfoSuffix, nameof(LastLoginInfo), "last login", r => r.platformType);

    public static bool TryGetLastLoginType(out PlatformType type)
    {
        type = GetLastLoginType();
        return type != PlatformType.None;
    }

    public static void DeleteLastLoginInfo() => DeleteQuietly(LastLoginInfoSuffix);

    public static void SaveLastLoginMethodType(LoginMethodType type) =>
        SaveQuietly(() => LastLoginMethodPath, nameof(ZunLastLoginMethodInfo), new ZunLastLoginMethodInfo { loginMethodType = type }, seal: false);

    /// <summary>The method of the last desktop login; <see cref="LoginMethodType.None"/> for no file or any failure.</summary>
    public static LoginMethodType GetLastLoginMethodType()
    {
        try
        {
            var path = SafePath(LastLoginMethodSuffix);
            if (path is null || !File.Exists(path)) return LoginMethodType.None;
            return TokenFileStore.Read<ZunLastLoginMethodInfo>(path, nameof(ZunLastLoginMethodInfo), KeyPath, out var record) == TokenFileStore.ReadOutcome.Record
                ? record!.loginMethodType
                : LoginMethodType.None;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return LoginMethodType.None;
        }
    }

    // ---- the refresh token's scramble ----------------------------------------------------------------------------------

    /// <summary>The token combined with the key (exclusive-or per 16-bit unit), as a JSON string literal, UTF-8, Base64.</summary>
    public static string Scramble(string token, string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonStringLiteral.Write(ZunUtil.XorString(key, token))));
    }

    /// <summary>Undoes <see cref="Scramble"/>: Base64, the JSON string literal, the same exclusive-or.</summary>
    public static string Unscramble(string scrambled, string key) =>
        ZunUtil.XorString(key, JsonStringLiteral.Read(Encoding.UTF8.GetString(Convert.FromBase64String(scrambled))));

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static long UnixSecondsNow() => Time.UtcNow.ToUnixTimeSeconds();

    /// <summary>The full path of a file; throws when the client id cannot name a file.</summary>
    private static string PathOf(string suffix)
    {
        var clientId = ZunSDK.GetConfig().ClientId;
        if (!IsSafeFileName(clientId)) throw new InvalidOperationException("The configured client id cannot name the SDK's files.");
        return Path.Combine(Device.SystemInfo.PersistentDataPath, clientId + suffix);
    }

    /// <summary>The path, or null (logged) when there is no usable configuration or client id.</summary>
    private static string? SafePath(string suffix)
    {
        try
        {
            return PathOf(suffix);
        }
        catch (InvalidOperationException e)
        {
            ZunLog.LogWarning(e.Message);
            return null;
        }
    }

    /// <summary>Writes the record of one id; an empty id is refused with <paramref name="emptyMessage"/> and writes nothing.</summary>
    private static void SaveId<T>(string? id, string emptyMessage, Func<string> path, string kind, Func<string, T> record, bool seal)
    {
        if (string.IsNullOrEmpty(id))
        {
            ZunLog.LogException(emptyMessage);
            return;
        }
        SaveQuietly(path, kind, record(id), seal);
    }

    private static void SaveQuietly<T>(Func<string> path, string kind, T record, bool seal)
    {
        try
        {
            TokenFileStore.Write(path(), kind, record, seal, KeyPath);
        }
        catch (Exception e)
        {
            ZunLog.LogException("Failed to save " + kind + ". " + Describe(e));
        }
    }

    /// <summary>A plain record's value; default (with a warning) when the file is damaged or holds another record; the file stays.</summary>
    private static TValue? ReadPlain<T, TValue>(string suffix, string kind, string what, Func<T, TValue> pick) where T : class
    {
        var path = SafePath(suffix);
        if (path is null || !File.Exists(path)) return default;
        try
        {
            if (TokenFileStore.Read<T>(path, kind, KeyPath, out var record) == TokenFileStore.ReadOutcome.Record) return pick(record!);
            ZunLog.LogWarning("The " + what + " file holds another record; it reads as absent.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ZunLog.LogWarning("The " + what + " file cannot be read (" + e.Message + "); it reads as absent.");
        }
        return default;
    }

    private static void KeepAside(string path, string why)
    {
        try
        {
            var aside = TokenFileStore.MoveAside(path);
            ZunLog.LogWarning("The guest id file cannot be read (" + why + "); it is kept at " + aside + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZunLog.LogWarning("The guest id file cannot be read (" + why + ") nor moved aside: " + e.Message);
        }
    }

    private static void DeleteQuietly(string suffix)
    {
        try
        {
            var path = PathOf(suffix);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            ZunLog.LogException("Failed to delete the SDK file " + suffix + ". " + Describe(e));
        }
    }

    private static bool TryGet(string? value, out string id)
    {
        id = string.IsNullOrEmpty(value) ? string.Empty : value;
        return id.Length > 0;
    }

    // The exception's kind and message only: no stack, no data of the file.
    private static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;
}
