using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Race.Actors;
using Game.Race.Actors.BehaviorTree;
using Game.Race.Hud;
using Game.Race.Items;

namespace Game.Race.Session;

/// <summary>
/// What the runtime makes at a type's first use in a race frame, made at the race's load instead: the default
/// equality comparers of the types the race's lists and sets compare (24 to 88 B each, with the runtime's type
/// lookups, at a racer's first hit, item, skid or state change) and the argument boxes of the state changes' number
/// and vector arguments, of the flags and of the collision kinds (7 KB at a racer's first collision, 8.5 KB at the
/// first boost's flag); the race's reports (see <see cref="PrepareReports"/>); and the first compile of the
/// code that runs only once the countdown is over (see <see cref="RacingCode"/>).
/// </summary>
internal static class RaceFirstUse
{
    public static void Prepare()
    {
        _ = EqualityComparer<RaceManager.RaceState>.Default;
        _ = EqualityComparer<HUDRaceConcentrationLine.ConcentrationLine.LineState>.Default;
        _ = EqualityComparer<Game.Protocol.Enums.DamageResultType>.Default;
        _ = EqualityComparer<WheelPositionType>.Default;
        _ = EqualityComparer<ActorUser>.Default;
        _ = EqualityComparer<Game.Core.TimeWatch>.Default;
        _ = EqualityComparer<Game.Core.UntilEvent>.Default;
        _ = EqualityComparer<TrackItem>.Default;
        _ = EqualityComparer<TrackItemEffect>.Default;
        _ = EqualityComparer<TrackItemWarningReceiver.UserWarningTimer>.Default;
        ActionArgs.Prepare<float>();
        ActionArgs.Prepare<int>();
        ActionArgs.Prepare<Vector3>();
        ActionArgs.Prepare<CollisionType>();
        ActionArgs.Prepare<bool>();
        ActionArgs.Prepare<Game.Protocol.Enums.TrackItemType>();
        ActionArgs.PrepareArrays();
        _ = EqualityComparer<DriverSoundData.SoundType>.Default;
        foreach (var type in SetUpAtFirstUse) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        int racers = Math.Max(RaceStorage.BattleUserList.Count, RaceStorage.UserDic.Count);
        TrackItemManager.PrepareFirstUse(racers);
        VehicleNotify.PrepareUnowned();
        // The runtime's services the countdown and the race music first read in a race frame.
        _ = RaceConstants.Override;
        RaceStateBase.PrepareFirstUse();
        // The boosts' camera and kick tweens (a rise and a fall a boosting racer).
        Engine.Tweens.Reserve<Engine.FloatTween>(Math.Max(16, 2 * racers));
        PrepareReports();
        CompileRacingCode();
    }

    /// <summary>
    /// The reports a racer sends the battle server in a race frame (hits, laps, boosts, pick-ups, items, traps,
    /// respawns, aims, flights, gimmicks): each message type's kept instance and its registry entry and codec, which
    /// the first send of each made mid-race (about 110 B a type).
    /// </summary>
    private static void PrepareReports()
    {
        Report<Game.Protocol.Packet.RequestCollision>();
        Report<Game.Protocol.Packet.NotificationLap>();
        Report<Game.Protocol.Packet.NotifyBoostOn>();
        Report<Game.Protocol.Packet.NotifyBoostOff>();
        Report<Game.Protocol.Packet.RequestCubeCollision>();
        Report<Game.Protocol.Packet.RequestItemValidation>();
        Report<Game.Protocol.Packet.RequestItemActivation>();
        Report<Game.Protocol.Packet.NotificationItemTrigger>();
        Report<Game.Protocol.Packet.NotificationWayPointReset>();
        Report<Game.Protocol.Packet.NotifyAim>();
        Report<Game.Protocol.Packet.RequestCreateTrap>();
        Report<Game.Protocol.Packet.NotifyTrapPosition>();
        Report<Game.Protocol.Packet.NotificationTrapCollision>();
        Report<Game.Protocol.Packet.RequestNitroItemUse>();
        Report<Game.Protocol.Packet.RequestItemSlotChange>();
        Report<Game.Protocol.Packet.NotificationCoinCollision>();
        Report<Game.Protocol.Packet.NotificationEscapeTouch>();
        Report<Game.Protocol.Packet.NotifyFlightPosition>();
        Report<Game.Protocol.Packet.NotifyGimmickCollision>();
    }

    private static void Report<T>()
        where T : class, Game.Protocol.IPacket, new()
    {
        _ = RaceBattleLink.Message<T>();
        Game.Protocol.PacketRegistry.Get(typeof(T)).Prepare();
    }

    /// <summary>
    /// Types whose class set-up first ran in a race frame: the observer camera's service registration (its method
    /// lookup, about 600 B), the damage action's kept argument, the rear indicator's place texts, the rank board's
    /// warning mark texts, the road rays' kept hit buffer and service registration (about 1.2 KB at the first frame).
    /// </summary>
    private static readonly Type[] SetUpAtFirstUse =
        [typeof(Cameras.ObserverCameraManager), typeof(VehicleHPController.ActionDamage), typeof(HudRearIndicator), typeof(HUDRaceRank), typeof(Track.TrackGround)];

    /// <summary>
    /// The types whose code first runs in the first racing frame: the automatic driving of the player and the rivals
    /// (their road reading, aim and keys), the rivals' action trees, throttle, steering, balance and ground contact,
    /// and the record line they follow. The runtime compiles a method at its first call, so the countdown's last frame
    /// compiled about 160 of theirs at once (18 to 35 ms on the main thread, the start's one long frame); compiled at
    /// the load, the same quick first tier is there when the cars move, and the runtime promotes it as it would have.
    /// </summary>
    internal static readonly Type[] RacingCode =
    [
        typeof(ComponentAutoHandleBase), typeof(ComponentAutoHandleAI), typeof(ComponentAutoHendlePlayer), typeof(ComponentAutoAIAction),
        typeof(ComponentThrottle), typeof(ThrottleRules), typeof(ComponentSteering), typeof(SteeringRules), typeof(SteerRamp),
        typeof(InputRules), typeof(ComponentBalance), typeof(ComponentGroundHit), typeof(GroundRules), typeof(SuspensionRules),
        typeof(StatData), typeof(Track.RecordLineInfo), typeof(Track.SplineRecordLine),
        typeof(BaseNode), typeof(RootNode), typeof(SequenceNode), typeof(SelectorNode), typeof(IfNode), typeof(WaitTimeNode),
        typeof(WaitRandomTimeNode), typeof(WaitRandomTimeOrIfNode),
    ];

    private static bool _racingCodeCompiled;

    /// <summary>Compiles each method the <see cref="RacingCode"/> types declare (once a process; generic and abstract ones are left to their first call).</summary>
    private static void CompileRacingCode()
    {
        if (_racingCodeCompiled) return;
        _racingCodeCompiled = true;
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in RacingCode)
        {
            foreach (var method in type.GetMethods(declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            foreach (var constructor in type.GetConstructors(declared))
                if (!constructor.IsStatic) RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
        }
    }
}
