using System.Numerics;
using Engine;
using K = Game.UI.RewardItemIconBasic.BasicItemIconGroupKey;

namespace Game.UI;

/// <summary>The item icon's asset built by code: a square tile with every group the icon draws through.</summary>
public static class UIItemIconTemplates
{
    /// <summary>The corner picture of a package or box (several items in one) in the common atlas.</summary>
    public const string BundleIcon = "DN_Com_Icon_Bundle";

    private const string CommonAtlas = "Common";
    /// <summary>The grade backgrounds, E to S.</summary>
    public static readonly Color[] GradeColors =
    [
        new(0.45f, 0.47f, 0.5f), new(0.3f, 0.6f, 0.35f), new(0.25f, 0.45f, 0.85f),
        new(0.6f, 0.35f, 0.8f), new(0.9f, 0.6f, 0.2f), new(0.85f, 0.25f, 0.3f),
    ];

    /// <summary>Tiles below this size lay their picture and count out apart (see <see cref="CreateRewardItemIcon"/>).</summary>
    public const float SmallTile = 80f;

    /// <summary>
    /// An icon of <paramref name="size"/> under <paramref name="parent"/>: the tile is the button (IconBtn), six grade
    /// backgrounds, the item picture, three type badges (none, the kind corner with a vehicle's stat type icon, bundle), name and description below, the
    /// quantity area (none, count, duration) with its text, received marks (received, not yet), a new mark and a drop-rate box.
    /// Without <paramref name="description"/> the tile shows the name alone (a tile beside other texts).
    /// </summary>
    public static RewardItemIconBasic CreateRewardItemIcon(string name, Transform? parent, float size = 110f, bool description = true)
    {
        var button = UiFactory.CreateButton(name, parent, string.Empty, new Vector2(size, size), new Color(0f, 0f, 0f, 0f));
        button.SceneObject.SetActive(false);
        var cached = button.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(nameof(K.IconBtn), button);

        var grades = new Component[GradeColors.Length];
        for (int i = 0; i < grades.Length; i++)
        {
            var bg = UiFactory.CreateImage("Grade" + i, button.Transform, GradeColors[i]);
            Fill(bg.RectTransform);
            bg.RaycastTarget = false;
            grades[i] = bg;
        }
        cached.AddGroup(nameof(K.AOOGradeBg), grades);

        // A small tile keeps its count ("x300") clear of the picture: the picture a little smaller and higher, the
        // count smaller, each in its own part of the tile.
        bool small = size < SmallTile;
        float picture = size * (small ? 0.5f : 0.6f);
        var icon = UiFactory.CreateImage("Icon", button.Transform, Color.White, new Vector2(picture, picture));
        if (small) icon.RectTransform.AnchoredPosition = new Vector2(0f, size * 0.1f);
        icon.RaycastTarget = false;
        cached.AddGroup(nameof(K.ItemIcon), icon);

        // A vehicle, wrapping or driver carries its kind's corner (for a vehicle the stat type's icon, shown once it loads).
        var kind = Badge(button.Transform, "Kind", new Color(0f, 0f, 0f, 0f), size);
        var bundle = Badge(button.Transform, "Bundle", new Color(0.95f, 0.8f, 0.2f), size);
        // A package or box: the bundle picture of the common atlas when there is one, else a gold corner.
        if (SpriteAtlases.IsKnown(CommonAtlas) && SpriteAtlases.Get(CommonAtlas)?.GetSprite(BundleIcon) is { } stack && bundle.SceneObject.GetComponent<Image>() is { } badge)
        {
            badge.Sprite = stack;
            badge.Color = Color.White;
        }
        cached.AddGroup(nameof(K.AOOIconType), Badge(button.Transform, "NoBadge", new Color(0f, 0f, 0f, 0f), size), kind, bundle);
        var vehicleType = UiFactory.CreateImage("VehicleType", kind.Transform, Color.White, kind.SizeDelta);
        Fill(vehicleType.RectTransform);
        vehicleType.RaycastTarget = false;
        vehicleType.SceneObject.SetActive(false);
        cached.AddGroup(nameof(K.VehicleTypeIcon), vehicleType);

        var quantityNone = UiFactory.CreateRect("QuantityNone", button.Transform);
        var quantityCount = UiFactory.CreateRect("QuantityCount", button.Transform);
        var quantityTime = UiFactory.CreateRect("QuantityTime", button.Transform);
        var quantity = UiFactory.CreateLabel("Quantity", button.Transform, string.Empty, small ? MathF.Max(10f, MathF.Round(size * 0.2f)) : 16f, TextAnchor.LowerRight);
        quantity.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, -6f));
        cached.AddGroup(nameof(K.AOOTextType), quantityNone, quantityCount, quantityTime);
        cached.AddGroup(nameof(K.QuantityText), quantity);

        var itemName = UiFactory.CreateLabel("Name", button.Transform, string.Empty, 15f, TextAnchor.UpperCenter, new Vector2(size + 20f, 22f));
        itemName.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(size + 20f, 22f));
        // A name wider than the tile ("Bonus Gems" under a small one) is drawn smaller, never cut to its first word.
        itemName.BestFit = true;
        itemName.MinSize = 9;
        itemName.MaxSize = 15;
        cached.AddGroup(nameof(K.ItemName), itemName);
        if (description)
        {
            var text = UiFactory.CreateLabel("Description", button.Transform, string.Empty, 12f, TextAnchor.UpperCenter, new Vector2(size + 20f, 18f));
            text.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(size + 20f, 18f));
            cached.AddGroup(nameof(K.Desciption), text);
        }

        var received = UiFactory.CreateImage("Received", button.Transform, new Color(0f, 0f, 0f, 0.55f));
        Fill(received.RectTransform);
        received.RaycastTarget = false;
        var notReceived = UiFactory.CreateRect("NotReceived", button.Transform);
        cached.AddGroup(nameof(K.Received), received, notReceived);
        received.SceneObject.SetActive(false);

        var isNew = UiFactory.CreateImage("New", button.Transform, new Color(1f, 0.3f, 0.25f), new Vector2(14f, 14f));
        isNew.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4f, -4f), new Vector2(14f, 14f));
        isNew.SceneObject.SetActive(false);
        cached.AddGroup(nameof(K.NewIcon), isNew);

        var probability = UiFactory.CreateImage("Probability", button.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(size, 20f));
        probability.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 20f));
        var probabilityText = UiFactory.CreateLabel("Rate", probability.Transform, string.Empty, 14f);
        Fill(probabilityText.RectTransform);
        probability.SceneObject.SetActive(false);
        cached.AddGroup(nameof(K.ProbabilityRoot), probability);
        cached.AddGroup(nameof(K.ProbabilityText), probabilityText);

        var widget = button.SceneObject.AddComponent<RewardItemIconBasic>();
        button.SceneObject.SetActive(true);
        return widget;
    }

    /// <summary>
    /// A shop product tile of <paramref name="size"/>: an item icon, a discount ribbon over its top and a purchase-limit
    /// strip below it ("current / max", a zero form of the current count, the refresh time).
    /// </summary>
    public static ProductIconBasic CreateProductIcon(string name, Transform? parent, float size = 110f, bool enableIconButton = false)
    {
        var root = UiFactory.CreateRect(name, parent, new Vector2(size, size + 70f));
        root.SceneObject.SetActive(false);
        var icon = CreateRewardItemIcon("ItemIcon", root.Transform, size);
        icon.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size));

        var discount = UiFactory.CreateImage("Discount", root.Transform, new Color(0.9f, 0.2f, 0.25f), new Vector2(size * 0.5f, 22f));
        discount.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(size * 0.5f, 22f));
        discount.RaycastTarget = false;
        // The badge reads "75 %": the discount number, then its unit.
        var discountText = UiFactory.CreateLabel("DiscountText", discount.Transform, string.Empty, 14f, TextAnchor.MiddleRight);
        discountText.RectTransform.Set(Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var percent = UiFactory.CreateLabel("DiscountUnit", discount.Transform, "%", 14f, TextAnchor.MiddleLeft);
        percent.RectTransform.Set(new Vector2(0.66f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        percent.RaycastTarget = false;

        var limit = UiFactory.CreateImage("Limit", root.Transform, new Color(0f, 0f, 0f, 0.55f), new Vector2(size, 40f));
        limit.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size, 40f));
        limit.RaycastTarget = false;
        var current = LimitLabel("Current", limit.Transform, new Vector2(-size * 0.25f, 10f), new Color(1f, 1f, 1f));
        var zero = LimitLabel("CurrentZero", limit.Transform, new Vector2(-size * 0.25f, 10f), new Color(1f, 0.35f, 0.3f));
        zero.Text = "0";
        zero.SceneObject.SetActive(false);
        var max = LimitLabel("Max", limit.Transform, new Vector2(size * 0.25f, 10f), new Color(0.8f, 0.85f, 0.9f));
        LimitLabel("Slash", limit.Transform, new Vector2(0f, 10f), new Color(0.8f, 0.85f, 0.9f)).Text = "/"; // "left / most", as bought counts read
        var refreshRoot = UiFactory.CreateRect("RefreshTime", limit.Transform, new Vector2(size, 16f), new Vector2(0f, -10f));
        var refresh = UiFactory.CreateLabel("RefreshText", refreshRoot.Transform, string.Empty, 12f);
        Fill(refresh.RectTransform);

        var tile = root.SceneObject.AddComponent<ProductIconBasic>();
        tile.ItemIcon = icon;
        tile.EnableRewardItemIconButton = enableIconButton;
        tile.DiscountHud = new ProductIconBasic.ProductDiscountHud { Root = discount.SceneObject, DiscountText = discountText };
        tile.LimitHud = new ProductIconBasic.ProductLimitHud
        {
            Root = limit.SceneObject, LimitTextCurrent = current, LimitTextCurrentZero = zero, LimitTextMax = max,
            LimitRefreshTimeRoot = refreshRoot.SceneObject, LimitRefreshTimeText = refresh,
        };
        root.SceneObject.SetActive(true);
        return tile;
    }

    private static Label LimitLabel(string name, Transform parent, Vector2 at, Color color)
    {
        var label = UiFactory.CreateLabel(name, parent, string.Empty, 15f, TextAnchor.MiddleCenter, new Vector2(50f, 18f));
        label.RectTransform.AnchoredPosition = at;
        label.Color = color;
        return label;
    }

    private static RectTransform Badge(Transform parent, string name, Color color, float size)
    {
        var badge = UiFactory.CreateImage(name, parent, color, new Vector2(size * 0.22f, size * 0.22f));
        badge.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(size * 0.22f, size * 0.22f));
        badge.RaycastTarget = false;
        return badge.RectTransform;
    }

    private static void Fill(RectTransform rect) => rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
}
