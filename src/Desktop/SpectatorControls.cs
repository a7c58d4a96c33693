using Engine;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The spectator side of the test race: once the race's preview has started the spectator camera it films the first racer; at
/// START it puts the camera on the requested mode (when one was given). Keys: C / X next / previous camera mode,
/// P next racer, R random camera modes, U random racers, H hides or shows the HUD.
/// </summary>
public sealed class SpectatorControls : Component
{
    public RaceCamera? Camera { get; set; }

    /// <summary>The camera mode to enter at the start; 0 keeps the chase camera.</summary>
    public byte StartMode { get; set; }

    private bool _hudShown = true;
    private bool _started;

    public override void OnStart() => RaceNotify.AddObserver(this, OnRace);

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);

    private void OnRace(object? o)
    {
        if (o is not RaceNotify { Event: { } e }) return;
        if (e.Type == RaceEvent.EventType.START && StartMode != 0) ObserverCameraManager.Instance.ChangeObserverCameraModeBySerialNo(StartMode);
    }

    public override void OnFrame()
    {
        // The race's preview starts the spectator camera; once it runs, the chase camera films the first racer.
        if (!ObserverCameraManager.IsObserverCameraMode) return;
        if (!_started && RaceStorage.CameraTargetVehicle is { } first)
        {
            _started = true;
            if (Camera is { } camera) _ = RaceCameraRig.FollowAsync(camera, first);
        }
        var manager = ObserverCameraManager.Instance;
        if (Input.GetKeyDown(Key.C)) manager.ChangeObserverCameraModeBySerialNo(manager.GetNextCameraMode(manager.CurrentCameraMode));
        if (Input.GetKeyDown(Key.X)) manager.ChangeObserverCameraModeBySerialNo(manager.GetPrevCameraMode(manager.CurrentCameraMode));
        if (Input.GetKeyDown(Key.P)) NextRacer(manager);
        if (Input.GetKeyDown(Key.R)) manager.ActiveRandom(RandomCameraManager.RandomType.CameraMode, !manager.IsRandomCameraMode);
        if (Input.GetKeyDown(Key.U)) manager.ActiveRandom(RandomCameraManager.RandomType.Player, !manager.IsRandomUser);
        if (Input.GetKeyDown(Key.H))
        {
            _hudShown = !_hudShown;
            SpectatorNotify.SendNotify(SpectatorEvent.eType.SHOW_HUD, RaceStorage.FocusedUser, _hudShown);
        }
    }

    private static void NextRacer(ObserverCameraManager manager)
    {
        var ranks = RaceStorage.UserRankList;
        if (ranks.Count == 0) return;
        int at = RaceStorage.CameraTargetVehicle is { } current ? ranks.IndexOf(current) : -1;
        manager.ChangeObserverCameraTarget(ranks[(at + 1) % ranks.Count], true);
    }
}
