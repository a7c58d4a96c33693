using LocalServer.Lobby.Account;

namespace LocalServer.Battle;

/// <summary>
/// Whom an item reaches and what it does to each, the same for cube items and nitro items. The targets follow the
/// item row's target type as the client reads it: "Me" the owner, "Friendly" the owner and its team-mates, "Enemy"
/// every racer of another side, "Everyone" all racers, "EveryoneExceptMe" all but the owner; a row the tables lack (or
/// a script without tables) reads as "Me", another type reaches no one. A finished racer is never a target. In a team
/// race (the room's race mode says so; without tables, when the room gives teams) a side is a team, otherwise every
/// racer is a side of its own. The row's target condition (a place in the race) is not looked at: the room keeps no
/// places, so an item with a condition reaches every racer its type names.
/// To a target of the owner's side an item is a help: a shield item raises that racer's shield, a heal box gives back
/// its share of the full HP, nothing else changes. To an enemy it is an attack (<see cref="Attack"/>), except for an
/// item that lays a trap, whose hits come from the trap alone.
/// </summary>
public sealed partial class RaceRoomScript
{
    /// <summary>Item kinds (the row's TrackItemType) whose use lays a trap instead of hitting anyone.</summary>
    public HashSet<string> TrapItemTypes { get; } = new(StringComparer.Ordinal) { "Banana", "BowlingBall", "ChickenCoop", "IceCube", "OilDrum" };

    /// <summary>The results of one item use of <paramref name="owner"/>, in racer order.</summary>
    private List<(byte Code, byte Target, int HP)> Reach(RaceRoom room, RoomUse use, byte owner, int itemId, int row)
    {
        var results = new List<(byte Code, byte Target, int HP)>();
        var type = ItemText(row, "TrackItemType");
        bool shield = type == "Shield" || ShieldRows.Contains(row);
        bool trap = TrapItemTypes.Contains(type);
        var targetType = ItemText(row, "TargetType");
        var finished = _finishes.GetValueOrDefault(room)?.Order;
        for (byte t = 0; t < RacerCount(room); t++)
        {
            if (finished?.Contains(t) == true || !IsTargetType(room, owner, t, targetType)) continue;
            if (!IsEnemy(room, owner, t))
            {
                if (shield) use.Shielded.Add(t);
                if (type == "HealBox") use.HP[t] = Math.Min(StartHP, HPOf(use, t) + (int)(StartHP * ItemNumber(row, "AbilityValue")));
                results.Add((0, t, HPOf(use, t)));
            }
            else if (trap) results.Add((0, t, HPOf(use, t)));
            else
            {
                var hit = Attack(room, use, t, itemId);
                if (hit.Code == 0) TallyHit(room, owner, t, row);
                results.Add(hit);
            }
        }
        return results;
    }

    private bool IsTargetType(RaceRoom room, byte owner, byte target, string targetType) => targetType switch
    {
        "Me" or "" => target == owner,
        "Friendly" => !IsEnemy(room, owner, target),
        "Enemy" => IsEnemy(room, owner, target),
        "Everyone" => true,
        "EveryoneExceptMe" => target != owner,
        _ => false,
    };

    /// <summary>Another side: another team in a team race, any other racer otherwise (a racer is never its own enemy).</summary>
    private bool IsEnemy(RaceRoom room, byte owner, byte other) => IsTeamRace(room) ? TeamOf(room, owner) != TeamOf(room, other) : owner != other;

    /// <summary>A team race by the room's match type: a custom room's own, else its race mode row's (the option without the row).</summary>
    private bool IsTeamRace(RaceRoom room) =>
        room.Custom is { } custom ? custom.MatchType == 1
        : Tables?.Row("RaceModeDataTable", "SerialNo", ModeOf(room)) is { } mode
            ? SampleTables.Text(mode, "RaceMatchType") == "Team"
            : Options.Teams;
}
