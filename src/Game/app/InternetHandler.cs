using Engine;
using Game.UI;

namespace Game.App;

/// <summary>
/// Watches internet reachability every frame: when it is lost a warning toast ("E_INTERNET_DISCONNECTED") shows at
/// once and then every 3 s of game time while offline; when the game starts offline the first toast comes after
/// 3 s. Raises <see cref="ConnectedHandler"/> and <see cref="DisconnectedHandler"/> on changes. Main thread only;
/// owned by the game manager, which runs <see cref="UpdateInternetState"/> through its frame callback.
/// </summary>
public sealed class InternetHandler
{
    public const string WarningKey = "E_INTERNET_DISCONNECTED";

    private bool _isNetworkConnected;
    private readonly float _disconnectedWarningInterval;
    private float _disconnectedElapsedTime;

    public InternetHandler(float warningInterval = 3f) => _disconnectedWarningInterval = warningInterval;

    public Action? ConnectedHandler;

    public Action? DisconnectedHandler;

    public bool IsNetworkConnected => _isNetworkConnected;

    /// <summary>Joins the game manager's frame callback and records the current reachability.</summary>
    public void Initialize(GameManager manager)
    {
        manager.UpdateCallback += UpdateInternetState;
        _isNetworkConnected = CheckInternet();
    }

    public static bool CheckInternet() => Device.Network.Reachability != NetworkReachability.NotReachable;

    public void UpdateInternetState()
    {
        var now = CheckInternet();
        if (now != _isNetworkConnected)
        {
            _isNetworkConnected = now;
            if (now) ConnectedHandler?.Invoke();
            else
            {
                _disconnectedElapsedTime = _disconnectedWarningInterval;
                DisconnectedHandler?.Invoke();
            }
        }
        if (!_isNetworkConnected) CheckWarning();
    }

    public void CheckWarning()
    {
        _disconnectedElapsedTime += Time.DeltaTime;
        if (_disconnectedElapsedTime < _disconnectedWarningInterval) return;
        _disconnectedElapsedTime = 0f;
        UIPopupWrapper.ShowToastPopup(Localization.Text(WarningKey), ToastMessagePopupType.Default);
    }
}
