/*
 * Builds the whole shop page in code and offers it to the asset registry as a template.
 * RegisterTemplates stores BuildPageView under the page's address; when that builder runs, it
 * creates the object tree and fills the fields of UIShopPageView with the buttons, lists and
 * sub-views it made. Each list gets one template cell and a factory calling the same cell builder
 * with the same size, so both kinds of cell match. Parts that change at run time are put into
 * UICachedObject groups, keyed by enum member names. Only constants and read-only colours are held
 * here, so each build stands alone.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The shop page's panel built by code ("UI_HUD_Lobby/ShopPageView"): the top bar with back, title and currencies,
/// the tab row, the product strip, the gacha and sequence views and the renewal button, with the cells they list
/// (product cell, step cell, reward rows) and the buy button shared with the goods popups. Main thread.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Localization keys, not texts. They are looked up while the objects are built, so the
    /// localization data has to be ready before a builder runs.
    /// </summary>
    public const string TitleKey = "Shop_Title";
    public const string RenewKey = "Shop_Renew";
    public const string FreeKey = "Shop_Buy_Free";
    public const string AdKey = "Shop_Buy_Ad";
    public const string OddsKey = "Shop_Gacha_Odds";
    public const string RewardsKey = "Shop_Gacha_Rewards";
    public const string StepKey = "Shop_Step";
    public const string StepBoughtKey = "Shop_Step_Purchased";
    public const string StepLockedKey = "Shop_Step_Locked";

    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.17f, 0.94f);
    public static readonly Color CellColor = new(0.17f, 0.2f, 0.28f, 1f);
    public static readonly Color TabColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color TabSelectedColor = new(0.22f, 0.45f, 0.78f);
    public static readonly Color BuyColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color SaleColor = new(0.85f, 0.35f, 0.2f);
    public static readonly Color CashColor = new(0.25f, 0.45f, 0.75f);
    public static readonly Color GoldColor = new(0.95f, 0.78f, 0.25f);
    public static readonly Color SilverColor = new(0.8f, 0.84f, 0.9f);
    public static readonly Color MarkColor = new(0.9f, 0.2f, 0.2f);

    /// <summary>
    /// Composes the address from the page group, a slash and the name format filled with
    /// LobbyPageType.Shop. The HasTemplate check makes a repeated call do nothing, and only the
    /// builder is handed over, so no object is created here.
    /// </summary>
    public static void RegisterTemplates()
    {
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, LobbyPageType.Shop);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, BuildPageView);
    }

    /// <summary>
    /// The label is moved from whatever anchor CreateLabel gave it; a caller that needs another
    /// anchor calls Set or Place on the result, which replaces the position too. Raycasts are off
    /// so that a press on the text reaches the button or cell beneath it. Labels created with an
    /// empty text are filled later through the field or group that holds them.
    /// </summary>
    internal static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Places a rectangle's centre at <paramref name="at"/> from its anchor point.</summary>
    internal static void Place(RectTransform rect, Vector2 anchor, Vector2 at, Vector2 size) => rect.Set(anchor, anchor, new Vector2(0.5f), at, size);

    // ---- page ----------------------------------------------------------------------------------------------------

    private static SceneObject BuildPageView()
    {
        // Runs first so that the shop's textures are registered before any component built below
        // can ask for one.
        ShopTextures.RegisterTextures();
        // The root has no parent yet. Offsets below are laid out for 1280 x 720: the 1232 wide
        // rows, for example, leave 24 on either side.
        var rect = UiFactory.CreateRect("ShopPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIShopPageView>();
        view.EnableDeviceEscape = true;
        var bg = UiFactory.CreateImage("Background", rect.Transform, PanelColor);
        // Anchors in opposite corners with a size of zero make the image cover its parent whatever
        // the parent's size. The same call is used below for button faces and shades.
        bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var bar = UiFactory.CreateImage("TopBar", rect.Transform, HUDLobbyTemplate.BarColor);
        // Anchored to both top corners, so the width follows the page (0 is added to it) and only
        // the height of 76 is fixed.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, "<", new Vector2(64f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(64f, 52f));
        view.BackButton = back;
        var title = Text("Title", bar.Transform, Localization.Text(TitleKey), 34f, new Vector2(300f, 60f), Vector2.Zero, TextAnchor.MiddleLeft);
        // Replaces the centre placing from Text. The back button spans 16 to 80 from the left
        // edge, so starting at 100 leaves a gap of 20.
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(300f, 60f));
        var currency = UICurrencyTemplates.CreateCurrencyBar("Currency", bar.Transform);
        currency.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-16f, -14f);

        // Tabs: a row under the bar.
        var tabs = UiFactory.CreateRect("Tabs", rect.Transform, new Vector2(1232f, 56f));
        // The pivot is the top left corner, so the row starts 88 below the page top, 12 under the
        // 76 high bar, and ends at 144, above the views that start at 160 and 166.
        tabs.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -88f), new Vector2(1232f, 56f));
        var row = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // With control and expansion off, the layout group only positions the tabs and they keep
        // the 230 x 56 that Tab gives them. Five tabs take 5 * 230 + 4 * 10 = 1190 of the 1232
        // available; a sixth would run past the row.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        view.TabRoot = tabs.Transform;
        // The template is created inside the row it serves. The factory below is the same method,
        // so tabs made later carry the same groups as this one.
        view.TabTemplate = Tab(tabs.Transform);
        view.TabFactory = Tab;

        // The product strip.
        var products = UiFactory.CreateRect("ProductView", rect.Transform, new Vector2(1232f, 420f));
        Place(products, new Vector2(0.5f, 1f), new Vector2(0f, -166f), new Vector2(1232f, 420f));
        // Has to follow Place, which resets the pivot to the centre. With the pivot on the top
        // edge, the offset of -166 means the strip runs from 166 to 586 below the page top; with a
        // centred pivot it would reach 44 above the page. The gacha, sequence and renewal blocks
        // rely on the same order.
        products.Pivot = new Vector2(0.5f, 1f);
        view.ProductView = products.SceneObject;
        var list = UIListTemplates.CreateList("ProductList", products.Transform, new Vector2(1232f, 420f), ScrollDirection.Horizontal);
        list.Spacing = 16f;
        list.Padding = 12f;
        view.ProductList = list;
        // Keep name and size equal to those in the factory on the next line, or template and later
        // cells differ. Five cells with their gaps need 5 * 220 + 4 * 16 = 1164 and fit the width
        // of 1232; a sixth makes the strip scroll.
        view.CellTemplate = ShopCell("ProductCell", list.ScrollRect!.Content!.Transform, new Vector2(220f, 400f), wide: false);
        list.CellFactory = (_, parent) => ShopCell("ProductCell", parent, new Vector2(220f, 400f), wide: false);

        // The gacha and sequence views lie over the same area as the product strip. Which of them
        // is visible is not decided here, so the code that switches tabs has to show one and hide
        // the others.
        view.GachaView = GachaView(rect.Transform);
        view.SequenceView = SequenceView(rect.Transform);

        // Renewal: a button and the time left, bottom right.
        var refresh = UiFactory.CreateRect("Refresh", rect.Transform, new Vector2(460f, 70f));
        Place(refresh, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(460f, 70f));
        // The pivot moves to the bottom right corner, so the block sits 24 from the right edge and
        // 20 from the bottom. Its top is then 630 below the page top, just where the 470 high
        // gacha and sequence views end (160 + 470).
        refresh.Pivot = new Vector2(1f, 0f);
        view.RefreshBtnRoot = refresh.SceneObject;
        var renew = UiFactory.CreateButton("RefreshButton", refresh.Transform, Localization.Text(RenewKey), new Vector2(180f, 56f), HUDLobbyTemplate.ActionButtonColor);
        // Measured from the middle of the 460 wide block, the button spans 40 to 220 and the time
        // label -230 to 30, which leaves 10 between them. Widening either one means moving the
        // other.
        renew.RectTransform.AnchoredPosition = new Vector2(130f, 0f);
        view.RefreshBtn = renew;
        view.RefreshRemainTimeText = Text("RemainTime", refresh.Transform, string.Empty, 22f, new Vector2(260f, 40f), new Vector2(-100f, 0f), TextAnchor.MiddleRight);
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds one tab and files its parts under the names of TabButtonObjectGroup; nameof ties the
    /// keys to the enum, so a renamed member is caught by the compiler. Used both for the template
    /// and as the view's factory, so whatever is added here appears in every tab.
    /// </summary>
    private static UICachedObject Tab(Transform parent)
    {
        var root = UiFactory.CreateRect("TabTemplate", parent, new Vector2(230f, 56f));
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        var (button, activation) = UISettingTemplates.StateButton("Btn", root.Transform, string.Empty, new Vector2(230f, 56f), TabColor, TabSelectedColor);
        button.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.Btn), activation);
        // These two rectangles are empty. The name and period labels are children of the tab root,
        // not of these, so switching a rectangle off does not hide a label; the labels have to be
        // switched through their own groups.
        var nameOnly = UiFactory.CreateRect("TabName", root.Transform, new Vector2(230f, 56f));
        var nameAndTime = UiFactory.CreateRect("TabNameAndTime", root.Transform, new Vector2(230f, 56f));
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.TabName), nameOnly);
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.TabNameAndTime), nameAndTime);
        var label = Text("Label", root.Transform, string.Empty, 21f, new Vector2(214f, 30f), new Vector2(0f, 8f));
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.Label), label);
        var period = Text("Period", root.Transform, string.Empty, 15f, new Vector2(214f, 20f), new Vector2(0f, -15f));
        period.Color = new Color(0.8f, 0.86f, 0.95f);
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.Period), period);
        var dot = UiFactory.CreateImage("RedDot", root.Transform, MarkColor, new Vector2(16f, 16f));
        // Anchor and pivot are both the top right corner, so the dot keeps 4 away from the tab's
        // two edges at any tab width. It ignores raycasts to leave the press to the tab button.
        dot.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4f, -4f), new Vector2(16f, 16f));
        dot.RaycastTarget = false;
        cached.AddGroup(nameof(UIShopPageView.TabButtonObjectGroup.RedDot), dot);
        return cached;
    }

    // ---- the buy button shared by cells and goods popups ----------------------------------------------------------

    /// <summary>
    /// A buy button: one face per look of the "AOOBtnType" group (cash, cash on sale, currency, currency on sale, ad,
    /// free, none), each with a disabled face; the final and list prices inside the priced looks and a coin per currency.
    /// </summary>
    /// <summary>How much of its alpha a caption keeps on a buy button's disabled face.</summary>
    public const float DisabledTextAlpha = 0.6f;

    /// <summary>
    /// All looks are stacked at full size and start hidden, so the result shows nothing until one
    /// face, and a coin if the look needs one, is switched on through the groups.
    /// </summary>
    internal static UICachedObject BuyButton(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var root = UiFactory.CreateRect(name, parent, size, at);
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        (string Name, Color Color, string Caption, bool Priced, bool Sale)[] looks =
        [
            ("Cash", CashColor, "$", true, false), ("DiscountCash", SaleColor, "$", true, true), ("Currency", BuyColor, string.Empty, true, false),
            ("DiscountCurrency", SaleColor, string.Empty, true, true), ("Ads", CashColor, Localization.Text(AdKey), false, false),
            ("Free", BuyColor, Localization.Text(FreeKey), false, false), ("Max", new Color(0.3f, 0.3f, 0.34f), string.Empty, false, false),
        ];
        // The lists collect over all looks, and their order becomes the order inside the groups:
        // the faces follow the table above. Four priced looks with two faces each give 8 final
        // price labels, and two sale looks give 4 list price labels. A price has to be written to
        // each label of its group to be right on whichever face is shown, and moving a table entry
        // shifts the indices.
        var faces = new List<Component>();
        var finals = new List<Component>();
        var lists = new List<Component>();
        foreach (var look in looks)
        {
            var button = UiFactory.CreateButton(look.Name, root.Transform, string.Empty, size, look.Color);
            button.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The button's own label is not needed, as each face gets its own caption. This must
            // happen before captions and prices are added: the search includes inactive children
            // and would otherwise find and destroy one of those.
            if (button.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.Destroy(empty.SceneObject);
            var activation = UIPopupTemplates.Activation(button);
            // The disabled face (a product sold out or not for sale now) keeps the caption and price, dimmed on its
            // grey cover: a button never turns into a bare bar.
            foreach (var (face, dim) in new[] { (activation.DefaultObject!.Transform, 1f), (activation.DisabledObject!.Transform, DisabledTextAlpha) })
            {
                // A look without a caption gets no label at all. On a priced look the caption
                // moves left to make room for the price: at a width of 180 it is centred 50.4 left
                // of the middle, close to where the coin stands on currency looks. Other captions
                // are centred.
                if (look.Caption.Length > 0)
                {
                    var caption = Text("Caption", face, look.Caption, 20f, new Vector2(size.X - 10f, size.Y), look.Priced ? new Vector2(-size.X * 0.28f, 0f) : Vector2.Zero);
                    caption.Color = caption.Color with { A = caption.Color.A * dim };
                }
                if (!look.Priced) continue;
                // At a width of 180 the box is 108 wide and centred 36 right of the middle, so it
                // spans -18 to 90 and ends at the button's edge. On a sale look it drops by 7 to
                // leave room for the list price above it.
                var final = Text("Final", face, string.Empty, 22f, new Vector2(size.X * 0.6f, size.Y), new Vector2(size.X * 0.2f, look.Sale ? -7f : 0f), TextAnchor.MiddleLeft);
                final.Color = final.Color with { A = final.Color.A * dim };
                finals.Add(final);
                if (look.Sale)
                {
                    var was = Text("List", face, string.Empty, 14f, new Vector2(size.X * 0.6f, 18f), new Vector2(size.X * 0.2f, 14f), TextAnchor.MiddleLeft);
                    // The list price is paler than the final one to begin with: its alpha is 0.85
                    // on the normal face and 0.85 * 0.6 = 0.51 on the disabled one.
                    was.Color = new Color(0.95f, 0.85f, 0.8f, 0.85f * dim);
                    lists.Add(was);
                }
            }
            button.SceneObject.SetActive(false);
            faces.Add(button);
        }
        cached.AddGroup(nameof(UIShopCell.ButtonGroupKey.AOOBtnType), [.. faces]);
        cached.AddGroup(nameof(UIShopCell.ButtonGroupKey.FinalPriceText), [.. finals]);
        cached.AddGroup(nameof(UIShopCell.ButtonGroupKey.ListPriceText), [.. lists]);
        (UIShopCell.ButtonGroupKey Key, Color Color, UICurrency.CurrencyType Type)[] coins =
        [
            (UIShopCell.ButtonGroupKey.CurrencyGoldIcon, GoldColor, UICurrency.CurrencyType.HC), (UIShopCell.ButtonGroupKey.CurrencySilverIcon, SilverColor, UICurrency.CurrencyType.SC),
            (UIShopCell.ButtonGroupKey.CurrencyTicketIcon, new Color(0.6f, 0.9f, 0.4f), UICurrency.CurrencyType.RacepassTicket),
            (UIShopCell.ButtonGroupKey.CurrencySpinTokenIcon, new Color(0.9f, 0.5f, 0.9f), UICurrency.CurrencyType.SpinToken),
        ];
        foreach (var (key, color, type) in coins)
        {
            // Coins belong to the root, not to a face, so one coin serves the plain and the sale
            // look in both states. Hiding a face therefore leaves its coin visible; whoever
            // changes the look must switch the coins as well. Being added after the faces, they
            // are drawn on top of them.
            var coin = ProgressionPopupTemplates.Coin(key.ToString(), root.Transform, color, 22f, new Vector2(-size.X * 0.3f, 0f));
            UICurrencyTemplates.ShowIcon(coin, type); // the currency's own picture once it is loaded
            coin.SceneObject.SetActive(false);
            cached.AddGroup(key.ToString(), coin);
        }
        return cached;
    }

    // ---- cells ---------------------------------------------------------------------------------------------------

    /// <summary>A product cell: a tall tile (icon, name, buy button) or, <paramref name="wide"/>, a row for a step.</summary>
    internal static UIShopCell ShopCell(string name, Transform parent, Vector2 size, bool wide)
    {
        // The background image is also the graphic of the cell's button, so a press anywhere on
        // the cell that no child takes counts as a press on the cell. The top left anchoring suits
        // a list's content; StepCell places its cells anew afterwards.
        var back = UiFactory.CreateImage(name, parent, CellColor, size);
        back.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, size);
        var cellButton = back.SceneObject.AddComponent<Button>();
        cellButton.TargetGraphic = back;
        var cell = back.SceneObject.AddComponent<UIShopCell>();
        cell.CellIdentifier = name;
        cell.CellBtn = cellButton;
        float iconSize = wide ? 100f : 140f;
        var product = UIItemIconTemplates.CreateProductIcon("Product", back.Transform, iconSize);
        var productRect = product.GetComponent<RectTransform>()!;
        if (wide) Place(productRect, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(iconSize, iconSize + 70f));
        else Place(productRect, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(iconSize, iconSize + 70f));
        // Set after Place, which centres the pivot. In the tall tile the offset then counts from
        // the icon's top edge, so the icon block fills 14 to 224 below the tile's top. In the wide
        // row it stays centred and spans 30 to 130 from the left.
        productRect.Pivot = wide ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f);
        // The tile shows the name itself (below the limit strip).
        if (product.ItemIcon?.ItemIconCachedObject is { } iconParts)
        {
            iconParts.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
            iconParts.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.Desciption, false);
        }
        cell.ProductIcon = product;
        // The wide name box fills the space between icon and buy button. For a 620 wide row it is
        // 200 wide and spans -110 to 90 from the middle, with the icon ending at -180 and the
        // button starting at 120. In the 400 high tile the name ends 69 below the middle and the
        // button starts at 134.
        cell.NameText = wide
            ? Text("Name", back.Transform, string.Empty, 20f, new Vector2(size.X - 420f, 40f), new Vector2(-10f, 0f))
            : Text("Name", back.Transform, string.Empty, 18f, new Vector2(size.X - 16f, 48f), new Vector2(0f, -45f));
        cell.CellBtnObjects = wide
            ? BuyButton("Buy", back.Transform, new Vector2(170f, 52f), new Vector2(size.X * 0.5f - 105f, 0f))
            : BuyButton("Buy", back.Transform, new Vector2(180f, 52f), new Vector2(0f, -size.Y * 0.5f + 40f));
        // Repeats the offset and size passed to BuyButton, now with anchor and pivot fixed at the
        // centre, so that the offset counts from the middle of the cell. This call has the last
        // word: a change to the numbers above has no effect unless it is made here too.
        cell.CellBtnObjects.GetComponent<RectTransform>()!.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            wide ? new Vector2(size.X * 0.5f - 105f, 0f) : new Vector2(0f, -size.Y * 0.5f + 40f), wide ? new Vector2(170f, 52f) : new Vector2(180f, 52f));
        return cell;
    }

    /// <summary>A row of reward icons; the row makes its other icons from the first when it is initialised.</summary>
    private static T RewardRow<T>(string name, Transform parent, Vector2 size, float iconSize) where T : RecyclingCellView, new()
    {
        var root = UiFactory.CreateRect(name, parent, size);
        root.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, size);
        var row = root.SceneObject.AddComponent<T>();
        row.CellIdentifier = name;
        // Called once right away for the row's template icon and kept as the row's factory for
        // further icons, so all of them share the size and the shift of 12 upwards.
        RewardItemIconBasic Icon(Transform at)
        {
            var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", at, iconSize, false);
            icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 12f);
            return icon;
        }
        // The two row types have no common member for these fields, so each is filled by its own
        // case. Another cell type passes the constraint on T but would get neither template nor
        // factory; add a case for it here.
        switch (row)
        {
            case UIShopGachaCell gacha: (gacha.ItemTemplate, gacha.IconFactory) = (Icon(root.Transform), Icon); break;
            case UIShopGachaDetailCell detail: (detail.ItemTemplate, detail.IconFactory) = (Icon(root.Transform), Icon); break;
        }
        return row;
    }

    internal static UIShopGachaDetailCell DetailRow(Transform parent, Vector2 size) => RewardRow<UIShopGachaDetailCell>("DetailRow", parent, size, 100f);

    // ---- gacha and sequence views --------------------------------------------------------------------------------

    private static ShopPageGachaView GachaView(Transform parent)
    {
        var root = UiFactory.CreateRect("GachaView", parent, new Vector2(1232f, 470f));
        Place(root, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1232f, 470f));
        // Top edge 160 below the page top, as for the product strip. Inside, the left part holds
        // the picture with the two purchase buttons under it, and the right part the reward list
        // with its title and odds button.
        root.Pivot = new Vector2(0.5f, 1f);
        var view = root.SceneObject.AddComponent<ShopPageGachaView>();
        var frame = UiFactory.CreateImage("PictureFrame", root.Transform, new Color(0.05f, 0.06f, 0.08f), new Vector2(440f, 310f));
        Place(frame.RectTransform, new Vector2(0f, 1f), new Vector2(250f, -175f), new Vector2(440f, 310f));
        var picture = UiFactory.CreateStretched("Picture", frame.Transform, 10f).SceneObject.AddComponent<RawImage>();
        // A raw image without a texture would show as a plain rectangle, so it starts fully
        // transparent and only the dark frame is seen. Code that sets the texture must also set a
        // visible colour.
        picture.Color = new Color(0f, 0f, 0f, 0f);
        view.GachaMainTexture = picture;
        // Positions are centres: the 200 wide blocks span 40 to 240 and 260 to 460, under the
        // picture that spans 30 to 470 and ends 330 below the view's top.
        view.PurchaseButton = PurchaseButton("Single", root.Transform, new Vector2(140f, -395f));
        view.PurchaseBundleButton = PurchaseButton("Bundle", root.Transform, new Vector2(360f, -395f));

        var header = Text("RewardsTitle", root.Transform, Localization.Text(RewardsKey), 24f, new Vector2(400f, 36f), Vector2.Zero, TextAnchor.MiddleLeft);
        Place(header.RectTransform, new Vector2(0f, 1f), new Vector2(780f, -24f), new Vector2(400f, 36f));
        var odds = UiFactory.CreateButton("OddsButton", root.Transform, Localization.Text(OddsKey), new Vector2(150f, 44f), HUDLobbyTemplate.PageButtonColor);
        Place(odds.RectTransform, new Vector2(1f, 1f), new Vector2(-100f, -24f), new Vector2(150f, 44f));
        view.InfoButton = odds;
        var list = UIListTemplates.CreateList("RewardList", root.Transform, new Vector2(640f, 400f));
        // The centre is 340 left of the view's right edge, so the list covers 572 to 1212 of the
        // 1232 width, clear of the picture, and 58 to 458 of the height, just below the title row.
        Place(list.GetComponent<RectTransform>()!, new Vector2(1f, 1f), new Vector2(-340f, -258f), new Vector2(640f, 400f));
        list.Spacing = 8f;
        list.Padding = 8f;
        view.RewardList = list;
        // Name, row size and icon size must match the factory below. Two rows of 150 with a gap of
        // 8 need 308 of the list's 400, so a third row is only partly visible without scrolling.
        view.RowTemplate = RewardRow<UIShopGachaCell>("GachaRow", list.ScrollRect!.Content!.Transform, new Vector2(640f, 150f), 100f);
        list.CellFactory = (_, parent) => RewardRow<UIShopGachaCell>("GachaRow", parent, new Vector2(640f, 150f), 100f);
        return view;
    }

    /// <summary>
    /// Builds one purchase block and returns its parts for the view to fill. The description stands
    /// above the button and is handed over directly, while the parts inside the button are reached
    /// through the groups of a UICachedObject that sits on the button itself, not on the block's
    /// root.
    /// </summary>
    private static ShopPageGachaView.PurchaseBtn PurchaseButton(string name, Transform parent, Vector2 at)
    {
        var root = UiFactory.CreateRect(name, parent, new Vector2(200f, 80f));
        Place(root, new Vector2(0f, 1f), at, new Vector2(200f, 80f));
        var desc = Text("TopDesc", root.Transform, string.Empty, 18f, new Vector2(200f, 24f), new Vector2(0f, 30f));
        var button = UiFactory.CreateButton("Button", root.Transform, string.Empty, new Vector2(200f, 50f), BuyColor);
        button.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        // Must come before the price labels are added, since the search would otherwise return one
        // of them.
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.Destroy(empty.SceneObject);
        var cached = button.SceneObject.AddComponent<UICachedObject>();
        var icon = UiFactory.CreateImage("Icon", button.Transform, Color.White, new Vector2(26f, 26f));
        icon.RectTransform.AnchoredPosition = new Vector2(-70f, 0f);
        icon.RaycastTarget = false;
        cached.AddGroup(nameof(ShopPageGachaView.CachedObjectGroupID.Icon), icon);
        var final = Text("Final", button.Transform, string.Empty, 22f, new Vector2(110f, 30f), new Vector2(20f, -6f), TextAnchor.MiddleLeft);
        cached.AddGroup(nameof(ShopPageGachaView.CachedObjectGroupID.FinalCostValue), final);
        var origin = Text("Origin", button.Transform, string.Empty, 14f, new Vector2(110f, 18f), new Vector2(20f, 14f), TextAnchor.MiddleLeft);
        origin.Color = new Color(0.9f, 0.85f, 0.8f, 0.85f);
        cached.AddGroup(nameof(ShopPageGachaView.CachedObjectGroupID.OriginCostValue), origin);
        // An empty rectangle: it draws nothing and gives the NotSale group an object that can be
        // switched like the sale badge.
        var notSale = UiFactory.CreateRect("NotSale", button.Transform);
        cached.AddGroup(nameof(ShopPageGachaView.CachedObjectGroupID.NotSale), notSale);
        var sale = UiFactory.CreateImage("IsSale", button.Transform, SaleColor, new Vector2(44f, 18f));
        // The badge hangs over the button's top right corner, 6 to the right and 8 above it. It is
        // left active here, so the view has to hide it for a price without a sale.
        sale.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(6f, 8f), new Vector2(44f, 18f));
        sale.RaycastTarget = false;
        Text("Sale", sale.Transform, "SALE", 12f, new Vector2(44f, 18f), Vector2.Zero);
        cached.AddGroup(nameof(ShopPageGachaView.CachedObjectGroupID.IsSale), sale);
        return new ShopPageGachaView.PurchaseBtn { Root = root.SceneObject, TopDescText = desc, Button = button, UICachedObject = cached };
    }

    private static ShopPageSequenceView SequenceView(Transform parent)
    {
        var root = UiFactory.CreateRect("SequenceView", parent, new Vector2(760f, 470f));
        Place(root, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(760f, 470f));
        root.Pivot = new Vector2(0.5f, 1f);
        var view = root.SceneObject.AddComponent<ShopPageSequenceView>();
        var list = UIListTemplates.CreateList("StepList", root.Transform, new Vector2(760f, 470f));
        list.Spacing = 14f;
        list.Padding = 10f;
        view.StepList = list;
        // The step size must equal the one in the factory below. Two steps of 204 and the gap of
        // 14 take 422 of the 470 high list, so the top of a third shows.
        view.CellTemplate = StepCell(list.ScrollRect!.Content!.Transform, new Vector2(760f, 204f));
        list.CellFactory = (_, parent) => StepCell(parent, new Vector2(760f, 204f));
        return view;
    }

    private static UIShopSequenceCell StepCell(Transform parent, Vector2 size)
    {
        // A step is a numbered badge on the left and three product cells, one per state, stacked
        // in the same place on the right. Badge and cells are 182 high and centred 93 below the
        // top, so they end at 184 and leave the last 20 of a 204 high step for the arrow.
        var root = UiFactory.CreateRect("StepCell", parent, size);
        root.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, size);
        var cell = root.SceneObject.AddComponent<UIShopSequenceCell>();
        cell.CellIdentifier = "StepCell";
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        cell.CachedObject = cached;
        var badge = UiFactory.CreateImage("StepBadge", root.Transform, HUDLobbyTemplate.PageButtonColor, new Vector2(110f, 182f));
        Place(badge.RectTransform, new Vector2(0f, 1f), new Vector2(62f, -93f), new Vector2(110f, 182f));
        badge.RaycastTarget = false;
        Text("StepWord", badge.Transform, Localization.Text(StepKey), 20f, new Vector2(100f, 30f), new Vector2(0f, 30f));
        cached.AddGroup(nameof(UIShopSequenceCell.CachedGroupKey.StepNumText), Text("StepNum", badge.Transform, string.Empty, 44f, new Vector2(100f, 60f), new Vector2(0f, -18f)));
        // Added to the root after the badge and before the product cells, so when shown it tints
        // the badge but lies behind the cells. Like the other two effects it starts hidden and
        // does not take presses.
        var open = UiFactory.CreateImage("OpenEffect", root.Transform, new Color(1f, 0.9f, 0.4f, 0.25f), new Vector2(size.X - 8f, 190f));
        Place(open.RectTransform, new Vector2(0f, 1f), new Vector2(size.X * 0.5f, -93f), new Vector2(size.X - 8f, 190f));
        open.RaycastTarget = false;
        open.SceneObject.SetActive(false);
        cached.AddGroup(nameof(UIShopSequenceCell.CachedGroupKey.OpenEffect), open);
        var able = UiFactory.CreateImage("AbleEffect", badge.Transform, new Color(0.3f, 0.9f, 0.5f), new Vector2(110f, 6f));
        able.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(110f, 6f));
        able.RaycastTarget = false;
        able.SceneObject.SetActive(false);
        cached.AddGroup(nameof(UIShopSequenceCell.CachedGroupKey.AbleEffect), able);
        // The step's opening glow on its badge, shown with the open effect the first time the step is drawn.
        var lockEffect = UiFactory.CreateImage("LockEffect", badge.Transform, new Color(1f, 0.9f, 0.4f, 0.3f));
        lockEffect.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        lockEffect.RaycastTarget = false;
        lockEffect.SceneObject.SetActive(false);
        cached.AddGroup(nameof(UIShopSequenceCell.CachedGroupKey.LockEffect), lockEffect);
        (string Name, string Overlay, Color Tint)[] states =
        [
            ("Able", string.Empty, default), ("Purchased", Localization.Text(StepBoughtKey), new Color(0f, 0.25f, 0.1f, 0.55f)),
            ("Locked", Localization.Text(StepLockedKey), new Color(0f, 0f, 0f, 0.6f)),
        ];
        // An empty overlay marks the state that can be bought: it gets no shade and keeps its buy
        // button. All three cells are left active here, so the step cell has to show only the one
        // that fits.
        foreach (var (name, overlay, tint) in states)
        {
            var shopCell = ShopCell("Step" + name, root.Transform, new Vector2(size.X - 140f, 182f), wide: true);
            // Place takes a centre: for a 760 wide step, 130 + 620 / 2 = 440, so the cell spans
            // 130 to 750 and starts 13 right of the badge, which ends at 117.
            Place(shopCell.GetComponent<RectTransform>()!, new Vector2(0f, 1f), new Vector2(130f + (size.X - 140f) * 0.5f, -93f), new Vector2(size.X - 140f, 182f));
            if (overlay.Length > 0)
            {
                // Added last to the product cell, so it covers icon and name. It ignores raycasts,
                // so a press still reaches the cell's own button.
                var shade = UiFactory.CreateImage("Shade", shopCell.Transform, tint);
                shade.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                shade.RaycastTarget = false;
                shopCell.CellBtnObjects!.SceneObject.SetActive(false); // the state text stands where the buy button would
                // The offset (620 / 2 - 105 = 205) repeats the buy button's place in a wide
                // ShopCell; if the button moves there, move this text too.
                var state = Text("State", shade.Transform, overlay, 18f, new Vector2(200f, 52f), new Vector2((size.X - 140f) * 0.5f - 105f, 0f));
                state.Color = new Color(1f, 0.92f, 0.7f);
            }
            // The position in this list is the state: 0 able, 1 purchased, 2 locked. Reordering
            // the table above changes which cell an index means.
            cell.ShopCellList.Add(shopCell);
        }
        var arrow = Text("NextArrow", root.Transform, "v", 24f, new Vector2(40f, 24f), Vector2.Zero);
        // Centred under the badge, 6 above the step's bottom edge. At a height of 24 it reaches 6
        // below that edge, into the gap of 14 before the next step.
        Place(arrow.RectTransform, new Vector2(0f, 0f), new Vector2(62f, 6f), new Vector2(40f, 24f));
        cell.NextToArrow = arrow.SceneObject;
        return cell;
    }
}
