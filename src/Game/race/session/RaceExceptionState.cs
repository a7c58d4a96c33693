using Engine;
using Game.Protocol;
using Game.UI;

namespace Game.Race.Session;

/// <summary>
/// EXCEPTION: an error ends the race. Shows the client error popup of the code given (301 without one); its OK turns
/// the race camera black and leaves the race.
/// </summary>
public sealed class RaceExceptionState(RaceManager manager) : RaceStateBase(manager)
{
    public override RaceManager.RaceState State => RaceManager.RaceState.EXCEPTION;

    /// <summary>The error code this state shows.</summary>
    public ClientErrorCode ErrorCode { get; private set; } = ClientErrorCode.RACE_EXCEPTION;

    public override void Into(params object[] param)
    {
        LoadingSceneController.DestroySceneUI();
        if (App.GameManager.SceneHud is Hud.HUDRace hud && EngineObject.Exists(hud)) hud.CloseAllHud();
        if (UIPopupManager.GetOpenPopup<Lobby.RaceEntry.UIPopupTrackPreview>() is { } preview) UIPopupManager.Hide(preview);
        RaceStateCameras.Directing?.StopCameraDirecting();
        // The race is over for the narrator: it stops listening and goes quiet.
        Sound.NarratorManager.GetInstance?.DisableNarrator();
        if (param is { Length: > 0 } && param[0] is { } code)
        {
            try { ErrorCode = (ClientErrorCode)Convert.ToInt32(code, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { ErrorCode = ClientErrorCode.RACE_EXCEPTION; }
        }

        UIPopupWrapper.ShowClientErrorMessagePopup(ErrorCode, ResponseCode.Success, ExceptionMessageCallback);
        _isInitCompleted = true;
    }

    /// <summary>The popup's OK: the race camera clears to black and draws nothing; the race is left.</summary>
    public void ExceptionMessageCallback()
    {
        var camera = RaceStateCameras.Camera?.Cam ?? RaceStorage.MainCamera as Camera;
        if (camera is not null && EngineObject.Exists(camera))
        {
            camera.ClearFlags = CameraClearFlags.Color;
            camera.ClearColor = new Color(0f, 0f, 0f, 1f);
            camera.CullingMask = 0;
        }

        LoadingSceneController.DestroySceneUI();
        if (RaceManager.GetInstance is { } m) m.OnLeave();
    }

    public override void Leave() { }
}
