/*
 * Checks what leaving a race releases and where a retry leads. Racers, items, nitro charging and
 * voice channels are first put in use, then a single manager call ends the race and the test looks
 * for leftovers. Some results hold as soon as the call returns, while destroyed objects and voice
 * channels need further frames.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Session;

/// <summary>The race's tear-down (each racer's items and boosts, the item manager, the voice channels) and the retry's way back to matchmaking.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceEndTests
{
    [Theory]
    [InlineData(false)] // the next tutorial: torn down, no scene load
    [InlineData(true)] // the way to the lobby
    public void Ending_the_race_clears_every_racers_boosts_items_effects_and_gauge_the_item_manager_and_the_voice_channels(bool gotoNextScene)
    {
        using var f = new RaceFixture();
        // Shares the actor fixture's runtime, so both fixtures advance the same engine.
        using var voice = new Social.VoiceFixture(runtime: f.Actors.Runtime);
        voice.Join(ChatChannelType.RaceAll, "9");
        voice.Join(ChatChannelType.RaceTeam, "9_1");
        var racers = f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        var items = Game.Race.Items.TrackItemManager.Instance;
        var now = f.Now;
        foreach (var r in racers)
        {
            r.ItemInventory.AddTrackItem(9, 104);
            // The charge would last an hour, so it can stop within the test just because the race
            // ended.
            r.NitroItem.ReceiveStartCharging(1, now, now.AddHours(1));
        }
        // Counts are taken beforehand because earlier set-up may have cleared too; the exact rise
        // of one shows a single clear per racer.
        int[] boostClears = [.. racers.Select(r => r.BoostSystem.ClearAllCount)];
        int[] effectClears = [.. racers.Select(r => r.ItemEffectSystem.ClearFinishedCount)];

        f.Manager.EndRace(gotoNextScene);

        for (int i = 0; i < racers.Count; i++)
        {
            var r = racers[i];
            Assert.Equal(boostClears[i] + 1, r.BoostSystem.ClearAllCount);
            Assert.Equal(effectClears[i] + 1, r.ItemEffectSystem.ClearFinishedCount);
            Assert.Null(r.ItemInventory.CurrentTrackItem);
            Assert.All(r.ItemInventory.InventoryItems, Assert.Null);
            Assert.False(r.NitroItem.IsCharging);
        }
        f.Frames(1); // objects go at the end of the frame
        Assert.False(EngineObject.Exists(items));
        Assert.Null(Game.Race.Items.TrackItemManager.GetInstance);
        // The channels are checked after six voice frames, not straight after the call.
        voice.Frames(6);
        Assert.Empty(VivoxManager.Channels);
        Assert.Empty(voice.Client.ActiveChannels);
        Assert.Empty(RaceStorage.UserDic);
    }

    [Fact]
    public void A_retry_after_a_race_reopens_the_last_match_request_on_the_lobby_world_page()
    {
        using var f = new RaceFixture();
        f.Racers(ActorFixture.Participant(ActorFixture.PlayerNo, 0));
        f.Manager.OnRetry();
        Assert.Empty(RaceStorage.UserDic); // left through the ordinary road
        // Delegates made from the same static method compare equal, so this identifies the
        // callback without running it.
        Assert.Equal((Action)Game.Lobby.RaceEntry.UIPopupMatchRequest.OpenLast, Game.Lobby.Shell.UILobbyWorldPageView.EnterLobbyWorldCallback);
    }
}
