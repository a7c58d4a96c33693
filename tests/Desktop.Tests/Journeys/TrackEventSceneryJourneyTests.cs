using Engine;
using Game.Core;
using Game.Race.Hud;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;
using Sample;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The track's event scenery in the offline test race as the desktop starts it (headless, the player's car driving
/// itself): the start lamps light at the start and go out, the start grid's volume has introduced the player's car to
/// the track manager, the sprinkler drops its curtain and sprays the player's screen, and the finish cannons fire and
/// hang the winner's banner only when the leader reaches the goal.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class TrackEventSceneryJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    private static SceneObject? Find(string name) => SceneObject.FindIncludingInactive(name);

    [Fact]
    public void A_test_race_lights_the_start_lamps_sprays_through_the_sprinkler_and_salutes_the_winner()
    {
        using var game = new HeadlessGame("--test-race", "--auto");
        game.FastFrames = true;
        Assert.True(game.StepUntil(() => RaceManager.CurrentState == RaceManager.RaceState.START_COUNT, 120), game.LogText);
        var lamp = Find(TrackEventScenery.LampName + "0")!;
        var salute = Find(TrackEventScenery.SaluteFxName)!;
        var banner = Find(TrackEventScenery.WinnerBannerName)!;
        var curtain = Find(TrackEventScenery.SprayCurtainName)!;
        Assert.False(lamp.ActiveSelf);
        Assert.False(salute.ActiveSelf);
        Assert.False(banner.ActiveSelf);
        Assert.False(curtain.ActiveSelf);

        Assert.True(game.StepUntil(() => lamp.ActiveSelf, 60), game.LogText);
        Assert.Equal(RaceManager.RaceState.START, RaceManager.CurrentState);
        Note("the start lamps lit");

        var me = RaceStorage.Me!;
        var body = me.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.Layer == Var.LAYER_VEHICLE_BODY).SceneObject;
        Assert.True(TrackManager.Instance.HasCollisionEntry(body));
        Assert.Same(body.GetComponentInParent<NavmeshMovingTarget>(includeInactive: true), TrackManager.Instance.GetCollisionMovingTarget(body));

        Assert.True(game.StepUntil(() => !lamp.ActiveSelf, 60), game.LogText);
        Note("the start lamps out");

        var spray = SceneObject.FindObjectOfType<HudInGameTrackObjectEffectController>()!.WaterSprayRoot;
        bool curtainFell = false;
        Assert.True(game.StepUntil(() => (curtainFell |= curtain.ActiveSelf) && spray.IsPlaying, 120), $"curtain {curtainFell}, at {me.Driving.CurLaps} laps\n{game.LogText}");
        Note("sprayed in the sprinkler");
        Assert.False(salute.ActiveSelf);

        Assert.True(game.StepUntil(() => salute.ActiveSelf, 300), game.LogText);
        Assert.True(RaceStorage.UserRankList[0].IsFinish);
        Assert.True(banner.ActiveSelf);
        // The fountains' group starts them afresh on its first frame: they play on.
        var fountains = salute.GetComponent<ParticleGroup>()!;
        game.Step();
        game.Step();
        Assert.Equal(2, fountains.particles.Count);
        Assert.All(fountains.particles, p => Assert.True(p!.IsPlaying));
        Note("the winner's salute");

        // Only explosion debris meets the road from the parts layer: no other collider of the race sits there.
        Assert.All(SceneObject.FindObjectsOfType<Collider>(includeInactive: true).Where(c => c.Layer == Var.LAYER_VEHICLE_PARTS),
            c => Assert.NotNull(c.GetComponent<ExplosionParts>()));
    }
}
