using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Game.Core;

namespace Game.PublisherSdk;

/// <summary>
/// The publisher SDK's stand-in on this machine: nothing leaves it. Stages "live" and "local"; initialisation succeeds;
/// no app update is pending; the remote settings are the entries given to <see cref="DcsEntries"/>; <see
/// cref="AutoLogin"/> logs in with the session stored by an earlier guest login, else reports a token error, and the
/// guest login makes a new user id and session token and stores them (in a file readable by this user only); push
/// flags are kept in the settings store. <see cref="Script"/> acts out failures. Every answer is posted to the main
/// thread and arrives in a later task phase. Calls are made on the main thread.
/// </summary>
public sealed class LocalZunSdk : IZunSdk
{
    public const string PushKey = "ZunLocal.Push";
    public const string NightPushKey = "ZunLocal.NightPush";
    public const string SessionFileName = "publisher_session.json";

    /// <summary>The most analytics events kept in <see cref="AnalyticsEvents"/>.</summary>
    public const int AnalyticsCapacity = 256;

    private readonly Queue<(string Name, IReadOnlyDictionary<string, object> Parameters)> _analytics = new();
    private bool _initialized;

    /// <param name="sessionFile">Where the guest session is kept; none: <see cref="SessionFileName"/> in the app data folder.</param>
    public LocalZunSdk(string? sessionFile = null)
    {
        SessionFile = sessionFile ?? Path.Combine(Device.SystemInfo.PersistentDataPath, SessionFileName);
    }

    public string SessionFile { get; }

    public LocalZunScript Script { get; set; }

    /// <summary>Remote settings by key; a key without an entry answers an error.</summary>
    public Dictionary<string, PublicDCSInfo> DcsEntries { get; } = new(StringComparer.Ordinal);

    /// <summary>The permission answer of <see cref="RequestPushPermission"/>.</summary>
    public PushPermissionState PermissionAnswer { get; set; } = PushPermissionState.Granted;

    /// <summary>Calls made, by name, in order (tests check what was asked).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The game server id handed over by the last <see cref="SetGameServerId"/>.</summary>
    public string? GameServerId { get; private set; }

    public IReadOnlyCollection<(string Name, IReadOnlyDictionary<string, object> Parameters)> AnalyticsEvents => _analytics;

    public bool IsInitialized => _initialized;

    private bool Silent => (Script & LocalZunScript.Silence) != 0;

    private void Answer(Action answer)
    {
        if (!Silent) MainThread.Post(answer);
    }

    public void LoadConfig(Action<ZunConfig?> callback)
    {
        Calls.Add(nameof(LoadConfig));
        var missing = (Script & LocalZunScript.MissingConfig) != 0;
        Answer(() => callback(missing ? null : new ZunConfig([ZunConfig.LiveStage, ZunConfig.LocalStage])));
    }

    public void Initialize(Action<ZunResult<ZunVoid>> callback)
    {
        Calls.Add(nameof(Initialize));
        var fail = (Script & LocalZunScript.FailInit) != 0;
        Answer(() =>
        {
            if (fail)
            {
                callback(ZunResult<ZunVoid>.Fail(ErrorCode.Unknown, "initialisation failed"));
                return;
            }
            _initialized = true;
            callback(ZunResult<ZunVoid>.Ok(default));
        });
    }

    public void CheckAppUpdate(Action<ZunResult<AppUpdateResult>> callback, bool withUI)
    {
        Calls.Add(nameof(CheckAppUpdate));
        var cancel = (Script & LocalZunScript.MandatoryCancel) != 0;
        var initialized = _initialized;
        Answer(() => callback(!initialized && !cancel
            ? ZunResult<AppUpdateResult>.Fail(ErrorCode.NotInitialized, "the SDK is not initialised")
            : ZunResult<AppUpdateResult>.Ok(cancel ? new AppUpdateResult(true, AppUpdateUserActionType.MandatoryCancel) : new AppUpdateResult(false, AppUpdateUserActionType.None))));
    }

    public void GetPublicDCSInfo(string key, DcsDataAccess access, Action<ZunResult<PublicDCSInfo>> callback)
    {
        Calls.Add(nameof(GetPublicDCSInfo));
        var found = DcsEntries.TryGetValue(key ?? string.Empty, out var info);
        Answer(() => callback(found ? ZunResult<PublicDCSInfo>.Ok(info) : ZunResult<PublicDCSInfo>.Fail(ErrorCode.Unknown, "no such settings entry")));
    }

    public void AutoLogin(Action<ZunResult<ZunUser>> callback, Action onTokenError)
    {
        Calls.Add(nameof(AutoLogin));
        if (LoginFailure() is { } failure)
        {
            Answer(() => callback(failure));
            return;
        }
        var stored = ReadSession();
        Answer(() =>
        {
            if (stored is null) onTokenError();
            else callback(ZunResult<ZunUser>.Ok(stored));
        });
    }

    public void Login(Action<ZunResult<ZunUser>> callback, PlatformType platform, bool isHeadless)
    {
        Calls.Add($"{nameof(Login)}:{platform}");
        if (LoginFailure() is { } failure)
        {
            Answer(() => callback(failure));
            return;
        }
        if (platform != PlatformType.Guest)
        {
            Answer(() => callback(ZunResult<ZunUser>.Fail(ErrorCode.Unknown, "only the guest login is offered here")));
            return;
        }
        var user = new ZunUser(Guid.NewGuid().ToString("D"), Convert.ToHexString(RandomNumberGenerator.GetBytes(24)), PlatformType.Guest);
        WriteSession(user);
        Answer(() => callback(ZunResult<ZunUser>.Ok(user)));
    }

    private ZunResult<ZunUser>? LoginFailure()
    {
        if (!_initialized) return ZunResult<ZunUser>.Fail(ErrorCode.NotInitialized, "the SDK is not initialised");
        if ((Script & LocalZunScript.UnderMaintenance) != 0) return ZunResult<ZunUser>.Fail(ErrorCode.UnderMaintenance, "under maintenance");
        if ((Script & LocalZunScript.FailLogin) != 0) return ZunResult<ZunUser>.Fail(ErrorCode.Unknown, "login failed");
        return null;
    }

    public void Logout(Action<ZunResult<ZunVoid>>? callback)
    {
        Calls.Add(nameof(Logout));
        try
        {
            File.Delete(SessionFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[ZunLocal] The stored session could not be removed ({e.GetType().Name}).");
        }
        if (callback is not null) Answer(() => callback(ZunResult<ZunVoid>.Ok(default)));
    }

    public bool GetPushStatus() => Settings.GetInt(PushKey, 0) != 0;

    public bool GetNightPushStatus() => Settings.GetInt(NightPushKey, 0) != 0;

    public void SetPushStatus(bool on, Action<ZunResult<ZunVoid>>? callback) => SetFlag(PushKey, on, callback);

    public void SetNightPushStatus(bool on, Action<ZunResult<ZunVoid>>? callback) => SetFlag(NightPushKey, on, callback);

    private void SetFlag(string key, bool on, Action<ZunResult<ZunVoid>>? callback)
    {
        Settings.SetInt(key, on ? 1 : 0);
        if (callback is not null) Answer(() => callback(ZunResult<ZunVoid>.Ok(default)));
    }

    public void RequestPushPermission(Action<PushPermissionState> callback)
    {
        Calls.Add(nameof(RequestPushPermission));
        var answer = PermissionAnswer;
        Answer(() => callback(answer));
    }

    public void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        _analytics.Enqueue((eventName, new Dictionary<string, object>(parameters)));
        while (_analytics.Count > AnalyticsCapacity) _analytics.Dequeue();
    }

    public void SetGameServerId(string playerId, Action<ZunResult<ZunVoid>>? callback)
    {
        GameServerId = playerId;
        if (callback is not null) Answer(() => callback(ZunResult<ZunVoid>.Ok(default)));
    }

    private sealed record StoredSession(string UserId, string SessionToken);

    /// <summary>The stored guest session; none when missing or unreadable (a corrupt file counts as no session).</summary>
    private ZunUser? ReadSession()
    {
        try
        {
            if (!File.Exists(SessionFile)) return null;
            var stored = JsonSerializer.Deserialize<StoredSession>(File.ReadAllText(SessionFile));
            if (stored is null || string.IsNullOrWhiteSpace(stored.UserId) || string.IsNullOrWhiteSpace(stored.SessionToken)) return null;
            return new ZunUser(stored.UserId, stored.SessionToken, PlatformType.Guest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"[ZunLocal] The stored session could not be read ({e.GetType().Name}); logging in as a new guest.");
            return null;
        }
    }

    private void WriteSession(ZunUser user)
    {
        try
        {
            var folder = Path.GetDirectoryName(SessionFile);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = SessionFile + ".tmp";
            using (var stream = OperatingSystem.IsWindows()
                       ? new FileStream(temp, FileMode.Create, FileAccess.Write)
                       : new FileStream(temp, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
                JsonSerializer.Serialize(stream, new StoredSession(user.UserId, user.SessionToken));
            File.Move(temp, SessionFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[ZunLocal] The session could not be stored ({e.GetType().Name}); the next start logs in as a new guest.");
        }
    }
}
