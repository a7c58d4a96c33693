using System.Numerics;
using Game.Protocol.Enums;

namespace Game.Protocol.Data;

/// <summary>One item instance a race user holds, named by its room-unique id.</summary>
public sealed class Item
{
    /// <summary>The id the battle server gave this item instance in the room.</summary>
    [Member(0)] public int RoomItemID { get; set; }
    /// <summary>Row of the track item table.</summary>
    [Member(1)] public int TrackItemSN { get; set; }
}

/// <summary>The server's verdict for one user reached by an item's activation.</summary>
public sealed class TrackItemActiveResult
{
    [Member(0)] public TrackItemActiveResultCode ResultCode { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    /// <summary>The user's HP after the activation (the new value, not a difference).</summary>
    [Member(2)] public int RemainingHP { get; set; }
}

/// <summary>The server's verdict for one user hit by an item that reaches several users.</summary>
public sealed class TrackItemTriggerResult
{
    [Member(0)] public TrackItemTriggerResultCode ResultCode { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    /// <summary>The user's HP after the hit.</summary>
    [Member(2)] public int RemainingHP { get; set; }
    [Member(3)] public Vector3 HitDirection { get; set; }
}
