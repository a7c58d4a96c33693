/*
 * Builds the reward popups in code and registers each under the popup folder and its class name.
 * RegisterTemplates walks the table All, then lets RegisterItemInfoTemplates add the item
 * information popups. A builder creates the popup component through Root, lays out its controls
 * and stores them in the component's public members, which is all the popup's own logic has to
 * work with. Coin and CurrencyMark draw the money marks that the gained item popup and the flying
 * currency icons share in look.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.Progression;

/// <summary>The reward popups built by code ("UI_Popup/{Name}"): gained items, gained currency, the spin wheel and the item information popups.</summary>
public static partial class ProgressionPopupTemplates
{
    /// <summary>
    /// The keys are looked up while a popup is being built, so its labels carry the language in use
    /// at that moment.
    /// </summary>
    public const string SkipAllKey = "UI_GainItem_SkipAll";
    public const string SkipKey = "UI_GainItem_Skip";
    public const string SummaryKey = "UI_GainItem_Summary";
    public const string RefundKey = "UI_GainItem_Refund";
    public const string TotalRefundKey = "UI_GainItem_TotalRefund";
    public const string OkKey = "Common_OK";

    /// <summary>
    /// These colours are what a mark shows until the currency's picture has loaded.
    /// </summary>
    public static readonly Color ScColor = new(0.95f, 0.78f, 0.2f);
    public static readonly Color HcColor = new(0.45f, 0.8f, 1f);

    /// <summary>
    /// The name becomes the last part of the address, so it has to be the popup's class name. A new
    /// row here is enough for RegisterTemplates to register another popup.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupGainItem), BuildGainItem),
        (nameof(UIPopupSpin), BuildSpin),
        (nameof(UIPopupGainCurrency), BuildGainCurrency),
    ];

    public static void RegisterTemplates()
    {
        // An address that already has a template keeps it, so a second call changes nothing for
        // these popups.
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(Folder + name)) Assets.RegisterTemplate(Folder + name, build);
        // This runs on every call, outside the check above, so repeated registration is left to
        // the method itself to handle.
        RegisterItemInfoTemplates();
    }

    /// <summary>
    /// A partial method without a result may stay without a body, and the language then drops the
    /// call as well.
    /// </summary>
    static partial void RegisterItemInfoTemplates();

    /// <summary>A small coin of the colour of a money type (the SC and HC marks).</summary>
    internal static Image Coin(string name, Transform parent, Color color, float size, Vector2 at)
    {
        var coin = UiFactory.CreateImage(name, parent, color, new Vector2(size, size));
        coin.RectTransform.AnchoredPosition = at;
        // The mark is decoration and must not take presses from what lies beneath it.
        coin.RaycastTarget = false;
        return coin;
    }

    /// <summary>A <see cref="Coin"/> that shows the currency's picture once it has loaded.</summary>
    private static Image CurrencyMark(string name, Transform parent, Color color, UICurrency.CurrencyType type, float size, Vector2 at)
    {
        var coin = Coin(name, parent, color, size, at);
        UICurrencyTemplates.ShowIcon(coin, type);
        return coin;
    }

    /// <summary>The jingle the gained items' summary comes in with.</summary>
    public const string SummarySound = "UI_Reward";

    /// <summary>
    /// Two views share one body: Reveal shows a single item with its refund, Confirm the paged
    /// summary. Both are stretched over the body, so they overlap and only one is meant to be
    /// active at a time.
    /// </summary>
    internal static SceneObject BuildGainItem()
    {
        var popup = Root<UIPopupGainItem>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape, UIPopupBase.OPEN_SOUND_TYPE.Big);
        var size = new Vector2(820f, 560f);
        var body = DimmedBody(root, size, "Shade");
        Text("Title", body, Localization.Text(UIPopupNewGainItemParam.TITLE_KEY), 32f, new Vector2(500f, 50f), new Vector2(0f, 240f));

        // The reveal: category, the item, its refund badge, OK and the two skips.
        var reveal = UiFactory.CreateStretched("Reveal", body);
        popup.RevealRoot = reveal.SceneObject;
        var item = UiFactory.CreateStretched("Item", reveal.Transform);
        // The group fades the category and the icon together. The refund badge is a child of
        // Reveal and not of this object, so it keeps its own opacity.
        popup.GainItemCanvasGroup = item.SceneObject.AddComponent<CanvasGroup>();
        popup.GainItemCategoryName = Text("Category", item.Transform, string.Empty, 24f, new Vector2(500f, 36f), new Vector2(0f, 180f));
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", item.Transform, 180f);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 30f);
        icon.SetEnableButton(false);
        popup.GainItem = icon;

        // The badge spans -150 to 150: the label ends at 30, a mark of 22 sits at 60 and the value
        // starts at 75.
        var refund = UiFactory.CreateImage("Refund", reveal.Transform, new Color(0.08f, 0.1f, 0.16f, 0.95f), new Vector2(300f, 44f));
        refund.RectTransform.AnchoredPosition = new Vector2(0f, -130f);
        popup.RefundAnim = refund.SceneObject.AddComponent<ClipAnimation>();
        popup.RefundAnim.PlayAutomatically = false;
        Text("Label", refund.Transform, Localization.Text(RefundKey), 18f, new Vector2(170f, 40f), new Vector2(-55f, 0f), TextAnchor.MiddleLeft);
        // The currencies' own pictures once loaded, as the shop's price marks show them.
        popup.RefundTypeSCIcon = CurrencyMark("SC", refund.Transform, ScColor, UICurrency.CurrencyType.SC, 22f, new Vector2(60f, 0f)).SceneObject;
        // Lies on exactly the same spot as the SC mark, so the badge has room for one currency;
        // the totals in the summary give each its own place.
        popup.RefundTypeHCIcon = CurrencyMark("HC", refund.Transform, HcColor, UICurrency.CurrencyType.HC, 22f, new Vector2(60f, 0f)).SceneObject;
        popup.RefundValueText = Text("Value", refund.Transform, string.Empty, 20f, new Vector2(70f, 40f), new Vector2(110f, 0f), TextAnchor.MiddleLeft);

        popup.GainItemOkBtn = Btn("Ok", reveal.Transform, Localization.Text(OkKey), new Vector2(0f, -220f), new Vector2(200f, 52f), new Color(0.2f, 0.5f, 0.3f));
        Activation(popup.GainItemOkBtn);
        popup.SkipBtn = Btn("SkipAll", reveal.Transform, Localization.Text(SkipAllKey), new Vector2(310f, -220f), new Vector2(170f, 44f));
        popup.SkipByItemBtn = Btn("Skip", reveal.Transform, Localization.Text(SkipKey), new Vector2(-310f, -220f), new Vector2(170f, 44f));

        // The summary: pages of ten, the refund totals and the confirm OK.
        var confirm = UiFactory.CreateStretched("Confirm", body);
        popup.ConfirmRoot = confirm.SceneObject;
        // The summary comes in with the reward jingle.
        ComponentSetup.AddConfigured<ObjectEnableSound>(confirm.SceneObject, s => s.SoundName = SummarySound);
        Text("Summary", confirm.Transform, Localization.Text(SummaryKey), 22f, new Vector2(400f, 36f), new Vector2(0f, 195f));
        for (int i = 0; i < UIPopupGainItem.ConfirmPageSize; i++)
        {
            var cell = UIItemIconTemplates.CreateRewardItemIcon("Final" + i, confirm.Transform, 110f, false);
            // Five to a row: the remainder picks the column, 140 apart from -280, and the whole
            // division picks the row, 165 apart from 100. Cell 7 is in column 2 of row 1, at (0,
            // -65). A third row would fall at -230, onto the totals and the OK button, so a larger
            // page size needs a new layout.
            cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-280f + 140f * (i % 5), 100f - 165f * (i / 5));
            popup.FinalItemList.Add(cell);
        }
        // Right-aligned before the slash, as the page maximum is left-aligned after it, so both
        // numbers grow away from the slash.
        popup.GainItemPageCount = Text("Page", confirm.Transform, string.Empty, 20f, new Vector2(40f, 30f), new Vector2(-22f, -150f), TextAnchor.MiddleRight);
        Text("Slash", confirm.Transform, "/", 20f, new Vector2(20f, 30f), new Vector2(0f, -150f));
        popup.GainItemPageMaxCount = Text("Pages", confirm.Transform, string.Empty, 20f, new Vector2(40f, 30f), new Vector2(22f, -150f), TextAnchor.MiddleLeft);

        var total = UiFactory.CreateRect("TotalRefund", confirm.Transform, new Vector2(360f, 40f), new Vector2(-190f, -220f));
        popup.TotalRefundView = total.SceneObject;
        Text("Label", total.Transform, Localization.Text(TotalRefundKey), 16f, new Vector2(160f, 36f), new Vector2(-95f, 0f), TextAnchor.MiddleLeft);
        var sc = UiFactory.CreateRect("SC", total.Transform, new Vector2(90f, 36f), new Vector2(30f, 0f));
        CurrencyMark("Coin", sc.Transform, ScColor, UICurrency.CurrencyType.SC, 20f, new Vector2(-30f, 0f));
        // Coin and value share one root for each currency, so a currency that has no refund can be
        // hidden as a whole.
        popup.TotalRefundSCRoot = sc.SceneObject;
        popup.TotalRefundSCValueText = Text("Value", sc.Transform, string.Empty, 18f, new Vector2(70f, 36f), new Vector2(18f, 0f), TextAnchor.MiddleLeft);
        var hc = UiFactory.CreateRect("HC", total.Transform, new Vector2(90f, 36f), new Vector2(125f, 0f));
        CurrencyMark("Coin", hc.Transform, HcColor, UICurrency.CurrencyType.HC, 20f, new Vector2(-30f, 0f));
        popup.TotalRefundHCRoot = hc.SceneObject;
        popup.TotalRefundHCValueText = Text("Value", hc.Transform, string.Empty, 18f, new Vector2(70f, 36f), new Vector2(18f, 0f), TextAnchor.MiddleLeft);
        popup.GainItemConfirmOKBtn = Btn("ConfirmOk", confirm.Transform, Localization.Text(OkKey), new Vector2(250f, -220f), new Vector2(200f, 52f), new Color(0.2f, 0.5f, 0.3f));
        // The popup therefore starts on the reveal; activating ConfirmRoot later is what brings in
        // the summary and its jingle.
        confirm.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>
    /// Has neither a dimmed body nor sounds of its own, so the page stays visible behind the flying
    /// icons.
    /// </summary>
    private static SceneObject BuildGainCurrency()
    {
        var popup = Root<UIPopupGainCurrency>(out var root, UIPopupBase.EPopupFlag.SkipAnimCheckWhenClose, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        popup.CurrencyIconRoot = UiFactory.CreateStretched("Icons", root.Transform).Transform;
        var pool = UiFactory.CreateStretched("Pool", root.Transform);
        // The pool is inactive, so icons parked under it disappear without each being switched
        // off.
        pool.SceneObject.SetActive(false);
        popup.CurrencyIconPoolRoot = pool.Transform;
        // Builds a complete new icon under the given parent on each call, with the same method as
        // the template.
        popup.CurrencyIconFactory = parent => CurrencyIcon(parent).SceneObject;
        popup.CurrencyIconTemplate = CurrencyIcon(root.Transform).SceneObject;
        return popup.SceneObject;
    }

    /// <summary>A flying currency icon: an empty "ICON" group and one coin per money type, named after it.</summary>
    private static RectTransform CurrencyIcon(Transform? parent)
    {
        var template = UiFactory.CreateRect("CurrencyIcon", parent, new Vector2(30f, 30f));
        var cached = template.SceneObject.AddComponent<UICachedObject>();
        var blank = UiFactory.CreateRect(UIPopupGainCurrency.IconGroup, template.Transform, new Vector2(30f, 30f));
        cached.AddGroup(UIPopupGainCurrency.IconGroup, blank);
        (string Name, Color Color)[] kinds =
        [
            (nameof(Protocol.Enums.MoneyType.SC), ScColor), (nameof(Protocol.Enums.MoneyType.HC), HcColor),
            (nameof(Protocol.Enums.MoneyType.RacepassTicket), new Color(0.6f, 0.9f, 0.4f)), (nameof(Protocol.Enums.MoneyType.SpinToken), new Color(0.9f, 0.5f, 0.9f)),
        ];
        // The names come from MoneyType but are parsed as UICurrency.CurrencyType, so both enums
        // need a member of that name; Enum.Parse throws otherwise. The same name is the group key
        // under which the coin is found.
        foreach (var (name, color) in kinds)
        {
            var coin = Coin(name, template.Transform, color, 30f, Vector2.Zero);
            UICurrencyTemplates.ShowIcon(coin, Enum.Parse<UICurrency.CurrencyType>(name));
            // Coins start hidden and lie on one spot, so a new icon shows no currency until its
            // group is chosen.
            coin.SceneObject.SetActive(false);
            cached.AddGroup(name, coin);
        }
        return template;
    }

    /// <summary>
    /// The wheel's layout is made in BuildSpinWheel; this only passes its result on to the table.
    /// </summary>
    private static SceneObject BuildSpin() => BuildSpinWheel();
}
