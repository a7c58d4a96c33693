/*
 * Drives the real mailbox page, its rows and its attachment popup against a scripted server. The
 * constructor fills the item and mail tables, OpenPage builds and enters the page, and that entry
 * sends a request for page 0. Each page test then hands over answers with Deliver and checks three
 * things together: the requests collected in Sent, the loaded mails in MailDataList, and what the
 * active rows, buttons or popup show. Order matters, because the page remembers which pages it
 * asked for and whether an answer is still out. Later sections open the popup directly, test the
 * time-left formatter alone and measure allocation while scrolling.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Social;
using Game.UI;
using AddType = Game.Lobby.Progression.UIMailPageView.MailAddType;

namespace Game.Tests.Progression;

/// <summary>The mailbox page, its rows and the attachment popup, answered by hand.</summary>
public sealed class MailPageTests : SocialScreenTest
{
    /// <summary>
    /// The tables must be registered before a page is opened, because rows and popups take their
    /// titles, bodies and icons from them.
    /// </summary>
    public MailPageTests()
    {
        var items = new ItemDataTable_List();
        // These serials are the ones MailOf attaches. An item whose serial has no row here gets no
        // icon, which the test with item 777 depends on, so a new attachment needs a row of its
        // own.
        foreach (var (serial, type) in new[] { (1, ItemType.SoftCurrency), (4, ItemType.FreeHardCurrency), (2901, ItemType.TuningMaterial) })
            items.AddRow(serial, new ItemDataTable { SerialNo = serial, ItemType = type, StockType = ItemStockType.Stock, Name = "Item " + serial });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        var mails = new MailDataTable_List();
        // Only 9100 to 9102 exist. Mail row 9999 has to stay absent for the test of a mail without
        // its row.
        foreach (ushort serial in new ushort[] { 9100, 9101, 9102 })
            mails.AddRow(serial, new MailDataTable { SerialNo = serial, TitleKey = "Title " + serial, MessageKey = "Body " + serial });
        DataTableManager.Instance.AddDataTable(MailDataTable_List.NAME, mails);
        MailTemplates.RegisterTemplates();
    }

    /// <summary>Mail <paramref name="id"/>: row 9100 with no item, 9101 with one, 9102 with three (by id modulo 3).</summary>
    private Mail MailOf(long id, bool read = false, bool received = false, ushort? row = null, TimeSpan? left = null)
    {
        // Ids 25, 24 and 23 give rows 9101, 9100 and 9102, since 25 % 3 is 1, 24 % 3 is 0 and 23 %
        // 3 is 2. Passing row overrides this when a test needs particular attachments.
        ushort sn = row ?? (ushort)(9100 + id % 3);
        // A higher id has an earlier send date, although Page lists the highest id first. List
        // order in these tests therefore follows the reply and not the date.
        var mail = new Mail { MailID = id, MailSN = sn, SendDate = Now.AddHours(-id), ExpireDate = Now + (left ?? TimeSpan.FromDays(10)), Read = read, Received = received };
        // A row number other than 9101 or 9102 leaves the mail without items, so a caller using
        // 9999 adds its own.
        if (sn == 9101) mail.Items[1] = 500;
        if (sn == 9102)
        {
            mail.Items[1] = 1000;
            mail.Items[4] = 50;
            mail.Items[2901] = 5;
        }
        return mail;
    }

    /// <summary>
    /// Returns with the request for page 0 already sent and not yet answered. Each test delivers
    /// its own first page, or fills the list by hand, before it looks at rows.
    /// </summary>
    private UIMailPageView OpenPage()
    {
        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = MailTemplates.BuildPage().GetComponent<UIMailPageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, Game.ClientState.LobbyPageType.Mail);
        view.Enter([]);
        Frames(2);
        return view;
    }

    /// <summary>Page <paramref name="page"/> of a mailbox of ids 1 to <paramref name="total"/> (newest last id first), 10 a page.</summary>
    private ResponseMails Page(int page, int total, int unreceived = -1, Func<long, Mail>? mail = null) => new()
    {
        TotalCount = total,
        UnreceiveMailCount = unreceived < 0 ? total : unreceived,
        NowPage = (ushort)page,
        Mails = [.. Enumerable.Range(page * 10, Math.Max(0, Math.Min(10, total - page * 10))).Select(i => (mail ?? (id => MailOf(id)))(total - i))],
    };

    /// <summary>
    /// Holds the whole history since the test began, in sending order, and is never cleared. An
    /// expected value such as [0, 1, 0] therefore lists old requests as well as the newest one.
    /// </summary>
    private int[] PagesAsked => [.. Sent.OfType<RequestMails>().Select(r => (int)r.Page)];

    /// <summary>
    /// Covers only the cells the scroller has active, not every loaded mail. Indexes count from the
    /// first active cell, so fetch the rows again after scrolling or a reload instead of keeping
    /// old ones.
    /// </summary>
    private static UIMailItemCell[] Rows(UIMailPageView view) => [.. view._scroller!.ActiveCellViews.Cast<UIMailItemCell>()];

    /// <summary>
    /// Aims at the full content size, which reaches the end however many rows are loaded. The frame
    /// afterwards lets the page notice the position and send its request before the caller asserts.
    /// </summary>
    private void ScrollToEnd(UIMailPageView view)
    {
        var list = view._scroller!;
        list.ScrollPosition = list.ContentSize;
        Frames(1);
    }

    // ---- paging -------------------------------------------------------------------------------------------------

    [Fact]
    public void Twenty_five_mails_ask_for_pages_0_1_and_2_once_each_as_the_list_reaches_its_end()
    {
        var view = OpenPage();
        Assert.Equal([0], PagesAsked);
        // With 25 mails and ten a page, page 0 carries ids 25 to 16, page 1 carries 15 to 6 and
        // page 2 the last five.
        Deliver(Page(0, 25));
        Assert.Equal(10, view.MailDataList.Count);
        Assert.Equal([0], PagesAsked); // the first rows do not reach the last loaded mail

        ScrollToEnd(view);
        Assert.Equal([0, 1], PagesAsked);
        ScrollToEnd(view); // the answer is still out
        view.RequestMailList(1, -1); // and page 1 was asked for already
        Assert.Equal([0, 1], PagesAsked);
        // Taken before the answer arrives, because adding rows reloads the list and a reload could
        // otherwise send the player back to the top.
        float before = view._scroller!.ScrollPosition;
        Deliver(Page(1, 25));
        Assert.Equal(20, view.MailDataList.Count);
        Assert.Equal(before, view._scroller.ScrollPosition); // the reload keeps the player's place
        // The flag marks an answer that is still out. It has to be down again here, or the next
        // scroll to the end would ask for nothing.
        Assert.False(view.UntilUpdateMailList);

        ScrollToEnd(view);
        Assert.Equal([0, 1, 2], PagesAsked);
        Deliver(Page(2, 25));
        Assert.Equal(25, view.MailDataList.Count);
        ScrollToEnd(view);
        Frames(5);
        Assert.Equal([0, 1, 2], PagesAsked); // all 25 are loaded
        // Ids 25 down to 1 without a gap or a repeat prove that the three pages were appended in
        // reply order.
        Assert.Equal(Enumerable.Range(1, 25).Reverse().Select(i => (long)i), view.MailDataList.Select(m => m.MailID));
        // Page numbers start at 0, so 25 mails end on page 2, and both counters rest there once
        // the last answer is in.
        Assert.Equal(2, view.LastReceivedPage);
        Assert.Equal(2, view.LastRequestPage);
    }

    [Fact]
    public void A_failed_page_answer_lets_the_list_ask_again_but_not_for_the_same_page()
    {
        var view = OpenPage();
        Deliver(Page(0, 25));
        ScrollToEnd(view);
        // The refusal carries a response code and no mails. It must end the waiting state without
        // touching the ten loaded mails.
        Deliver(new ResponseMails { ResponseCode = ResponseCode.InvalidRequest });
        Assert.False(view.UntilUpdateMailList);
        Assert.Equal(10, view.MailDataList.Count);
        Assert.Equal([0, 1], PagesAsked);
    }

    [Fact]
    public void Every_entry_starts_empty_and_asks_for_page_0_again()
    {
        var view = OpenPage();
        Deliver(Page(0, 25));
        ScrollToEnd(view);
        Deliver(Page(1, 25));
        // Leaving and entering again has to clear the mails and the memory of asked pages. If the
        // second were kept, page 1 could not be requested again, and the history would stop at [0,
        // 1, 0].
        view.Exit();
        view.Enter([]);
        // Checked before the new answer is delivered, so the clearing is done by the entry and not
        // by the reply.
        Assert.Empty(view.MailDataList);
        Assert.Equal([0, 1, 0], PagesAsked);
        Deliver(Page(0, 25));
        Assert.Equal(10, view.MailDataList.Count);
        ScrollToEnd(view);
        Assert.Equal([0, 1, 0, 1], PagesAsked);
    }

    // ---- adding batches -------------------------------------------------------------------------------------------

    public static TheoryData<long[], long[], AddType, long[], bool> Batches => new()
    {
        // loaded, reply, add type -> list, added
        { [], [5, 4, 3], AddType.Reset, [5, 4, 3], true },
        { [5, 4, 3], [2, 1], AddType.PushBack, [5, 4, 3, 2, 1], true },
        { [5, 4, 3], [4, 3], AddType.PushBack, [5, 4, 3], false }, // known mails change in place, no row is added
        { [5, 4, 3, 2, 1], [7, 6, 5, 4], AddType.PushFront, [7, 6, 5, 4, 3, 2, 1], true }, // new mails to the front in reply order
        { [5, 4, 3], [5, 9, 4, 8], AddType.PushFront, [5, 9, 4, 8, 3], true }, // a known mail moves the insert position on
        { [5, 4, 3], [9], AddType.Reset, [9], true },
        { [5, 4, 3], [], AddType.Reset, [], false }, // counted after the reset: nothing new
    };

    /// <summary>
    /// The returned flag tells whether the batch brought in an id that was not loaded. Tracing the
    /// mixed PushFront case: 5 is known at index 0, so inserting moves to 1; 9 goes in at 1; 4 is
    /// now at index 2, so inserting moves to 3; 8 goes in at 3, leaving 3 last. That gives 5, 9, 4,
    /// 8, 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_enters_the_list_by_its_add_type(long[] loaded, long[] reply, AddType type, long[] list, bool added)
    {
        var view = OpenPage();
        // Seeds the list through the method under test, without a server answer, so paging and
        // totals play no part in the result.
        view.AddRangeMailData([.. loaded.Select(id => MailOf(id))], AddType.Reset);
        Assert.Equal(added, view.AddRangeMailData([.. reply.Select(id => MailOf(id))], type));
        Assert.Equal(list, view.MailDataList.Select(m => m.MailID));
        // Both sides are sorted because only the set of ids matters for the dictionary, not its
        // order.
        Assert.Equal(list.Order(), view.MailDataDictionary.Keys.Order());
        // List and dictionary must hold the same Mail objects. A copy in one of them would miss
        // changes made through the other.
        Assert.All(view.MailDataList, m => Assert.Same(m, view.MailDataDictionary[m.MailID]));
    }

    [Fact]
    public void A_page_holding_a_loaded_mail_updates_that_mail_in_place()
    {
        var view = OpenPage();
        Deliver(Page(0, 25));
        var kept = view.MailDataList[^1]; // mail 16
        ScrollToEnd(view);
        // Mail 16 was read and received elsewhere meanwhile, and the mailbox shifted by one: page 1 starts with it again.
        var shifted = new ResponseMails
        {
            TotalCount = 25, UnreceiveMailCount = 24, NowPage = 1,
            Mails = [MailOf(16, read: true, received: true), .. Enumerable.Range(7, 9).Reverse().Select(i => MailOf(i))],
        };
        // Ten mails arrive but only nine are new, ids 15 to 7, so the list grows from 10 to 19.
        Deliver(shifted);
        // Rows and popups hold on to the Mail object itself, so an update has to write into it.
        // Replacing it would leave them showing the old state.
        Assert.Same(kept, view.MailDataList[9]);
        Assert.True(kept.Read && kept.Received);
        Assert.Equal(19, view.MailDataList.Count);
        Assert.Equal(Enumerable.Range(7, 19).Reverse().Select(i => (long)i), view.MailDataList.Select(m => m.MailID));
        // Finds the row by object identity, since cells are reused and their position among the
        // active ones says nothing about the mail.
        var row = Rows(view).Single(r => ReferenceEquals(r.MailData, kept));
        Assert.Equal(0, row.ShownBody);
        Assert.Equal(view.ReceivedCellScale, row.Scale);
    }

    [Fact]
    public void Page_0_again_after_page_1_puts_its_new_mails_at_the_front_in_reply_order()
    {
        var view = OpenPage();
        Deliver(Page(0, 20));
        ScrollToEnd(view);
        Deliver(Page(1, 20));
        // Page 0 may be asked for again after page 1.
        view.RequestMailList(0, -1);
        // Two mails arrived meanwhile: page 0 now holds 22, 21 and the first eight of before.
        Deliver(Page(0, 22));
        // The reply holds ids 22 to 13. 22 and 21 are new and go in at indexes 0 and 1, while 20
        // to 13 are recognised and stay where they are. Appending instead would put 22 and 21
        // after 1.
        Assert.Equal(Enumerable.Range(1, 22).Reverse().Select(i => (long)i), view.MailDataList.Select(m => m.MailID));
    }

    [Fact]
    public void Tabbing_onto_a_row_below_the_view_scrolls_it_in_and_reaching_the_last_row_asks_for_the_next_page()
    {
        var view = OpenPage();
        Deliver(Page(0, 25));
        var list = view._scroller!;
        var events = UiSystem.Current!.Events;
        // The step limit turns a list that never asks for its second page into a failed assertion
        // below instead of an endless loop.
        for (int step = 0; step < 20 && PagesAsked.Length < 2; step++)
        {
            // Fetched anew on each step, because focusing the last active row scrolls further rows
            // in and a different one becomes last.
            var last = Rows(view)[^1];
            events.Navigator.Focus(events, last._receiveBtn);
            Frames(2);
            // Compares the row's lower edge with the lower edge of the viewport, both measured in
            // content space. The half unit of slack absorbs float rounding.
            float bottom = list.GetCellOffset(last.DataIndex) + list.GetLaidOutCellSize(last.DataIndex);
            Assert.True(bottom <= list.ScrollPosition + list.ViewportSize + 0.5f, $"row {last.DataIndex} ends below the view");
        }
        Assert.Equal([0, 1], PagesAsked);
    }

    // ---- buttons -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(25, 25, false, true, false)]
    [InlineData(25, 3, true, true, false)]
    [InlineData(25, 0, true, false, false)]
    [InlineData(0, 0, false, false, true)]
    public void The_buttons_and_the_empty_text_follow_the_totals(int total, int unreceived, bool removeAll, bool receiveAll, bool empty)
    {
        var view = OpenPage();
        Assert.False(view.IsNoMailTextShown); // nothing shows before the first answer
        // The mails delivered here are unreceived in each case, so the buttons can only be
        // following the totals. With (25, 0) receive all is off despite ten unreceived rows; with
        // (25, 3) both are on, since 22 mails count as received.
        Deliver(Page(0, total, unreceived));
        Assert.Equal(removeAll, view.IsClearMailEnabled);
        Assert.Equal(receiveAll, view.IsReceiveAllEnabled);
        Assert.Equal(empty, view.IsNoMailTextShown);
    }

    [Fact]
    public void Receiving_one_of_four_keeps_receive_all_and_receiving_the_last_disables_it()
    {
        var view = OpenPage();
        Deliver(Page(0, 4, 4));
        var row = Rows(view)[0];
        row.OnClickRecvMail();
        Assert.Equal(row.MailData!.MailID, Last<RequestMailRecv>(Sent).MailID);
        // The answer names one mail and brings new totals. The row changes by the id, the buttons
        // by the counts: 3 of 4 left keeps receive all on, and one received mail turns remove all
        // on.
        Deliver(new ResponseMailRecv { MailID = row.MailData.MailID, TotalCount = 4, UnreceiveMailCount = 3 });
        Assert.True(view.IsReceiveAllEnabled);
        Assert.True(view.IsClearMailEnabled);
        // Receiving also marks the mail as read, although no read request was answered.
        Assert.True(row.MailData.Received && row.MailData.Read);
        Assert.False(row.IsReceiveEnabled);
        Assert.Equal(view.ReceivedCellScale, row.Scale);

        int sent = Sent.Count;
        row.OnClickRecvMail(); // already received: nothing is sent
        Assert.Equal(sent, Sent.Count);

        // Goes straight to the page's handler, which is enough to put the request out for the
        // second mail.
        view.OnReceivedMailItem(view.MailDataList[1], null);
        Deliver(new ResponseMailRecv { MailID = view.MailDataList[1].MailID, TotalCount = 4, UnreceiveMailCount = 0 });
        Assert.False(view.IsReceiveAllEnabled);
        // The totals also go into the shared user data, as total first and unreceived second.
        Assert.Equal((4, 0), Game.ClientState.UserData.Instance.MailCount);
    }

    [Fact]
    public void A_refused_receive_leaves_the_mail_and_the_buttons_as_they_were()
    {
        var view = OpenPage();
        Deliver(Page(0, 4, 4));
        var row = Rows(view)[0];
        row.OnClickRecvMail();
        // The refusal carries the id of a loaded mail on purpose: a matching id alone must not
        // mark the mail, the response code has to be looked at first.
        Deliver(new ResponseMailRecv { ResponseCode = ResponseCode.ExpiredMail, MailID = row.MailData!.MailID });
        Assert.False(row.MailData.Received);
        Assert.True(row.IsReceiveEnabled);
        Assert.True(view.IsReceiveAllEnabled);
    }

    [Fact]
    public void A_second_receive_before_the_first_answer_sends_nothing_and_a_refusal_frees_the_next()
    {
        var view = OpenPage();
        // Gives every mail the same row with one item, so the rows differ in nothing but their id.
        Deliver(Page(0, 4, 4, id => MailOf(id, row: 9101)));
        var rows = Rows(view);
        rows[0].OnClickRecvMail();
        // The block covers the whole page and not just the tapped row: a different mail is refused
        // too while the first answer is out.
        rows[1].OnClickRecvMail();
        Assert.Single(Sent.OfType<RequestMailRecv>());
        Deliver(new ResponseMailRecv { MailID = rows[0].MailData!.MailID, TotalCount = 4, UnreceiveMailCount = 3 });
        Assert.True(rows[0].MailData!.Received);
        rows[1].OnClickRecvMail();
        Assert.Equal(2, Sent.OfType<RequestMailRecv>().Count());
        Deliver(new ResponseMailRecv { ResponseCode = ResponseCode.ExpiredMail, MailID = rows[1].MailData!.MailID });
        // A third mail goes out only because the refusal ended the wait. If only successes did so,
        // one refused mail would block receiving from then on.
        rows[2].OnClickRecvMail();
        Assert.Equal(3, Sent.OfType<RequestMailRecv>().Count());
    }

    [Fact]
    public void Receive_all_resets_the_list_to_the_answer_and_disables_itself()
    {
        var view = OpenPage();
        Deliver(Page(0, 25, 25));
        view._receiveAllBtn!.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestMailRecvAll>());
        // The answer brings all 25 mails while only ten were loaded, so the list has to be
        // replaced rather than updated. Its unreceived count is left at the default 0, which is
        // what switches receive all off.
        Deliver(new ResponseMailRecvAll { TotalCount = 25, Mails = [.. Enumerable.Range(1, 25).Reverse().Select(i => MailOf(i, true, true))] });
        Assert.Equal(25, view.MailDataList.Count);
        Assert.All(view.MailDataList, m => Assert.True(m.Received));
        Assert.False(view.IsReceiveAllEnabled);
        Assert.True(view.IsClearMailEnabled);
        Assert.All(Rows(view), r => Assert.False(r.IsReceiveEnabled));

        view._receiveAllBtn.OnClick.Invoke(); // disabled: nothing more is sent
        Assert.Single(Sent.OfType<RequestMailRecvAll>());
    }

    [Fact]
    public void Remove_all_with_every_mail_read_and_received_empties_the_list_and_shows_the_empty_text()
    {
        var view = OpenPage();
        // Total 5 with 0 unreceived is what enables remove all here; the read and received flags
        // keep the mails in line with those counts.
        Deliver(Page(0, 5, 0, id => MailOf(id, true, true)));
        Assert.True(view.IsClearMailEnabled);
        view._clearMailBtn!.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestMailRemoveAll>());
        Deliver(new ResponseMailRemoveAll { TotalCount = 0 });
        Assert.Empty(view.MailDataList);
        // The cells have to go along with the data. A list cleared without a reload would keep
        // showing rows of removed mails.
        Assert.Empty(view._scroller!.ActiveCellViews);
        Assert.True(view.IsNoMailTextShown);
        Assert.False(view.IsClearMailEnabled);
        view._clearMailBtn.OnClick.Invoke();
        Assert.Single(Sent.OfType<RequestMailRemoveAll>());
    }

    [Fact]
    public void An_answer_for_a_mail_the_list_no_longer_holds_is_ignored()
    {
        var view = OpenPage();
        Deliver(Page(0, 3));
        Rows(view)[0].OnClickRecvMail();
        // Id 999 is not among mails 1 to 3, while the request that is out was for mail 3. The page
        // must look the mail up by the answered id and not assume it is the one last tapped.
        Deliver(new ResponseMailRecv { MailID = 999, TotalCount = 3, UnreceiveMailCount = 3 });
        Assert.All(view.MailDataList, m => Assert.False(m.Received));
    }

    // ---- reading and the attachment popup ---------------------------------------------------------------------------

    [Fact]
    public void An_unread_mail_opens_at_once_and_its_row_turns_read_on_the_answer()
    {
        var view = OpenPage();
        Deliver(Page(0, 3));
        var row = Rows(view)[0];
        // ShownBody is 1 for an unread mail and 0 for a read one.
        Assert.Equal(1, row.ShownBody);
        Assert.True(row.IsNewIconShown);
        row.OnClickMailBody();
        Frames(2);
        Assert.Equal(row.MailData!.MailID, Last<RequestMailRead>(Sent).MailID);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMailAttach>();
        Assert.NotNull(popup);
        // The popup works on the same Mail object as the row, so one answer can change what both
        // of them show.
        Assert.Same(row.MailData, popup.MailData);
        Assert.Equal(1, row.ShownBody); // not before the answer

        Deliver(new ResponseMailRead { MailID = row.MailData.MailID });
        Assert.Equal(0, row.ShownBody);
        Assert.False(row.IsNewIconShown);
    }

    [Fact]
    public void A_read_mail_opens_its_popup_without_a_request()
    {
        var view = OpenPage();
        Deliver(Page(0, 3, 3, id => MailOf(id, read: true)));
        Rows(view)[1].OnClickMailBody();
        Frames(2);
        // Reading is reported once: a mail that already carries the flag needs no answer and goes
        // straight to its popup.
        Assert.Empty(Sent.OfType<RequestMailRead>());
        Assert.NotNull(UIPopupManager.GetOpenPopup<UIPopupMailAttach>());
    }

    [Fact]
    public void The_popup_of_a_mail_without_items_shows_no_icon_and_the_ok_button()
    {
        var view = OpenPage();
        Deliver(Page(0, 3, 3, id => MailOf(id, read: true, row: 9100)));
        Rows(view)[0].OnClickMailBody();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMailAttach>()!;
        Assert.Equal(0, popup.ShownItemCount);
        Assert.False(popup.IsReceiveShown);
        Assert.True(popup.IsOkShown);
        Assert.True(popup._noItemText!.ActiveSelf);
        Assert.Equal("Title 9100", popup._titleText!.Text);
        Assert.Equal("Body 9100", popup._contentsText!.Text);
        // Row 0 is mail 3, sent three hours before Now. The dots are quoted in the format and the
        // culture is fixed, so the text is the same on every machine.
        Assert.Equal(Now.AddHours(-3).ToString("MM'.'dd'.'yyyy", System.Globalization.CultureInfo.InvariantCulture), popup._sendTimeText!.Text);
        popup._okBtn!.OnClick.Invoke();
        // Gives the popup time to finish closing; it is not expected to be gone in the frame of
        // the click.
        Frames(30);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMailAttach>());
    }

    [Fact]
    public void Receiving_from_the_popup_of_a_three_item_mail_turns_the_popup_and_the_row_received()
    {
        var view = OpenPage();
        Deliver(Page(0, 3, 3, id => MailOf(id, read: true, row: 9102)));
        var row = Rows(view)[0];
        Assert.True(row.IsItemShown); // the first of the three
        // Row 9102 carries items 1, 4 and 2901. The row has room for one icon and takes the first.
        Assert.Equal(1, row._cachedObjectItem!.ItemTable!.SerialNo);
        row.OnClickMailBody();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMailAttach>()!;
        Assert.Equal(3, popup.ShownItemCount);
        Assert.True(popup.IsReceiveShown);
        Assert.False(popup.IsOkShown);

        popup._receiveBtn!.OnClick.Invoke();
        // A single answer has to reach both the open popup and the row beneath it, so the checks
        // below cover each.
        Deliver(new ResponseMailRecv { MailID = row.MailData!.MailID, TotalCount = 3, UnreceiveMailCount = 2 });
        Assert.False(popup.IsReceiveShown);
        Assert.True(popup.IsOkShown);
        // Limited to the three icons in use, as _items can hold more than a mail needs. The
        // received mark must both exist and be active on each.
        Assert.All(popup._items.Take(3), icon => Assert.True(icon.ItemIconCachedObject!.TryGetObject(RewardItemIconBasic.BasicItemIconGroupKey.Received, 0, out var mark) && mark!.SceneObject.ActiveSelf));
        Assert.False(row.IsReceiveEnabled);
        Assert.Equal(view.ReceivedCellScale, row.Scale);
    }

    [Fact]
    public void A_mail_with_more_items_than_the_popup_holds_grows_its_icons()
    {
        var mail = MailOf(1, read: true, row: 9101);
        // Row 9101 already brings item 1, so eight more make the nine icons expected below.
        for (int i = 0; i < 8; i++) mail.Items[5000 + i] = 1;
        var items = DataTableManager.Instance.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME)!;
        // Each added item needs a table row, since an unknown serial would not be counted as a
        // shown icon.
        for (int i = 0; i < 8; i++) items.AddRow(5000 + i, new ItemDataTable { SerialNo = 5000 + i, ItemType = ItemType.SoftCurrency, StockType = ItemStockType.Stock, Name = "Extra" });
        var popup = Open<UIPopupMailAttach>(new UIPopupMailAttach.UIPopupMailAttachParam { MailData = mail });
        Frames(2);
        Assert.NotNull(popup);
        Assert.Equal(9, popup.ShownItemCount);
    }

    [Fact]
    public void The_popup_without_its_parameter_closes_itself()
    {
        UIPopupManager.Show<UIPopupMailAttach>(null);
        Frames(30);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupMailAttach>());
        // Param is static, so a value left behind would outlive this popup and could be picked up
        // by the next one.
        Assert.Null(UIPopupMailAttach.Param);
    }

    // ---- the row ---------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(9100, false, false, false, true, 1)]
    [InlineData(9101, false, false, true, true, 1)]
    [InlineData(9102, true, false, true, true, 0)]
    [InlineData(9102, true, true, true, false, 0)]
    public void A_row_shows_its_body_first_item_and_receive_button_by_the_mail(int sn, bool read, bool received, bool item, bool receivable, int body)
    {
        var view = OpenPage();
        // The unreceived count is matched to the mail, so that totals and flags do not contradict
        // each other.
        Deliver(Page(0, 1, received ? 0 : 1, id => MailOf(id, read, received, (ushort)sn)));
        var row = Rows(view).Single();
        Assert.Equal("Title " + sn, row.TitleText);
        Assert.Equal(item, row.IsItemShown);
        // The button depends only on whether the mail was received. Row 9100 has nothing attached
        // and can still be received.
        Assert.Equal(receivable, row.IsReceiveEnabled);
        Assert.Equal(body, row.ShownBody);
        Assert.Equal(!read, row.IsNewIconShown);
        // The scale is written out as 0.9 here, while other tests read ReceivedCellScale. Changing
        // the page's scale means changing this number too.
        Assert.Equal(received ? 0.9f : 1f, row.Scale);
    }

    [Fact]
    public void A_mail_without_its_row_shows_empty_texts_with_a_log_and_an_unknown_item_stays_hidden()
    {
        var view = OpenPage();
        var mail = MailOf(1, row: 9999);
        // Two separate gaps are tested at once: the mail's own row is missing, and so is the row
        // of its item. Neither may stop the mail from being listed or opened.
        mail.Items[777] = 1;
        Deliver(new ResponseMails { TotalCount = 1, UnreceiveMailCount = 1, Mails = [mail] });
        var row = Rows(view).Single();
        Assert.Equal(string.Empty, row.TitleText);
        Assert.False(row.IsItemShown);
        // The log entry has to name the missing serial, so that the gap in the table can be found.
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("9999", StringComparison.Ordinal));
        row.OnClickMailBody();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupMailAttach>()!;
        Assert.Equal(string.Empty, popup._titleText!.Text);
        Assert.Equal(string.Empty, popup._contentsText!.Text);
        Assert.Equal(0, popup.ShownItemCount);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(-86_400 * 3, true)]
    [InlineData(30, false)]
    [InlineData(86_400 * 2 + 3_600 * 5, false)]
    public void A_negative_time_left_reads_expired(int seconds, bool expired)
    {
        var view = OpenPage();
        Deliver(new ResponseMails { TotalCount = 1, UnreceiveMailCount = 1, Mails = [MailOf(1, left: TimeSpan.FromSeconds(seconds))] });
        var row = Rows(view).Single();
        // Ties the row to the formatter for the same span; the next line then pins down which
        // spans count as expired.
        Assert.Equal(MailLeftTime.Format(TimeSpan.FromSeconds(seconds)), row.LimitTimeText);
        Assert.Equal(expired, row.LimitTimeText == Localization.Text(MailLeftTime.ExpiredKey));
    }

    [Fact]
    public void The_time_left_is_formatted_again_only_when_a_shown_unit_changes()
    {
        var left = new MailLeftTime();
        // Update returns true only when the text was built anew. From 2d 5h 10m to 2d 5h 9m
        // nothing shown changes; 2d 4h 59m changes the hours; 59 seconds and then 59.5 share a
        // text; below zero the text becomes the expired one and stays so at minus five days.
        Assert.True(left.Update(new TimeSpan(2, 5, 10, 0)));
        string text = left.Text;
        Assert.False(left.Update(new TimeSpan(2, 5, 9, 0))); // "2d 5h" still
        // Checks for the same string object and not just equal text, since rebuilding an equal
        // string would allocate while the list stands still.
        Assert.Same(text, left.Text);
        Assert.True(left.Update(new TimeSpan(2, 4, 59, 59)));
        Assert.True(left.Update(new TimeSpan(0, 0, 0, 59)));
        Assert.False(left.Update(new TimeSpan(0, 0, 0, 59, 500)));
        Assert.True(left.Update(TimeSpan.FromSeconds(-1)));
        Assert.False(left.Update(TimeSpan.FromDays(-5)));
    }

    // ---- allocation and cells -----------------------------------------------------------------------------------------

    [Fact]
    public void Scrolling_100_mails_makes_at_most_the_visible_rows_plus_two_and_allocates_nothing_while_no_shown_text_changes()
    {
        var view = OpenPage();
        var list = view._scroller!;
        // The totals say everything is loaded, so scrolling asks for no page.
        Deliver(new ResponseMails { TotalCount = 100, UnreceiveMailCount = 80, NowPage = 0, Mails = [] });
        view.AddRangeMailData([.. Enumerable.Range(1, 100).Reverse().Select(i => MailOf(i, read: i % 2 == 0, received: i % 5 == 0))], AddType.Reset);
        // The batch was put in by hand and not through an answer, so the scroller is told to
        // reload here before its content size is used.
        list.ReloadData();
        for (float at = 0; at <= list.ContentSize; at += 37f)
        {
            list.ScrollPosition = at;
            Frames(1);
        }
        // Uses the height of a received row, the smaller kind, so the row count below is the most
        // that can fit and not an average.
        float pitch = view.CellHeight * view.ReceivedCellScale + list.Spacing;
        int visible = (int)MathF.Ceiling(list.ViewportSize / pitch);
        // Cells are reused while scrolling, so 100 mails must not create 100 cells. Two spare ones
        // are allowed for rows cut off at the edges.
        Assert.InRange(list.CreatedCellViewCount, visible, visible + 2);

        // Warm: small moves inside the shown rows, the once-a-second redraw and idle frames.
        list.ScrollPosition = 600f;
        Frames(70);
        // Created before the measurement begins, so the delegate and what it captures are not
        // counted. It moves between 600 and 603 for 120 frames and then redraws the rows once.
        Action window = () =>
        {
            for (int i = 0; i < 120; i++)
            {
                list.ScrollPosition = 600f + (i % 2) * 3f;
                Frames(1);
            }
            list.RefreshActiveCellViews();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Skips the request for page 0 that opening the page sent; no further one may follow.
        Assert.Empty(Sent.OfType<RequestMails>().Skip(1));
    }
}
