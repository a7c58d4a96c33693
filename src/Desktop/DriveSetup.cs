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
        car.SetActorState(ActorState.INPUT_ON, true, 0);
        car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        if (Camera is { } camera) _ = RaceCameraRig.FollowAsync(camera, car);
        // The race HUD with its keyboard twin drives the car; the race's full throttle stays on. The sounds' preview
        // and countdown reach the HUD.
        var hud = Game.Race.Hud.HudRaceTemplate.Build();
        Game.App.GameManager.SceneHud = hud;
        hud.Initialize();
        if (Sounds is null) RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        Sounds?.Begin(car);
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, -1);
        if (Sounds is null) Go();
    }

    /// <summary>The start as a race's countdown ends it: the start button leaves, then the race starts.</summary>
    public static void Go()
    {
        RaceNotify.SendNotify(RaceEvent.EventType.START_BUTTON_OFF);
        RaceNotify.SendNotify(RaceEvent.EventType.START);
    }
}
