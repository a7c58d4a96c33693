/*
 * Builds popup object trees in code and registers the builders listed in ShopPopups as templates.
 * A builder makes a root with its popup component, creates the widgets, stores them in the popup's
 * properties and returns the popup's scene object. ItemInfoParts and BuildGoods lay down the
 * common parts, which the set, vehicle, driver and spin builders then extend or rearrange.
 * Positions inside a body are measured from its centre, so half the body's size marks an edge.
 * Texts and pictures that depend on an item are left empty for the popup to fill.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.Progression;

/// <summary>
/// The shop's and the item information's popups built by code ("UI_Popup/{Name}"): the package and vehicle item
/// information, the four goods popups, the gacha odds and purchase confirmation, the spin wheel and the new item
/// showcase.
/// </summary>
public static partial class ProgressionPopupTemplates
{
    /// <summary>
    /// The builders turn these keys into text once, while the popup is being built.
    /// </summary>
    public const string NewVehicleKey = "NewItem_NewVehicle";
    public const string NewDriverKey = "NewItem_NewDriver";
    public const string SpinTitleKey = "Spin_Title";
    public const string OddsTitleKey = "Shop_Gacha_Odds";
    public const string PurchaseTitleKey = "PURCHASE_GACHA_TITLE";
    public const string CancelKey = "Common_Cancel";
    public const string StatsKey = "ItemInfo_Stats";
    /// <summary>
    /// The spin's clip is added under this name with a length of SpinSeconds, so code that plays it
    /// has to ask for the same name.
    /// </summary>
    public const string SpinAppearClip = "Spin_Appear";
    public const float SpinSeconds = 3f;

    /// <summary>
    /// The names come from the popup classes through nameof, so renaming a class renames its
    /// template as well. The builders are stored as delegates, and nothing is built until one is
    /// called.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] ShopPopups =
    [
        (nameof(UIPopupItemInfoSet), BuildItemInfoSet),
        (nameof(UIPopupItemInfoVehicle), BuildItemInfoVehicle),
        (nameof(UIPopupGoodsInfoBasic), () => BuildGoods<UIPopupGoodsInfoBasic>(new Vector2(760f, 440f), out _, out _)),
        (nameof(UIPopupGoodsInfoSet), BuildGoodsSet),
        (nameof(UIPopupGoodsInfoVehicle), BuildGoodsVehicle),
        (nameof(UIPopupGoodsInfoDriver), BuildGoodsDriver),
        (nameof(UIPopupGachaDetail), BuildGachaDetail),
        (nameof(UIPopupPurchaseGacha), BuildPurchaseGacha),
        (nameof(UIPopupNewGainItem), BuildNewGainItem),
    ];

    /// <summary>
    /// A name that already has a template is left alone, so an earlier registration wins and a
    /// repeated call adds nothing.
    /// </summary>
    static partial void RegisterItemInfoTemplates()
    {
        foreach (var (name, build) in ShopPopups)
            if (!Assets.HasTemplate(Folder + name)) Assets.RegisterTemplate(Folder + name, build);
    }

    /// <summary>
    /// Sits in the top right corner. In a body 760 wide its centre is at x 354 and its right edge
    /// at 372, 8 short of the body's edge at 380.
    /// </summary>
    private static Button X(Transform body, Vector2 size) =>
        Btn("Close", body, "X", new Vector2(size.X * 0.5f - 26f, size.Y * 0.5f - 26f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));

    /// <summary>
    /// The position is the centre of the box, while the text starts at its left edge: a box 380
    /// wide at x 70 starts its text at -120.
    /// </summary>
    private static Label Left(string name, Transform parent, string text, float size, Vector2 box, Vector2 at) =>
        ShopTemplates.Text(name, parent, text, size, box, at, TextAnchor.MiddleLeft);

    // ---- item information ------------------------------------------------------------------------------------------

    /// <summary>Fills the basic item information parts into a body: icon left, category, name and description right, OK below.</summary>
    internal static void ItemInfoParts(UIPopupItemInfoBasic popup, Transform body, Vector2 size, float top)
    {
        // The icon's right edge lies 160 from the body's left edge and the texts start at 190,
        // which leaves a gap of 30 at any body width. Changing the icon size or the 240 taken off
        // the text width shifts that gap.
        var icon = UIItemIconTemplates.CreateRewardItemIcon("ItemIcon", body, 120f, false);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-size.X * 0.5f + 100f, top - 70f);
        popup.ItemIcon = icon;
        popup.CategoryNameText = Left("Category", body, string.Empty, 18f, new Vector2(size.X - 240f, 26f), new Vector2(70f, top - 20f));
        popup.CategoryNameText.Color = new Color(0.7f, 0.76f, 0.86f);
        popup.NameText = Left("Name", body, string.Empty, 26f, new Vector2(size.X - 240f, 36f), new Vector2(70f, top - 52f));
        popup.DescriptionText = ShopTemplates.Text("Description", body, string.Empty, 18f, new Vector2(size.X - 240f, 70f), new Vector2(70f, top - 110f), TextAnchor.UpperLeft);
        popup.OkBtn = Btn("OK", body, Localization.Text(OkKey), new Vector2(0f, -size.Y * 0.5f + 40f), new Vector2(180f, 48f), new Color(0.2f, 0.5f, 0.3f));
        popup.BtnBaseClose = X(body, size);
    }

    internal static SceneObject BuildItemInfoBasic()
    {
        var popup = Root<UIPopupItemInfoBasic>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(620f, 300f);
        var body = DimmedBody(root, size, "Backdrop");
        ItemInfoParts(popup, body, size, size.Y * 0.5f - 20f);
        return popup.SceneObject;
    }

    private static SceneObject BuildItemInfoSet()
    {
        var popup = Root<UIPopupItemInfoSet>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(760f, 480f);
        var body = DimmedBody(root, size, "Backdrop");
        ItemInfoParts(popup, body, size, size.Y * 0.5f - 20f);
        // The description above ends at y 75 and the OK button below starts at -176. The list, 170
        // high around -80, covers 5 to -165 and so fits between them.
        SetList(popup.List, body, new Vector2(700f, 170f), new Vector2(0f, -80f));
        return popup.SceneObject;
    }

    /// <summary>A horizontal list of set icons laid out by a row layout, with its hidden template icon.</summary>
    private static void SetList(UIItemSetList list, Transform body, Vector2 size, Vector2 at)
    {
        var scroll = UIListTemplates.CreateMaskedScrollView("Contents", body, size);
        scroll.RectTransform.AnchoredPosition = at;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = scroll.Content!;
        // Anchors the content to the left edge over the full height with its pivot on the left, so
        // it grows to the right as icons are added.
        content.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.Padding = new RectOffset(14, 14, 10, 10);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The row places the icons but leaves their size alone, so they keep the 100 they are
        // created with.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // Takes the content's width from the row layout; with the starting width of 0 there would
        // be nothing to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        list.ScrollRect = scroll;
        // The template hangs on the body, not on the scroll content, so the row layout does not
        // reserve a place for it. The factory below uses the same icon size, and the two should
        // change together.
        list.ItemTemplate = UIItemIconTemplates.CreateRewardItemIcon("ItemTemplate", body, 100f, false);
        list.ItemFactory = parent => UIItemIconTemplates.CreateRewardItemIcon("Item", parent, 100f, false);
    }

    private static SceneObject BuildItemInfoVehicle()
    {
        var popup = Root<UIPopupItemInfoVehicle>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(760f, 520f);
        var body = DimmedBody(root, size, "Backdrop");
        ItemInfoParts(popup, body, size, size.Y * 0.5f - 20f);
        popup.ItemGrade = Grade(body, new Vector2(size.X * 0.5f - 70f, size.Y * 0.5f - 70f));
        // Gauges returns its sliders in a fixed order, and the assignment below relies on it:
        // index 0 is acceleration and index 4 durability.
        var sliders = Gauges(body, new Vector2(-90f, -40f));
        (popup.AccelerationSlider, popup.MaxSpeedSlider, popup.HandlingSlider, popup.PowerSlider, popup.DurabilitySlider) = (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4]);
        popup.StatInfoButton = Btn("StatInfo", body, Localization.Text(StatsKey), new Vector2(250f, 40f), new Vector2(140f, 40f), HUDLobbyTemplate.PageButtonColor);
        // The three ability rows share this one spot to the right of the gauges, below the stat
        // button.
        Abilities(popup.AbilityBundleList, body, new Vector2(250f, -60f));
        return popup.SceneObject;
    }

    private static Image Grade(Transform body, Vector2 at)
    {
        var grade = UiFactory.CreateImage("Grade", body, Color.White, new Vector2(40f, 40f));
        grade.RectTransform.AnchoredPosition = at;
        // The grade picture is only for show and must not catch clicks meant for what lies under
        // it.
        grade.RaycastTarget = false;
        return grade;
    }

    /// <summary>Five labelled gauges in a column (acceleration, top speed, handling, power, durability).</summary>
    private static UIPopupItemInfoVehicle.UIStatSlider[] Gauges(Transform body, Vector2 at)
    {
        // The order of these keys is the order of the returned sliders. Both vehicle builders
        // assign them by index, so moving a key here would put values under the wrong label.
        string[] names = ["UI_Garage_Stat_Acceleration", "UI_Garage_Stat_MaxSpeed", "UI_Garage_Stat_Handling", "UI_Garage_Stat_Power", "UI_Garage_Stat_HP"];
        var result = new UIPopupItemInfoVehicle.UIStatSlider[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows are 30 high and 34 apart, which leaves 4 between them; row 4 sits 136 below the
            // first.
            var rowRoot = UiFactory.CreateRect("Stat" + i, body, new Vector2(420f, 30f), at + new Vector2(0f, -34f * i));
            Left("Label", rowRoot.Transform, Localization.Text(names[i]), 16f, new Vector2(150f, 28f), new Vector2(-135f, 0f));
            // In a row 420 wide the label covers x -210 to -60 and the gauge -45 to 205, so the
            // two do not touch.
            var slider = UiFactory.CreateSlider("Gauge", rowRoot.Transform, new Vector2(250f, 16f));
            slider.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
            // The gauge displays a value; the player must not be able to drag it.
            slider.Interactable = false;
            result[i] = new UIPopupItemInfoVehicle.UIStatSlider { Root = rowRoot.SceneObject, Gauge = slider };
        }
        return result;
    }

    /// <summary>One ability row for each ability count from 1 to 3, the slots side by side.</summary>
    private static void Abilities(List<UIPopupItemInfoVehicle.UIAbilityBundle> bundles, Transform body, Vector2 at)
    {
        for (int count = 1; count <= 3; count++)
        {
            // The rows for 1, 2 and 3 abilities lie on top of each other and start hidden, so one
            // at a time is to be shown. Added to an empty list, the row for a given count is at
            // index count - 1.
            var rowRoot = UiFactory.CreateRect("Abilities" + count, body, new Vector2(210f, 64f), at);
            var bundle = new UIPopupItemInfoVehicle.UIAbilityBundle { Root = rowRoot.SceneObject };
            for (int i = 0; i < count; i++)
            {
                var slot = UiFactory.CreateButton("Slot" + i, rowRoot.Transform, string.Empty, new Vector2(60f, 60f), new Color(0.22f, 0.26f, 0.36f));
                // Centres the slots in the row: one slot sits at 0, two at -34 and 34, three at
                // -68, 0 and 68. Slots 60 wide and 68 apart leave gaps of 8, and three of them
                // take 196 of the 210 available.
                slot.RectTransform.AnchoredPosition = new Vector2((i - (count - 1) * 0.5f) * 68f, 0f);
                var icon = UiFactory.CreateImage("Icon", slot.Transform, Color.White, new Vector2(46f, 46f));
                // The slot itself is the info button, so the icon on top of it must let clicks
                // through. It stays hidden until an ability's picture is set.
                icon.RaycastTarget = false;
                icon.SceneObject.SetActive(false);
                bundle.AbilitySlotList.Add(new UIPopupItemInfoVehicle.UIAbilitySlot { Root = slot.SceneObject, Icon = icon, InfoBtn = slot });
            }
            rowRoot.SceneObject.SetActive(false);
            bundles.Add(bundle);
        }
    }

    // ---- goods ---------------------------------------------------------------------------------------------------

    /// <summary>A goods popup: the product widget left, category, name and description right, the buy button bottom right.</summary>
    private static SceneObject BuildGoods<T>(Vector2 size, out T popup, out Transform body) where T : UIPopupGoodsInfoBasic, new()
    {
        // The popup and its body are handed back through the out parameters, so that a caller can
        // add its own widgets before returning the scene object.
        popup = Root<T>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        body = DimmedBody(root, size, "Shade");
        float top = size.Y * 0.5f;
        var goodsRoot = UiFactory.CreateRect("Goods", body, new Vector2(150f, 230f), new Vector2(-size.X * 0.5f + 105f, top - 140f));
        var goods = goodsRoot.SceneObject.AddComponent<UIGoodsInfo>();
        var product = UIItemIconTemplates.CreateProductIcon("Product", goodsRoot.Transform, 140f);
        goods.ProductIcon = product;
        // The icon's button is found through the product icon's cached parts. When the icon, its
        // parts or the group is missing, or the object is not a Button, IconBtn is null.
        goods.IconBtn = product.ItemIcon?.ItemIconCachedObject is { } parts && parts.TryGetObject(RewardItemIconBasic.BasicItemIconGroupKey.IconBtn, 0, out var btn) ? btn as Button : null;
        popup.GoodsInfo = goods;
        // The product ends 180 from the body's left edge and the texts start at 215, so a gap of
        // 35 remains at any body width.
        popup.CategoryNameText = Left("Category", body, string.Empty, 18f, new Vector2(size.X - 260f, 26f), new Vector2(85f, top - 40f));
        popup.CategoryNameText.Color = new Color(0.7f, 0.76f, 0.86f);
        popup.ItemNameText = Left("Name", body, string.Empty, 28f, new Vector2(size.X - 260f, 40f), new Vector2(85f, top - 75f));
        popup.ItemDescText = ShopTemplates.Text("Description", body, string.Empty, 18f, new Vector2(size.X - 260f, 80f), new Vector2(85f, top - 140f), TextAnchor.UpperLeft);
        // Keeps 30 free to the body's right edge and 22 to its bottom, whatever the body's size.
        popup.CellBtns = ShopTemplates.BuyButton("Buy", body, new Vector2(220f, 56f), new Vector2(size.X * 0.5f - 140f, -top + 50f));
        popup.BtnBaseClose = X(body, size);
        return popup.SceneObject;
    }

    private static SceneObject BuildGoodsSet()
    {
        var o = BuildGoods<UIPopupGoodsInfoSet>(new Vector2(820f, 560f), out var popup, out var body);
        // Fits between the product, which ends at y 25, and the buy button, which starts at -202:
        // the list covers -10 to -180.
        SetList(popup.List, body, new Vector2(760f, 170f), new Vector2(0f, -95f));
        return o;
    }

    /// <summary>
    /// Makes a dark frame with the model's picture inset by 4 on each side, so the picture is 8
    /// smaller than the given size in both directions. Callers size their render texture to match.
    /// </summary>
    private static RawImage ModelPicture(Transform body, Vector2 size, Vector2 at)
    {
        var frame = UiFactory.CreateImage("ModelFrame", body, new Color(0.05f, 0.06f, 0.08f), size);
        frame.RectTransform.AnchoredPosition = at;
        var picture = UiFactory.CreateStretched("Model", frame.Transform, 4f).SceneObject.AddComponent<RawImage>();
        // Starts fully transparent, so the dark frame shows until the picture is given a visible
        // colour.
        picture.Color = new Color(0f, 0f, 0f, 0f);
        return picture;
    }

    private static SceneObject BuildGoodsVehicle()
    {
        var size = new Vector2(900f, 600f);
        var o = BuildGoods<UIPopupGoodsInfoVehicle>(size, out var popup, out var body);
        popup.ItemGrade = Grade(body, new Vector2(size.X * 0.5f - 70f, size.Y * 0.5f - 70f));
        // The frame of 360 by 230 less the inset of 4 per side gives 352 by 222, the render
        // texture size below. If one changes without the other, the model is scaled.
        var picture = ModelPicture(body, new Vector2(360f, 230f), new Vector2(-220f, -120f));
        popup.RenderTextureModelView = new UIRenderTextureModelView
        {
            Viewer = picture,
            RenderTextureInitializeData = new Lobby3DEventViewer.RenderTextureInitializeData { RenderTextureSize = (352, 222), IsActiveBg = true },
        };
        var sliders = Gauges(body, new Vector2(220f, 40f));
        (popup.AccelerationSlider, popup.MaxSpeedSlider, popup.HandlingSlider, popup.PowerSlider, popup.DurabilitySlider) = (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4]);
        popup.StatInfoButton = Btn("StatInfo", body, Localization.Text(StatsKey), new Vector2(100f, -150f), new Vector2(140f, 40f), HUDLobbyTemplate.PageButtonColor);
        Abilities(popup.AbilityBundleList, body, new Vector2(310f, -150f));
        return o;
    }

    private static SceneObject BuildGoodsDriver()
    {
        var o = BuildGoods<UIPopupGoodsInfoDriver>(new Vector2(820f, 560f), out var popup, out var body);
        // The same sum as for the vehicle: 300 by 260 less 8 in each direction gives the 292 by
        // 252 below.
        var picture = ModelPicture(body, new Vector2(300f, 260f), new Vector2(-120f, -110f));
        popup.RenderTextureModelView = new UIRenderTextureModelView
        {
            Viewer = picture,
            RenderTextureInitializeData = new Lobby3DEventViewer.RenderTextureInitializeData { RenderTextureSize = (292, 252), IsActiveBg = true },
        };
        return o;
    }

    // ---- gacha ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildGachaDetail()
    {
        var popup = Root<UIPopupGachaDetail>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(640f, 560f);
        var body = DimmedBody(root, size, "Backdrop");
        Text("Title", body, Localization.Text(OddsTitleKey), 28f, new Vector2(500f, 40f), new Vector2(0f, size.Y * 0.5f - 36f));
        var list = UIListTemplates.CreateList("DetailList", body, new Vector2(580f, 390f));
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 10f);
        list.Spacing = 8f;
        list.Padding = 8f;
        popup.Scroll = list;
        // The row template and the factory both build a DetailRow of 580 by 150; keep the two
        // sizes equal, or created rows would differ from the template.
        popup.CellRowCount = 2;
        popup.CellTemplate = ShopTemplates.DetailRow(list.ScrollRect!.Content!.Transform, new Vector2(580f, 150f));
        list.CellFactory = (_, parent) => ShopTemplates.DetailRow(parent, new Vector2(580f, 150f));
        popup.OkButton = Btn("OK", body, Localization.Text(OkKey), new Vector2(0f, -size.Y * 0.5f + 40f), new Vector2(180f, 48f), new Color(0.2f, 0.5f, 0.3f));
        popup.BtnBaseClose = X(body, size);
        return popup.SceneObject;
    }

    private static SceneObject BuildPurchaseGacha()
    {
        var popup = Root<UIPopupPurchaseGacha>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(560f, 340f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.TitelText = Text("Title", body, Localization.Text(PurchaseTitleKey), 28f, new Vector2(480f, 40f), new Vector2(0f, 130f));
        popup.ContentsText = Text("Contents", body, string.Empty, 22f, new Vector2(500f, 60f), new Vector2(0f, 70f));
        popup.PurchaseGachaCountText = Text("Count", body, string.Empty, 20f, new Vector2(500f, 30f), new Vector2(0f, 25f));
        // The price parts and the OK button are put into named groups of one cached object. The
        // names come from the GroupKey enum through nameof, so a renamed key stays in step on this
        // side.
        var cached = body.SceneObject.AddComponent<UICachedObject>();
        var icon = UiFactory.CreateImage("MoneyIcon", body, Color.White, new Vector2(28f, 28f));
        icon.RectTransform.AnchoredPosition = new Vector2(-110f, -25f);
        cached.AddGroup(nameof(UIPopupPurchaseGacha.GroupKey.MoneyIcon), icon);
        var origin = Text("OriginPrice", body, string.Empty, 18f, new Vector2(110f, 30f), new Vector2(-40f, -25f));
        origin.Color = new Color(0.75f, 0.75f, 0.8f);
        cached.AddGroup(nameof(UIPopupPurchaseGacha.GroupKey.OriginPrice), origin);
        cached.AddGroup(nameof(UIPopupPurchaseGacha.GroupKey.FinalPrice), Text("FinalPrice", body, string.Empty, 26f, new Vector2(140f, 34f), new Vector2(80f, -25f)));
        var ok = Btn("OK", body, Localization.Text(OkKey), new Vector2(-90f, -110f), new Vector2(160f, 48f), new Color(0.2f, 0.5f, 0.3f));
        cached.AddGroup(nameof(UIPopupPurchaseGacha.GroupKey.Button), ok);
        popup.ChachedObjects = cached;
        var cancel = Btn("Cancel", body, Localization.Text(CancelKey), new Vector2(90f, -110f), new Vector2(160f, 48f), new Color(0.35f, 0.35f, 0.4f));
        // Cancel serves as the close button, so this popup has no X in its corner.
        popup.BtnBaseClose = cancel;
        return popup.SceneObject;
    }

    // ---- spin ----------------------------------------------------------------------------------------------------

    /// <summary>The spin popup's picture atlas ("UI_Atlas/Popup/UIPopupSpin") and its sprites: the wheel's board, hub and pointer.</summary>
    public const string SpinAtlas = "Popup/UIPopupSpin", SpinBoardSprite = "Spin_Board", SpinHubSprite = "Spin_Hub", SpinPointerSprite = "Spin_Pointer";

    /// <summary>A sprite of <see cref="SpinAtlas"/>; none (nothing logged) while the atlas or the sprite is missing.</summary>
    private static Sprite? SpinSprite(string name) => SpriteAtlases.IsKnown(SpinAtlas) ? SpriteAtlases.Get(SpinAtlas)?.GetSprite(name) : null;

    private static SceneObject BuildSpinWheel()
    {
        // Starts from the common goods popup and then changes it: the texts move to the left
        // column, the wheel takes the middle and the X is taken away.
        var size = new Vector2(900f, 640f);
        var o = BuildGoods<UIPopupSpin>(size, out var popup, out var body);
        // Replaces the EnableDeviceEscape flag that BuildGoods passed to the root, so the flag is
        // no longer set for this popup.
        popup.PopupFlag = UIPopupBase.EPopupFlag.None;
        popup.OpenSoundType = UIPopupBase.OPEN_SOUND_TYPE.None;
        // The upper part is the goods view, smaller: the wheel takes the middle.
        Text("Title", body, Localization.Text(SpinTitleKey), 30f, new Vector2(400f, 40f), new Vector2(0f, size.Y * 0.5f - 32f));
        var wheel = UiFactory.CreateRect("Wheel", body, new Vector2(420f, 420f), new Vector2(110f, -20f));
        popup.WheelRoot = wheel.SceneObject;
        var disc = UiFactory.CreateImage("Disc", wheel.Transform, new Color(0.08f, 0.1f, 0.15f), new Vector2(420f, 420f));
        disc.RaycastTarget = false;
        // Holds whatever has to turn: the board and the slots. The disc, hub and pointer hang on
        // the wheel itself and stay still when this transform is rotated.
        var offset = UiFactory.CreateRect("SpinOffset", wheel.Transform, new Vector2(420f, 420f));
        popup.SpinOffset = offset.Transform;
        // The wheel's pictures when the spin atlas has them (the board turns with the cells), else plain tiles.
        var board = SpinSprite(SpinBoardSprite);
        if (board is not null)
        {
            // The board's picture replaces the plain disc, which stays in place but is made
            // transparent.
            disc.Color = new Color(0f, 0f, 0f, 0f);
            var face = UiFactory.CreateImage("Board", offset.Transform, Color.White, new Vector2(420f, 420f));
            face.Sprite = board;
            face.RaycastTarget = false;
        }
        for (int i = 0; i < UIPopupSpin.CELL_COUNT; i++)
        {
            // Slot 0 is at 90 degrees, straight up, and each further slot is CELL_OFFSET degrees
            // on in the clockwise direction. The result is in radians for the cosine and sine
            // below.
            float angle = (90f - i * UIPopupSpin.CELL_OFFSET) * MathF.PI / 180f;
            var tile = board is not null ? new Color(0f, 0f, 0f, 0f) : i % 2 == 0 ? new Color(0.2f, 0.3f, 0.5f) : new Color(0.28f, 0.22f, 0.45f);
            var slot = UiFactory.CreateImage("Slot" + i, offset.Transform, tile, new Vector2(104f, 104f));
            // Places the slot's centre on a circle of radius 150. Slot 0 lands at (0, 150) and
            // reaches up to 202, inside the wheel's half size of 210.
            slot.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle) * 150f, MathF.Sin(angle) * 150f);
            slot.RaycastTarget = false;
            var icon = UIItemIconTemplates.CreateRewardItemIcon("Cell" + i, slot.Transform, 86f, false);
            // Hides the item's name, since there is little room for text in a slot of 104.
            if (icon.ItemIconCachedObject is { } parts) parts.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
            // Cells are added in slot order, so the list index also gives the angle.
            popup.SpinCellList.Add(icon);
        }
        var hub = UiFactory.CreateImage("Hub", wheel.Transform, ShopTemplates.GoldColor, new Vector2(60f, 60f));
        hub.RaycastTarget = false;
        // The hub is usable without the atlas as a plain gold square. With a picture the colour is
        // set to white, as the gold would tint it.
        if (SpinSprite(SpinHubSprite) is { } hubPicture)
        {
            hub.Sprite = hubPicture;
            hub.Color = Color.White;
        }
        var pointer = UiFactory.CreateImage("Pointer", wheel.Transform, ShopTemplates.MarkColor, new Vector2(26f, 40f));
        pointer.RectTransform.AnchoredPosition = new Vector2(0f, 225f);
        pointer.RaycastTarget = false;
        if (SpinSprite(SpinPointerSprite) is { } pointerPicture)
        {
            pointer.Sprite = pointerPicture;
            pointer.Color = Color.White;
            // The picture is larger than the plain pointer and sits lower, covering y 186 to 238,
            // so it overlaps the wheel's top edge at 210.
            pointer.RectTransform.SizeDelta = new Vector2(40f, 52f);
            pointer.RectTransform.AnchoredPosition = new Vector2(0f, 212f);
        }
        // The goods description moves under the product; the buy button sits right of OK.
        popup.ItemDescText!.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-size.X * 0.5f + 105f, -105f), new Vector2(180f, 90f));
        // The product ends at y 65, the name covers -2 to -38 and the description -60 to -150, so
        // the three stack in the left column without touching.
        popup.ItemNameText!.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-size.X * 0.5f + 105f, -20f), new Vector2(190f, 36f));
        popup.ItemNameText.FontSize = 20f;
        // Hidden rather than removed, because the popup still holds the label and may write to it.
        popup.CategoryNameText!.SceneObject.SetActive(false);
        popup.CellBtns!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(size.X * 0.5f - 140f, -size.Y * 0.5f + 50f);
        // Skip covers x 20 to 200 and the OK group -10 to 190 at the same height, so showing both
        // at once would stack them.
        popup.SkipButton = Btn("Skip", body, Localization.Text(SkipKey), new Vector2(110f, -size.Y * 0.5f + 40f), new Vector2(180f, 48f));
        // OK ends 20 px left of the buy button (its left edge at x 200), so the two never read as one.
        var group = UiFactory.CreateRect("ButtonGroup", body, new Vector2(200f, 60f), new Vector2(90f, -size.Y * 0.5f + 40f));
        popup.ButtonGroup = group.SceneObject;
        popup.OkButton = Btn("OK", group.Transform, Localization.Text(OkKey), Vector2.Zero, new Vector2(180f, 48f), new Color(0.2f, 0.5f, 0.3f));
        // BuildGoods made an X button; it is hidden, and the reference is cleared so that the
        // popup no longer has a close button to use.
        popup.BtnBaseClose!.SceneObject.SetActive(false);
        popup.BtnBaseClose = null;
        var anim = popup.SceneObject.AddComponent<ClipAnimation>();
        // Nothing plays on its own when the popup opens; the clips wait until one is asked for by
        // name.
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(SpinAppearClip, SpinSeconds));
        anim.AddClip(new AnimationClip("Spin_DisAppear", 0.2f));
        return o;
    }

    // ---- new item ------------------------------------------------------------------------------------------------

    private static SceneObject BuildNewGainItem()
    {
        var popup = Root<UIPopupNewGainItem>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape, UIPopupBase.OPEN_SOUND_TYPE.Big);
        // This popup has no body: the shade is stretched over the whole root, and the parts are
        // placed from the root's centre.
        var shade = UiFactory.CreateImage("Backdrop", root.Transform, new Color(0.02f, 0.03f, 0.06f, 0.96f));
        shade.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var stage = root.Transform;
        // The vehicle and driver captions share the same place, so the one that does not fit the
        // item has to be hidden.
        popup.NewVehicleText = Text("NewVehicle", stage, Localization.Text(NewVehicleKey), 40f, new Vector2(700f, 56f), new Vector2(0f, 300f));
        popup.NewVehicleText.Color = ShopTemplates.GoldColor;
        popup.NewDriverText = Text("NewDriver", stage, Localization.Text(NewDriverKey), 40f, new Vector2(700f, 56f), new Vector2(0f, 300f));
        popup.NewDriverText.Color = new Color(0.5f, 0.85f, 1f);
        var frame = UiFactory.CreateRect("ModelFrame", stage, new Vector2(760f, 440f), new Vector2(0f, 20f));
        var picture = UiFactory.CreateStretched("Model", frame.Transform).SceneObject.AddComponent<RawImage>();
        // Transparent to begin with, so no blank rectangle shows before the model view has
        // something to draw.
        picture.Color = new Color(0f, 0f, 0f, 0f);
        popup.ModelView.Viewer = picture;
        // The x position is a constant of the popup class, chosen for the case in which the two
        // icons stand to the left of the name.
        popup.ItemNameText = Text("Name", stage, string.Empty, 32f, new Vector2(600f, 48f), new Vector2(UIPopupNewGainItem.NameBesideIconsX, -236f));
        popup.ItemTypeIcon = UiFactory.CreateImage("TypeIcon", stage, Color.White, new Vector2(40f, 40f));
        popup.ItemTypeIcon.RectTransform.AnchoredPosition = new Vector2(-300f, -236f);
        popup.ItemGradeIcon = UiFactory.CreateImage("GradeIcon", stage, Color.White, new Vector2(40f, 40f));
        // The type icon ends at x -280 and this one starts at -272, which leaves a gap of 8.
        popup.ItemGradeIcon.RectTransform.AnchoredPosition = new Vector2(-252f, -236f);
        // Skip covers x 430 to 610 and the close button -100 to 100, so unlike in the spin popup
        // both can be visible together.
        popup.SkipButton = Btn("Skip", stage, Localization.Text(SkipKey), new Vector2(520f, -310f), new Vector2(180f, 48f));
        popup.BtnBaseClose = Btn("Close", stage, Localization.Text(OkKey), new Vector2(0f, -310f), new Vector2(200f, 52f), new Color(0.2f, 0.5f, 0.3f));
        return popup.SceneObject;
    }
}
