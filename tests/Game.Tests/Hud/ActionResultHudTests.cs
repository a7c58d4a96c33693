using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;

namespace Game.Tests.Hud;

/// <summary>
/// The race HUD shows no attack-result or team-item banner: the player's item hits, a teammate's item and the results
/// the item manager posts reach the action messages (the attacker's success pose), and no banner of those kinds.
/// </summary>
[Collection(EngineCollection.Name)]
public class ActionResultHudTests
{
    [Theory]
    [InlineData(RaceMatchType.Solo)]
    [InlineData(RaceMatchType.Team)]
    public void Item_results_and_team_item_uses_show_no_result_banner_in_the_race_hud(RaceMatchType match)
    {
        using var f = new ItemFixture(race: RaceType.Item);
        RaceStorage.RoomInfo.RoomMatchType = match;
        RaceStorage.MyInfo.UserType = UserType.Player;
        bool team = match == RaceMatchType.Team;
        var users = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: team ? TeamType.Blue : TeamType.None),
            ActorFixture.Participant(-1, 1, team: team ? TeamType.Blue : TeamType.None), ActorFixture.Participant(-2, 2, team: team ? TeamType.Red : TeamType.None));
        var (me, mate, rival) = (users[0], users[1], users[2]);
        RaceStorage.IsRacing = true;
        var hud = HudRaceTemplate.Build();
        GameManager.SceneHud = hud;
        hud.Initialize();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(RaceEvent.EventType.START);
        Assert.Empty(hud.SceneObject.GetComponentsInChildren<HUDRaceActionAttack>(includeInactive: true));
        Assert.Empty(hud.SceneObject.GetComponentsInChildren<HUDRaceActionTeamItem>(includeInactive: true));

        var missile = new TrackItem(me, 1, 104) { TrackItemType = TrackItemType.SharkMissile };
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, me, missile, new List<TrackItemResultData> { new() { Target = rival, IsSuccess = true } });
        var shield = new TrackItem(mate, 2, 104) { TrackItemType = TrackItemType.Shield, TargetType = TargetType.Friendly };
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, mate, shield, new List<TrackItemResultData> { new() { Target = me, IsSuccess = true } });
        f.Frames(10);

        // Both attackers strike their success pose (the mate's hit lands on the focused player); no banner shows.
        Assert.Equal(2, hud.SceneObject.GetComponentInChildren<HUDRaceActionMessage>(includeInactive: true)!.Celebrations);
        Assert.Empty(hud.SceneObject.GetComponentsInChildren<HudActionBanner>(includeInactive: true));
    }
}
