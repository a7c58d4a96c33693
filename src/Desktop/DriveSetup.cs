using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Race.Track;
using static Game.Race.Actors.ActorUser;

namespace Desktop;

/// <summary>Builds the player's car once the scene runs, puts it on the grid and starts it.</summary>
public sealed class DriveSetup : Component
{
    public RaceCamera? Camera { get; set; }

    public DriveSounds? Sounds { get; set; }

    public override void OnStart()
    {
        var info = DriveScene.Participant();
        RaceStorage.Initialize([info]);
        Factory.CreateRaceUser<ActorPlayer>(info).ContinueWith(t =>
        {
            if (t.Exception is { } e) Log.Exception(e);
            else if (t.Result is { } car) Place(car);
            else Log.Error("the car could not be built");
        }, TaskScheduler.FromCurrentSynchronizationContext());
    }

    private void Place(ActorPlayer car)
    {
        var track = TrackManager.Instance;
        car.SetActorPosition(track.SingleStartPoints[0].Transform);
        car.Transform.SetParent(null);
        car.TrackData.Clear();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        car.EnterActionState(ActionState.Start);
        // The keys decide the throttle here, not the race's full throttle.
        car.SetActorState(ActorState.THROTTLE_ON, false, 0);
        car.SceneObject.AddComponent<KeyboardDriving>().Car = car;
        if (Camera is { } camera) _ = RaceCameraRig.FollowAsync(camera, car);
        Sounds?.Begin(car);
    }
}
