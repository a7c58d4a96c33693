using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>
/// The decal page's 3D side: the current vehicle with a mesh collider on its body (the aim ray meets it), shown bare
/// while decals are placed, its wrapping put back and its decal texture cached on leaving. Drags on the 3D view orbit
/// the camera and repaint the preview at the aim; a tap drops the selection. Main thread.
/// </summary>
public sealed class UIDecalPage : VehicleModelPage
{
    private UIDecalPageView? _decalView;

    public override LobbyPageType PageType => LobbyPageType.Decal;

    public UIDecalPageView? DecalView => _decalView;

    protected override void AfterVehicleLoad(Lobby3DController lobby3D) => lobby3D.SetVehicleBodyCollider(PageType);

    public override async Task Enter(object?[] parameters)
    {
        if (CurrentWrapping() > 0) LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleWrapping, 0);
        await base.Enter(parameters);
        _decalView ??= PageView as UIDecalPageView;
    }

    public override void Exit(bool isBack)
    {
        base.Exit(isBack);
        LobbyNotify.SendNotify(LobbyEvent.EventType.CacheVehicleDecal);
        if (CurrentWrapping() is var wrapping and > 0) LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleWrapping, wrapping);
        GaragePageHelpers.ReleaseNewMarks(ItemType.Decal);
    }

    private static int CurrentWrapping() => UserData.Instance.GetCurrentVehicleData()?.VehicleInfo?.Wrapping ?? 0;

    /// <summary>After a saved change: the player's own car in the lobby world is rebuilt.</summary>
    public void ChangeDecals() => UIGaragePage.MarkMyWorldActor(UIController?.Lobby3D);

    public override void OnBeginDragRight(RaycastHit hit, PointerEventData data)
    {
        _decalView?.RefreshControlMode();
        if (_decalView is null || _decalView.Mode == UIDecalPageView.ControlMode.None) base.OnBeginDragRight(hit, data);
        _decalView?.OnBeginDrag(data);
    }

    public override void OnDragRight(RaycastHit hit, PointerEventData data)
    {
        if (_decalView is null || _decalView.Mode == UIDecalPageView.ControlMode.None) base.OnDragRight(hit, data);
        _decalView?.OnDrag(data);
    }

    public override void OnEndDragRight(RaycastHit hit, PointerEventData data)
    {
        if (_decalView is null || _decalView.Mode == UIDecalPageView.ControlMode.None) base.OnEndDragRight(hit, data);
        _decalView?.OnEndDrag(data);
    }

    /// <summary>A tap drops the selection (the view sends the camera back itself).</summary>
    public override void OnPointerClick(RaycastHit hit, PointerEventData data)
    {
        _decalView?.RefreshControlMode();
        _decalView?.OnPointerClick(data);
    }
}
