using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.DataTables;
using Game.UI;

namespace Game.Tests.ClientState;

/// <summary>
/// Base of the social, room and timed-event tests: a server clock the test sets, the lobby events posted, the
/// toasts, yes/no questions and one-button popups shown (the popup manager's shows), and a few record makers.
/// </summary>
public abstract class SocialTest : ClientStateTest
{
    private sealed class Watcher : Component
    {
    }

    private readonly List<Game.Tests.Ui.ShownMessage> _popups = [];

    protected DateTime Now = new(2026, 12, 28, 11, 0, 0, DateTimeKind.Utc);
    protected readonly List<LobbyEvent> Events = [];
    protected readonly List<string> Toasts = [];
    protected readonly List<(string Text, Action Yes, Action No)> Questions = [];
    private LobbyPageType? _page;

    /// <summary>The lobby page shown (a bare lobby HUD on it), none out of the lobby.</summary>
    protected LobbyPageType? Page
    {
        get => _page;
        set
        {
            _page = value;
            Game.Tests.Lobby.LobbyHudFixture.OnPage(value);
        }
    }

    protected SocialTest()
    {
        ClientClock.Source.Set(() => Now);
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupMessage m) _popups.Add(new Game.Tests.Ui.ShownMessage(m, m.Param?.Title ?? string.Empty, m.Param?.Message ?? string.Empty));
            // A question is answered with its own buttons (each closes the popup, then runs its answer).
            if (p is UIPopupMessageYesNo q) Questions.Add((q.MessageLabel?.Text ?? string.Empty, q.OnClickYes, q.OnClickNo));
        });
        UIPopupWrapper.ToastQueued.Listen(t => Toasts.Add(t.Message ?? string.Empty));
        LobbyNotify.AddObserver(new SceneObject("watcher").AddComponent<Watcher>(), o => Events.Add(((LobbyNotify)o!).Event));
        Engine.Settings.Store = new MemorySettingsStore();
    }

    /// <summary>The message popups shown, in order.</summary>
    protected IReadOnlyList<Game.Tests.Ui.ShownMessage> Shown => _popups;

    protected IEnumerable<string> PopupTexts => _popups.Select(p => p.Text);

    protected static void Constants(params (ConstantType Type, double Value)[] values)
    {
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME,
            TableFixtures.Constants(values.Select((v, i) => (i + 1, v.Type.ToString(), v.Value)).ToArray()));
        ConstantManager.Instance.Initialize();
    }

    protected static UserProfile Profile(long account, string nickname = "") => new() { AccountSN = account, Nickname = nickname };

    protected static FriendRequest Request(long account, string nickname = "") => new() { UserProfile = Profile(account, nickname) };

    protected static Friend FriendOf(long account, string nickname = "") => new() { UserProfile = Profile(account, nickname) };

    protected static PartyMember Member(long account, string nickname = "", PartyMemberState state = PartyMemberState.Lobby) =>
        new() { Profile = Profile(account, nickname), MemberState = state };

    protected static CustomRaceLobbyMemberSummary Seat(long account, string nickname = "") => new() { AccountSN = account, Nickname = nickname, VehicleSN = (int)account * 10 };

    protected static void Me(long account, string nickname = "me")
    {
        UserData.Instance.AccountSN = account;
        UserData.Instance.NickName = nickname;
    }
}
