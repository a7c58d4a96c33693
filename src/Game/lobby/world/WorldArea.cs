using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.World;

/// <summary>
/// A trigger volume of the lobby world. When my car stops inside a garage, shop or avatar area (throttle released,
/// under the world's interaction speed), the player is asked once per stay whether to open that page; entering an
/// item race area asks for an item race at once. Other cars change nothing. Main thread.
/// </summary>
public sealed class WorldArea : Component
{
    public enum AreaType
    {
        Garage = 0,
        Shop = 1,
        Avatar = 2,
        ItemTeam = 3,
    }

    public AreaType _areaType;
    public string _askMessageKey = string.Empty;

    private LobbyWorld? _world;
    private bool _askChangePage;
    private ActorWorld? _actor;

    public AreaType WorldAreaType => _areaType;

    /// <summary>My car while it is inside.</summary>
    public ActorWorld? Actor => _actor;

    public bool HasAsked => _askChangePage;

    public void Init(LobbyWorld world)
    {
        _world = world;
        _askChangePage = false;
    }

    public void Clear()
    {
        _actor = null;
        _askChangePage = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<ActorWorld>() is not { IsMe: true } car) return;
        if (_areaType == AreaType.ItemTeam)
        {
            LobbyWorldUtility.RequestPlayGame(BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
            return;
        }
        _actor = car;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<ActorWorld>() is not { IsMe: true } car || !ReferenceEquals(car, _actor)) return;
        _actor = null;
        _askChangePage = false;
    }

    public override void OnFixedStep()
    {
        if (_actor is not { } car || _askChangePage) return;
        if (!Exists(car))
        {
            _actor = null;
            return;
        }
        float limit = (_world ?? LobbyWorldManager.GetInstance?.World)?.Settings.interactionKPH ?? 0f;
        if (car.Driving.CurThrottle == 0f && MathF.Abs(car.Driving.CurSpeedKPH) < limit) AskAction();
    }

    /// <summary>The question, once per stay; yes opens the area's page.</summary>
    public void AskAction()
    {
        if (_askChangePage) return;
        _askChangePage = true;
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(_askMessageKey), AreaAction, null, string.Empty);
    }

    public void AreaAction()
    {
        LobbyPageType? page = _areaType switch
        {
            AreaType.Garage => LobbyPageType.Garage,
            AreaType.Shop => LobbyPageType.Shop,
            AreaType.Avatar => LobbyPageType.Driver,
            _ => null,
        };
        if (page is { } type) LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, type);
    }
}
