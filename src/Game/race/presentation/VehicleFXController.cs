using Engine;
using Game.App;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Presentation;

/// <summary>
/// Turns a vehicle's moments (ready, start button, driving, drifts, boosts, collisions, landings, jump triggers, item
/// results, explosion, heavy damage) into effects on its attach points and vehicle sounds. Callers use only
/// <see cref="ShowEffect"/> and <see cref="RemoveEffect"/>; each type has one handler (<see cref="FX_Base"/>)
/// registered by <see cref="Initialize"/>, which the vehicle actor calls once after its attach points exist. Types
/// without a handler (a missing table row, or a low-end gate) are ignored. Main thread.
/// </summary>
public sealed partial class VehicleFXController : Component
{
    public enum FXType
    {
        Ready = 0,
        StartButton = 1,
        Driving = 2,
        Muzzle = 3,
        Wheel_R1 = 4,
        Wheel_R2 = 5,
        Explosion = 6,
        Drift = 7,
        Drift_Charging = 8,
        StartBoost = 9,
        DriftBoost = 10,
        TurboBoost = 11,
        NitroBoost = 12,
        TwinBoost = 13,
        TriggerBoost = 14,
        HyperBoost = 15,
        Collision = 16,
        Landing = 17,
        JumpTrigger = 18,
        Horn = 19,
        TrackItem_Acquisition = 20,
        TrackItem_Success = 21,
        TrackItem_Failed = 22,
        VehicleSmoke = 23,
        End = 24,
    }

    public enum FXPositionType
    {
        None = 0,
        Driver = 1,
        Vehicle = 2,
        Muzzle = 3,
        All = 4,
    }

    /// <summary>Extension of every vehicle sound.</summary>
    public const string SOUND_EXT = ".ogg";

    private bool _isVisibleVehicle = true;
    private bool _isVisibleMuzzle = true;
    private bool _isVisibleDriver = true;
    private ActorVehicle? _vehicle;
    private readonly Dictionary<FXType, FX_Base> _dicFxType = [];
    private readonly List<FX_Base> _listVisible = [];
    private VehicleFXContainer? _vehicleFX;
    private ActorSoundLink? _soundLink;
    private FX_Driving? _driving;

    /// <summary>The container a controller takes its rows from when neither a race manager nor a lobby world manager has one (the drive sandbox, tests).</summary>
    public static VehicleFXContainer? FallbackContainer { get => S.FallbackContainer; set => S.FallbackContainer = value; }

    private sealed class State
    {
        public VehicleFXContainer? FallbackContainer;
    }

    private static State S => RuntimeServices.Of<State>();

    public ActorVehicle Vehicle => _vehicle!;

    public VehicleFXContainer? FxData => _vehicleFX;

    public bool IsVisibleVehicle => _isVisibleVehicle;

    public bool IsVisibleMuzzle => _isVisibleMuzzle;

    public bool IsVisibleDriver => _isVisibleDriver;

    /// <summary>Old name of <see cref="IsVisibleVehicle"/>.</summary>
    public bool VehicleVisible => _isVisibleVehicle;

    public bool MuzzleVisible => _isVisibleMuzzle;

    public bool DriverVisible => _isVisibleDriver;

    public bool IsInitialized { get; private set; }

    /// <summary>True when a handler is registered for the type.</summary>
    public bool HasHandler(FXType type) => _dicFxType.ContainsKey(type);

    /// <summary>The handler of a type, or none.</summary>
    public FX_Base? GetHandler(FXType type) => _dicFxType.GetValueOrDefault(type);

    private readonly HashSet<FXType> _shown = new(Enum.GetValues<FXType>().Length);

    /// <summary>True between a show of a registered type and its removal (a probe for tests and the debug overlay).</summary>
    public bool IsShown(FXType type) => _shown.Contains(type);

    internal ISoundActor SoundActor => _soundLink ??= new ActorSoundLink(_vehicle!);

    internal static bool IsLowEnd => GameManager.IsLowDevice;

    public void Initialize()
    {
        // The race's rows, else the lobby world's; the fallback only where neither exists (the drive sandbox, tests).
        _vehicleFX = RaceManager.GetInstance is { } race ? race.VehicleFX : Game.Lobby.World.LobbyWorldManager.GetInstance?.VehicleFX ?? FallbackContainer;
        _vehicle = SceneObject.GetComponent<ActorVehicle>();
        _dicFxType.Clear();
        if (_vehicle is null) return;
        if (_vehicleFX is null)
        {
            _vehicleFX = new VehicleFXContainer();
            _vehicleFX.Initialize();
            FallbackContainer = _vehicleFX;
        }

        Register(FXType.Ready, () => new FX_Ready(this));
        Register(FXType.StartButton, () => new FX_StartButton(this));
        Register(FXType.Driving, () => new FX_Driving(this));
        Register(FXType.Explosion, () => new FX_ExplosionUser(this));
        Register(FXType.Drift, () => new FX_Drift(this));
        Register(FXType.Drift_Charging, () => new FX_DriftCharging(this));
        for (var t = FXType.StartBoost; t <= FXType.HyperBoost; t++) Register(t, () => new FX_Boost(this));
        Register(FXType.Collision, () => new FX_Collision(this));
        Register(FXType.Landing, () => new FX_Landing(this));
        Register(FXType.JumpTrigger, () => new FX_JumpTrigger(this));
        Register(FXType.Horn, () => new FX_Horn(this));
        Register(FXType.TrackItem_Acquisition, () => new FX_TrackItem_Acquisition(this));
        Register(FXType.TrackItem_Success, () => new FX_TrackItem_Success(this));
        Register(FXType.TrackItem_Failed, () => new FX_TrackItem_Failed(this));

        if (!IsLowEnd || _vehicle.IsMe)
        {
            Register(FXType.Muzzle, () => new FX_Muzzle(this));
            if (_vehicle.IsBike) Register(FXType.Wheel_R1, () => new FX_WheelDust(this, WheelPositionType.CENTER, true));
            else
            {
                Register(FXType.Wheel_R1, () => new FX_WheelDust(this, WheelPositionType.LEFT, false));
                Register(FXType.Wheel_R2, () => new FX_WheelDust(this, WheelPositionType.RIGHT, true));
            }

            foreach (var wheel in _vehicle.WheelRList)
            {
                var type = wheel.PositionType == WheelPositionType.RIGHT ? FXType.Wheel_R2 : FXType.Wheel_R1;
                if (_dicFxType.GetValueOrDefault(type) is FX_WheelDust dust) wheel.OnChangeDustCallback += dust.ChangeDust;
            }

            if (GameManager.IsHighDevice && _vehicle is ActorUser user && _dicFxType.Count > 0)
            {
                Register(FXType.VehicleSmoke, () => new FX_VehicleSmoke(this));
                if (_dicFxType.GetValueOrDefault(FXType.VehicleSmoke) is FX_VehicleSmoke smoke)
                {
                    user.UpdateActorDamageHPCallback += smoke.UpdateHP;
                    user.UpdateImmediatelyActorHPCallback += smoke.UpdateHP;
                    user.UpdateActorHealHPCallback += smoke.UpdateHealHP;
                }
            }
        }

        _isVisibleDriver = _isVisibleVehicle = _isVisibleMuzzle = true;
        _driving = _dicFxType.GetValueOrDefault(FXType.Driving) as FX_Driving;
        IsInitialized = true;
    }

    /// <summary>Registers a handler; one whose table row is missing is logged and left out, so race set-up goes on.</summary>
    private void Register(FXType type, Func<FX_Base> create)
    {
        try
        {
            _dicFxType[type] = create();
        }
        catch (MissingFxRowException e)
        {
            Core.Debug.LogError($"[VehicleFXController] {type} has no effect: {e.Message}");
        }
    }

    public void ShowEffect(FXType type, params object?[] parameters)
    {
        if (!_dicFxType.TryGetValue(type, out var fx)) return;
        _shown.Add(type);
        fx.Execute(parameters);
        fx.ExecuteFX();
        fx.ExecuteSound();
    }

    /// <summary>A show without parameters (allocates no parameter array).</summary>
    public void ShowEffect(FXType type) => ShowEffect(type, []);

    private readonly object?[][] _oneParameter = [new object?[1], new object?[1], new object?[1], new object?[1]];
    private int _oneParameterDepth;

    /// <summary>
    /// A show with one parameter, in a parameter array reused at each nesting depth (a show that shows another takes
    /// the next): the handlers read their parameters while they run and keep none.
    /// </summary>
    public void ShowEffect(FXType type, object? parameter)
    {
        if (_oneParameterDepth >= _oneParameter.Length)
        {
            ShowEffect(type, [parameter]);
            return;
        }
        var parameters = _oneParameter[_oneParameterDepth++];
        parameters[0] = parameter;
        try
        {
            ShowEffect(type, parameters);
        }
        finally
        {
            parameters[0] = null;
            _oneParameterDepth--;
        }
    }

    /// <summary>A show with one value parameter, boxed once per recurring value (a level, a kind): a steady race allocates nothing for it.</summary>
    public void ShowEffect<T>(FXType type, T parameter)
        where T : struct =>
        ShowEffect(type, ActionArgs.Box(parameter));

    public void RemoveEffect(FXType type, params object?[] parameters)
    {
        if (!_dicFxType.TryGetValue(type, out var fx)) return;
        _shown.Remove(type);
        fx.Exit(parameters);
    }

    public void RemoveEffect(FXType type) => RemoveEffect(type, []);

    public void SetVisibleEffect(bool visibleDriver, bool visibleVehicle, bool visibleMuzzle)
    {
        _isVisibleDriver = visibleDriver;
        _isVisibleVehicle = visibleVehicle;
        _isVisibleMuzzle = visibleMuzzle;
        foreach (var fx in _listVisible) fx.SetVisible(visibleDriver, visibleVehicle, visibleMuzzle);
    }

    public void Reservation()
    {
        foreach (var fx in _dicFxType.Values) fx.Reservation();
    }

    /// <summary>The row a handler needs; a missing row stops only that handler.</summary>
    internal VehicleFXContainer.VehicleFxData Row(VehicleFXContainer.VehicleFxType type) =>
        _vehicleFX?.GetData(type) ?? throw new MissingFxRowException($"RaceFXDataTable row {(int)type} ({type}) is missing");

    internal sealed class MissingFxRowException(string message) : Exception(message);

    public override void OnFrame()
    {
        _driving?.Step();
    }

    public override void OnDestroyed()
    {
        foreach (var fx in _dicFxType.Values) fx.Exit([]);
    }
}
