using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Session;

/// <summary>
/// A vehicle event and the racer it concerns, on the "VEHICLE_NOTIFICATION" channel. The static operations build the
/// event, post it synchronously (every observer runs, in registration order, before the call returns) and manage
/// observers. Main thread only.
/// </summary>
public sealed class VehicleNotify
{
    public const string NOTIFICATION_NAME = "VEHICLE_NOTIFICATION";

    /// <summary>The channel name (kept for older callers).</summary>
    public const string NAME = NOTIFICATION_NAME;

    public ActorVehicle? Vehicle;

    public VehicleEvent Event = null!;

    public static void SendNotify(VehicleNotify notify) =>
        NotificationCenter.Instance.PostNotification(NOTIFICATION_NAME, notify);

    /// <summary>
    /// A value-less event of a vehicle. Such a notice holds nothing but its kind and vehicle, so each vehicle keeps one
    /// per kind (all built at its first such send) and posts it again (observers read notices and never change them): a racer's state changes post
    /// without allocating.
    /// </summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle)
    {
        int kind = (int)type;
        if (vehicle is null || (uint)kind >= (uint)PlainKinds)
        {
            SendNotify(type, vehicle, (object?[]?)null);
            return;
        }

        SendNotify((vehicle.PlainNotices ??= PlainNoticesOf(vehicle))[kind]);
    }

    /// <summary>A notice of every kind for <paramref name="vehicle"/>, built together so that no later kind's first send allocates mid-race.</summary>
    private static VehicleNotify[] PlainNoticesOf(ActorVehicle vehicle)
    {
        var notices = new VehicleNotify[PlainKinds];
        for (int i = 0; i < notices.Length; i++) notices[i] = new VehicleNotify { Vehicle = vehicle, Event = VehicleEvent.Create((VehicleEvent.eType)i) };
        return notices;
    }

    /// <summary>
    /// An event of a vehicle carrying a number and a flag (a lap count): each vehicle keeps one such notice per kind
    /// and refills it at each send, since observers read a notice while it is posted and keep none. A send made while
    /// the same notice is still being posted builds its own.
    /// </summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, int number, bool flag)
    {
        int kind = (int)type;
        if (vehicle is null || (uint)kind >= (uint)PlainKinds)
        {
            SendNotify(type, vehicle, (object?[]?)[number, flag]);
            return;
        }

        var notices = vehicle.ValuedNotices ??= new VehicleNotify?[PlainKinds];
        var notice = notices[kind];
        if (notice is null) notices[kind] = notice = new VehicleNotify { Vehicle = vehicle, Event = VehicleEvent.Create(type) };
        else if (notice._posting) notice = new VehicleNotify { Vehicle = vehicle, Event = VehicleEvent.Create(type) };
        notice.Event.ClearValues();
        notice.Event.SetIntValue(number);
        notice.Event.SetBoolValue(flag);
        notice._posting = true;
        try { SendNotify(notice); }
        finally { notice._posting = false; }
    }

    private bool _posting;

    /// <summary>
    /// An event of a vehicle carrying two values (stored as <see cref="BaseEvent.SetValue(object)"/> stores them):
    /// the vehicle's kept notice of the kind, refilled, as for a lap count.
    /// </summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, object? first, object? second)
    {
        if (Kept(type, vehicle) is not { } notice)
        {
            SendNotify(type, vehicle, (object?[]?)[first, second]);
            return;
        }

        notice.Event.SetValue(first!);
        notice.Event.SetValue(second!);
        Post(notice);
    }

    /// <summary>
    /// Makes the vehicle's kept notice of the kind ready for two values like these (its value lists sized) without
    /// posting it, so that the vehicle's first such send mid-race allocates nothing.
    /// </summary>
    public static void Reserve(VehicleEvent.eType type, ActorVehicle vehicle, object? first, object? second)
    {
        if (Kept(type, vehicle) is not { } notice) return;
        notice.Event.SetValue(first!);
        notice.Event.SetValue(second!);
        notice.Event.ClearValues();
    }

    /// <summary>An event of a vehicle carrying one value, posted with the vehicle's kept notice of the kind, refilled.</summary>
    public static void SendKept(VehicleEvent.eType type, ActorVehicle? vehicle, object? value)
    {
        if (Kept(type, vehicle) is not { } notice)
        {
            SendNotify(type, vehicle, (object?[]?)[value]);
            return;
        }

        notice.Event.SetValue(value!);
        Post(notice);
    }

    /// <summary>An event of a vehicle carrying one flag (as <see cref="SendKept(VehicleEvent.eType, ActorVehicle?, object?)"/> stores it, without boxing it).</summary>
    public static void SendKept(VehicleEvent.eType type, ActorVehicle? vehicle, bool value)
    {
        if (Kept(type, vehicle) is not { } notice)
        {
            SendNotify(type, vehicle, (object?[]?)[value]);
            return;
        }

        notice.Event.SetBoolValue(value);
        Post(notice);
    }

    /// <summary>
    /// An event of a vehicle carrying an item kind and a number (an escapable hit's item and its time), posted with
    /// the vehicle's kept notice of the kind, refilled: the kind goes as its kept box (`ActionArgs.Box`) and the number unboxed, so the
    /// send allocates nothing (two boxes at every such hit before).
    /// </summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, Game.Protocol.Enums.TrackItemType item, float value)
    {
        if (Kept(type, vehicle) is not { } notice)
        {
            SendNotify(type, vehicle, (object?[]?)[item, value]);
            return;
        }

        notice.Event.SetObjectValue(ActionArgs.Box(item));
        notice.Event.SetFloatValue(value);
        Post(notice);
    }

    /// <summary>An event of a vehicle carrying three values: the vehicle's kept notice of the kind, refilled.</summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, object? first, object? second, object? third)
    {
        if (Kept(type, vehicle) is not { } notice)
        {
            SendNotify(type, vehicle, (object?[]?)[first, second, third]);
            return;
        }

        notice.Event.SetValue(first!);
        notice.Event.SetValue(second!);
        notice.Event.SetValue(third!);
        Post(notice);
    }

    /// <summary>
    /// The vehicle's kept notice of the kind, emptied (a new one while the kept one is being posted); without a vehicle
    /// (an item whose owner has left, a trap's end) one kept notice per kind serves every such send.
    /// </summary>
    private static VehicleNotify? Kept(VehicleEvent.eType type, ActorVehicle? vehicle)
    {
        int kind = (int)type;
        if ((uint)kind >= (uint)PlainKinds) return null;
        var notices = vehicle is null ? UnownedNotices : vehicle.ValuedNotices ??= new VehicleNotify?[PlainKinds];
        var notice = notices[kind];
        if (notice is null) notices[kind] = notice = new VehicleNotify { Vehicle = vehicle, Event = VehicleEvent.Create(type) };
        else if (notice._posting) notice = new VehicleNotify { Vehicle = vehicle, Event = VehicleEvent.Create(type) };
        notice.Event.ClearValues();
        return notice;
    }

    private static void Post(VehicleNotify notice)
    {
        notice._posting = true;
        try { SendNotify(notice); }
        finally { notice._posting = false; }
    }

    /// <summary>Builds the vehicle's kept notices ahead of the race (the plain ones and the lap count's), so that no first send allocates mid-race.</summary>
    internal static void Prepare(ActorVehicle vehicle)
    {
        vehicle.PlainNotices ??= PlainNoticesOf(vehicle);
        PrepareValued(vehicle.ValuedNotices ??= new VehicleNotify?[PlainKinds], vehicle);
    }

    /// <summary>
    /// Builds the kept notices of the sends that name no vehicle (a laid trap's effect ending names no owner) ahead
    /// of the race, so that their first send mid-race allocates nothing.
    /// </summary>
    internal static void PrepareUnowned() => PrepareValued(UnownedNotices, null);

    // Every kind sent with values (a racer's first explosion or trap hit mid-race), its value lists made.
    private static void PrepareValued(VehicleNotify?[] notices, ActorVehicle? vehicle)
    {
        foreach (var type in ValuedKinds)
        {
            int kind = (int)type;
            if ((uint)kind >= (uint)PlainKinds || notices[kind] is not null) continue;
            var e = VehicleEvent.Create(type);
            e.ValueObject = new List<object?>(ValueRoom);
            e.ValueINT = new List<int>(ValueRoom);
            e.ValueBOOL = new List<bool>(ValueRoom);
            e.ValueFLT = new List<float>(ValueRoom);
            e.ValueTrans = new List<Engine.Transform>(ValueRoom);
            e.ValueWarnings = new List<Game.Race.Items.TrackItemWarningPack>(ValueRoom);
            notices[kind] = new VehicleNotify { Vehicle = vehicle, Event = e };
        }
    }

    /// <summary>The kinds sent with values through a vehicle's kept notices.</summary>
    private static readonly VehicleEvent.eType[] ValuedKinds =
    [
        VehicleEvent.eType.LAP_COUNT, VehicleEvent.eType.COLLIDER_PASS_ON, VehicleEvent.eType.CONCENTRATION_LINE, VehicleEvent.eType.DAMAGE,
        VehicleEvent.eType.ESCAPE_ON, VehicleEvent.eType.EXPLOSION, VehicleEvent.eType.TELEPORT, VehicleEvent.eType.TRACK_ITEM_ATTACK,
        VehicleEvent.eType.TRACK_ITEM_CANCEL, VehicleEvent.eType.TRACK_ITEM_HIT_END, VehicleEvent.eType.TRACK_ITEM_WARNING,
        VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT, VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY,
    ];

    /// <summary>Values of one kind a kept notice carries at most (three are sent).</summary>
    private const int ValueRoom = 4;

    private static readonly int PlainKinds = (int)Enum.GetValues<VehicleEvent.eType>().Max() + 1;

    // The kept valued notices of the sends that name no vehicle, one set per runtime.
    private sealed class Unowned
    {
        public readonly VehicleNotify?[] Notices = new VehicleNotify?[PlainKinds];
    }

    /// <summary>The kept valued notices of the sends that name no vehicle.</summary>
    private static VehicleNotify?[] UnownedNotices => Engine.RuntimeServices.Of<Unowned>().Notices;

    /// <summary>Empties the kept notices of no vehicle (the race ended): they outlive every race and must keep none of its racers or items.</summary>
    public static void ForgetUnownedValues()
    {
        foreach (var notice in UnownedNotices) notice?.Event.ClearValues();
    }

    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, params object?[]? values)
    {
        var e = VehicleEvent.Create(type);
        e.SetValue(values);
        SendNotify(new VehicleNotify { Vehicle = vehicle, Event = e });
    }

    /// <summary>A vehicle event that comes from a collision.</summary>
    public static void SendNotify(VehicleEvent.eType type, ActorVehicle? vehicle, Engine.Contact collisionInfo)
    {
        var e = VehicleEvent.Create(type);
        e.CollisionInfo = collisionInfo;
        SendNotify(new VehicleNotify { Vehicle = vehicle, Event = e });
    }

    public static void AddObserver(Engine.Component observerScript, NotificationCenter.NTCFunction function) =>
        NotificationCenter.Instance.AddObserver(observerScript, function, NOTIFICATION_NAME);

    public static void RemoveObserver(Engine.Component observerScript) =>
        NotificationCenter.Instance.RemoveObserver(observerScript, NOTIFICATION_NAME);
}
