using Engine;
using Game.ClientState;
using Game.Protocol.Packet;
using Game.Race.Session;
using BattleC2C = Game.Protocol.BattleC2C;

namespace Game.Race.Items;

/// <summary>
/// The race's answer to the relayed aim notice of another client: the aiming racer's aim system mirrors the target.
/// A notice naming a racer that is not in the race (as aimer or as target) is ignored; a notice for a racer
/// this client simulates changes nothing (its aim system ignores it). Main thread.
/// </summary>
public static class TrackItemAimResponseHandlers
{
    /// <summary>The dispatcher rows of the aim messages.</summary>
    public static IReadOnlyList<ResponseHandlerRow> Rows { get; } =
    [
        ResponseHandlerRow.Of<NotifyAim>(BattleC2C.ProtocolCode.NOTIFY_AIM, nameof(OnAim), static (_, m) => OnAim(m)),
    ];

    /// <summary>
    /// The aiming racer's aim system takes the target index (an index without a racer there leaves its aim as it is);
    /// a notice of an unknown racer is dropped silently. Answers whether the notice reached an aim system.
    /// </summary>
    public static bool OnAim(NotifyAim notify)
    {
        if (!RaceStorage.TryGetActor(notify.UserIndex, out var user)) return false;
        user!.ItemAimSystem.SetTarget(notify.TargetIndex);
        return true;
    }
}
