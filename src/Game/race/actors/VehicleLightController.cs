using Engine;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// A race vehicle's head lights (rain and night races, dark track areas) and brake lights (braking, drifting). Each
/// group is switched by a set of reasons: the lights of a group go on when its set becomes non-empty and off when it
/// becomes empty, so they keep their authored state until a first reason is set. Created by the vehicle set-up, one
/// per vehicle actor and living as long as it; main thread.
/// </summary>
public sealed class VehicleLightController
{
    private sealed class State
    {
        public bool TestSceneHeadLightOn;
    }

    private static State S => RuntimeServices.Of<State>();

    [Flags]
    public enum HeadLightFlag
    {
        None = 0,
        Weather = 1,
        DarkArea = 2,
        All = 3,
    }

    [Flags]
    public enum BrakeLightFlag
    {
        None = 0,
        Break = 1,
        Drift = 2,
        All = 3,
    }

    /// <summary>Names of the model's light points (head lights, the local player's extra head lights, brake lights).</summary>
    public const string NAME_HEADLIGHT = "FX_HeadLight";
    public const string NAME_HEADLIGHT_ME = "FX_HeadLight_Me";
    public const string NAME_BRAKELIGHT = "FX_BrakeLight";

    /// <summary>The test scene's light switch: head lights at set-up in a developer test race.</summary>
    public static bool TestSceneHeadLightOn { get => S.TestSceneHeadLightOn; set => S.TestSceneHeadLightOn = value; }

    private readonly ActorVehicle _actor;
    private readonly SceneObject[] _headLights;
    private readonly SceneObject[] _brakeLights;
    private HeadLightFlag _headLightFlag;
    private BrakeLightFlag _brakeLightFlag;

    public VehicleLightController(ActorVehicle actor)
    {
        _actor = actor;
        var points = actor.TransformContainer;
        var heads = new List<SceneObject>();
        var brakes = new List<SceneObject>();
        Collect(points, TransformContainer.PositionType.VEHICLE_HEADLIGHT, heads);
        if (actor.IsMe) Collect(points, TransformContainer.PositionType.VEHICLE_HEADLIGHT_ME, heads);
        Collect(points, TransformContainer.PositionType.VEHICLE_BRAKELIGHT, brakes);
        _headLights = [.. heads];
        _brakeLights = [.. brakes];

        bool on = RaceStorage.TestInfo.IsTest
            ? TestSceneHeadLightOn
            : RaceStorage.Weather is (int)WeatherType.Rain or (int)WeatherType.Night;
        SetActiveHeadLight(HeadLightFlag.Weather, on);
        SetActiveBrakeLight(BrakeLightFlag.All, false);
        actor.Driving.ChangeKeyCallback += UpdateBrakeLight;
    }

    public ActorVehicle Actor => _actor;

    public HeadLightFlag HeadLightFlags => _headLightFlag;

    public BrakeLightFlag BrakeLightFlags => _brakeLightFlag;

    /// <summary>The head-light objects (head lights, then the local player's own).</summary>
    public IReadOnlyList<SceneObject> HeadLights => _headLights;

    public IReadOnlyList<SceneObject> BrakeLights => _brakeLights;

    /// <summary>The vehicle is in a dark area: the track's dark-area triggers set and clear it.</summary>
    public bool DarkArea
    {
        get => (_headLightFlag & HeadLightFlag.DarkArea) != 0;
        set => SetActiveHeadLight(HeadLightFlag.DarkArea, value);
    }

    public void SetActiveHeadLight(HeadLightFlag flag, bool active)
    {
        var before = _headLightFlag;
        _headLightFlag = active ? before | flag : before & ~flag;
        if ((before == 0) != (_headLightFlag == 0)) Switch(_headLights, _headLightFlag != 0);
    }

    public void SetActiveBrakeLight(BrakeLightFlag flag, bool active)
    {
        var before = _brakeLightFlag;
        _brakeLightFlag = active ? before | flag : before & ~flag;
        if ((before == 0) != (_brakeLightFlag == 0)) Switch(_brakeLights, _brakeLightFlag != 0);
    }

    /// <summary>Brake lights follow the Down key of the vehicle's input state; raised when the input keys change.</summary>
    public void UpdateBrakeLight() => SetActiveBrakeLight(BrakeLightFlag.Break, (_actor.Driving.InputState & InputType.Down) != 0);

    private static void Switch(SceneObject[] lights, bool on)
    {
        foreach (var light in lights)
            if (EngineObject.Exists(light)) light.SetActive(on);
    }

    /// <summary>The vehicle's attach points of one kind, as the transform container filed them.</summary>
    private static void Collect(TransformContainer? points, TransformContainer.PositionType type, List<SceneObject> into)
    {
        if (points is null) return;
        foreach (var t in points.GetAllTransform(type)) into.Add(t.SceneObject);
    }
}
