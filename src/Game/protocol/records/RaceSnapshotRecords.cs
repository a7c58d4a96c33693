using System.Numerics;
using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>One pose sample of a vehicle. Each vehicle owns one for the whole race and refills it in place.</summary>
public sealed class PositionSync
{
    [Member(0)] public Quaternion Rotation { get; set; }
    [Member(1)] public Vector3 Position { get; set; }
    [Member(2)] public Vector3 Velocity { get; set; }
    /// <summary>Radians per second.</summary>
    [Member(3)] public Vector3 AngularVelocity { get; set; }
    /// <summary>Total metres covered along the track since the start.</summary>
    [Member(4)] public float RaceDistance { get; set; }
    [Member(5)] public byte UserIndex { get; set; }
    /// <summary>The driver's input bits of the moment (<see cref="InputType"/>).</summary>
    [Member(6)] public byte Key { get; set; }
}

/// <summary>The full state a vehicle resumes from after a connection loss.</summary>
public sealed class BattleUserSnapshot
{
    private List<Item>? _items;
    private List<int>? _activeItems;
    private NitroGaugeSnapshot? _nitroGauge;

    [Member(0)] public Quaternion Rotation { get; set; }
    /// <summary>All zero means that no pose is given.</summary>
    [Member(1)] public Vector3 Position { get; set; }
    [Member(2)] public Vector3 Velocity { get; set; }
    [Member(3)] public float RaceDistance { get; set; }
    /// <summary>Carried, not applied: lap counts come from the lap notices.</summary>
    [Member(4)] public int LapCount { get; set; }
    [Member(5)] public int CurrentHP { get; set; }
    [Member(6)] public byte UserIndex { get; set; }
    /// <summary>Held items in slot order; the first is the one in hand.</summary>
    [Member(7)] public List<Item> Items { get => _items ??= []; set => _items = value; }
    /// <summary>Room item ids of the item effects still running on the participant.</summary>
    [Member(8)] public List<int> ActiveItems { get => _activeItems ??= []; set => _activeItems = value; }
    /// <summary>When absent, created with both times at the greatest date and step 0.</summary>
    [Member(9)] public NitroGaugeSnapshot NitroGauge { get => _nitroGauge ??= new(DateTime.MaxValue, DateTime.MaxValue, 0); set => _nitroGauge = value; }
}

/// <summary>One participant's line of a race result.</summary>
public sealed class GameEndData
{
    /// <summary>Race time at the goal in 100 ns ticks; meaningful when <see cref="IsFinished"/>.</summary>
    [Member(0)] public long LapTime { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public TeamType Team { get; set; }
    /// <summary>Final place from 1; 0 means no place.</summary>
    [Member(3)] public byte Rank { get; set; }
    [Member(4)] public byte Star { get; set; }
    [Member(5)] public byte TeamPoint { get; set; }
    [Member(6)] public bool Win { get; set; }
    /// <summary>False marks a retirement.</summary>
    [Member(7)] public bool IsFinished { get; set; }
}
