/*
 * Runs a race session by hand through RaceFixture and checks when the spectator camera starts and
 * which racer it follows. Spectating builds a race without the player and subscribes to target
 * changes; a test then enters PREVIEW, steps frames until the camera mode is on, and compares the
 * recorded changes with RaceStorage and ObserverCameraManager. These are static state, so each
 * test disposes its fixture.
 */
using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Session;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Cameras;

/// <summary>A spectator's race session drives the spectator camera: the preview starts it, the countdown and a departure hand it racers.</summary>
[Collection(EngineCollection.Name)]
public sealed class SpectatorSessionTests
{
    /// <summary>
    /// Empty component that serves only as the owner AddObserver is given.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    /// <summary>A spectator (the player's account is in no racer's record) watching racers 1, 2 and 3, and the racers each target change announced.</summary>
    private static (RaceFixture f, List<ActorUser> racers, List<ActorUser?> changes) Spectating()
    {
        var f = new RaceFixture();
        var racers = f.Racers(ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2), ActorFixture.Participant(-3, 3));
        Assert.True(RaceStorage.IsSpectator);
        var changes = new List<ActorUser?>();
        // Subscribed before the race enters any state, so changes made during the preview are
        // recorded too; other notifications fail the pattern and are ignored.
        SpectatorNotify.AddObserver(new SceneObject("spectator events").AddComponent<Probe>(), o =>
        {
            if (o is SpectatorNotify { Event.Type: SpectatorEvent.eType.NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER } n) changes.Add(n.Vehicle);
        });
        return (f, racers, changes);
    }

    /// <summary>
    /// Steps one frame at a time, so the caller goes on at the first frame with the mode on; the
    /// cap of 600 turns a camera that never starts into a failed assert instead of an endless loop.
    /// </summary>
    private static void UntilSpectatorCamera(RaceFixture f)
    {
        for (int i = 0; i < 600 && !ObserverCameraManager.IsObserverCameraMode; i++) f.Frames(1);
        Assert.True(ObserverCameraManager.IsObserverCameraMode);
    }

    [Fact]
    public void A_spectators_preview_starts_the_spectator_camera_and_the_countdown_hands_it_the_leader()
    {
        // A deconstructed variable cannot be declared with using, so the fixture gets a second
        // name that disposes it.
        var (f, _, changes) = Spectating();
        using var _f = f;
        Assert.False(ObserverCameraManager.IsObserverCameraMode);
        f.Enter(RaceState.PREVIEW);
        UntilSpectatorCamera(f);
        // Starting the camera announces no target; the first change has to come from the
        // countdown.
        Assert.Empty(changes);

        for (int i = 0; i < 900 && StateType != RaceState.START; i++) f.Frames(1);
        Assert.Equal(RaceState.START, StateType);
        var leader = RaceStorage.UserRankList[0];
        // The countdown hands the leader over (at its last number, and again as it ends without a directing camera).
        Assert.NotEmpty(changes);
        Assert.All(changes, c => Assert.Same(leader, c));
        Assert.Same(leader, RaceStorage.CameraTargetVehicle);
        Assert.Equal(leader.UserIndex, ObserverCameraManager.Instance.CurrentTargetUser);
    }

    [Fact]
    public void A_player_never_starts_the_spectator_camera()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        Assert.False(RaceStorage.IsSpectator);
        f.Enter(RaceState.PREVIEW);
        f.Seconds(1f);
        Assert.False(ObserverCameraManager.IsObserverCameraMode);
    }

    [Fact]
    public void When_the_followed_racer_leaves_the_spectator_camera_follows_the_next_and_says_so()
    {
        var (f, racers, changes) = Spectating();
        using var _f = f;
        f.Enter(RaceState.PREVIEW);
        UntilSpectatorCamera(f);
        // Picks the followed racer explicitly, so the departure below concerns the camera's
        // target; the list is then cleared so that this change is not counted.
        ObserverCameraManager.Instance.ChangeObserverCameraTarget(racers[1], false);
        changes.Clear();

        // No frame runs between the departure and the asserts, so the handover has to happen
        // inside this call.
        f.Manager.LeaveUser(racers[1].UserIndex, 0);
        var next = Assert.Single(changes);
        Assert.NotNull(next);
        Assert.NotSame(racers[1], next);
        Assert.Same(next, RaceStorage.CameraTargetVehicle);
        Assert.Equal(next!.UserIndex, ObserverCameraManager.Instance.CurrentTargetUser);
    }
}
