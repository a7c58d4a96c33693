using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Enums;
using Game.UI;
using static Game.Lobby.Progression.UIPopupGainCurrency;

namespace Game.Tests.Progression;

/// <summary>
/// The reward screens' per-frame work: the gain currency popup flying volleys of 100 icons (25 of each money type
/// the bar has a slot for, a new volley every 220 frames (one icon starts every other frame) so one overlaps the next and the popup stays open) and 20
/// shop cells of daily-limited sample products whose refresh timers are rewritten every frame. The frame benchmark
/// and its allocation test share it; it needs a headless runtime with the static services reset.
/// </summary>
public sealed class GainFrameRig
{
    public const int IconsPerVolley = 100;
    public const int VolleyEvery = 220;
    public const int CellCount = 20;

    private static readonly MoneyType[] Types = [MoneyType.SC, MoneyType.HC, MoneyType.RacepassTicket, MoneyType.SpinToken];
    private int _frame;

    public UIPopupGainCurrency Popup { get; private set; } = null!;

    public UIPopupGainCurrencyParam Volley { get; private set; } = null!;

    public List<UIShopCell> Cells { get; } = [];

    public static GainFrameRig Build()
    {
        var rig = new GainFrameRig();
        if (!Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success) throw new InvalidOperationException("the sample tables did not load");
        UIPopupManager.Initialize();
        var canvas = UiFactory.CreateCanvas("Screen", 5);
        var bar = UICurrencyTemplates.CreateCurrencyBar("Bar", canvas.Transform,
            [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC, UICurrency.CurrencyType.RacepassTicket, UICurrency.CurrencyType.SpinToken]);
        var first = new UIPopupGainCurrencyParam { UICurrency = bar, ReceiveOriginPoint = new Vector3(640f, 360f, 0f) };
        first.AddCurrency(MoneyType.SC, 1);
        UIPopupManager.Show<UIPopupGainCurrency>(first, p => rig.Popup = p!);
        if (rig.Popup is null) throw new InvalidOperationException("the gain currency popup did not open");
        rig.Volley = new UIPopupGainCurrencyParam { UICurrency = bar, ReceiveOriginPoint = new Vector3(640f, 360f, 0f) };
        foreach (var type in Types)
        {
            int rate = 1;
            while (rig.Popup.IconCount(type, rate * 25) != 25) rate++; // the popup's own rate for the type
            rig.Volley.AddCurrency(type, rate * 25);
        }
        rig.Popup.PlayGainCurrency(rig.Volley);

        var shop = DataTableManager.Instance.GetDataTableOrNull<ShopDataTable>(1);
        var pool = ShopRows.ProductPool(1);
        var level = new UIShopPageView.ShopLevelData(shop, 1, pool);
        var daily = pool.First(p => p.PurchaseLimitType == PurchaseLimitType.Daily);
        for (int i = 0; i < CellCount; i++)
        {
            var cell = ShopTemplates.ShopCell("Cell" + i, canvas.Transform, new Vector2(220f, 400f), wide: false);
            cell.Initialize(null);
            cell.UpdateData(level, daily);
            cell.UpdateView();
            rig.Cells.Add(cell);
        }
        return rig;
    }

    /// <summary>This frame's work before the engine steps: a new volley when due, then every cell's refresh timer.</summary>
    public void BeforeFrame()
    {
        if (++_frame % VolleyEvery == 0) Popup.PlayGainCurrency(Volley);
        for (int i = 0; i < Cells.Count; i++) Cells[i].UpdatePurchaseLimitCount();
    }

    /// <summary>The icons in flight or waiting now.</summary>
    public int IconsBusy => Popup.PendingIconCount + Popup.IconItems.Count - Popup.IdleIconCount;
}
