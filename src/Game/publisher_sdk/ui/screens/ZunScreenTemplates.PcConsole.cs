/*
 * Builds the landscape sign-in, waiting, account check, eligibility, legal consent and maintenance
 * screens for desktop and console in code, and registers a builder for each under its template
 * path. A screen builder calls Sheet for the canvas, the panel and the screen's component, lays
 * labels, buttons and pad hints on the panel, stores the ones the component works with in its
 * fields and returns the scene object. The two policy row builders make parentless rows that go
 * into the legal screens' lists. Positions are measured from the panel's centre: top is half its
 * height, so "top - n" counts down from the upper edge and "-top + n" counts up from the lower
 * one.
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The desktop and console sign-in screens: one landscape panel each (these builds are landscape), the QR code on a
/// white plate, the countdown under it, and on the console screens the button pictures beside their captions.
/// </summary>
public static partial class ZunScreenTemplates
{
    /// <summary>
    /// Marks the running time: the value in Countdown and the remaining time on the maintenance
    /// screen.
    /// </summary>
    private static readonly Color CountdownColor = new(1f, 0.82f, 0.35f, 1f);
    /// <summary>
    /// The plate stays white on the dark panel because a QR code needs a light margin around it to
    /// be read.
    /// </summary>
    private static readonly Color PlateColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Only hands over builder delegates; no screen is made here. The screens take their paths from
    /// the ZunPrefabs table, which must already hold an entry for every type used below, while the
    /// two policy rows take theirs from a PolicyViewPath on the legal UI classes.
    /// </summary>
    internal static void RegisterPcConsoleScreens()
    {
        Register(ZunUI.ZunPrefabs[UIType.PcLogin].PrefabPath, BuildPcLogin);
        Register(ZunUI.ZunPrefabs[UIType.PcAuthWaiting].PrefabPath, () => BuildPcWaiting());
        Register(ZunUI.ZunPrefabs[UIType.PcAccountCheck].PrefabPath, BuildPcAccountCheck);
        Register(ZunUI.ZunPrefabs[UIType.PcCheckEligibility].PrefabPath, BuildPcEligibility);
        Register(ZunUI.ZunPrefabs[UIType.PcLegal].PrefabPath, BuildPcLegal);
        // The row is a template of its own, apart from the legal screen, because the list needs
        // one copy for each policy.
        Register(ZunPcLegalUI.PolicyViewPath, BuildPcPolicyRow);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleLogin].PrefabPath, BuildConsoleLogin);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleAuthWaiting].PrefabPath, BuildConsoleWaiting);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleAccountCheck].PrefabPath, BuildConsoleAccountCheck);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleCheckEligibility].PrefabPath, BuildConsoleEligibility);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleLegal].PrefabPath, BuildConsoleLegal);
        Register(ZunConsoleLegalUI.PolicyViewPath, BuildConsolePolicyRow);
        Register(ZunUI.ZunPrefabs[UIType.ConsoleMaintenance].PrefabPath, BuildConsoleMaintenance);
    }

    private static SceneObject BuildConsoleMaintenance()
    {
        // With this size top is 310 and w is 820, so the title sits at y 258 and the lines under
        // it step down to the remaining time at y 125.
        var size = new Vector2(960f, 620f);
        var (ui, body) = Sheet<ZunConsoleMaintenanceUI>("ZunConsoleMaintenanceUI", size);
        float top = size.Y / 2f, w = size.X - 140f;
        ui.CurrentLayout = body.SceneObject;
        // No field receives this label or the three below it, so code that needs them has to find
        // them under the panel. Treat their object names as part of the contract with the screen
        // component.
        Para("Title", body, 32f, new Vector2(w, 48f), new Vector2(0f, top - 52f));
        Para("StartDate", body, 22f, new Vector2(w, 32f), new Vector2(0f, top - 110f), color: SubTextColor);
        Para("EndDate", body, 22f, new Vector2(w, 32f), new Vector2(0f, top - 145f), color: SubTextColor);
        Para("RemainTime", body, 24f, new Vector2(w, 34f), new Vector2(0f, top - 185f), color: CountdownColor);
        // The list covers y 80 to -200, between the remaining time and the pad hints. Its shift of
        // 20 to the left puts its right edge at x 390 and leaves a strip for the move icon, which
        // starts at x 424.
        ui.scrollRect = UiFactory.CreateScrollView("ScrollView", body, new Vector2(w, 280f));
        ui.scrollRect.RectTransform.AnchoredPosition = new Vector2(-20f, -60f);
        ui.content = ui.scrollRect.Content;
        // The 40 units of height are only a start, since the fitter below replaces them. The width
        // of 800 is what the text wraps at.
        var description = Para("Description", ui.content!.Transform, 22f, new Vector2(w - 20f, 40f), Vector2.Zero, TextAnchor.UpperLeft);
        // Makes the label as tall as its wrapped text. Without it a long notice would run out of
        // its 40-unit box and the scroll view would have no true height to go by.
        description.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var move = UiFactory.CreateRect("MoveIcon", body, new Vector2(32f, 62f), new Vector2(size.X / 2f - 40f, -60f));
        UiFactory.CreateImage("Icon", move.Transform, Color.White, new Vector2(32f, 62f)).RaycastTarget = false;
        // The holder is stored, not the image inside it, so switching the holder on or off takes
        // the picture along.
        ui.moveIcon = move.SceneObject;
        Caption("confirmText", PadHintRoot(body, "BtnIconA", new Vector2(-140f, -top + 46f)), LocalizationKey.GeneralConfirm, 22f, new Vector2(190f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);
        // The root of this hint is kept in a variable because the component gets the whole group:
        // hiding detailButton removes the icon and the caption together. The confirm hint beside
        // it is handed to no field.
        var detail = PadHintRoot(body, "BtnIconY", new Vector2(160f, -top + 46f));
        Caption("detailText", detail, LocalizationKey.MaintenanceDetailLinkText, 22f, new Vector2(190f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);
        ui.detailButton = detail.SceneObject;
        return ui.SceneObject;
    }

    // ---- shared --------------------------------------------------------------------------------------------------

    /// <summary>A landscape screen root: canvas, dimming and a centred panel of <paramref name="size"/>.</summary>
    /// <summary>The policy list's box grows with its rows up to <paramref name="maxHeight"/>, then scrolls.</summary>
    private static void FitList(ScrollRect scroll, float maxHeight)
    {
        // The list must already have its content when this runs, as both are copied into the
        // component here. The lower bound of 120 keeps a list with a single row from collapsing to
        // a thin strip. Both callers pass the height they created the view with as the upper
        // bound, so the list cannot outgrow the place laid out for it.
        var fit = scroll.SceneObject.AddComponent<ZunScrollView>();
        (fit.content, fit.scrollRect, fit.minHeight, fit.maxHeight) = (scroll.Content, scroll, 120f, maxHeight);
    }

    /// <summary>
    /// Creates the frame shared by every full screen here and returns the component with the
    /// transform to build on. The component's widget fields are still unset at that point; each
    /// builder fills them after the call. Keep a new panel within the 1280 by 720 given to the
    /// canvas, as all the present sizes are.
    /// </summary>
    private static (T Screen, Transform Body) Sheet<T>(string name, Vector2 size) where T : Component, new()
    {
        var canvas = UiFactory.CreateCanvas(name, ScreenSortingOrder, new Vector2(1280f, 720f), 0.5f);
        // Pointer presses reach the buttons of a canvas only through a raycaster on it.
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        // Replaces the colour Dim sets with a nearly opaque one, so little of the game shows
        // through behind a sign-in screen.
        Dim(canvas.Transform).Color = new Color(0.03f, 0.04f, 0.06f, 0.92f);
        var body = Panel("Body", canvas.Transform, size).Transform;
        var screen = canvas.SceneObject.AddComponent<T>();
        canvas.SceneObject.AddComponent<ButtonClickController>();
        canvas.SceneObject.AddComponent<ZunFontCustomizer>();
        return (screen, body);
    }

    /// <summary>A wrapped, rich-text label (SDK texts carry colour tags).</summary>
    private static Label Para(string name, Transform parent, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter, Color? color = null)
    {
        // Starts with no text; the words are set later through the returned label or the object's
        // name. The box is fixed, so a long text wraps at its width and does not push the widgets
        // below it down.
        var label = Text(name, parent, string.Empty, size, box, at, anchor, color);
        label.RichText = true;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>The QR plate: a white square with the code's image inset by a quiet zone of four modules' worth.</summary>
    private static RawImage Qr(Transform parent, float size, Vector2 at)
    {
        // The margin is 12 units on each side whatever the size: a code of 200 gets a plate of
        // 224.
        var plate = UiFactory.CreateImage("QrPlate", parent, PlateColor, new Vector2(size + 24f, size + 24f));
        plate.RectTransform.AnchoredPosition = at;
        // The image is centred on the plate as its child, so only the plate needs placing. It has
        // no texture yet; the screen component gets the returned image to put the code on.
        var image = UiFactory.CreateRect("qrImage", plate.Transform, new Vector2(size, size)).SceneObject.AddComponent<RawImage>();
        // White is the neutral tint and shows the code's texture in its own colours.
        image.Color = Color.White;
        return image;
    }

    /// <summary>The countdown title and value, side by side.</summary>
    private static (Label Title, Label Value) Countdown(Transform parent, Vector2 at)
    {
        // The title spans x -200 to 60 and is aligned right, the value spans 75 to 205 and is
        // aligned left. The two texts therefore meet at a gap of 15 in the row, however long the
        // translated title is within its box.
        var row = UiFactory.CreateRect("RemainTimeRow", parent, new Vector2(420f, 36f), at).Transform;
        var title = Para("remainTimeTitle", row, 20f, new Vector2(260f, 34f), new Vector2(-70f, 0f), TextAnchor.MiddleRight, SubTextColor);
        // Made with Text and not Para, so the wrapping and rich text that Para switches on are not
        // applied to the time.
        var value = Text("remainTime", row, string.Empty, 26f, new Vector2(130f, 34f), new Vector2(140f, 0f), TextAnchor.MiddleLeft, CountdownColor);
        return (title, value);
    }

    /// <summary>A pad button picture named <paramref name="iconName"/> and its caption, as a hint at the panel's foot.</summary>
    private static Label PadHint(Transform parent, string iconName, string captionName, Vector2 at) =>
        Para(captionName, PadHintRoot(parent, iconName, at), 22f, new Vector2(190f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);

    // ---- desktop -------------------------------------------------------------------------------------------------

    private static SceneObject BuildPcLogin()
    {
        // Two columns under a title: the code is centred at x -250, and the texts, the link and
        // the countdown share a column 440 wide centred at x 140, which runs from -80 to 360.
        var size = new Vector2(860f, 560f);
        var (ui, body) = Sheet<ZunPcLoginUI>("ZunPcLoginUI", size);
        float top = size.Y / 2f;
        Caption("Title", body, LocalizationKey.LoginTitle, 30f, new Vector2(size.X - 140f, 46f), new Vector2(0f, top - 44f));
        ui.closeButton = Btn("CloseButton", body, null, new Vector2(44f, 44f), new Vector2(size.X / 2f - 36f, top - 36f), SecondaryColor);
        // The button is made without a caption key and its label is then filled with a literal
        // that needs no translation. This relies on Btn creating a label even for a null key; the
        // same holds for the link and login buttons below.
        ui.closeButton.SceneObject.GetComponentInChildren<Label>(true)!.Text = "X";
        ui.description = Para("description", body, 22f, new Vector2(size.X - 80f, 60f), new Vector2(0f, top - 110f));
        // The shown size follows the QrSize constant of the screen class, so changing that
        // constant also resizes the plate and may bring it up against the text column.
        ui.qrImage = Qr(body, ZunPcLoginUI.QrSize * 1.6f, new Vector2(-250f, -10f));
        ui.subDescription = Para("subDescription", body, 19f, new Vector2(440f, 150f), new Vector2(140f, 40f), TextAnchor.UpperLeft, SubTextColor);
        // The background is fully transparent, so the button shows as a plain link in the text
        // colour set below.
        ui.linkButton = Btn("linkButton", body, null, new Vector2(440f, 36f), new Vector2(140f, -60f), new Color(0f, 0f, 0f, 0f), 18f);
        // Left-pinned, as wide as the address it shows (at most the column).
        ui.linkButton.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Changing the pivot changes what the position refers to, so it has to be set again: the
        // column's centre 140 less half its width 220 gives the left edge at -80. Growing to the
        // right by at most 440, the link ends at x 360 with the column.
        ui.linkButton.RectTransform.AnchoredPosition = new Vector2(-80f, -60f);
        var fit = ui.linkButton.SceneObject.AddComponent<ZunPreferredSizeButton>();
        (fit.Left, fit.Right, fit.MinHeight, fit.MaxWidth) = (6, 6, 36f, 440f);
        ui.linkText = ui.linkButton.SceneObject.GetComponentInChildren<Label>(true)!;
        ui.linkText.Alignment = TextAnchor.MiddleLeft;
        ui.linkText.Color = new Color(0.55f, 0.75f, 1f, 1f);
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(140f, -110f));
        ui.loginButton = Btn("loginButton", body, null, new Vector2(420f, 56f), new Vector2(0f, -top + 52f));
        // The button has no caption key, so its label is passed to the component as well, which
        // can then set the words.
        ui.loginButtonText = ui.loginButton.SceneObject.GetComponentInChildren<Label>(true)!;
        return ui.SceneObject;
    }

    /// <summary>
    /// Shown with no code and no countdown: three empty labels for the component, a spinner and a
    /// cancel button, stacked from y 140 down to y -142.
    /// </summary>
    private static SceneObject BuildPcWaiting()
    {
        var size = new Vector2(760f, 380f);
        var (ui, body) = Sheet<ZunPcAuthWaitingUI>("ZunPcAuthWaitingUI", size);
        float top = size.Y / 2f;
        ui.subTitle = Para("subTitle", body, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 50f));
        ui.description1 = Para("description1", body, 22f, new Vector2(size.X - 80f, 64f), new Vector2(0f, 40f));
        ui.description2 = Para("description2", body, 19f, new Vector2(size.X - 80f, 56f), new Vector2(0f, -30f), color: SubTextColor);
        // The spinner fills y -72 to -108, between the second description, which ends at -58, and
        // the cancel button, which starts at -115. Moving one of them means checking the other
        // two. No field refers to it.
        UiFactory.CreateRect("Spinner", body, new Vector2(36f, 36f), new Vector2(0f, -90f)).SceneObject.AddComponent<ZunSpinner>();
        ui.cancelButton = Btn("cancelButton", body, LocalizationKey.GeneralCancel, new Vector2(300f, 54f), new Vector2(0f, -top + 48f), SecondaryColor);
        return ui.SceneObject;
    }

    /// <summary>
    /// Same two columns as the login screen, with the text column from x -90 to 350 and a pair of
    /// equal buttons at the foot.
    /// </summary>
    private static SceneObject BuildPcAccountCheck()
    {
        var size = new Vector2(820f, 480f);
        var (ui, body) = Sheet<ZunPcAccountCheckUI>("ZunPcAccountCheckUI", size);
        float top = size.Y / 2f;
        // The key is a literal and not a LocalizationKey constant, so the compiler will not notice
        // a misspelling. The eligibility screen uses the same key.
        Caption("Title", body, "ADDITIONAL_ACC_INFO_REQUIRED", 28f, new Vector2(size.X - 60f, 44f), new Vector2(0f, top - 44f));
        ui.qrImage = Qr(body, ZunPcAccountCheckUI.QrSize * 1.8f, new Vector2(-240f, 10f));
        ui.description = Para("description", body, 20f, new Vector2(440f, 170f), new Vector2(130f, 40f), TextAnchor.UpperLeft, SubTextColor);
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(130f, -80f));
        // Two buttons with 20 between them and 40 to each panel edge: (820 - 100) / 2 gives 360,
        // and centres at -190 and 190 make them span -370 to -10 and 10 to 370.
        float w = (size.X - 100f) / 2f;
        ui.cancelButton = Btn("cancelButton", body, LocalizationKey.GeneralCancel, new Vector2(w, 54f), new Vector2(-w / 2f - 10f, -top + 46f), SecondaryColor);
        ui.accountCheckButton = Btn("accountCheckButton", body, "LINK_IN_BROWSER", new Vector2(w, 54f), new Vector2(w / 2f + 10f, -top + 46f));
        return ui.SceneObject;
    }

    /// <summary>
    /// Laid out like the account check, but its instructions are fixed captions that no field
    /// receives. The component gets just the code, the countdown labels and the two buttons.
    /// </summary>
    private static SceneObject BuildPcEligibility()
    {
        var size = new Vector2(820f, 480f);
        var (ui, body) = Sheet<ZunPcCheckEligibilityUI>("ZunPcCheckEligibilityUI", size);
        float top = size.Y / 2f;
        Caption("Title", body, "ADDITIONAL_ACC_INFO_REQUIRED", 28f, new Vector2(size.X - 60f, 44f), new Vector2(0f, top - 44f));
        ui.qrImage = Qr(body, ZunPcCheckEligibilityUI.QrSize * 1.5f, new Vector2(-240f, 10f));
        // Caption does the translating that Para lacks, so the wrapping is switched on here on the
        // label it returns. The keys on this screen mix hyphens and underscores and must be kept
        // exactly as they are.
        Caption("Description", body, "SCAN-QR-CLICK-BUTTON-TRY-AGAIN", 20f, new Vector2(440f, 60f), new Vector2(130f, 85f), TextAnchor.UpperLeft, SubTextColor)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;
        // How long the code holds and what to do once it has expired, under the instruction.
        Caption("Validity", body, "QR_BUTTON_VALID_FOR_10", 18f, new Vector2(440f, 30f), new Vector2(130f, 38f), TextAnchor.UpperLeft, SubTextColor)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;
        Caption("Expiry", body, "IF_EXPIRED_CLOSE_TAB_TRY_AGAIN", 18f, new Vector2(440f, 56f), new Vector2(130f, -2f), TextAnchor.UpperLeft, SubTextColor)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(130f, -80f));
        float w = (size.X - 100f) / 2f;
        ui.cancelButton = Btn("cancelButton", body, "SURVEY_CLOSE", new Vector2(w, 54f), new Vector2(-w / 2f - 10f, -top + 46f), SecondaryColor);
        ui.accountCheckButton = Btn("accountCheckButton", body, "ADDITIONAL-ACC-INFO-CONFIRM", new Vector2(w, 54f), new Vector2(w / 2f + 10f, -top + 46f));
        return ui.SceneObject;
    }

    /// <summary>
    /// Makes the frame of the consent screen with an empty list. The rows come from the template
    /// built by BuildPcPolicyRow and belong under policesContainer.
    /// </summary>
    private static SceneObject BuildPcLegal()
    {
        var size = new Vector2(860f, 600f);
        var (ui, body) = Sheet<ZunPcLegalUI>("ZunPcLegalUI", size);
        float top = size.Y / 2f;
        Caption("Title", body, LocalizationKey.LegalTitle, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 44f));
        // The view is 780 wide, so a policy row of 760 fits, and it covers y 190 to -110, which
        // leaves the toggle at y -160 free.
        var scroll = UiFactory.CreateScrollView("ScrollView", body, new Vector2(size.X - 80f, 300f), 8f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        ui.policesContainer = scroll.Content!.Transform;
        FitList(scroll, 300f);
        ui.allAgreeToggle = UiFactory.CreateToggle("allAgreeToggle", body, string.Empty);
        // The toggle's box sits at its left end, in line with the list; the caption (a button that flips it) follows.
        ui.allAgreeToggle.RectTransform.AnchoredPosition = new Vector2(-size.X / 2f + 120f, -top + 140f);
        ui.allAgreeButton = Btn("allAgreeButton", body, LocalizationKey.AgreeAll, new Vector2(360f, 40f), new Vector2(-size.X / 2f + 262f, -top + 140f), new Color(0f, 0f, 0f, 0f), 20f);
        var caption = ui.allAgreeButton.SceneObject.GetComponentInChildren<Label>(true)!;
        // A centred caption would float in the middle of the 360-wide button, away from the box it
        // belongs to.
        caption.Alignment = TextAnchor.MiddleLeft;
        float w = (size.X - 100f) / 2f;
        ui.startButton = Btn("startButton", body, LocalizationKey.AgreeStart, new Vector2(w, 54f), new Vector2(-w / 2f - 10f, -top + 50f));
        // The tints are for the normal, highlighted, pressed, selected and disabled states in that
        // order. The last one, dark and partly transparent, is what the player sees first, as the
        // button starts out disabled.
        ui.startButton.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f, 1f), new Color(0.85f, 0.85f, 0.85f, 1f), Color.White, new Color(0.35f, 0.35f, 0.4f, 0.7f));
        // Nothing in this builder enables it again, so the start button stays dead until other
        // code sets Interactable. The button beside it starts enabled because it gives the consent
        // itself.
        ui.startButton.Interactable = false;
        ui.allAgreeStartButton = Btn("allAgreeStartButton", body, LocalizationKey.AgreeAllAndStart, new Vector2(w, 54f), new Vector2(w / 2f + 10f, -top + 50f));
        return ui.SceneObject;
    }

    /// <summary>
    /// Has no parent, as the row is placed in a list after it is built. It returns the row's object
    /// with a ZunPcPolicyView whose four widgets are set.
    /// </summary>
    private static SceneObject BuildPcPolicyRow()
    {
        var row = UiFactory.CreateRect("ZunPcPolicyView", null, new Vector2(760f, 52f));
        // The list's layout reads the row's height from here, so keep it equal to the height of
        // the rectangle above.
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 52f;
        var view = row.SceneObject.AddComponent<ZunPcPolicyView>();
        view.checkbox = UiFactory.CreateToggle("checkbox", row.Transform, string.Empty);
        // Both anchors and the pivot are at the middle of the left edge, so the box stays 12 units
        // in from the left even if the list makes the row wider.
        view.checkbox.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(30f, 30f));
        view.title = Para("title", row.Transform, 20f, new Vector2(520f, 48f), new Vector2(-60f, 0f), TextAnchor.MiddleLeft);
        // An invisible button over the title, 20 units wider on each side, so pressing the words
        // counts as well as pressing the small box. It is created after the title to lie on top,
        // and it ends at x 220, short of the detail button, which starts at 240.
        view.agreeButton = Btn("agreeButton", row.Transform, null, new Vector2(560f, 48f), new Vector2(-60f, 0f), new Color(0f, 0f, 0f, 0f));
        view.detailButton = Btn("detailButton", row.Transform, LocalizationKey.SeeDetail, new Vector2(120f, 40f), new Vector2(300f, 0f), SecondaryColor, 18f);
        return row.SceneObject;
    }

    // ---- console -------------------------------------------------------------------------------------------------

    private static SceneObject BuildConsoleLogin()
    {
        // The text column is 560 wide and runs from x -90 to 470. This screen has no Button at
        // all: the foot shows which pad buttons to press, and reacting to them is left to other
        // code.
        var size = new Vector2(1040f, 600f);
        var (ui, body) = Sheet<ZunConsoleLoginUI>("ZunConsoleLoginUI", size);
        float top = size.Y / 2f;
        Caption("Title", body, LocalizationKey.LoginTitle, 32f, new Vector2(size.X - 60f, 48f), new Vector2(0f, top - 46f));
        ui.qrImage = Qr(body, ZunConsoleLoginUI.QrSize * 1.2f, new Vector2(-300f, -10f));
        ui.description1 = Para("description1", body, 23f, new Vector2(560f, 96f), new Vector2(190f, 120f), TextAnchor.UpperLeft);
        ui.description2 = Para("description2", body, 20f, new Vector2(560f, 70f), new Vector2(190f, 30f), TextAnchor.UpperLeft, SubTextColor);
        ui.description3 = Para("description3", body, 20f, new Vector2(560f, 56f), new Vector2(190f, -40f), TextAnchor.UpperLeft, SubTextColor);
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(190f, -110f));
        // Hints are 260 wide, so centres at 80 and 360 leave 20 between them, and the second ends
        // at x 490, inside the panel's edge at 520.
        ui.openBrowserText = PadHint(body, "BtnIconA", "openBrowserText", new Vector2(80f, -top + 50f));
        ui.cancelText = PadHint(body, "BtnIconB", "cancelText", new Vector2(360f, -top + 50f));
        return ui.SceneObject;
    }

    /// <summary>
    /// The console counterpart of BuildPcWaiting, with a pad hint in place of the cancel button.
    /// </summary>
    private static SceneObject BuildConsoleWaiting()
    {
        var size = new Vector2(860f, 420f);
        var (ui, body) = Sheet<ZunConsoleAuthWaitingUI>("ZunConsoleAuthWaitingUI", size);
        float top = size.Y / 2f;
        ui.subTitle = Para("subTitle", body, 32f, new Vector2(size.X - 60f, 48f), new Vector2(0f, top - 52f));
        ui.description1 = Para("description1", body, 23f, new Vector2(size.X - 80f, 70f), new Vector2(0f, 50f));
        ui.description2 = Para("description2", body, 20f, new Vector2(size.X - 80f, 60f), new Vector2(0f, -25f), color: SubTextColor);
        UiFactory.CreateRect("Spinner", body, new Vector2(36f, 36f), new Vector2(0f, -90f)).SceneObject.AddComponent<ZunSpinner>();
        // The caption is translated here and given to no field, unlike cancelText on the other
        // console sign-in screens, which the component receives empty.
        Caption("cancelText", PadHintRoot(body, "BtnIconB", new Vector2(0f, -top + 50f)), "GENERAL_CANCEL", 22f, new Vector2(190f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);
        return ui.SceneObject;
    }

    /// <summary>
    /// Makes the group for one hint: the icon at its left end from x -120 to -80, with room for a
    /// caption. Callers add the caption at x 30, so one of 190 starts at -65 and one of 200 ends at
    /// 130, exactly the group's edge. Wider captions need a wider group.
    /// </summary>
    private static Transform PadHintRoot(Transform parent, string iconName, Vector2 at)
    {
        var hint = UiFactory.CreateRect(iconName + "Hint", parent, new Vector2(260f, 48f), at).Transform;
        // The holder carries the pad button's name and the picture is its child "Icon", so the
        // picture for a given button can be found by name on any screen.
        var icon = UiFactory.CreateRect(iconName, hint, new Vector2(40f, 40f), new Vector2(-100f, 0f));
        UiFactory.CreateImage("Icon", icon.Transform, Color.White, new Vector2(40f, 40f)).RaycastTarget = false;
        return hint;
    }

    /// <summary>
    /// The heading is a label the component fills, not a fixed caption as on the desktop screen.
    /// Texts and countdown share a column from x -70 to 450.
    /// </summary>
    private static SceneObject BuildConsoleAccountCheck()
    {
        var size = new Vector2(1000f, 560f);
        var (ui, body) = Sheet<ZunConsoleAccountCheckUI>("ZunConsoleAccountCheckUI", size);
        float top = size.Y / 2f;
        ui.description = Para("description", body, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 46f));
        ui.qrImage = Qr(body, ZunConsoleAccountCheckUI.QrSize * 1.3f, new Vector2(-290f, 0f));
        ui.subDescription = Para("subDescription", body, 21f, new Vector2(520f, 170f), new Vector2(190f, 60f), TextAnchor.UpperLeft, SubTextColor);
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(190f, -70f));
        ui.openBrowserText = PadHint(body, "BtnIconA", "openBrowserText", new Vector2(60f, -top + 50f));
        ui.cancelText = PadHint(body, "BtnIconB", "cancelText", new Vector2(340f, -top + 50f));
        return ui.SceneObject;
    }

    /// <summary>
    /// Three text boxes stand above the countdown, at y 140 to 80, 75 to 25 and 25 to -25, and the
    /// countdown starts at -52. There is no slack between the last two, so a translation longer
    /// than its box meets its neighbour.
    /// </summary>
    private static SceneObject BuildConsoleEligibility()
    {
        var size = new Vector2(1000f, 580f);
        var (ui, body) = Sheet<ZunConsoleCheckEligibilityUI>("ZunConsoleCheckEligibilityUI", size);
        float top = size.Y / 2f;
        ui.description1 = Para("description1", body, 30f, new Vector2(size.X - 60f, 46f), new Vector2(0f, top - 46f));
        ui.qrImage = Qr(body, ZunConsoleCheckEligibilityUI.QrSize * 1.3f, new Vector2(-290f, 0f));
        ui.description2 = Para("description2", body, 21f, new Vector2(520f, 60f), new Vector2(190f, 110f), TextAnchor.UpperLeft);
        ui.description3 = Para("description3", body, 20f, new Vector2(520f, 50f), new Vector2(190f, 50f), TextAnchor.UpperLeft, SubTextColor);
        ui.description4 = Para("description4", body, 20f, new Vector2(520f, 50f), new Vector2(190f, 0f), TextAnchor.UpperLeft, SubTextColor);
        (ui.remainTimeTitle, ui.remainTime) = Countdown(body, new Vector2(190f, -70f));
        ui.openBrowserText = PadHint(body, "BtnIconA", "openBrowserText", new Vector2(60f, -top + 50f));
        ui.cancelText = PadHint(body, "BtnIconB", "cancelText", new Vector2(340f, -top + 50f));
        return ui.SceneObject;
    }

    /// <summary>
    /// Makes the consent frame for pad use with an empty list. Rows come from
    /// BuildConsolePolicyRow, and apart from the start button the actions are shown as hints only.
    /// </summary>
    private static SceneObject BuildConsoleLegal()
    {
        var size = new Vector2(1000f, 620f);
        var (ui, body) = Sheet<ZunConsoleLegalUI>("ZunConsoleLegalUI", size);
        float top = size.Y / 2f;
        Caption("Title", body, LocalizationKey.LegalTitle, 32f, new Vector2(size.X - 60f, 48f), new Vector2(0f, top - 46f));
        // The view spans x -450 to 410 and y 215 to -115. That leaves the move icon its strip on
        // the right and the start button its place below, from y -133.
        ui.scrollRect = UiFactory.CreateScrollView("ScrollView", body, new Vector2(size.X - 140f, 330f), 8f);
        ui.scrollRect.RectTransform.AnchoredPosition = new Vector2(-20f, 50f);
        ui.policesContainer = ui.scrollRect.Content!.Transform;
        FitList(ui.scrollRect, 330f);
        var move = UiFactory.CreateRect("MoveIcon", body, new Vector2(32f, 62f), new Vector2(size.X / 2f - 40f, 50f));
        UiFactory.CreateImage("Icon", move.Transform, Color.White, new Vector2(32f, 62f)).RaycastTarget = false;
        ui.startButton = Btn("startButton", body, LocalizationKey.AgreeStart, new Vector2(360f, 54f), new Vector2(0f, -top + 150f));
        // The fourth tint, a bright yellow, is for the selected state: on a pad there is no
        // pointer, so the focused button must stand out by itself. Highlighting is left neutral.
        ui.startButton.Colors = new ColorBlock(Color.White, Color.White, new Color(0.85f, 0.85f, 0.85f, 1f), new Color(1.25f, 1.15f, 0.6f, 1f), new Color(0.35f, 0.35f, 0.4f, 0.7f));
        // Stays off until other code enables it, as on the desktop screen.
        ui.startButton.Interactable = false;
        ui.startButtonFocusable = ui.startButton.SceneObject.AddComponent<ZunConsoleDefaultFocusable>();
        // The three hints share this height and stand 290 apart, which leaves 30 between groups of
        // 260.
        float y = -top + 56f;
        Caption("agreeAllText", PadHintRoot(body, "BtnIconA", new Vector2(-330f, y)), LocalizationKey.AgreeAllAndStart, 20f, new Vector2(200f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;
        Caption("checkText", PadHintRoot(body, "BtnIconX", new Vector2(-40f, y)), LocalizationKey.AgreeCheck, 20f, new Vector2(200f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);
        var detail = PadHintRoot(body, "BtnIconY", new Vector2(250f, y));
        Caption("detailText", detail, LocalizationKey.SeeDetail, 20f, new Vector2(200f, 44f), new Vector2(30f, 0f), TextAnchor.MiddleLeft);
        // As on the maintenance screen, the whole group is handed over so that icon and caption
        // disappear together.
        ui.showDetailButton = detail.SceneObject;
        ui.uiInput = ui.SceneObject.AddComponent<ZunConsoleUIInput>();
        return ui.SceneObject;
    }

    /// <summary>
    /// The row's root is itself an image, kept as the view's background so that its colour can be
    /// changed from the starting RowColor. It has no detail button; the screen's hint takes that
    /// part.
    /// </summary>
    private static SceneObject BuildConsolePolicyRow()
    {
        var row = UiFactory.CreateImage("ZunConsolePolicyView", null, ZunConsolePolicyView.RowColor, new Vector2(900f, 56f));
        // Must match the height of the row's image, since the list's layout goes by this value.
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 56f;
        var view = row.SceneObject.AddComponent<ZunConsolePolicyView>();
        view.background = row;
        // The checkbox sits in a holder so that its grandparent is the row (the rectangle brought into view).
        var holder = UiFactory.CreateRect("CheckHolder", row.Transform, new Vector2(40f, 40f), new Vector2(-390f, 0f));
        view.checkbox = UiFactory.CreateToggle("checkbox", holder.Transform, string.Empty);
        // Anchors and pivot are all at the centre, so the box sits in the middle of its 40-unit
        // holder. Move the holder, not the box, to shift it.
        view.checkbox.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(30f, 30f));
        // The yellow selected tint shows which row the pad is on.
        view.checkbox.Colors = new ColorBlock(Color.White, Color.White, new Color(0.85f, 0.85f, 0.85f, 1f), new Color(1f, 0.85f, 0.2f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f));
        view.title = Para("title", row.Transform, 21f, new Vector2(760f, 52f), new Vector2(20f, 0f), TextAnchor.MiddleLeft);
        return row.SceneObject;
    }
}
