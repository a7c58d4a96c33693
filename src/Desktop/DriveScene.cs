using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Desktop;

/// <summary>
/// A car of the sample table set on the generated sample track, driven with the keyboard: Up accelerates, Down
/// brakes, Left and Right steer, Left Shift drifts towards the steered side. A plain chase camera follows it.
/// </summary>
public static class DriveScene
{
    public const int CarItem = SampleTables.SetCarItem;
    public const int DriverItem = SampleTables.SetDriverItem;
    public const long PlayerNo = 1001;

    public static void Build()
    {
        TrackGenerator.Load();
        RaceModelTemplates.RegisterAll();
        var load = SampleTables.LoadTableSet(DataTableManager.Instance);
        if (!load.Success) Log.Error($"the sample table set did not load (stopped at {load.FailedTable}); the car cannot be built");
        RaceManager.DriftSettingData ??= DriftSettngDatas.CreateDefault();
        UserData.Instance.AccountSN = PlayerNo;
        RaceStorage.RoomInfo.RoomChiefNo = PlayerNo;
        RaceStorage.TestInfo.IsTest = true;

        var sky = new Color(0.53f, 0.71f, 0.9f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 150f;
        RenderSettings.FogEnd = 900f;

        var cameraObject = new SceneObject("ChaseCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Far = 3000f;
        camera.ClearColor = sky;
        var chase = cameraObject.AddComponent<ChaseCamera>();
        cameraObject.AddComponent<DriveHud>().Camera = chase;
        var boot = new SceneObject("DriveSetup").AddComponent<DriveSetup>();
        boot.Camera = chase;
    }

    public static BattleUserInfo Participant() => new()
    {
        No = PlayerNo,
        UserIndex = 0,
        PlayerType = PlayerType.Player,
        VehicleInfo = new Vehicle { SerialNo = CarItem },
        DriverInfo = new Driver { SerialNo = DriverItem },
        MaxHP = 100,
    };
}

/// <summary>Builds the player's car once the scene runs, puts it on the grid and starts it.</summary>
public sealed class DriveSetup : Component
{
    public ChaseCamera? Camera { get; set; }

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
        if (Camera is not null) Camera.Target = car;
    }
}

/// <summary>The keyboard twin of the race controls for one car.</summary>
public sealed class KeyboardDriving : Component
{
    /// <summary>Channel on which the throttle key holds the throttle.</summary>
    public const byte THROTTLE_CHANNEL = 1;

    public ActorUser? Car { get; set; }

    public override void OnFrame()
    {
        var car = Car;
        if (car is null || !EngineObject.Exists(car)) return;
        bool left = Input.GetKey(Key.Left), right = Input.GetKey(Key.Right);
        car.SetActorState(ActorState.THROTTLE_ON, Input.GetKey(Key.Up), THROTTLE_CHANNEL);
        car.SetInputState(InputType.Down, Input.GetKey(Key.Down));
        car.SetInputState(InputType.Left, left);
        car.SetInputState(InputType.Right, right);
        if (Input.GetKey(Key.LeftShift) && left != right) car.SetDriftAction(left ? DriftKeyState.DRIFT_LEFT : DriftKeyState.DRIFT_RIGHT);
        else if (!Input.GetKey(Key.LeftShift)) car.SetDriftAction(DriftKeyState.NONE);
    }
}

/// <summary>A plain chase camera behind and above its target.</summary>
public sealed class ChaseCamera : Component
{
    public const float Distance = 9f;
    public const float Height = 3.5f;

    public ActorVehicle? Target { get; set; }

    public override void OnStart() => Transform.SetPositionAndRotation(new Vector3(0, 30, -40), MathEx.LookRotation(new Vector3(0, -0.5f, 1f)));

    public override void OnLateFrame()
    {
        var target = Target;
        if (target is null || !EngineObject.Exists(target)) return;
        var t = target.Transform;
        var flat = MathEx.Normalized(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        var eye = t.Position - flat * Distance + Vector3.UnitY * Height;
        float follow = 1f - MathF.Exp(-8f * Time.DeltaTime);
        var position = Vector3.Lerp(Transform.Position, eye, follow);
        var look = t.Position + Vector3.UnitY * 1f - position;
        Transform.SetPositionAndRotation(position, MathEx.LookRotation(look, Vector3.UnitY));
    }
}

/// <summary>The controls and the followed car's speed and lap, drawn over the picture.</summary>
public sealed class DriveHud : Component
{
    public ChaseCamera? Camera { get; set; }

    public override void OnLateFrame()
    {
        Overlay.FillRect(new Vector2(10, 10), new Vector2(630, 54), new Color(0f, 0f, 0f, 0.4f));
        Overlay.Text("Up: throttle   Down: brake   Left/Right: steer   Left Shift: drift", new Vector2(18, 15), 20f, Color.White);
        var car = Camera?.Target;
        if (car is null || !EngineObject.Exists(car)) return;
        float kmh = car.RigidBody.Velocity.Length() * 3.6f;
        var tracker = car.TrackData;
        Overlay.Text($"{kmh,4:0} km/h   lap {tracker.LapCount}   waypoint {tracker.LastWaypoint,4}", new Vector2(18, 40), 18f,
            new Color(0.9f, 0.9f, 0.9f));
    }
}
