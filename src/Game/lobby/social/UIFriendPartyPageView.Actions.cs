/*
 * Turns clicks and confirmed popups of the friends and party page into server requests, and tells
 * the player the outcome in a toast. Click handlers open a popup and hand it a request method; the
 * sub-menu and the party panel reach the same request methods through their own yes/no questions.
 * The answer callbacks pick a localisation key, with CodeOf reading the refusal code where the
 * text depends on it. Nothing here keeps state between calls: an account or nickname needed later
 * travels in the closure of its callback.
 */
using System.Globalization;
using Game.App;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The page's server actions: friend requests and their answers, friend removal, blocks, party invitations, kicks and
/// leaving. Each runs its local checks first (a failed one shows its toast and sends nothing), then registers its
/// answer's callbacks, then sends; the lists change only in the answers' handlers.
/// </summary>
public sealed partial class UIFriendPartyPageView
{
    // The texts of the actions (localisation keys, layout data); five of them take a nickname for "{0}".
    public string _successRequestFriend { get; set; } = "Friend_Toast_RequestSent";
    public string _failureRequestFriend_FriendsFullCount { get; set; } = "Friend_Toast_FriendsFull";
    public string _failureRequestFriend_RequestedFullCount { get; set; } = "Friend_Toast_RequestsFull";
    /// <summary>
    /// Covers both a nickname on the player's own block list, refused before sending, and every
    /// refusal by the server.
    /// </summary>
    public string _failureRequestFriend_UnknownIssue { get; set; } = "Friend_Toast_RequestFailed";
    public string _cancelRequestFriend { get; set; } = "Friend_Toast_RequestCancelled";
    public string _acceptReceiveFriend { get; set; } = "Friend_Toast_Accepted";
    public string _rejectReceiveFriend { get; set; } = "Friend_Toast_Rejected";
    /// <summary>
    /// Shared by accepting and rejecting, for a request that has expired or can't be found.
    /// </summary>
    public string _failureReceiveFriend { get; set; } = "Friend_Toast_RequestGone";
    public string _failureReceiveFriend_TargetFull { get; set; } = "Friend_Toast_TargetFull";
    public string _failureReceiveFriend_MyFull { get; set; } = "Friend_Toast_MyFull";
    public string _requestDeleteFriend { get; set; } = "Friend_Ask_Delete";
    public string _successDeleteFriend { get; set; } = "Friend_Toast_Deleted";
    public string _requestDeleteBlockUser { get; set; } = "Friend_Ask_Unblock";
    public string _successDeleteBlockUser { get; set; } = "Friend_Toast_Unblocked";
    public string _successAddBlockUser { get; set; } = "Friend_Toast_Blocked";
    public string _failureAddBlockUser { get; set; } = "Friend_Toast_BlockFailed";
    public string _requestLeaveParty { get; set; } = "Party_Ask_Leave";
    public string _successLeaveParty { get; set; } = "Party_Toast_Left";
    public string _requestKickParty { get; set; } = "Party_Ask_Kick";
    public string _successKickParty { get; set; } = "Party_Toast_Kicked";
    public string _successInviteParty { get; set; } = "Party_Toast_Invited";
    /// <summary>
    /// Used by the local check for a full party and by the server's FullParty refusal, so both read
    /// alike.
    /// </summary>
    public string _failureInviteParty_Overflow { get; set; } = "Party_Toast_Full";
    public string _failureInviteParty_Invalid { get; set; } = "Party_Toast_InviteFailed";

    /// <summary>
    /// Looked up at each use. When it is null the callbacks are not registered but the request is
    /// still sent, so no toast follows.
    /// </summary>
    private static ResponseWrapper? Wrapper => ClientRequest.Wrapper;

    /// <summary>The localised text of <paramref name="key"/> with the nickname in its "{0}"; a broken format shows as it stands.</summary>
    internal static string Format(string key, string? nickname)
    {
        // With the text "Remove {0}?" and "Ann" the result is "Remove Ann?"; a null nickname
        // leaves the place empty. A text asking for "{1}" makes string.Format throw, and the raw
        // text is returned.
        var text = Localization.Text(key);
        try { return string.Format(CultureInfo.InvariantCulture, text, nickname ?? string.Empty); }
        catch (FormatException) { return text; }
    }

    internal static void Toast(string text) => UIPopupWrapper.ShowToastPopup(text, ToastMessagePopupType.Notice, 0f, true);

    /// <summary>
    /// Takes a key, while Toast takes finished text. The result of Format is already localised, so
    /// it goes to Toast.
    /// </summary>
    internal static void ToastKey(string key) => Toast(Localization.Text(key));

    /// <summary>The refusal code a failure callback was given: the code itself, or the answer carrying it.</summary>
    internal static int CodeOf(object? response) => response switch
    {
        ResponseCode code => (int)code,
        null => -1,
        _ => response.GetType().GetProperty(nameof(ResponseCode))?.GetValue(response) is ResponseCode c ? (int)c : -1,
    };

    public void OnClickAddFriend()
    {
        if (IsPossibleAddFriend)
        {
            UIPopupManager.Show<UIPopupInputMessage>(new UIPopupFriendMessageParam
            {
                PopupType = UIPopupInputMessage.InputPopupType.RequestFriend,
                AcceptCallback = RequestFriend,
            });
            return;
        }
        // Reached only when at least one of the two lists is full. If both are, the friends text
        // wins.
        if (Friend.IsFullFriendsCount) ToastKey(_failureRequestFriend_FriendsFullCount);
        else if (Friend.IsFullRequestCount) ToastKey(_failureRequestFriend_RequestedFullCount);
    }

    public void OnClickAddBlockList()
    {
        // A full block list ends the click here, with no popup and no toast.
        if (!IsPossibleAddBlock) return;
        UIPopupManager.Show<UIPopupInputMessage>(new UIPopupFriendMessageParam
        {
            PopupType = UIPopupInputMessage.InputPopupType.RequestBlock,
            AcceptCallback = RequestBlock,
        });
    }

    /// <summary>Opens the chat popup on the friends chat with this friend.</summary>
    public void OnClickDM(long accountSN) => UIPopupChat.Open(TextChatType.Friends, accountSN);

    public void OnClickDeleteBlock(UserFriend.BlockUser blockUser)
    {
        // The yes callback runs some time after the click, so it uses the account and nickname
        // read now rather than reading the row's data again.
        var account = blockUser.AccountSN;
        var nickname = blockUser.Nickname;
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Format(_requestDeleteBlockUser, nickname), () => RequestDeleteBlock(account, nickname));
    }

    public void RequestFriend(string nickname)
    {
        // A blocked player can't be asked to be a friend; the block has to be removed first.
        if (Friend.ContainsBlock(nickname))
        {
            ToastKey(_failureRequestFriend_UnknownIssue);
            return;
        }
        // Registered before the send so that the callbacks are in place whenever the answer comes.
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND,
            _ => ToastKey(_successRequestFriend), _ => ToastKey(_failureRequestFriend_UnknownIssue));
        ClientRequest.Send(new RequestFriend { Nickname = nickname }, false);
    }

    /// <summary>
    /// Accepting and rejecting share one request type and one answer code. The flag in the packet
    /// tells the server which is meant, and the callbacks registered here decide which text the
    /// answer shows.
    /// </summary>
    public void RequestAcceptFriend(long accountSN)
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REPLY, _ => ToastKey(_acceptReceiveFriend), response =>
        {
            // Only these four codes have a text; any other refusal passes without a toast.
            switch (CodeOf(response))
            {
                case (int)ResponseCode.ExpiredRequest or (int)ResponseCode.NotFoundRequest: ToastKey(_failureReceiveFriend); break;
                case (int)ResponseCode.MyFriendListFull: ToastKey(_failureReceiveFriend_MyFull); break;
                case (int)ResponseCode.TargetFriendListFull: ToastKey(_failureReceiveFriend_TargetFull); break;
            }
        });
        ClientRequest.Send(new RequestFriendReply { AccountSN = accountSN, IsAccpet = true }, false);
    }

    public void RequestRejectFriend(long accountSN)
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REPLY, _ => ToastKey(_rejectReceiveFriend), response =>
        {
            // A full friend list has no case here, as rejecting adds nobody. Refusals other than
            // these two show nothing.
            if (CodeOf(response) is (int)ResponseCode.ExpiredRequest or (int)ResponseCode.NotFoundRequest) ToastKey(_failureReceiveFriend);
        });
        ClientRequest.Send(new RequestFriendReply { AccountSN = accountSN, IsAccpet = false }, false);
    }

    public void RequestCancelFriend(long accountSN)
    {
        // With null as the failure callback, a refusal gets no toast from this method.
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND_CANCEL, _ => ToastKey(_cancelRequestFriend), null);
        ClientRequest.Send(new RequestFriendCancel { AccountSN = accountSN }, false);
    }

    /// <summary>
    /// Sends at once. The question to the player is asked by the sub-menu before it calls this, so
    /// a new caller has to ask for itself.
    /// </summary>
    public void RequestDeleteFriend(long accountSN)
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REMOVE, _ => ToastKey(_successDeleteFriend), null);
        ClientRequest.Send(new RequestFriendRemove { AccountSN = accountSN }, false);
    }

    public void RequestBlock(string nickname)
    {
        // The mirror of the check in RequestFriend: a current friend has to be removed before
        // being blocked, so nothing is sent.
        if (Friend.ContainsFriend(nickname))
        {
            ToastKey(_failureAddBlockUser);
            return;
        }
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_BLOCK,
            _ => Toast(Format(_successAddBlockUser, nickname)), _ => ToastKey(_failureAddBlockUser));
        ClientRequest.Send(new RequestBlock { Nickname = nickname }, false);
    }

    /// <summary>
    /// The account alone identifies the player to the server; the nickname serves only the toast.
    /// </summary>
    public void RequestDeleteBlock(long accountSN, string nickname)
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_BLOCK_CANCEL, _ => Toast(Format(_successDeleteBlockUser, nickname)), null);
        ClientRequest.Send(new RequestBlockCancel { AccountSN = accountSN }, false);
    }

    public void RequestPartyInvitation(long accountSN, string nickname)
    {
        if (Party.IsFullParty)
        {
            ToastKey(_failureInviteParty_Overflow);
            return;
        }
        // Either identifier may be missing, and a missing one is not checked. Account 0 with "Ann"
        // tests only the name, account 42 with an empty name tests only the account, and with both
        // present one match is enough to refuse.
        if ((accountSN > 0 && Friend.ContainsBlock(accountSN)) || (!string.IsNullOrEmpty(nickname) && Friend.ContainsBlock(nickname)))
        {
            ToastKey(_failureInviteParty_Invalid);
            return;
        }
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_PARTY_INVITATION, _ =>
        {
            // Party membership is read when the answer arrives, not when the invitation was sent;
            // outside a party the success stays silent.
            if (Party.IsJoinedParty) ToastKey(_successInviteParty);
        }, response => ToastKey(CodeOf(response) == (int)ResponseCode.FullParty ? _failureInviteParty_Overflow : _failureInviteParty_Invalid));
        ClientRequest.Send(new RequestPartyInvitation { TargetAccountSN = accountSN, TargetNickname = nickname ?? string.Empty }, false);
    }

    /// <summary>
    /// Neither asks nor checks who leads: the sub-menu shows its kick button only while
    /// Party.IsMyParty holds, and asks before calling this.
    /// </summary>
    public void RequestPartyKicks(long accountSN)
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_PARTY_KICK, _ => ToastKey(_successKickParty), null);
        ClientRequest.Send(new RequestPartyKick { KickAccountSN = accountSN }, false);
    }

    /// <summary>
    /// Has no parameters so that the party panel can pass it directly as the yes callback of its
    /// question.
    /// </summary>
    public void RequestPartyLeaves()
    {
        Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_PARTY_LEAVE, _ => ToastKey(_successLeaveParty), null);
        ClientRequest.Send(new RequestPartyLeave(), false);
    }
}
