using System.Numerics;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;

namespace Game.Race.Session;

/// <summary>
/// What the runtime makes at a type's first use in a race frame, made at the race's load instead: the default
/// equality comparers of the types the race's lists and sets compare (24 to 88 B each, with the runtime's type
/// lookups, at a racer's first hit, item, skid or state change) and the argument boxes of the state changes' number
/// and vector arguments and of the collision kinds (7 KB at a racer's first collision).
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
        _ = EqualityComparer<Game.Core.TimeWatchManager.Slot>.Default;
        _ = EqualityComparer<Game.Core.UntilEventManager.Slot>.Default;
        _ = EqualityComparer<TrackItem>.Default;
        _ = EqualityComparer<TrackItemEffect>.Default;
        _ = EqualityComparer<TrackItemWarningReceiver.UserWarningTimer>.Default;
        ActionArgs.Prepare<float>();
        ActionArgs.Prepare<int>();
        ActionArgs.Prepare<Vector3>();
        ActionArgs.Prepare<CollisionType>();
    }
}
