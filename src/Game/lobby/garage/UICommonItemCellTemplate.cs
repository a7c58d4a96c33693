/*
 * Builds the widget tree of one item cell and returns its view, neither initialised nor bound.
 * Create centres a card in the cell rectangle, adds the widgets from back to front, then registers
 * them on the card's UICachedObject under the names of CachedGroupKey, through which the view
 * later shows, hides and fills them. Registration has to be complete before the view's Initialize
 * runs, because that call attaches the click listener through the Button group.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;
using Key = Game.Lobby.Garage.UICommonItemCellView.CachedGroupKey;

namespace Game.Lobby.Garage;

/// <summary>
/// The common item cell built by code: a cell rectangle holding the scaled card (<see cref="UICommonItemCellView.CachedObject"/>)
/// with a grade background per grade (E to S), two icon frames, the icon, the name, the remaining-time badge, the
/// in-use mark, the focus frame, the new mark, the empty look, the not-owned cover and the button over everything.
/// </summary>
public static class UICommonItemCellTemplate
{
    public static readonly Vector2 DefaultSize = new(150f, 176f);

    /// <summary>Grade backgrounds E, D, C, B, A, S.</summary>
    public static readonly Color[] GradeColors =
    [
        new(0.34f, 0.36f, 0.4f), new(0.25f, 0.45f, 0.3f), new(0.22f, 0.4f, 0.6f),
        new(0.45f, 0.28f, 0.62f), new(0.7f, 0.45f, 0.15f), new(0.75f, 0.22f, 0.25f),
    ];

    /// <summary>
    /// Both texts are looked up once, while the cell is made; the view only shows or hides their
    /// labels and does not write them again.
    /// </summary>
    public const string LockedKey = "UI_Garage_Locked";
    public const string EmptyKey = "UI_Garage_NoDecoration";

    /// <summary>A cell of <paramref name="size"/> (the default card size without one) under <paramref name="parent"/>.</summary>
    public static UICommonItemCellView Create(Transform? parent, Vector2? size = null)
    {
        var s = size ?? DefaultSize;
        var cell = UiFactory.CreateRect("CommonItemCell", parent, s);
        var view = cell.SceneObject.AddComponent<UICommonItemCellView>();
        view.CellIdentifier = "CommonItemCell";

        var card = UiFactory.CreateRect("Card", cell.Transform, s);
        // Centred anchors make SizeDelta the full card size, which Initialize reads as OriginSize,
        // and the centred pivot lets selection scaling grow the card about its middle while the
        // outer cell rectangle keeps its size.
        card.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, s);
        var cached = card.SceneObject.AddComponent<UICachedObject>();
        view.CachedObject = cached;

        // The inset of -5 makes the frame 10 units larger than the card each way, 160 by 186 by
        // default, so a 5 unit rim shows round the grade background created after it.
        var focus = Stretch(UiFactory.CreateImage("Focused", card.Transform, new Color(1f, 0.85f, 0.3f)), -5f);
        focus.RaycastTarget = false;
        var grades = new Component[GradeColors.Length];
        for (int i = 0; i < grades.Length; i++)
        {
            // The index is the grade: FillCommon casts ItemGrade to int to pick one background and
            // the empty look picks 0, so the order of GradeColors must follow the enum.
            var bg = Stretch(UiFactory.CreateImage("GradeBg_" + i, card.Transform, GradeColors[i]), 0f);
            bg.RaycastTarget = false;
            grades[i] = bg;
        }
        var square = Stretch(UiFactory.CreateImage("Frame_Square", card.Transform, new Color(0f, 0f, 0f, 0.18f)), 8f);
        // Replaces the full-card stretch with the area above the bottom 26 percent. The 8 unit
        // height cut and the shift of -4 leave 8 units free at the top and none at the bottom.
        square.RectTransform.Set(new Vector2(0f, 0.26f), Vector2.One, new Vector2(0.5f), new Vector2(0f, -4f), new Vector2(-16f, -8f));
        square.RaycastTarget = false;
        var wide = Stretch(UiFactory.CreateImage("Frame_Wide", card.Transform, new Color(1f, 1f, 1f, 0.1f)), 4f);
        wide.RectTransform.Set(new Vector2(0f, 0.26f), Vector2.One, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(-8f, -4f));
        wide.RaycastTarget = false;

        var icon = UiFactory.CreateImage("Icon", card.Transform, Color.White, new Vector2(s.X * 0.6f, s.X * 0.6f));
        icon.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(s.X * 0.6f, s.X * 0.6f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;

        var title = UiFactory.CreateLabel("Title", card.Transform, string.Empty, 17f, TextAnchor.MiddleCenter, new Vector2(s.X - 10f, 40f));
        // Covers 4 to 44 units from the bottom, just under the frames, which start at 0.26 x 176 =
        // 45.76; in a card lower than about 170 units the two would overlap.
        title.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-10f, 40f));

        var empty = UiFactory.CreateLabel("Empty", card.Transform, Localization.Text(EmptyKey), 18f, TextAnchor.MiddleCenter, s);
        empty.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-12f, 0f));
        empty.Color = new Color(0.85f, 0.87f, 0.9f);

        var locked = Stretch(UiFactory.CreateImage("Locked", card.Transform, new Color(0f, 0f, 0f, 0.55f)), 0f);
        locked.RaycastTarget = false;
        // A child of the cover, so switching the Locked group shows or hides both; the badge,
        // check and new mark carry their labels the same way.
        var lockText = UiFactory.CreateLabel("LockText", locked.Transform, Localization.Text(LockedKey), 15f, TextAnchor.MiddleCenter, new Vector2(s.X - 8f, 24f));
        lockText.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, 18f), new Vector2(-8f, 24f));
        lockText.Color = new Color(1f, 0.85f, 0.55f);

        var timeRoot = UiFactory.CreateImage("TimeRoot", card.Transform, new Color(0.85f, 0.3f, 0.15f, 0.95f), new Vector2(58f, 24f));
        timeRoot.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(58f, 24f));
        timeRoot.RaycastTarget = false;
        var timeText = UiFactory.CreateLabel("TimeText", timeRoot.Transform, string.Empty, 15f, TextAnchor.MiddleCenter, new Vector2(58f, 24f));
        timeText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var check = UiFactory.CreateImage("CheckMark", card.Transform, new Color(0.2f, 0.8f, 0.35f), new Vector2(26f, 26f));
        check.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4f, -4f), new Vector2(26f, 26f));
        check.RaycastTarget = false;
        var tick = UiFactory.CreateLabel("Tick", check.Transform, "v", 18f, TextAnchor.MiddleCenter, new Vector2(26f, 26f));
        tick.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 1f), Vector2.Zero);

        var newMark = UiFactory.CreateImage("NewMark", card.Transform, new Color(0.95f, 0.2f, 0.2f), new Vector2(30f, 20f));
        newMark.RectTransform.Set(new Vector2(1f, 0.26f), new Vector2(1f, 0.26f), new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(30f, 20f));
        newMark.RaycastTarget = false;
        var newText = UiFactory.CreateLabel("NewText", newMark.Transform, "N", 15f, TextAnchor.MiddleCenter, new Vector2(30f, 20f));
        newText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // Created last and fully transparent, it lies over the card and takes the press; the
        // images beneath have RaycastTarget off so that they do not compete for it.
        var button = UiFactory.CreateButton("Button", card.Transform, string.Empty, s, new Color(1f, 1f, 1f, 0f));
        button.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        cached.AddGroup(nameof(Key.GradeBg), grades);
        // The order matters: ActivateOnlyOne selects by position, 0 for the square frame and 1 for
        // the wide one, which drivers, vehicles and wrappings use.
        cached.AddGroup(nameof(Key.AOOIconType), square, wide);
        cached.AddGroup(nameof(Key.Icon), icon);
        cached.AddGroup(nameof(Key.Title), title);
        cached.AddGroup(nameof(Key.TimeRoot), timeRoot);
        cached.AddGroup(nameof(Key.TimeText), timeText);
        cached.AddGroup(nameof(Key.CheckMark), check);
        cached.AddGroup(nameof(Key.Focused), focus);
        cached.AddGroup(nameof(Key.NewMark), newMark);
        cached.AddGroup(nameof(Key.Empty), empty);
        cached.AddGroup(nameof(Key.Locked), locked);
        cached.AddGroup(nameof(Key.Button), button);
        focus.SceneObject.SetActive(false);
        empty.SceneObject.SetActive(false);
        timeRoot.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// With a centred pivot half of the size change falls on each side: an inset of 8 gives a
    /// SizeDelta of -16, so 8 units per edge, and a negative inset reaches outside the parent.
    /// </summary>
    private static T Stretch<T>(T graphic, float inset) where T : Graphic
    {
        graphic.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));
        return graphic;
    }
}
