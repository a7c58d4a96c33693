/*
 * Puts the client's shared singletons into a known state for social tests. The constructor starts
 * collecting toasts, then loads the limits, sets the player's identity and initialises the first
 * data. A test fills the friend data through Lists, with entries built by FriendOf and Request on
 * top of Profile, and can call Limits again for other values. Last then picks the newest packet of
 * one type from those sent.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Social;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.DataTables;
using Game.Tests.Ui;
using Game.UI;

namespace Game.Tests.Social;

/// <summary>
/// Base of the social screen tests: a headless runtime, the list limits and nickname price as constants, the requests
/// sent recorded, answers handed to the dispatcher as the networking library does, and the toasts and questions shown.
/// </summary>
public abstract class SocialScreenTest : LobbyScreenTest
{
    protected readonly List<string> Toasts = [];

    protected const long MyAccount = 100;

    protected SocialScreenTest()
    {
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            // Copies the text at the moment of showing; popups of other types are ignored.
            if (p is UIPopupToastMessage t) Toasts.Add(t.MessageText!.Text);
        });
        Limits(friends: 5, sent: 5, received: 5, blocks: 5);
        UserData.Instance.AccountSN = MyAccount;
        UserData.Instance.NickName = "Me";
        FirstDataManager.Initialize();
    }

    /// <summary>
    /// Every call supplies all seven constants, so an omitted argument returns to its default:
    /// Limits(1, 1, 1, 1) after a call with party: 2 gives party 4 again.
    /// </summary>
    protected static void Limits(int friends, int sent, int received, int blocks, int party = 4, int price = 100, int moneyType = 2)
    {
        (ConstantType, double)[] values =
        [
            (ConstantType.FriendListCount, friends), (ConstantType.FriendRequestSendCount, sent), (ConstantType.FriendRequestRecvCount, received),
            (ConstantType.UserBlockCount, blocks), (ConstantType.PartyMemberMaxCount, party), (ConstantType.ChangeNicknamePrice, price),
            (ConstantType.ChangeNicknameMoneyType, moneyType),
        ];
        // Row ids follow the array order from 1, so friends is row 1 and moneyType row 7.
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME,
            TableFixtures.Constants(values.Select((v, i) => (i + 1, v.Item1.ToString(), v.Item2)).ToArray()));
        ConstantManager.Instance.Initialize();
        ContentsInstanceDataManager.Party.Initialize();
    }

    protected static UserProfile Profile(long account, string nickname, int picture = 0) =>
        new() { AccountSN = account, Nickname = nickname, ProfileImgSN = picture, LastConnection = new DateTime(2026, 12, 28, 9, 0, 0, DateTimeKind.Utc) };

    protected static Friend FriendOf(long account, string nickname, bool online = false) => new() { UserProfile = Profile(account, nickname), Online = online };

    protected static FriendRequest Request(long account, string nickname) =>
        new() { UserProfile = Profile(account, nickname), RequestDateTime = new DateTime(2026, 12, 28, 7, 0, 0, DateTimeKind.Utc) };

    /// <summary>The player's lists: friends, sent and received requests; and the block list when given.</summary>
    protected static void Lists(Friend[]? friends = null, FriendRequest[]? sent = null, FriendRequest[]? received = null, Dictionary<long, string>? blocks = null)
    {
        // An omitted list is passed as empty, not left as it was.
        UserData.Instance.Friend.Initialize([.. friends ?? []], [.. sent ?? []], [.. received ?? []]);
        // Null skips the block list; an empty dictionary is still passed on.
        if (blocks is not null) UserData.Instance.Friend.InitializeBlockUser(blocks);
    }

    /// <summary>
    /// Throws when no packet of type T was sent, which fails the test.
    /// </summary>
    protected static T Last<T>(IEnumerable<IPacket> sent) where T : class => sent.OfType<T>().Last();
}
