using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The games platform extension: signs the player in to the games platform at start, keeps the identity that comes
/// back (the login flow offers the publisher account found for it, and identity requests carry its credential), and
/// tells whether the app runs in the platform's PC environment. Each start or sign-in replaces the waiting caller of
/// its kind; a failed answer keeps the identity. Main thread.
/// </summary>
public sealed class ZunGooglePlayGames : IZunGooglePlayGames
{
    public const string TargetClassPath = "Zun.Extensions.GooglePlayGames.ZunGooglePlayGames";
    public const string PackageName = "com.halvane.zun.sdk.orvan.gpg";

    private readonly GpgEventHandler _eventHandler = new();
    private readonly IZunGooglePlayGamesNative _native;
    private GpgResponseObject? _gpgInfo;

    /// <summary>Over the library this build carries (the local one on a desktop).</summary>
    public ZunGooglePlayGames() : this(new ZunLocalGooglePlayGamesNative())
    {
    }

    public ZunGooglePlayGames(IZunGooglePlayGamesNative native)
    {
        ZunLog.Log("ZunGooglePlayGames Extension Init...");
        _native = native;
    }

    public bool IsInit { get; private set; }

    /// <summary>The handler the library answers through (tests answer in its place).</summary>
    public GpgEventHandler EventHandler => _eventHandler;

    public void Init(string clientId, Action<GpgResponse> callback)
    {
        if (IsInit)
        {
            callback(new GpgResponse { Code = 0, Message = "success", ResponseObject = _gpgInfo });
            return;
        }
        _eventHandler.InitCompletedCallback = reply =>
        {
            IsInit = reply.Code == 0;
            if (reply.Code == 0) _gpgInfo = reply.ResponseObject;
            callback(reply);
        };
        _native.Init(clientId, _eventHandler);
    }

    public void Login(Action<GpgResponse> callback)
    {
        _eventHandler.LoginCompletedCallback = reply =>
        {
            if (reply.Code == 0) _gpgInfo = reply.ResponseObject;
            callback(reply);
        };
        _native.Login();
    }

    public GpgResponseObject? GetGpgInfo() => _gpgInfo;

    public void SetGpgInfo(GpgResponseObject? info) => _gpgInfo = info;

    public bool IsPC() => _native.IsPC();
}
