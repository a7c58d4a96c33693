/*
 * Measures a recycling mail list in three situations: small moves, a redraw in place and steady
 * scrolling. Setup registers the item and mail tables and the templates, opens the page on a
 * canvas, and then delivers a hand-made response through the same handler table that serves
 * packets. It scrolls the whole list once before measuring, so rows are already created, and fails
 * if too many were made. The request sender and fallback wrapper are static, so cleanup resets
 * them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Bench;

/// <summary>
/// The mailbox page headless with 100 mails loaded (a third without items, a third with one, a third with three; every
/// second one read, every fifth received). A frame that moves the list inside its shown rows and the once-a-second
/// redraw of the shown rows change no text and allocate nothing; scrolling a row a frame through all 100 and back
/// recycles the rows (texts change there). The set-up checks the list made at most the visible rows plus two.
/// </summary>
[MemoryDiagnoser]
public class MailBenchmarks
{
    private const float Dt = 1f / 60f;

    private EngineRuntime _runtime = null!;
    private UIMailPageView _view = null!;
    private RecyclingScrollList _list = null!;
    /// <summary>
    /// Advanced by both scrolling benchmarks, which derive their position from it.
    /// </summary>
    private int _frame;
    private float _pitch;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScreen.Start();
        var wrapper = new ResponseWrapper();
        ClientRequest.FallbackWrapper = wrapper;
        // Accepts requests without sending anything, so the page can open with no server.
        ClientRequest.Sender.Set(static (_, _) => true);
        UiFactory.RegisterTemplates();
        UIPopupTemplates.RegisterTemplates();
        var items = new ItemDataTable_List();
        // These are the three serials the mails below carry as items, just as the mail rows 9100
        // to 9102 cover the values of 9100 + i % 3.
        foreach (var (serial, type) in new[] { (1, ItemType.SoftCurrency), (4, ItemType.FreeHardCurrency), (2901, ItemType.TuningMaterial) })
            items.AddRow(serial, new ItemDataTable { SerialNo = serial, ItemType = type, StockType = ItemStockType.Stock, Name = "Item_Name_" + serial });
        DataTableManager.Instance.AddDataTable(ItemDataTable_List.NAME, items);
        var rows = new MailDataTable_List();
        foreach (ushort serial in new ushort[] { 9100, 9101, 9102 })
            rows.AddRow(serial, new MailDataTable { SerialNo = serial, TitleKey = "Mail_Title_" + serial, MessageKey = "Mail_Body_" + serial });
        DataTableManager.Instance.AddDataTable(MailDataTable_List.NAME, rows);
        MailTemplates.RegisterTemplates();

        var canvas = UiFactory.CreateCanvas("Page", 0);
        _view = MailTemplates.BuildPage().GetComponent<UIMailPageView>()!;
        _view.Transform.SetParent(canvas.Transform, keepWorld: false);
        _view.Initialize(null, LobbyPageType.Mail);
        _view.Enter([]);
        var now = DateTime.UtcNow;
        var page = new ResponseMails { TotalCount = 100, UnreceiveMailCount = 80 };
        // Mail 5, for example, gets text row 9102, three kinds of item, and is unread but
        // received. Twenty mails are received, which matches the unreceived count of 80, and
        // expiry lies 1 to 20 days ahead, so none has expired.
        for (int i = 100; i >= 1; i--)
        {
            var mail = new Mail { MailID = i, MailSN = (ushort)(9100 + i % 3), SendDate = now.AddHours(-i), ExpireDate = now.AddDays(1 + i % 20), Read = i % 2 == 0, Received = i % 5 == 0 };
            if (i % 3 >= 1) mail.Items[1] = 500;
            if (i % 3 == 2)
            {
                mail.Items[4] = 50;
                mail.Items[2901] = 5;
            }
            page.Mails.Add(mail);
        }
        // Picks the handler by both packet id and message type, and throws if there is none. The
        // page has already been entered, so it is there to take the mails.
        ResponseWrapper.Rows.First(r => r.Code == page.GetPacketID() && r.MessageType == typeof(ResponseMails)).Bind(wrapper)!.Execute(page);
        _list = _view._scroller!;
        _pitch = _view.CellHeight + _list.Spacing;
        // Visits the whole list in steps of 41 with a frame at each, so the row count checked next
        // reflects real recycling.
        for (float at = 0; at <= _list.ContentSize; at += 41f)
        {
            _list.ScrollPosition = at;
            _runtime.RunFrames(1, Dt);
        }
        // Uses the height of a received row and rounds up: a quotient of 6.2 counts as 7 visible,
        // so up to 9 created rows pass.
        int visible = (int)MathF.Ceiling(_list.ViewportSize / (_view.CellHeight * _view.ReceivedCellScale + _list.Spacing));
        if (_list.CreatedCellViewCount > visible + 2)
            throw new InvalidOperationException($"the mail list made {_list.CreatedCellViewCount} rows for {visible} visible");
        Console.WriteLine($"// mail rows made: {_list.CreatedCellViewCount} for {visible} visible, {_view.MailDataList.Count} mails");
        // Parks the list where the small-move benchmark works, then runs about 1.17 s so that it
        // settles there.
        _list.ScrollPosition = 600f;
        _runtime.RunFrames(70, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientRequest.FallbackWrapper = null;
        ClientRequest.Sender.Set(null);
        _runtime.Dispose();
    }

    [Benchmark(Description = "Mail page, 100 mails: a frame moving the list inside its shown rows")]
    public void ScrollInsideShownRows()
    {
        // Alternates between 600 and 603, so the position changes each frame while the same rows
        // stay shown.
        _list.ScrollPosition = 600f + (_frame++ & 1) * 3f;
        _runtime.RunFrames(1, Dt);
    }

    [Benchmark(Description = "Mail page, 100 mails: redraw of the shown rows")]
    public void RedrawShownRows() => _list.RefreshActiveCellViews();

    [Benchmark(Description = "Mail page, 100 mails: a frame scrolling one row on (through all and back)")]
    public void ScrollOneRow()
    {
        float end = MathF.Max(0f, _list.ContentSize - _list.ViewportSize);
        int steps = (int)(end / _pitch) + 1;
        // Walks up and back as a triangle wave. With 5 steps the row offsets over ten frames are
        // 0, 1, 2, 3, 4, 5, 4, 3, 2, 1, and then it repeats without a jump.
        int step = _frame++ % (2 * steps);
        _list.ScrollPosition = (step < steps ? step : 2 * steps - step) * _pitch;
        _runtime.RunFrames(1, Dt);
    }
}
