/*
 * Builds the login, consent, account choice, games account and survey screens together with the
 * rows their lists use, and registers a builder for each under its template path. Most screens
 * pass Screen a layout callback that receives a parent and a portrait flag and picks its sizes
 * from that flag; the account choice and the desktop survey make their canvas directly and have
 * one layout. Widgets reach their screen component in one of three ways: through a field, through
 * an object name, or through a click listener that calls the component. Positions count from the
 * panel's centre, with top as half its height.
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

public static partial class ZunScreenTemplates
{
    /// <summary>The platforms the login screen offers, in order, with their captions.</summary>
    public static readonly (PlatformType Type, string Key, Color Color)[] LoginPlatforms =
    [
        (PlatformType.Halvane, LocalizationKey.HalvaneLogin, new Color(0.85f, 0.35f, 0.15f, 1f)),
        (PlatformType.Google, LocalizationKey.GoogleLogin, new Color(0.26f, 0.45f, 0.85f, 1f)),
        (PlatformType.Apple, LocalizationKey.AppleLogin, new Color(0.15f, 0.15f, 0.17f, 1f)),
        (PlatformType.Facebook, LocalizationKey.FacebookLogin, new Color(0.23f, 0.35f, 0.6f, 1f)),
        (PlatformType.Discord, LocalizationKey.DiscordLogin, new Color(0.35f, 0.4f, 0.85f, 1f)),
        (PlatformType.Guest, LocalizationKey.GuestLogin, new Color(0.3f, 0.32f, 0.38f, 1f)),
    ];

    /// <summary>
    /// Gives the partial method its body. Without one, the compiler would drop the calls to it and
    /// none of these templates would be registered, with no error to show for it.
    /// </summary>
    static partial void RegisterScreens()
    {
        Register(ZunUI.ZunPrefabs[UIType.MobileLogin].PrefabPath, BuildLogin);
        // The layout callback is empty, so this template is a screen root with its component and
        // no widgets of its own.
        Register(ZunGuestLoginUI.TemplatePath, () => Screen<ZunGuestLoginUI>("ZunGuestLoginUI", ScreenSortingOrder, (_, _) => { }).SceneObject);
        Register(ZunUI.ZunPrefabs[UIType.MobileLegal].PrefabPath, BuildLegal);
        // One builder serves both row templates; the lambda fixes the flag, since the registered
        // builder takes no arguments.
        Register(ZunLegalUI.PortraitRowPath, () => BuildPolicyRow(true));
        Register(ZunLegalUI.LandscapeRowPath, () => BuildPolicyRow(false));
        Register(ZunUI.ZunPrefabs[UIType.Survey].PrefabPath, BuildSurvey);
        Register(ZunUI.ZunPrefabs[UIType.PcSurvey].PrefabPath, BuildPcSurvey);
        Register(ZunUI.ZunPrefabs[UIType.SelectMainGameUserId].PrefabPath, BuildSelectMainGameUserId);
        Register(ZunUI.ZunPrefabs[UIType.MobileGPGSPopup].PrefabPath, BuildGpgPopup);
        Register(ZunSelectMainGameUserIdUI.ItemPath, BuildSelectMainGameUserIdItem);
    }

    // ---- games platform account ----------------------------------------------------------------------------------

    public const string GpgPopupTitle = "Continue with your account?";
    /// <summary>
    /// Finished words given to Text, not a key for Caption. It ends in a colon because the
    /// account's address is shown on the next line.
    /// </summary>
    public const string GpgPopupMessage = "This games platform player already plays with this account:";

    /// <summary>
    /// Asks whether to go on with an account that is already linked: the address in the middle and
    /// two buttons that report false or true to the component.
    /// </summary>
    private static SceneObject BuildGpgPopup() => Screen<ZunGPGSPopupUI>("ZunGPGSPopupUI", ScreenSortingOrder, (parent, portrait) =>
    {
        Dim(parent);
        // Half the height is 240 in portrait and 190 in landscape, and all rows hang from that, so
        // the same offsets serve both shapes.
        var size = portrait ? new Vector2(620f, 480f) : new Vector2(760f, 380f);
        var body = Panel("Body", parent, size).Transform;
        float top = size.Y / 2f;
        Text("Title", body, GpgPopupTitle, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 50f));
        Text("Message", body, GpgPopupMessage, 21f, new Vector2(size.X - 70f, 60f), new Vector2(0f, top - 120f), color: SubTextColor);
        // Left empty and named by a constant of the screen class, so both sides agree on the name
        // by which the label is found.
        Text(ZunGPGSPopupUI.EmailName, body, string.Empty, 26f, new Vector2(size.X - 70f, 44f), new Vector2(0f, top - 175f));
        // Gives 260 in portrait and 330 in landscape. The centres lie half a width plus 10 from
        // the middle, so the gap is 20 either way.
        float w = (size.X - 100f) / 2f;
        var decline = Btn("DeclineButton", body, LocalizationKey.GeneralCancel, new Vector2(w, 56f), new Vector2(-w / 2f - 10f, -top + 55f), SecondaryColor);
        // The callback has the parent but not the component, so the listener looks for the popup
        // above the button at the moment of the press. If there is none, the press does nothing.
        decline.OnClick.AddPersistentListener(() => decline.SceneObject.GetComponentInParent<ZunGPGSPopupUI>()?.OnClickButton(false));
        var confirm = Btn("ConfirmButton", body, LocalizationKey.GeneralConfirm, new Vector2(w, 56f), new Vector2(w / 2f + 10f, -top + 55f));
        confirm.OnClick.AddPersistentListener(() => confirm.SceneObject.GetComponentInParent<ZunGPGSPopupUI>()?.OnClickButton(true));
    }).SceneObject;

    // ---- main game user choice -----------------------------------------------------------------------------------

    public const string SelectMainGameUserTitle = "Choose the game account to play";
    /// <summary>
    /// Also finished words and not a key, handed straight to the toggle as its label.
    /// </summary>
    public const string SelectMainGameUserToggle = "Make it the main game account";

    /// <summary>
    /// Makes the frame with an empty list; the entries come from BuildSelectMainGameUserIdItem and
    /// belong under scrollContent. No listeners are added here: the component gets its widgets
    /// through fields.
    /// </summary>
    private static SceneObject BuildSelectMainGameUserId()
    {
        var canvas = UiFactory.CreateCanvas("ZunSelectMainGameUserIdUI", ScreenSortingOrder, new Vector2(1280f, 720f), 0.5f);
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Dim(canvas.Transform);
        var size = new Vector2(900f, 640f);
        var body = Panel("Body", canvas.Transform, size).Transform;
        float top = size.Y / 2f;
        Text("Title", body, SelectMainGameUserTitle, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 44f));
        // The view is 820 by 380 and ends at y -170, just above the toggle, which starts at -183.
        // Entries are 206 high, so one shows whole with most of a second.
        var scroll = UiFactory.CreateScrollView("ScrollView", body, new Vector2(size.X - 80f, 380f), 8f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var toggle = UiFactory.CreateToggle("SetMainToggle", body, SelectMainGameUserToggle);
        // The position is that of the centre: -450 + 40 + 200 gives -210, and with a width of 400
        // the left edge lies at -410, flush with the list.
        toggle.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-size.X / 2f + 40f + 200f, -top + 120f), new Vector2(400f, 34f));
        // The label is restyled only if the toggle has one, so a toggle without a label does no
        // harm.
        if (toggle.SceneObject.GetComponentInChildren<Label>(true) is { } caption)
        {
            caption.Color = TextColor;
            caption.FontSize = 20f;
        }
        float w = (size.X - 100f) / 2f;
        var cancel = Btn("CancelButton", body, LocalizationKey.GeneralCancel, new Vector2(w, 56f), new Vector2(-w / 2f - 10f, -top + 50f), SecondaryColor);
        var select = Btn("SelectButton", body, LocalizationKey.GeneralConfirm, new Vector2(w, 56f), new Vector2(w / 2f + 10f, -top + 50f));
        select.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f, 1f), new Color(0.8f, 0.8f, 0.8f, 1f), Color.White, new Color(0.45f, 0.45f, 0.5f, 1f));
        var ui = canvas.SceneObject.AddComponent<ZunSelectMainGameUserIdUI>();
        // The selected row (reached by the arrows or a pad) stays in sight in the list.
        canvas.SceneObject.AddComponent<ZunGamepadUIScroller>();
        ui.selectButton = select;
        ui.cancelButton = cancel;
        ui.setMainToggle = toggle;
        ui.scrollRect = scroll;
        // The object and not the transform is stored, as the parent for the entries.
        ui.scrollContent = scroll.Content!.SceneObject;
        return canvas.SceneObject;
    }

    /// <summary>
    /// The whole entry is one button, so it can be selected by a press anywhere on it or by moving
    /// the focus.
    /// </summary>
    private static SceneObject BuildSelectMainGameUserIdItem()
    {
        // Used for both the rectangle and the layout height, which have to agree for the list to
        // space the entries properly.
        const float h = 206f;
        // The chosen row (the selected object) shows in the full colour, the others dimmed.
        var row = UiFactory.CreateButton("ZunSelectMainGameUserIdItem", null, string.Empty, new Vector2(800f, h), new Color(0.3f, 0.42f, 0.68f, 1f));
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = h;
        var dim = new Color(0.42f, 0.42f, 0.42f, 1f);
        // Tints multiply the button's own blue. The normal one turns 0.3, 0.42, 0.68 into about
        // 0.13, 0.18, 0.29, while white, the tint for the selected state, leaves it as it is. A
        // disabled entry looks like an unselected one.
        row.Colors = new ColorBlock(dim, new Color(0.55f, 0.55f, 0.55f, 1f), new Color(0.75f, 0.75f, 0.75f, 1f), Color.White, dim);
        var label = row.SceneObject.GetComponentInChildren<Label>(true)!;
        label.FontSize = 16f;
        label.Color = TextColor;
        label.Alignment = TextAnchor.MiddleLeft;
        // Stretched over the entry and reduced by 32 and 12, which leaves 16 at each side and 6
        // above and below, or 768 by 194 for the text.
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-32f, -12f));
        row.SceneObject.AddComponent<ZunSelectMainGameUserIdItem>().userInfoText = label;
        return row.SceneObject;
    }

    // ---- login ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildLogin() => Screen<ZunLoginUI>("ZunLoginUI", ScreenSortingOrder, (parent, portrait) =>
    {
        Dim(parent);
        // Tall enough for the title and the rows of buttons with an even margin below (6 platforms: 3 rows, or 6).
        var size = portrait ? new Vector2(620f, 600f) : new Vector2(860f, 362f);
        var body = Panel("Body", parent, size).Transform;
        float top = size.Y / 2f;
        // Its centre is 56 below the upper edge, which clears the first row of buttons at 140.
        Caption("Title", body, LocalizationKey.LoginTitle, 32f, new Vector2(size.X - 60f, 48f), new Vector2(0f, top - 56f));
        var close = Btn("CloseButton", body, null, new Vector2(44f, 44f), new Vector2(size.X / 2f - 36f, top - 36f), SecondaryColor);
        close.SceneObject.GetComponentInChildren<Label>(true)!.Text = "X";
        // Finds the login screen above the button when pressed, as the callback is given no
        // component.
        close.OnClick.AddPersistentListener(() => close.SceneObject.GetComponentInParent<ZunLoginUI>()?.OnClickClose());
        // Portrait puts the platforms in one column 520 wide, landscape in two columns of 370 with
        // 20 between them.
        int columns = portrait ? 1 : 2;
        float w = portrait ? size.X - 100f : (size.X - 120f) / 2f, h = 58f, gap = 18f;
        for (int i = 0; i < LoginPlatforms.Length; i++)
        {
            var (type, key, color) = LoginPlatforms[i];
            // Fills row by row in the order of LoginPlatforms. In landscape, index 3 gives row 1
            // and column 1, so x is 195 and y is 181 - 140 - 76 = -35.
            int row = i / columns, col = i % columns;
            float x = columns == 1 ? 0f : (col == 0 ? -(w / 2f + 10f) : w / 2f + 10f);
            // The six platforms just fit: the last button ends 51 above the panel's foot in
            // portrait and 41 in landscape. A seventh would need another row of 76, so the panel's
            // height has to grow with the list.
            float y = top - 140f - row * (h + gap);
            var button = Btn(type.ToString(), body, key, new Vector2(w, h), new Vector2(x, y), color);
            // The platform travels on the button itself, so a press can be told apart without
            // relying on the object's name or its place in the list.
            button.SceneObject.AddComponent<ZunLoginButton>().platformType = type;
            // The tag straddles the button's top edge at its right end: clear of the label (a long one such as "Sign in
            // with Google" reaches the button's right part) and within the gap to the row above.
            var balloon = UiFactory.CreateImage("LastLoginBalloon", button.Transform, new Color(1f, 0.8f, 0.2f, 1f), new Vector2(92f, 20f));
            balloon.RaycastTarget = false;
            // The pivot is at the middle of the tag's right side and is pinned to the button's top
            // right corner. The tag thus rises 10 above the edge, which fits into the gap of 18
            // between rows.
            balloon.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(92f, 20f));
            var tag = Caption("Text", balloon.Transform, LocalizationKey.RecentLoginAccount, 13f, new Vector2(92f, 20f), Vector2.Zero, color: new Color(0.15f, 0.1f, 0f, 1f));
            tag.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // Every button gets a tag but all start hidden, as the last platform used is not known
            // while the template is built.
            balloon.SceneObject.SetActive(false);
        }
    }, root => root.AddComponent<CopyDeviceIdOnClick>()).SceneObject;

    // ---- legal consent -------------------------------------------------------------------------------------------

    private static SceneObject BuildLegal() => Screen<ZunLegalUI>("ZunLegalUI", ScreenSortingOrder, (parent, portrait) =>
    {
        // Darker than the usual backdrop, since consent comes before play and the game behind
        // should hardly show.
        Dim(parent).Color = new Color(0.04f, 0.05f, 0.08f, 0.96f);
        var size = portrait ? new Vector2(660f, 1140f) : new Vector2(1000f, 660f);
        var body = Panel("Body", parent, size).Transform;
        var content = UiFactory.CreateStretched("Content", body);
        // The group stacks title, list and two buttons in the order they are created below, so
        // reordering those statements reorders the screen. That is also why they are given zero
        // positions.
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The bottom padding comes from a constant on the screen class, so template and component
        // work from one figure.
        column.Padding = new RectOffset(40f, 40f, 30f, ZunLegalUI.PlainPadding);
        column.Spacing = 14f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Spare height is not shared out among the children; each keeps the height its layout
        // element asks for.
        column.ChildForceExpandHeight = false;
        var title = Caption("Title", content.Transform, LocalizationKey.LegalTitle, 32f, new Vector2(size.X - 80f, 48f), Vector2.Zero);
        title.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 48f;
        // The rows scroll in a masked viewport; "PolicyBox" lays them out top-down.
        var scroll = UiFactory.CreateImage("PolicyScroll", content.Transform, new Color(0f, 0f, 0f, 0.25f));
        // Gives 780 in portrait and 300 in landscape. With the title, both buttons, three gaps of
        // 14 and the top padding of 30, the column then takes 120 less than the panel's height in
        // both, and the bottom padding comes out of that rest.
        scroll.SceneObject.AddComponent<LayoutElement>().PreferredHeight = size.Y - 360f;
        scroll.SceneObject.AddComponent<ZunFillRemaining>();
        var viewport = UiFactory.CreateStretched("Viewport", scroll.Transform);
        // Cuts off rows that are scrolled beyond the viewport; otherwise they would be drawn over
        // the title and the buttons.
        viewport.SceneObject.AddComponent<RectMask>();
        var box = UiFactory.CreateRect("PolicyBox", viewport.Transform);
        // Hangs from the viewport's upper edge over its full width with the pivot at the top, so
        // the box grows downwards as rows are added. Its height starts at zero.
        box.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        var rows = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6f;
        rows.Padding = new RectOffset(8f, 8f, 8f, 8f);
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildForceExpandHeight = false;
        // Takes the height from the rows. Without it the box would stay at zero height and the
        // scroll view would find nothing to scroll.
        box.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrollRect = scroll.SceneObject.AddComponent<ScrollRect>();
        // The scroll view needs both references: the viewport as the visible window and the box as
        // what moves within it.
        scrollRect.Viewport = viewport;
        scrollRect.Content = box;
        scrollRect.Horizontal = false;
        var agree = Btn("AgreeAll", content.Transform, LocalizationKey.AgreeAllAndStart, new Vector2(size.X - 80f, 60f), Vector2.Zero, SecondaryColor);
        agree.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
        var start = Btn("StartButton", content.Transform, LocalizationKey.AgreeStart, new Vector2(size.X - 80f, 60f), Vector2.Zero);
        start.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
        start.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f, 1f), new Color(0.8f, 0.8f, 0.8f, 1f), Color.White, new Color(0.45f, 0.45f, 0.5f, 1f));
        // Placed on the panel and not in the column, so the layout reserves no space for it. It
        // starts hidden, and showing it needs free room near the foot.
        var other = Btn("LoginAnotherAccount", body, LocalizationKey.PlayWithOtherAccount, new Vector2(size.X - 80f, 56f), new Vector2(0f, -size.Y / 2f + 60f), new Color(0.45f, 0.25f, 0.25f, 1f));
        other.SceneObject.SetActive(false);
    }).SceneObject;

    /// <summary>
    /// Makes one parentless policy row, 84 high in portrait and 64 in landscape, with the checkbox
    /// at the left, the title in the middle and the detail button at the right.
    /// </summary>
    private static SceneObject BuildPolicyRow(bool portrait)
    {
        float h = portrait ? 84f : 64f;
        var row = UiFactory.CreateImage("ZunPolicyView", null, new Color(1f, 1f, 1f, 0.05f), new Vector2(600f, h));
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = h;
        var toggle = UiFactory.CreateToggle("Checkbox", row.Transform, string.Empty);
        toggle.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
        // The toggle is made with an empty label, which is switched off so that it takes no part
        // in the row; the title below is a label of its own.
        if (toggle.SceneObject.GetComponentInChildren<Label>(true) is { } empty) empty.SceneObject.SetActive(false);
        var title = UiFactory.CreateLabel("Title", row.Transform, string.Empty, portrait ? 20f : 21f, TextAnchor.MiddleLeft);
        title.Color = TextColor;
        // Stretches with the row, with fixed margins of 70 at the left and 150 at the right for
        // the checkbox and the button. In a row of 600 the title is 380 wide.
        title.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40f, 0f), new Vector2(-220f, -8f));
        var detail = Btn("DetailButton", row.Transform, LocalizationKey.SeeDetail, new Vector2(140f, 40f), Vector2.Zero, SecondaryColor, 17f);
        detail.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(140f, 40f));
        // Sits on the row's own image and is given the toggle, so the area to touch is the whole
        // row and not just the box of 34.
        var panel = row.SceneObject.AddComponent<ZunToggleTouchPanel>();
        panel.toggle = toggle;
        var view = row.SceneObject.AddComponent<ZunPolicyView>();
        view.checkbox = toggle;
        view.title = title;
        view.detailButton = detail;
        // Clears the box without raising the change event, so no listener takes the starting state
        // for a choice by the player.
        toggle.SetIsOnWithoutNotify(false);
        return row.SceneObject;
    }

    // ---- survey --------------------------------------------------------------------------------------------------

    private static SceneObject BuildSurvey()
    {
        // Uses the toast sorting order, not the one for screens. The labels are found by name, and
        // the buttons call the component through their listeners.
        var screen = Screen<ZunSurveyUI>("ZunSurveyUI", ToastSortingOrder, (parent, portrait) =>
        {
            // The landscape card is a strip: at the top of the screen it stays above a dialog the game has open in the
            // middle (a login's event notice), so the two never cover each other's texts.
            // A toast: no backdrop, so a press beside the card reaches the game below it.
            var size = portrait ? new Vector2(640f, 330f) : new Vector2(820f, 148f);
            var bg = UiFactory.CreateImage("Background", parent, ToastColor, size);
            // The card's centre starts on the screen's top edge, so half of it is outside until
            // other code moves it down.
            bg.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, size);
            float top = size.Y / 2f, w = size.X - 60f;
            Text("TitleText", bg.Transform, string.Empty, portrait ? 26f : 24f, new Vector2(w, portrait ? 40f : 34f), new Vector2(0f, portrait ? top - 40f : top - 31f));
            Text("MessageText", bg.Transform, string.Empty, portrait ? 20f : 18f, new Vector2(w, portrait ? 120f : 28f), new Vector2(0f, portrait ? top - 130f : top - 68f), color: SubTextColor);
            // Looks up the survey screen from a button at the time of the press. It yields null
            // outside such a screen, and the calls below then do nothing.
            var owner = new Func<Button, ZunSurveyUI?>(b => b.SceneObject.GetComponentInParent<ZunSurveyUI>());
            // Three buttons and two gaps of 20 fill the text width exactly: 180 each in portrait
            // and 240 in landscape.
            float bh = portrait ? 50f : 42f, y = portrait ? -top + 45f : -top + 35f, bw = (w - 40f) / 3f;
            var take = Btn("Participate", bg.Transform, null, new Vector2(bw, bh), new Vector2(-(bw + 20f), y), fontSize: 19f);
            // Gives the caption's object a name of its own, the same as on the desktop card, so it
            // can be found apart from other labels.
            take.SceneObject.GetComponentInChildren<Label>(true)!.SceneObject.Name = "ParticipateText";
            take.OnClick.AddPersistentListener(() => owner(take)?.OnParticipate());
            var never = Btn("DoNotShowAgainButton", bg.Transform, null, new Vector2(bw, bh), new Vector2(0f, y), SecondaryColor, 19f);
            never.OnClick.AddPersistentListener(() => owner(never)?.OnDoNotShowAgame());
            var close = Btn("CloseButton", bg.Transform, null, new Vector2(bw, bh), new Vector2(bw + 20f, y), SecondaryColor, 19f);
            close.OnClick.AddPersistentListener(() => owner(close)?.OnClose());
        });
        // The card is built invisible; it appears only when other code raises this value.
        screen.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        return screen.SceneObject;
    }

    /// <summary>
    /// The desktop survey notice: one card ("Background") with an accent edge, the title and description left-aligned
    /// and the three buttons at its foot on the right, each as wide as its caption.
    /// </summary>
    private static SceneObject BuildPcSurvey()
    {
        // Made without Screen, as the desktop card has a single landscape layout.
        var canvas = UiFactory.CreateCanvas("ZunPcSurveyUI", ToastSortingOrder, new Vector2(1280f, 720f), 0.5f);
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var size = new Vector2(640f, 176f);
        var bg = UiFactory.CreateImage("Background", canvas.Transform, ToastColor, size);
        bg.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, size);
        var edge = UiFactory.CreateImage("Accent", bg.Transform, PrimaryColor);
        edge.RaycastTarget = false;
        // A strip 6 wide along the card's left side, as tall as the card whatever its height.
        edge.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 0f));
        float top = size.Y / 2f, w = size.X - 56f;
        // Moved 6 to the right to make up for the accent strip: the text starts 34 from the card's
        // left edge, 28 clear of the strip.
        Text("TitleText", bg.Transform, string.Empty, 23f, new Vector2(w, 34f), new Vector2(6f, top - 32f), TextAnchor.MiddleLeft);
        Text("MessageText", bg.Transform, string.Empty, 18f, new Vector2(w, 48f), new Vector2(6f, top - 80f), TextAnchor.UpperLeft, SubTextColor);
        var row = UiFactory.CreateRect("Buttons", bg.Transform);
        // Tied to the card's lower edge, 16 above it, and 40 narrower than the card, so the row is
        // 600 wide with 20 free at each side.
        row.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(-40f, 42f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        // The buttons vary in width with their captions, so the group is aligned right to keep the
        // last one at the same edge.
        layout.ChildAlignment = TextAnchor.MiddleRight;
        // Has to exist before the buttons are made, because their listeners hold on to it directly
        // and do not search for it among the parents.
        var ui = canvas.SceneObject.AddComponent<ZunPcSurveyUI>();
        canvas.SceneObject.AddComponent<ButtonClickController>();
        // Makes one button of the row and ties its press to a method of the component. Buttons
        // appear from left to right in the order of the calls.
        Button Choice(string name, Color color, Action<ZunPcSurveyUI> click)
        {
            var button = Btn(name, row.Transform, null, new Vector2(120f, 40f), Vector2.Zero, color, 17f);
            var fit = button.SceneObject.AddComponent<ZunPreferredSizeButton>();
            (fit.Left, fit.Right, fit.Top, fit.Bottom, fit.MinWidth, fit.MinHeight, fit.MaxWidth) = (22, 22, 8, 8, 96f, 40f, 240f);
            button.OnClick.AddPersistentListener(() => click(ui));
            return button;
        }
        // Kept in a variable only to rename its caption; the other two need nothing after they are
        // made.
        var take = Choice("Participate", PrimaryColor, u => u.OnParticipate());
        take.SceneObject.GetComponentInChildren<Label>(true)!.SceneObject.Name = "ParticipateText";
        Choice("DoNotShowAgainButton", SecondaryColor, u => u.OnDoNotShowAgame());
        Choice("CloseButton", SecondaryColor, u => u.OnClose());
        return canvas.SceneObject;
    }
}
