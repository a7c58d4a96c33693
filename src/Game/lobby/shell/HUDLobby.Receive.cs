/*
 * Turns lobby events into calls on the page change, the 2D controller, the 3D controller or the
 * current page. FillReceiveTable, which Initialize calls, stores one handler per event type in
 * _receiveDic; EventListener looks the handler up and runs it, and ignores a type that has none.
 * Handlers pick numbers, strings and flags by their position among values of the same kind, so a
 * sender must keep the order within each kind. Longer cases have their own methods:
 * ReceiveChangePage checks the party first, and ReceiveCamera serves both camera events.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using EventType = Game.Core.LobbyEvent.EventType;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby events 0 to 34 as this HUD handles them: each reads its values by kind (a missing value reads as its kind's
/// default) and calls the page change, the 2D controller or the 3D controller; awaitable 3D calls are not awaited.
/// </summary>
public sealed partial class HUDLobby
{
    /// <summary>The message of a camera event whose base distance is 0.</summary>
    public const string BaseDistZeroMessage = "Page CamInfo BaseDist value must not be 0.";

    /// <summary>
    /// Each handler reads the controller property when its event arrives, not when the table is
    /// filled, so a controller set later is still reached and one that is null makes the event do
    /// nothing.
    /// </summary>
    private void FillReceiveTable()
    {
        _receiveDic.Clear();
        _receiveDic[EventType.ChangePage] = ReceiveChangePage;
        // The whole value array goes on as page parameters; ChangePage instead drops its first
        // value, the page.
        _receiveDic[EventType.ChangePageToPrev] = e => ChangePageToPrev(e.Values ?? []);
        _receiveDic[EventType.FadeOutIn] = e => UIController?.PlayFadeOutIn(e.GetFloatValue(0));
        _receiveDic[EventType.FadeIn] = e => UIController?.PlayFadeIn(e.GetFloatValue(0), true).Forget();
        _receiveDic[EventType.Block] = e =>
        {
            // A first object of another type leaves every block as it is. A missing flag reads as
            // false, which lifts the block.
            if (e.GetObjectValue(0) is LobbyBlockType block) UIController?.SetActiveBlock(block, e.GetBoolValue(0));
        };
        _receiveDic[EventType.LoadDriver] = e => Lobby3DController?.LoadDriver(Page(e), e.GetIntValue(0), e.GetBoolValue(0), e.GetActionValue(0)).Forget();
        _receiveDic[EventType.LoadVehicle] = e => Lobby3DController?.LoadVehicle(Page(e), e.GetIntValue(0), e.GetActionValue(0)).Forget();
        _receiveDic[EventType.LoadVariableDriver] = e =>
            Lobby3DController?.LoadVariableDriver(Page(e), e.GetIntValue(0), e.GetIntValue(1), e.GetObjectValue(1) as Driver);
        _receiveDic[EventType.LoadVariableObject] = e =>
            Lobby3DController?.LoadVariableObject(Page(e), e.GetIntValue(0), e.GetIntValue(1), e.GetStringValue(0), e.GetStringValue(1));
        _receiveDic[EventType.ClearObject] = e => Lobby3DController?.ClearObject(Page(e));
        _receiveDic[EventType.ActivateObject] = e => Lobby3DController?.SetActivateObject(Page(e), e.GetStringValue(0), e.GetBoolValue(0));
        _receiveDic[EventType.ChangeRideDriver] = e => Lobby3DController?.SetParamDriverRide(Page(e));
        _receiveDic[EventType.DriverAnimation] = e => Lobby3DController?.SetParamDriverAnimator(Page(e), e.GetStringValue(0), e.GetStringValue(1));
        _receiveDic[EventType.DriverChangeCostume] = e =>
            Lobby3DController?.SetParamDriverCostume(Page(e), CostumeType(e.GetObjectValue(1)), e.GetIntValue(0), e.GetIntValue(1));
        _receiveDic[EventType.DriverResetCostume] = e => Lobby3DController?.SetParamDriverResetCostume(Page(e));
        _receiveDic[EventType.DriverChangeHairColor] = e => Lobby3DController?.SetParamDriverHairColor(Page(e), e.GetIntValue(0));
        _receiveDic[EventType.VehicleAnimation] = e => Lobby3DController?.PlayVehicleAnimation(Page(e), e.GetStringValue(0));
        _receiveDic[EventType.VehicleColor] = e =>
        {
            if (e.GetObjectValue(0) is Color color) Lobby3DController?.SetVehicleColor(color);
        };
        _receiveDic[EventType.VehicleWrapping] = e => Lobby3DController?.SetVehicleWrapping(e.GetIntValue(0));
        _receiveDic[EventType.VehicleNumberPlate] = e => Lobby3DController?.SetVehicleNumberPlate(e.GetIntValue(0));
        // Anything but an int array becomes an empty array, and the controller is still called
        // with it.
        _receiveDic[EventType.VehicleAccessories] = e => Lobby3DController?.SetVehicleAccessories(e.GetObjectValue(0) as int[] ?? []);
        _receiveDic[EventType.VehicleAccessory] = e => Lobby3DController?.SetVehicleAccessory(e.GetIntValue(0), e.GetIntValue(1));
        _receiveDic[EventType.VehicleFlagBalloon] = e => Lobby3DController?.SetVehicleFlagBalloon(e.GetIntValue(0));
        _receiveDic[EventType.VehicleEffect] = e => Lobby3DController?.ShowVehicleEffect(e.GetStringValue(0));
        _receiveDic[EventType.CacheVehicleDecal] = _ => Lobby3DController?.CacheVehicleDecalTexture();
        _receiveDic[EventType.InitializeCamera] = e => Lobby3DController?.InitializeCamera(Page(e), e.GetVector3Value(0), e.GetFloatValue(0),
            e.GetFloatValue(1), e.GetFloatValue(2), e.GetFloatValue(3));
        _receiveDic[EventType.InstallRenderTextureCamera] = e => Lobby3DController?.OnCameraRenderTexture(Page(e), e.GetObjectValue(1) as RenderTexture);
        // The second flag says whether the number counts: true, true, 5 passes 5, while true,
        // false, 5 passes -1. The flag is needed because a missing number reads as 0, the same as
        // a real 0.
        _receiveDic[EventType.CameraModelLayerMaskOn] = e =>
            Lobby3DController?.SetCameraMaskOn(e.GetBoolValue(0), e.GetBoolValue(1) ? e.GetIntValue(0) : -1);
        _receiveDic[EventType.CameraPosition] = e => Lobby3DController?.SetCurrentCameraPivotPosition(e.GetVector3Value(0));
        _receiveDic[EventType.CameraRotation] = e => Lobby3DController?.SetCurrentCameraPivotRotation(e.GetVector3Value(0));
        _receiveDic[EventType.CameraDistance] = e => Lobby3DController?.SetCurrentCameraDistance(e.GetFloatValue(0), e.GetFloatValue(1), e.GetFloatValue(2));
        _receiveDic[EventType.CameraMovement] = e => ReceiveCamera(e, false);
        _receiveDic[EventType.CameraTransform] = e => ReceiveCamera(e, true);
        _receiveDic[EventType.NotifyBadge] = _ => CurPage?.RefreshNotifyBadge();
        _receiveDic[EventType.OnFloorReflectionCamera] = e => Lobby3DController?.OnFloorReflectionCamera(e.GetBoolValue(0));
    }

    /// <summary>
    /// A missing or mistyped page becomes Max, for which ChangePage only runs the completion.
    /// </summary>
    private static LobbyPageType Page(LobbyEvent e) => e.GetObjectValue(0) is LobbyPageType page ? page : LobbyPageType.Max;

    /// <summary>
    /// Takes the costume type as an enum or a plain int, so an enum member of value 3 and the
    /// number 3 give the same result; null or another type gives 0.
    /// </summary>
    private static int CostumeType(object? value) => value switch
    {
        Enum costume => Convert.ToInt32(costume, System.Globalization.CultureInfo.InvariantCulture),
        int number => number,
        _ => 0,
    };

    /// <summary>Event ChangePage: the party gate, then the change with the event's values after the first as parameters.</summary>
    private void ReceiveChangePage(LobbyEvent e)
    {
        var pageType = Page(e);
        var onComplete = e.GetActionValue(0);
        var party = ContentsInstanceDataManager.Party;
        // A refused change also drops onComplete, so a sender can't count on its callback. The
        // check is made here and not in ChangePage, so direct calls and going back don't pass
        // through it.
        if (!party.IsValidIntoPage(pageType))
        {
            party.ShowInvalidIntoPageMessage();
            return;
        }
        var values = e.Values;
        // With no value after the page there are no parameters to slice off and no switch flag to
        // read.
        if (values is null || values.Length < 2)
        {
            ChangePage(pageType, onComplete, false, []);
            return;
        }
        // The slice keeps the flag and the callback among the parameters: Garage, true, 7 gives
        // isSwitch true and parameters true, 7. The first bool sent therefore also decides whether
        // the page being left is kept out of the history.
        ChangePage(pageType, onComplete, e.GetBoolValue(0), values[1..]);
    }

    // Events 31 and 32: pivot, angles, offset (vectors), then distance, base distance, height (floats).
    private void ReceiveCamera(LobbyEvent e, bool placeAtOnce)
    {
        float dist = e.GetFloatValue(0), baseDist = e.GetFloatValue(1), height = e.GetFloatValue(2);
        // A missing base distance reads as 0 too, so an event with fewer than two floats stops
        // here and the camera stays as it is.
        if (baseDist == 0f)
        {
            Log.Error(BaseDistZeroMessage);
            return;
        }
        var pivot = e.GetVector3Value(0);
        var angles = e.GetVector3Value(1);
        var offset = e.GetVector3Value(2);
        if (placeAtOnce) Lobby3DController?.SetCurrentCameraTransform(pivot, angles, offset, dist, baseDist, height);
        else Lobby3DController?.PlayCurrentCameraMovement(pivot, angles, offset, dist, baseDist, height);
    }
}
