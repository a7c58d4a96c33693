using System.Collections.ObjectModel;

namespace Game.Protocol.Enums;

/// <summary>
/// The game's own UDP channels (2 to 7) and their delivery kinds. Channels 0 and 1 belong to the networking library
/// and 255 is <see cref="DataChannel.None"/>; none of them is in <see cref="Types"/>.
/// </summary>
public static class UserDataChannel
{
    /// <summary>The first game channel; the same value as <see cref="Reliable"/>.</summary>
    public const DataChannel UserStart = (DataChannel)2;

    /// <summary>Connection, room, loading and other one-off race messages.</summary>
    public const DataChannel Reliable = (DataChannel)2;

    /// <summary>Race events whose order matters (start, laps, items, collisions, boosts).</summary>
    public const DataChannel GameEvent = (DataChannel)3;

    /// <summary>The position lists of all vehicles.</summary>
    public const DataChannel Position = (DataChannel)4;

    /// <summary>Flight and trap positions.</summary>
    public const DataChannel Flight = (DataChannel)5;

    /// <summary>Loading progress, emoticons, pause, coin pick-ups, social pushes.</summary>
    public const DataChannel Unreliable = (DataChannel)6;

    /// <summary>Aiming and escape-touch pulses.</summary>
    public const DataChannel Pulse = (DataChannel)7;

    /// <summary>Delivery kind per game channel, enumerated in channel order 2 to 7.</summary>
    public static IReadOnlyDictionary<DataChannel, DataChannelType> Types { get; } = new ReadOnlyDictionary<DataChannel, DataChannelType>(
        new SortedList<DataChannel, DataChannelType>
        {
            [Reliable] = DataChannelType.ReliableUnordered,
            [GameEvent] = DataChannelType.ReliableOrdered,
            [Position] = DataChannelType.UnreliableLatest,
            [Flight] = DataChannelType.UnreliableLatest,
            [Unreliable] = DataChannelType.Unreliable,
            [Pulse] = DataChannelType.UnreliableLatest,
        });
}
