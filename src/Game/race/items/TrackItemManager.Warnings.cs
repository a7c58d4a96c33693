using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    /// <summary>
    /// The race's incoming-item warnings. Kept for the run like the collision results, since the computer drivers ask
    /// it without a manager; <see cref="Initialize"/> gives it the race's racers and <see cref="Clear"/> empties it.
    /// </summary>
    public static TrackItemWarningReceiver WarningReceiver => S.WarningReceiver;

    /// <summary>A warning for the racer runs (see <see cref="TrackItemWarningReceiver.IsWarning"/>).</summary>
    public static bool IsWarning(byte userIndex) => WarningReceiver.IsWarning(userIndex);

    /// <summary>A warning for a racer of the team runs; false for any team but blue and red.</summary>
    public static bool IsTeamWarining(TeamType team) => WarningReceiver.IsTeamWarining(team);

    /// <summary>Restarts the racer's warning timer without a warning event (tools and tests).</summary>
    public static void StartWarning(byte userIndex) => WarningReceiver.AddTimer(userIndex);

    /// <summary>At an item's activation: the item kind's checker chooses whom to warn from the owner's place, and warns who is in its stretch.</summary>
    public static void ExecuteTrackItemWarning(ActorUser owner, TrackItem trackItem)
    {
        if (owner.IsTestUser || trackItem.DataContainer?.WarningData is not { HasWarning: true, Warning: { } checker }) return;
        var (waypoint, onShortcut) = TrackItemWarningChecker.Track.Locate(owner);
        checker.Initialize(trackItem, owner, onShortcut, waypoint);
        checker.UpdateValidArea();
    }
}
