/*
 * Runs the local lobby with headless clients and checks both what a client is told and what the
 * lobby's store holds. Each test starts its servers and a client, hands the client's `Pump` to
 * `AlsoPump` so that `PumpUntil` also runs its jobs, and waits for the login before it sends
 * anything. Answers are then read from the client's queue of received messages, so each request is
 * followed by a wait for its answer type.
 */
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using LocalServer;
using LocalServer.Lobby.Social;

namespace Game.Tests.Net.Lobby;

/// <summary>The local lobby's sample neighbourhood for a newcomer, and its rule for profile picture changes.</summary>
public sealed class SampleSocialLoopbackTests : FrontTest
{
    [Fact]
    public void A_newcomer_finds_friends_online_and_offline_requests_both_ways_and_a_block_once()
    {
        var servers = Servers(new LocalServerOptions { SampleSocial = true });
        var a = LobbyTestClient.Start(servers, "sample-newcomer");
        AlsoPump(a.Pump);
        // `LoggedIn` covers only the connection answer and the channel join, so the friend list is
        // awaited as well before it is read.
        Assert.True(PumpUntil(() => a.LoggedIn && a.Last<NotifyFriendList>() is not null, 20_000));
        var lists = a.Last<NotifyFriendList>()!;
        var expected = LobbySocialService.SamplePlayers;

        // The order in which the lobby lists friends is left open: they are sorted by their index
        // in `SamplePlayers` before the comparison. An unknown nickname gets index -1, sorts first
        // and fails the match.
        Assert.Equal(expected.Where(p => p.Relation == SampleRelation.Friend).Select(p => (p.Nickname, p.Online)),
            lists.Friends.Select(f => (f.UserProfile.Nickname!, f.Online)).OrderBy(f => Array.FindIndex(expected, p => p.Nickname == f.Item1)));
        Assert.Equal(["Sora"], lists.RecvRequests.Select(r => r.UserProfile.Nickname));
        Assert.Equal(["Rex"], lists.SentRequests.Select(r => r.UserProfile.Nickname));
        Assert.True(lists.Friends.Where(f => !f.Online).All(f => f.UserProfile.LastConnection < DateTime.UtcNow.AddHours(-2)));
        a.Send(new RequestBlockList());
        Assert.True(PumpUntil(() => a.Last<ResponseBlockList>() is not null));
        Assert.Equal(["Vex"], a.Last<ResponseBlockList>()!.BlockList.Values);

        // A second newcomer gets the same neighbours; nobody is seeded twice.
        var b = LobbyTestClient.Start(servers, "sample-second");
        AlsoPump(b.Pump);
        Assert.True(PumpUntil(() => b.LoggedIn && b.Last<NotifyFriendList>() is not null, 20_000));
        // Equal account numbers, sorted on both sides, show that the second login met the same
        // sample accounts and not fresh copies.
        Assert.Equal(lists.Friends.Select(f => f.UserProfile.AccountSN).Order(), b.Last<NotifyFriendList>()!.Friends.Select(f => f.UserProfile.AccountSN).Order());
        // Counted after the second login, so friendships added again for the first account would
        // push it above 4.
        Assert.Equal(4, servers.Social.Store.Friends(a.Account).Count);
    }

    [Fact]
    public void An_invitation_to_a_sample_neighbour_shown_online_is_refused_before_a_party_is_made()
    {
        // The sample friends have no client behind them: an invitation could never be answered, so the lobby says at
        // once that they cannot be invited (the page's "That player cannot be invited.") and makes no party of one.
        var servers = Servers(new LocalServerOptions { SampleSocial = true });
        var a = LobbyTestClient.Start(servers, "sample-inviter");
        AlsoPump(a.Pump);
        Assert.True(PumpUntil(() => a.LoggedIn && a.Last<NotifyFriendList>() is not null, 20_000));
        var online = a.Last<NotifyFriendList>()!.Friends.First(f => f.Online).UserProfile.AccountSN;

        a.Send(new RequestPartyInvitation { TargetAccountSN = online });
        Assert.True(PumpUntil(() => a.Last<ResponsePartyInvitation>() is not null));
        Assert.Equal(ResponseCode.NotFoundUser, a.Last<ResponsePartyInvitation>()!.ResponseCode);
        a.Send(new RequestPartyStatus());
        Assert.True(PumpUntil(() => a.Last<ResponsePartyStatus>() is not null));
        Assert.Equal(ResponseCode.NotFoundParty, a.Last<ResponsePartyStatus>()!.ResponseCode);
        // The queue keeps every message, so a party notice that arrived before the status answer
        // would still be found here.
        Assert.Null(a.Last<NotifyPartyInfo>());
    }

    [Theory]
    [InlineData(0, ResponseCode.Success)]         // the default picture
    [InlineData(5202, ResponseCode.NotEnoughItem)] // a picture the account has not unlocked
    public void A_picture_change_needs_the_default_or_an_owned_picture_and_a_refusal_stores_nothing(int picture, ResponseCode code)
    {
        var servers = Servers();
        var a = LobbyTestClient.Start(servers, "picture-a");
        AlsoPump(a.Pump);
        Assert.True(PumpUntil(() => a.LoggedIn, 20_000));
        var before = servers.Store.Load(a.Account)!.ProfileImg;

        a.Send(new RequestProfileImgChange { ProfileImgSN = picture });
        Assert.True(PumpUntil(() => a.Last<ResponseProfileImgChange>() is not null));

        Assert.Equal(code, a.Last<ResponseProfileImgChange>()!.ResponseCode);
        // With 0 the store must now hold 0; with 5202 it must still hold the picture read before
        // the request.
        Assert.Equal(code == ResponseCode.Success ? picture : before, servers.Store.Load(a.Account)!.ProfileImg);
    }
}
