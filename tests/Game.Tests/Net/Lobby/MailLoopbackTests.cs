using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Net;
using Game.Protocol.Enums;
using Game.Tests.Net.Front;
using Game.UI;
using LocalServer;
using LocalServer.Lobby.Account;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// The mailbox page played by the real client against the local lobby, whose new account holds the two welcome mails
/// and 25 sample mails: the page loads all 27 a page at a time as the list reaches its end, receives one mail (its
/// items reach the wallet through the reward popup), receives all and removes all; after each step the page, the
/// client's counters and the lobby's store agree.
/// </summary>
public sealed class MailLoopbackTests : FrontTest
{
    private LocalServers _servers = null!;
    private long _account;

    private static UserData User => UserData.Instance;

    private bool Eventually(Func<bool> done) => PumpUntil(done, 15_000);

    private void Start(string login)
    {
        _servers = Servers(new LocalServerOptions { SampleMailbox = 25 });
        // The rows the page reads (the content tables are not downloaded here).
        var mails = new MailDataTable_List();
        foreach (ushort serial in new ushort[] { 1, 2, 9100, 9101, 9102 })
            mails.AddRow(serial, new MailDataTable { SerialNo = serial, TitleKey = "Mail_Title_" + serial, MessageKey = "Mail_Body_" + serial });
        DataTableManager.Instance.AddDataTable(MailDataTable_List.NAME, mails);
        var items = new ItemDataTable_List();
        foreach (var (serial, type) in new[] { (1, ItemType.SoftCurrency), (4, ItemType.FreeHardCurrency), (2901, ItemType.TuningMaterial) })
            items.AddRow(serial, new ItemDataTable { SerialNo = serial, ItemType = type, StockType = ItemStockType.Stock, Name = "Item_Name_" + serial });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        StartNetwork();
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        MailTemplates.RegisterTemplates();
        LogIn(_servers, login, () => User.AccountSN != 0, 20_000);
        _account = User.AccountSN;
    }

    private UIMailPageView OpenPage()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = MailTemplates.BuildPage().GetComponent<UIMailPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, LobbyPageType.Mail);
        view.Enter([]);
        Assert.True(Eventually(() => view.MailDataList.Count > 0 && !view.UntilUpdateMailList));
        return view;
    }

    private List<MailState> StoredMails() => [.. _servers.Store.Load(_account)!.Mails.OrderByDescending(m => m.Id)];

    /// <summary>The page's mails equal the store's, in the store's order (newest first), flags and items included.</summary>
    private void AssertAgree(UIMailPageView view)
    {
        var stored = StoredMails();
        Assert.Equal(stored.Select(m => m.Id), view.MailDataList.Select(m => m.MailID));
        Assert.Equal(stored.Select(m => (m.MailSN, m.Read, m.Received, m.Items.Count)), view.MailDataList.Select(m => ((int)m.MailSN, m.Read, m.Received, m.Items.Count)));
        Assert.Equal((stored.Count, stored.Count(m => !m.Received)), User.MailCount);
        Assert.Equal(stored.Count, view.TotalMailCount);
        Assert.Equal(stored.Count(m => !m.Received), view.TotalUnrecvMailCount);
    }

    private void LoadAll(UIMailPageView view)
    {
        for (int i = 0; i < 10 && view.MailDataList.Count < view.TotalMailCount; i++)
        {
            var list = view._scroller!;
            list.ScrollPosition = list.ContentSize;
            Assert.True(Eventually(() => !view.UntilUpdateMailList));
            PumpFrames(50);
        }
    }

    [Fact]
    public void Page_and_empty_the_mailbox()
    {
        Start("mail-empty");
        var view = OpenPage();
        Assert.Equal(10, view.MailDataList.Count);
        Assert.Equal(27, view.TotalMailCount);
        // The sample rows in turn, newest first: no item, one item, three items.
        Assert.Equal([9100, 9101, 9102, 9100], view.MailDataList.Take(4).Select(m => (int)m.MailSN));
        Assert.Equal([0, 1, 3, 0], view.MailDataList.Take(4).Select(m => m.Items.Count));
        Assert.True(view.IsReceiveAllEnabled);
        Assert.False(view.IsClearMailEnabled);

        LoadAll(view);
        Assert.Equal(27, view.MailDataList.Count);
        Assert.Equal(2, view.LastRequestPage);
        Assert.Equal(2, view.LastReceivedPage);
        AssertAgree(view);

        view._receiveAllBtn!.OnClick.Invoke();
        Assert.True(Eventually(() => view.MailDataList.Count == 27 && view.MailDataList.All(m => m.Received)));
        Assert.True(StoredMails().All(m => m.Received && m.Read));
        Assert.False(view.IsReceiveAllEnabled);
        Assert.True(view.IsClearMailEnabled);
        AssertAgree(view);

        view._clearMailBtn!.OnClick.Invoke();
        Assert.True(Eventually(() => view.IsNoMailTextShown));
        Assert.Empty(view.MailDataList);
        Assert.Empty(StoredMails());
        Assert.False(view.IsClearMailEnabled);
        Assert.False(view.IsReceiveAllEnabled);

        // Entered again, the empty mailbox shows its text from the lobby's answer.
        view.Exit();
        view.Enter([]);
        Assert.True(Eventually(() => !view.UntilUpdateMailList && view.IsNoMailTextShown));
        Assert.Equal((0, 0), User.MailCount);
    }

    [Fact]
    public void Receive_a_mail()
    {
        Start("mail-receive");
        var view = OpenPage();
        // The third sample mail carries three items (1000 coins, 50 gems, 5 tuning materials).
        var row = view._scroller!.ActiveCellViews.Cast<UIMailItemCell>().First(r => r.MailData!.Items.Count == 3);
        var mail = row.MailData!;
        int coins = User.Currency.SC;
        Assert.True(row.IsReceiveEnabled);

        row.OnClickMailBody();
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupMailAttach>() is { IsShowingPopup: true } && mail.Read));
        var popup = UIPopupManager.GetOpenPopup<UIPopupMailAttach>()!;
        Assert.Equal(3, popup.ShownItemCount);
        Assert.True(StoredMails().Single(m => m.Id == mail.MailID).Read);

        popup._receiveBtn!.OnClick.Invoke();
        Assert.True(Eventually(() => mail.Received && popup.IsOkShown));
        Assert.False(row.IsReceiveEnabled);
        Assert.Equal(view.ReceivedCellScale, row.Scale);
        // The items came as a reward push: the reward popup shows them and the wallet holds them.
        Assert.True(Eventually(() => UIPopupManager.GetOpenPopup<UIPopupGainItem>() is not null && User.Currency.SC == coins + 1000));
        var stored = _servers.Store.Load(_account)!;
        Assert.True(stored.Mails.Single(m => m.Id == mail.MailID).Received);
        Assert.Equal(stored.SC, User.Currency.SC);
        Assert.Equal(26, view.TotalUnrecvMailCount);

        // A fresh entry reads the same mailbox back.
        view.Exit();
        view.Enter([]);
        Assert.True(Eventually(() => view.MailDataList.Count == 10 && !view.UntilUpdateMailList));
        LoadAll(view);
        AssertAgree(view);
        Assert.True(view.MailDataDictionary[mail.MailID].Received);
    }
}
