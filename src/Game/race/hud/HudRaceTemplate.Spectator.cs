/*
 * Creates the scene objects of the rank board and the two spectator groups and stores references
 * to them in the components that run them. BuildRankBoard makes the fixed slots and hands over
 * BuildRankRow as a delegate, so rows come into being later, when it is called with a slot.
 * BuildSpectator needs the finished board, because the random-player button is parented to it and
 * the camera controller keeps a reference to it. Back, Text and Left place row parts by their
 * distance from the left edge, while SmallButton and Selectable serve the camera controls. Rows
 * share one goal flag sprite through State.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The rank board and the two spectator groups of the code-built race HUD.</summary>
public static partial class HudRaceTemplate
{
    /// <summary>Places on the board (rows are made one per slot).</summary>
    public const int RankSlotCount = 8;

    public const float RankRowWidth = 210f, RankRowHeight = 24f, RankRowSpacing = 2f;

    /// <summary>Camera-mode slots of the spectator's row.</summary>
    public const int CameraModeSlotCount = 8;

    /// <summary>
    /// Eight slots of 120 with seven gaps of 8 take 1016 units, but the viewport shows 520, so
    /// about four modes fit at once and the rest are reached by scrolling.
    /// </summary>
    public const float CameraModeSlotWidth = 120f, CameraModeSlotSpacing = 8f, CameraModeViewportWidth = 520f;

    private static readonly Color RowBack = new(0f, 0f, 0f, 0.5f);
    /// <summary>
    /// Besides the focused row, this colour marks the watched player's place and the selected
    /// camera buttons, so a change here shows in the spectator controls too.
    /// </summary>
    private static readonly Color RowFocus = new(0.95f, 0.75f, 0.15f, 0.85f);
    private static readonly Color RowBlue = new(0.2f, 0.45f, 0.95f, 0.8f);
    private static readonly Color RowRed = new(0.9f, 0.25f, 0.2f, 0.8f);

    private sealed class State
    {
        public Sprite? GoalFlag;
    }

    private static State S => RuntimeServices.Of<State>();

    private static HUDRaceRank BuildRankBoard(Transform parent)
    {
        // The 1.3 factor gives the board room beyond the plain row size: 8 x 24 x 1.3 + 7 x 2 =
        // 263.6 high and 210 x 1.3 = 273 wide. The gaps are not scaled.
        float height = RankSlotCount * RankRowHeight * 1.3f + (RankSlotCount - 1) * RankRowSpacing;
        var g = Group<HUDRaceRank>("RankBoard", parent, SerialRank, new Vector2(0f, 1f), new Vector2(RankRowWidth * 1.3f, height), new Vector2(16f, -56f));
        g.RootGroup = g.CanvasGroup;
        var list = UiFactory.CreateRect("RankList", g.Transform, new Vector2(RankRowWidth * 1.3f, height));
        list.AnchorMin = list.AnchorMax = list.Pivot = new Vector2(0f, 1f);
        list.AnchoredPosition = Vector2.Zero;
        g.RankListRoot = list;
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RankRowSpacing;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        // The layout group positions the slots but does not size them, so a slot keeps the size of
        // its own rect and the stacking follows from that.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        g.RankLayout = layout;
        for (int i = 0; i < RankSlotCount; i++)
        {
            var slot = UiFactory.CreateRect($"Slot{i + 1}", list.Transform, new Vector2(RankRowWidth, RankRowHeight));
            // This pivot has to match the anchor and pivot that BuildRankRow gives a row;
            // otherwise position zero would no longer lay the row over its slot.
            slot.Pivot = new Vector2(0f, 0.5f);
            g.NameTagPosition.Add(slot);
        }
        // The method itself is stored and no row is made here. Calling the delegate with a slot's
        // transform builds one row as a child of that slot.
        g.TagTemplate = BuildRankRow;
        return g;
    }

    /// <summary>
    /// Parts are created from back to front: the backgrounds, then the tap area, then texts and
    /// icons. Columns count from the left edge: the "&gt;" mark at 2, the place at 12, the name at
    /// 38, the items at 144 and 168, and the flag at 194, ending at the row width of 210. Changing
    /// the width means moving the columns.
    /// </summary>
    private static HUDRaceRankItem BuildRankRow(Transform slot)
    {
        // Anchored on the slot's pivot (left middle), so anchored position zero is the slot's pivot; the focused row grows rightwards.
        var rect = UiFactory.CreateRect("RankTag", slot, new Vector2(RankRowWidth, RankRowHeight));
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0.5f);
        var row = rect.SceneObject.AddComponent<HUDRaceRankItem>();
        var t = rect.Transform;
        row.DefaultRank = Back("Default", t, RowBack);
        row.PlayerSingleRank = Back("Focus", t, RowFocus);
        row.BlueRank = Back("Blue", t, RowBlue);
        row.RedRank = Back("Red", t, RowRed);
        // Zero alpha makes an invisible area to press. It stays a raycast target, while the
        // backgrounds and the labels made by Text switch theirs off so that they do not take the
        // press.
        var tap = UiFactory.CreateImage("Tap", t, new Color(1f, 1f, 1f, 0f), new Vector2(RankRowWidth, RankRowHeight));
        Left(tap.RectTransform, 0f);
        tap.SceneObject.AddComponent<Button>();
        row.Button = tap.SceneObject.AddComponent<UIButton>();
        row.PlayerFollow = Text("Me", t, ">", 14f, 2f, 10f, Color.White).SceneObject;
        row.SingleRank = Text("Place", t, "1", 16f, 12f, 22f, Color.White);
        row.TeamRank = Text("TeamPlace", t, "1", 16f, 12f, 22f, Color.White);
        row.NickName = Text("NickName", t, string.Empty, 14f, 38f, 104f, Color.White);
        row.NickName.Alignment = TextAnchor.MiddleLeft;
        // Two item places of 22, spaced 24 apart: i = 0 starts at 144 and i = 1 at 168, which ends
        // at 190 and leaves 4 units before the flag.
        for (int i = 0; i < 2; i++)
        {
            var slotRoot = UiFactory.CreateImage($"Item{i}", t, new Color(1f, 1f, 1f, 0.85f), new Vector2(22f, 20f));
            Left(slotRoot.RectTransform, 144f + i * 24f);
            slotRoot.RaycastTarget = false;
            var icon = new HUDRaceRankItem.TrackItemIcon { Root = slotRoot.SceneObject };
            icon.Icons.Add(slotRoot);
            icon.Name = UiFactory.CreateLabel("Name", slotRoot.Transform, string.Empty, 8f, TextAnchor.MiddleCenter, new Vector2(22f, 20f));
            icon.Name.Color = Color.Black;
            // A name that stands in for a missing icon shrinks onto one line rather than breaking inside a word.
            icon.Name.HorizontalOverflow = HorizontalWrapMode.Overflow;
            icon.Name.BestFit = true;
            icon.Name.MinSize = 4;
            icon.Name.MaxSize = 8;
            icon.Name.RaycastTarget = false;
            for (int k = 2; k <= 3; k++)
            {
                var count = UiFactory.CreateLabel($"x{k}", slotRoot.Transform, $"x{k}", 9f, TextAnchor.LowerRight, new Vector2(22f, 20f));
                count.Color = new Color(0.8f, 0.1f, 0.1f);
                count.SceneObject.SetActive(false);
                icon.CountObjs.Add(count.SceneObject);
            }
            // An empty object goes in front so that the index is the count less one: 0 for a
            // single item with no mark to show, 1 for x2 and 2 for x3.
            icon.CountObjs.Insert(0, new SceneObject("x1"));
            row.TrackItemIcons.Add(icon);
            slotRoot.SceneObject.SetActive(false);
        }
        var s = S;
        // The flag picture is generated when a State has none yet; later rows with the same State
        // reuse the sprite and skip the texture work.
        s.GoalFlag ??= Sprite.FromTexture(Texture.Checker(16, 4, new Color32(255, 255, 255, 255), new Color32(20, 20, 20, 255)), "GoalFlag");
        row.GoalInFlag = UiFactory.CreateImage("GoalFlag", t, Color.White, new Vector2(16f, 16f), null, s.GoalFlag);
        Left(row.GoalInFlag.RectTransform, 194f);
        row.GoalInFlag.SceneObject.SetActive(false);
        // The ping, voice and microphone marks lie over the right part of the name, which runs
        // from 38 to 142, so they start hidden.
        row.Ping = Text("Ping", t, "!", 16f, 122f, 10f, new Color(1f, 0.35f, 0.25f)).SceneObject;
        row.Ping.SetActive(false);
        row.SpeakOn = Text("SpeakOn", t, ")))", 11f, 130f, 16f, new Color(0.5f, 1f, 0.5f)).SceneObject;
        row.SpeakMute = Text("SpeakMute", t, "x", 12f, 130f, 16f, new Color(1f, 0.5f, 0.5f)).SceneObject;
        row.Mic = Text("Mic", t, "m", 11f, 112f, 10f, Color.White).SceneObject;
        row.SpeakOn.SetActive(false);
        row.SpeakMute.SetActive(false);
        row.Mic.SetActive(false);

        var warning = UiFactory.CreateImage("Warning", t, new Color(1f, 0.2f, 0.2f, 0.9f), new Vector2(24f, 22f));
        Left(warning.RectTransform, RankRowWidth + 4f);
        warning.RaycastTarget = false;
        row.WarningIconRoot = warning.RectTransform;
        row.WarningIcon = UiFactory.CreateImage("Item", warning.Transform, Color.White, new Vector2(20f, 18f));
        row.WarningIcon.RaycastTarget = false;
        warning.SceneObject.SetActive(false);

        var cam = UiFactory.CreateImage("ObserverCam", t, new Color(0.3f, 0.9f, 1f, 0.95f), new Vector2(22f, 18f));
        Left(cam.RectTransform, RankRowWidth + 4f);
        cam.RaycastTarget = false;
        UiFactory.CreateLabel("Eye", cam.Transform, "CAM", 8f, TextAnchor.MiddleCenter, new Vector2(22f, 18f)).Color = Color.Black;
        // The icon appears and disappears by scaling. Automatic play is off, so a clip runs on
        // request, under the names HUDRaceRankItem defines.
        var anim = cam.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ScaleClip(HUDRaceRankItem.CamIconAppear, 0f, 1f));
        anim.AddClip(ScaleClip(HUDRaceRankItem.CamIconDisAppear, 1f, 0f));
        row.ObserverCamIcon = anim;
        return row;
    }

    /// <summary>
    /// Makes a quarter-second clip that scales linearly between two values, for instance from 0 to
    /// 1 with 0.5 at 0.125 s. Width and height share one curve so the shape keeps its proportions.
    /// The clip length and the last key's time are both 0.25 and must be changed together.
    /// </summary>
    private static AnimationClip ScaleClip(string name, float from, float to)
    {
        var clip = new AnimationClip(name, 0.25f);
        var curve = KeyframeCurve.Linear(0f, from, 0.25f, to);
        clip.SetCurve(string.Empty, "localScale.x", curve);
        clip.SetCurve(string.Empty, "localScale.y", curve);
        return clip;
    }

    private static SceneObject Back(string name, Transform parent, Color color)
    {
        var image = UiFactory.CreateImage(name, parent, color, new Vector2(RankRowWidth, RankRowHeight));
        Left(image.RectTransform, 0f);
        image.RaycastTarget = false;
        return image.SceneObject;
    }

    private static Label Text(string name, Transform parent, string text, float size, float x, float width, Color color)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, TextAnchor.MiddleCenter, new Vector2(width, RankRowHeight));
        Left(label.RectTransform, x);
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Sets anchors and pivot to the left middle, so x is the distance from the parent's left edge
    /// to the rect's own left edge. That lets columns be added up: a part at 144 with a width of 22
    /// ends at 166.
    /// </summary>
    private static void Left(RectTransform rect, float x)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, 0f);
    }

    private static void BuildSpectator(Transform parent, HUDRaceRank rank)
    {
        var s = Group<HUDSpectator>("Spectator", parent, SerialSpectator, new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(0f, -64f));
        s.UserType = HudActivate.PlayUserType.Spectator;
        var watching = UiFactory.CreateImage("Watching", s.Transform, Panel, new Vector2(300f, 52f));
        watching.RaycastTarget = false;
        s.SpectatorWatchingGroup = watching.SceneObject;
        var caption = UiFactory.CreateLabel("Caption", watching.Transform, Localization.Text("InGame_Spectator_Watching"), 13f, TextAnchor.MiddleCenter, new Vector2(300f, 18f));
        caption.RectTransform.AnchoredPosition = new Vector2(0f, 15f);
        caption.Color = new Color(0.8f, 0.85f, 0.9f);
        s.WatchingUserRankText = UiFactory.CreateLabel("Rank", watching.Transform, "1", 24f, TextAnchor.MiddleCenter, new Vector2(40f, 30f));
        s.WatchingUserRankText.RectTransform.AnchoredPosition = new Vector2(-110f, -8f);
        s.WatchingUserRankText.Color = RowFocus;
        s.WatchingUserNameText = UiFactory.CreateLabel("Name", watching.Transform, string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(200f, 30f));
        s.WatchingUserNameText.RectTransform.AnchoredPosition = new Vector2(10f, -8f);
        var off = UiFactory.CreateButton("UIOff", s.Transform, Localization.Text("InGame_Spectator_HideHud"), new Vector2(70f, 28f), new Color(0.15f, 0.2f, 0.3f, 0.85f));
        // The panel ends 150 right of the centre and this button starts at 190 - 35 = 155, so it
        // stands beside the panel and reaches past the group's own width of 360.
        off.RectTransform.AnchoredPosition = new Vector2(190f, 0f);
        s.SpectatorUIOffButton = off.SceneObject.AddComponent<UIButton>();
        s.TargetRandomRoot = UiFactory.CreateRect("TargetRandom", s.Transform, new Vector2(10f, 10f)).SceneObject;
        var anim = s.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ScaleClip(HUDSpectator.AppearClip, 0f, 1f));
        anim.AddClip(ScaleClip(HUDSpectator.DisAppearClip, 1f, 0f));
        s.RootAnim = anim;

        var c = Group<HudObserverCameraController>("ObserverCamera", parent, SerialObserverCamera, new Vector2(0.5f, 0f), new Vector2(760f, 60f), new Vector2(0f, 100f));
        c.UserType = HudActivate.PlayUserType.Spectator;
        c.CachedRaceRank = rank;
        var scrollBack = UiFactory.CreateImage("Modes", c.Transform, Panel, new Vector2(CameraModeViewportWidth, 56f));
        var viewport = UiFactory.CreateStretched("Viewport", scrollBack.Transform);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect("Content", viewport.Transform);
        // Content is stretched to the viewport's height and pinned to its left edge with zero
        // width. With the pivot on the left, it then grows rightwards from the first mode.
        content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 0f));
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CameraModeSlotSpacing;
        row.Padding = new RectOffset(0f, 0f, 6f, 6f);
        // Unlike in the rank list, the layout sets the children's sizes, so the LayoutElement
        // values below decide a slot's width. The height fits the backdrop: 56 less 6 above and 6
        // below gives 44.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        // The width follows the row's preferred width, so the scroll range adapts to the slots
        // instead of being worked out by hand.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = scrollBack.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = false;
        c.ScrollRect = scroll;
        c.ContentLayout = row;
        for (int i = 0; i < CameraModeSlotCount; i++)
        {
            var b = UiFactory.CreateButton($"Mode{i + 1}", content.Transform, string.Empty, new Vector2(CameraModeSlotWidth, 44f), new Color(0.15f, 0.2f, 0.3f, 0.9f));
            var element = b.SceneObject.AddComponent<LayoutElement>();
            element.PreferredWidth = CameraModeSlotWidth;
            element.PreferredHeight = 44f;
            // This local belongs to one pass of the loop, so the handler recolours its own slot.
            // The unselected colour repeats the one given to CreateButton; change both together,
            // or a slot changes shade once it is deselected.
            var image = b.SceneObject.GetComponent<Image>();
            var activation = b.SceneObject.AddComponent<UIObjectActivation>();
            activation.StateChanged += a => { if (image is not null) image.Color = a.IsSelected ? RowFocus : new Color(0.15f, 0.2f, 0.3f, 0.9f); };
            var label = b.SceneObject.GetComponentInChildren<Label>();
            if (label is not null) label.FontSize = 14f;
            c.CameraModeItemList.Add(new HudObserverCameraController.CameraModeItem
            {
                Rect = b.RectTransform, Button = b.SceneObject.AddComponent<UIButton>(), Text = label, Activation = activation,
            });
        }
        // Centres are counted from the viewport's edges, 260 either way. Adding 26 leaves a gap of
        // 6 beside the arrows, and adding 106 puts the wide buttons 5 beyond the arrows.
        c.LeftButton = SmallButton("Left", c.Transform, "<", new Vector2(-CameraModeViewportWidth / 2f - 26f, 0f), new Vector2(40f, 56f));
        c.RightButton = SmallButton("Right", c.Transform, ">", new Vector2(CameraModeViewportWidth / 2f + 26f, 0f), new Vector2(40f, 56f));
        c.RandomCameraButton = SmallButton("RandomCamera", c.Transform, Localization.Text("InGame_Spectator_RandomCamera"), new Vector2(CameraModeViewportWidth / 2f + 106f, 0f), new Vector2(110f, 56f));
        c.RandomCameraButtonActivation = Selectable(c.RandomCameraButton);
        c.HideHUDButton = SmallButton("HideHud", c.Transform, Localization.Text("InGame_Spectator_HideHud"), new Vector2(-CameraModeViewportWidth / 2f - 106f, 0f), new Vector2(110f, 56f));
        // Under the board (placed below its last name tag), shown and hidden with the camera controls.
        c.RandomUserButton = SmallButton("RandomUser", rank.Transform, Localization.Text("InGame_Spectator_RandomPlayer"), Vector2.Zero, new Vector2(RankRowWidth, RankRowHeight));
        var userRect = RectTransform.Of(c.RandomUserButton.SceneObject);
        userRect.AnchorMin = userRect.AnchorMax = userRect.Pivot = new Vector2(0f, 1f);
        // The button hangs under the board and not under the controller, so it has to be listed
        // here to follow the controls.
        c.EffectRoot.Add(c.RandomUserButton.SceneObject);
        c.RandomUserButton.SceneObject.SetActive(false); // shown with the controls, which exist only for spectators
        c.RandomUserButtonActivation = Selectable(c.RandomUserButton);

        // Outside every group, so it takes the double tap while the whole HUD is hidden.
        var restore = UiFactory.CreateImage("ActiveHud", parent, new Color(1f, 1f, 1f, 0f));
        restore.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        restore.SceneObject.AddComponent<Button>();
        c.ActiveHUDButton = restore.SceneObject.AddComponent<UIButton>();
        c.ActiveHUDButtonImage = restore;
        // As the first sibling it lies beneath the HUD's other parts, which therefore get a press
        // before it does.
        restore.Transform.SetSiblingIndex(0);
    }

    private static UIButton SmallButton(string name, Transform parent, string text, Vector2 position, Vector2 size)
    {
        var b = UiFactory.CreateButton(name, parent, text, size, new Color(0.15f, 0.2f, 0.3f, 0.9f));
        b.RectTransform.AnchoredPosition = position;
        if (b.SceneObject.GetComponentInChildren<Label>() is { } label) label.FontSize = 13f;
        return b.SceneObject.AddComponent<UIButton>();
    }

    /// <summary>
    /// Adds a selection state that shows as a background colour. It expects a button from
    /// SmallButton, whose colour is repeated here for the unselected state. Without an Image on the
    /// same object the state still changes, but nothing is recoloured.
    /// </summary>
    private static UIObjectActivation Selectable(UIButton button)
    {
        var image = button.SceneObject.GetComponent<Image>();
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        activation.StateChanged += a => { if (image is not null) image.Color = a.IsSelected ? RowFocus : new Color(0.15f, 0.2f, 0.3f, 0.9f); };
        return activation;
    }
}
