/*
 * Keeps friendships, friend requests, blocks and the setting that refuses requests in the store,
 * and tells the other player about changes that concern them. FriendRequest picks a handler by
 * request code; the handler checks its rules, changes the store, fills the answer record it was
 * given and may push a notice to the other side. A broken rule ends the handler by throwing what
 * Refuse returns. FriendsLoggedIn sends a player the stored lists and can announce them to their
 * friends; FriendsWentOffline announces the reverse.
 */
using LocalServer.Lobby.Account;

namespace LocalServer.Lobby.Social;

/// <summary>Friends, friend requests, blocks and the refusal setting.</summary>
public sealed partial class LobbySocialService
{
    /// <summary>
    /// Refusal codes passed to Refuse alongside the RuleOutcome values. "My" means the player
    /// making the call and "Target" the other party, so in ReplyFriend TargetFriendListFull speaks
    /// of the requester's list.
    /// </summary>
    public const int BlockUser = 1019;
    public const int RejectFriend = 1020;
    public const int AlreadyFriend = 1021;
    public const int ExistFriendRequest = 1022;
    public const int MyFriendRequestFull = 1023;
    public const int TargetFriendRequestFull = 1024;
    public const int MyFriendListFull = 1025;
    public const int TargetFriendListFull = 1026;
    public const int NotFoundRequest = 1027;

    private int FriendLimit => (int)_tables.Constant(126, 100);

    private int SentLimit => (int)_tables.Constant(127, 30);

    private int ReceivedLimit => (int)_tables.Constant(128, 50);

    private int BlockLimit => (int)_tables.Constant(129, 50);

    private void FriendRequest(long me, int code, WireRecord request, WireRecord answer)
    {
        switch (code)
        {
            // Asking and blocking go through Target, which takes an account number and a nickname;
            // the other cases use the account number alone.
            case 5161: AskFriend(me, Target(request.Int("AccountSN"), request.Str("Nickname")), answer); break;
            case 5162: CancelFriend(me, request.Int("AccountSN"), answer); break;
            case 5163: ReplyFriend(me, request.Int("AccountSN"), request.Bool("IsAccpet"), answer); break;
            case 5164: RemoveFriend(me, request.Int("AccountSN"), answer); break;
            case 5152: Block(me, Target(request.Int("AccountSN"), request.Str("Nickname")), answer); break;
            case 5153:
                answer.With(("BlockList", Store.Blocks(me).ToDictionary(b => (object)b, b => (object?)Summary(b).Nickname)));
                break;
            case 5154:
                var target = request.Int("AccountSN");
                // The removal itself reports whether a block existed, so no separate lookup is
                // needed before refusing.
                if (!Store.RemoveBlock(me, target)) throw Refuse(RuleOutcome.NotFoundUser, "not blocked");
                answer.With(("AccountSN", target));
                break;
            case 5160:
                var reject = request.Bool("RejectState");
                _accounts.Store.SetFriendReject(me, reject);
                answer.With(("RejectState", reject));
                break;
            default: throw Refuse(RuleOutcome.InvalidRequest, $"no rule for {code}");
        }
    }

    private void AskFriend(long me, long target, WireRecord answer)
    {
        // Every check runs before the first write, so a refusal leaves the store unchanged, and
        // the order decides which code the client sees when several rules are broken.
        if (target == me) throw Refuse(RuleOutcome.InvalidRequest, "a request to oneself");
        if (Store.BlockedEitherWay(me, target)) throw Refuse(BlockUser, "blocked");
        if (Summary(target).FriendReject) throw Refuse(RejectFriend, "the player refuses requests");
        if (Store.AreFriends(me, target)) throw Refuse(AlreadyFriend, "already friends");
        // Looks in both directions: if the target has already asked this player, asking back is
        // refused, not treated as an acceptance.
        if (Store.RequestTime(me, target) is not null || Store.RequestTime(target, me) is not null) throw Refuse(ExistFriendRequest, "a request is pending");
        // The count is taken before the new request is added: with a limit of 30, a player with 29
        // sent requests may add one more and a player with 30 is refused.
        if (Store.SentRequests(me).Count >= SentLimit) throw Refuse(MyFriendRequestFull, "too many sent requests");
        if (Store.ReceivedRequests(target).Count >= ReceivedLimit) throw Refuse(TargetFriendRequestFull, "the player has too many requests");
        if (Store.Friends(me).Count >= FriendLimit) throw Refuse(MyFriendListFull, "the friend list is full");
        if (Store.Friends(target).Count >= FriendLimit) throw Refuse(TargetFriendListFull, "the player's friend list is full");
        // Read once, so the store, the answer and the target's notice carry the same time.
        var now = Now;
        Store.AddRequest(me, target, now);
        answer.With(("FriendRequest", WireRecord.Of("FriendRequest").With(("UserProfile", Profile(target)), ("RequestDateTime", now))));
        // The answer shows the target's profile, while this notice shows the asker's. The key
        // passed last lets RequestWithdrawn take the notice back.
        Push(target, WireRecord.Of(3001).With(("FriendRequest", WireRecord.Of("FriendRequest").With(("UserProfile", Profile(me)), ("RequestDateTime", now)))), RequestNotice(me));
    }

    /// <summary>
    /// The key of the request notice <paramref name="requester"/> sent: its cancel takes it back while the target's
    /// connection has not sent it yet, and then goes unsent itself (the target never hears either), so a player who
    /// asks and cancels again and again holds at most one notice in the target's queue.
    /// </summary>
    private static object RequestNotice(long requester) => (3001, requester);

    /// <summary>Tells the target a request of <paramref name="requester"/> is gone, unless the request's own notice could still be taken back.</summary>
    private void RequestWithdrawn(long requester, long target)
    {
        if (!Retract(target, RequestNotice(requester))) Push(target, WireRecord.Of(3002).With(("AccountSN", requester)));
    }

    private void CancelFriend(long me, long target, WireRecord answer)
    {
        // Only a request sent by this player can be cancelled; one received from the target has to
        // be answered through ReplyFriend.
        if (Store.RequestTime(me, target) is null) throw Refuse(NotFoundRequest, "no such request");
        Store.RemoveRequest(me, target);
        answer.With(("AccountSN", target));
        RequestWithdrawn(me, target);
    }

    private void ReplyFriend(long me, long requester, bool accept, WireRecord answer)
    {
        answer.With(("AccountSN", requester), ("IsAccept", accept));
        // The direction is turned round here: the request runs from the requester to the player
        // replying.
        if (Store.RequestTime(requester, me) is not { } sent) throw Refuse(NotFoundRequest, "no such request");
        // Age is checked when the reply comes, for a decline as well as an acceptance. A request
        // exactly RequestLifetime old still counts; an older one is removed before the refusal.
        if (Now - sent > RequestLifetime)
        {
            Store.RemoveRequest(requester, me);
            throw Refuse(RuleOutcome.ExpiredRequest, "the request expired");
        }
        // Either list may have filled since the request was sent. A refusal here leaves the
        // request pending, so it can be accepted once there is room; a decline needs no room.
        if (accept)
        {
            if (Store.Friends(me).Count >= FriendLimit) throw Refuse(MyFriendListFull, "the friend list is full");
            if (Store.Friends(requester).Count >= FriendLimit) throw Refuse(TargetFriendListFull, "the player's friend list is full");
        }
        // Removing the request and adding the friendship belong together, so that a failure
        // between them does not lose the request without making friends.
        Store.InTransaction(() =>
        {
            Store.RemoveRequests(me, requester);
            if (accept) Store.AddFriends(me, requester);
        });
        answer.With(("IsOnline", IsOnline(requester)));
        Push(requester, WireRecord.Of(3003).With(("AccountSN", me), ("IsAccept", accept)));
    }

    private void RemoveFriend(long me, long friend, WireRecord answer)
    {
        if (!Store.AreFriends(me, friend)) throw Refuse(RuleOutcome.NotFoundUser, "not a friend");
        Store.RemoveFriends(me, friend);
        answer.With(("AccountSN", friend));
        Push(friend, WireRecord.Of(3004).With(("AccountSN", me)));
    }

    private void Block(long me, long target, WireRecord answer)
    {
        if (target == me) throw Refuse(RuleOutcome.InvalidRequest, "blocking oneself");
        // Blocking someone already blocked passes even with a full list, since it adds no entry;
        // only a new block needs room.
        if (!Store.Blocked(me, target) && Store.Blocks(me).Count >= BlockLimit) throw Refuse(RuleOutcome.InvalidRequest, "the block list is full");
        // Both facts must be read before the transaction erases them, because they decide which
        // notice the target gets.
        var wereFriends = Store.AreFriends(me, target);
        var hadRequest = Store.RequestTime(me, target) is not null;
        Store.InTransaction(() =>
        {
            Store.RemoveRequests(me, target);
            Store.RemoveFriends(me, target);
            Store.AddBlock(me, target);
        });
        answer.With(("AccountSN", target), ("Nickname", Summary(target).Nickname));
        // A former friend gets the same notice as from RemoveFriend, and a pending request is
        // withdrawn as in CancelFriend; neither mentions the block. With no such tie, nothing is
        // pushed.
        if (wereFriends) Push(target, WireRecord.Of(3004).With(("AccountSN", me)));
        else if (hadRequest) RequestWithdrawn(me, target);
    }

    private void FriendsLoggedIn(LobbyConnection connection, long me, bool announce)
    {
        var friends = Store.Friends(me).Select(f => (object?)WireRecord.Of("Friend").With(("UserProfile", Profile(f)), ("Online", IsOnline(f)))).ToList();
        var sent = Store.SentRequests(me).Select(r => (object?)WireRecord.Of("FriendRequest").With(("UserProfile", Profile(r.Other)), ("RequestDateTime", r.Sent))).ToList();
        var received = Store.ReceivedRequests(me).Select(r => (object?)WireRecord.Of("FriendRequest").With(("UserProfile", Profile(r.Other)), ("RequestDateTime", r.Sent))).ToList();
        Send(connection, WireRecord.Of(6165).With(("Friends", friends), ("SentRequests", sent), ("RecvRequests", received)));
        // The player's own lists are sent either way; only the notice to friends depends on
        // announce.
        if (!announce) return;
        var online = WireRecord.Of(3005).With(("UserProfile", Profile(me)), ("IsOnline", true));
        foreach (var friend in Store.Friends(me)) Push(friend, online);
    }

    private void FriendsWentOffline(long me)
    {
        // Built once and pushed to each friend, with the same code as the login notice; only
        // IsOnline differs.
        var offline = WireRecord.Of(3005).With(("UserProfile", Profile(me)), ("IsOnline", false));
        foreach (var friend in Store.Friends(me)) Push(friend, offline);
    }
}
