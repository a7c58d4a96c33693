/*
 * Builds popup objects in code and registers their builders with Assets under the folder and class
 * name. RegisterTemplates walks the table of names and builders; a builder calls Root for an
 * inactive canvas, fills it through the small helpers for bodies, labels and buttons, and assigns
 * the pieces to the popup's properties. Those assignments are the link between layout and
 * behaviour, since the popup classes work on the properties. Object names, clip names and group
 * keys are links too, so they have to change together with whatever looks them up.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The framework's popup assets built by code under "UI_Popup/", each named as its class: the four message popups,
/// both toasts (an appear clip played on activation), the fade (kept through close-all), the backdrop, the
/// screenshot overlay; the social screens' popups register beside them. Flags, layer, sounds and close animation are data set here: the yes/no
/// question closes with an animator state, the money confirmation with a legacy clip, and the text entry is
/// destroyed on close. A template already registered under a name (by a screen or a test) is left as it is.
/// </summary>
public static partial class UIPopupTemplates
{
    public const string Folder = "UI_Popup/";

    /// <summary>The body colour of the message popups (window checks probe it).</summary>
    public static readonly Color BodyColor = new(0.13f, 0.16f, 0.24f, 1f);

    /// <summary>
    /// Dims both the message popups' backdrop and the UICommonBG popup. Its alpha is also handed to
    /// UIBlockBg in DimmedBody, so changing it here keeps the two in step.
    /// </summary>
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.6f);

    public static readonly Color ToastColor = new(0.1f, 0.1f, 0.12f, 0.9f);

    public static readonly Color NoticeColor = new(0.55f, 0.3f, 0.05f, 0.95f);

    /// <summary>
    /// One string serves as clip name, animator state name and the popup's CloseAnimName. The three
    /// have to agree for the close animation to be found.
    /// </summary>
    public const string YesNoCloseState = "UIPopupMessageYesNo_Close";
    public const string MoneyCloseClip = "UIPopupMoneyMessage_Close";
    public const string ToastAppearClip = "Toast_Appear";

    /// <summary>How long a toast without a duration of its own shows: its appear clip's slide and hold.</summary>
    public const float ToastAppearSeconds = 3.5f;

    /// <summary>
    /// Must stay below ToastAppearSeconds, because the slide's end is the middle key of the appear
    /// curve and the keys have to remain in time order.
    /// </summary>
    public const float ToastSlideSeconds = 0.3f;

    /// <summary>
    /// The names follow the class names, the same text Root gives the canvas. A new popup needs a
    /// row here as well as a builder. The toast rows use lambdas because BuildToast takes a type
    /// and a colour, while the table holds builders without parameters.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupItemInfoBasic), BuildItemInfo),
        (nameof(UIPopupMessage), BuildMessage),
        (nameof(UIPopupMessageYesNo), BuildYesNo),
        (nameof(UIPopupMoneyMessage), BuildMoney),
        (nameof(UIPopupInputMessage), BuildInput),
        (nameof(UIPopupToastMessage), () => BuildToast<UIPopupToastMessage>(ToastColor)),
        (nameof(UIPopupToastMessageNotiStyle), () => BuildToast<UIPopupToastMessageNotiStyle>(NoticeColor)),
        (nameof(UIPopupSimpleFade), BuildFade),
        (nameof(UICommonBG), BuildBackdrop),
        (nameof(UIPopupScreenShot), BuildScreenShot),
    ];

    /// <summary>Registers every template not yet registered, and the sample icon atlases.</summary>
    public static void RegisterTemplates()
    {
        // The builder itself is passed on, not a finished object. UIPopupMessage, for example, is
        // registered as "UI_Popup/UIPopupMessage", and the check lets an earlier registration
        // under that key win.
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(Folder + name)) Assets.RegisterTemplate(Folder + name, build);
    }

    // ---- shared parts ------------------------------------------------------------------------------------------

    /// <summary>A popup root: an inactive canvas (so the popup's creation step waits for the manager) with a scaler and a raycaster.</summary>
    internal static T Root<T>(out RectTransform root, UIPopupBase.EPopupFlag flags,
        UIPopupBase.OPEN_SOUND_TYPE open = UIPopupBase.OPEN_SOUND_TYPE.Default, UIPopupBase.CLOSE_SOUND_TYPE close = UIPopupBase.CLOSE_SOUND_TYPE.Default)
        where T : UIPopupBase, new()
    {
        var canvas = UiFactory.CreateCanvas(typeof(T).Name, 0);
        // Has to come before AddComponent: on an active object the popup's creation step could run
        // at once, before the flags, sounds and child references below are set.
        canvas.SceneObject.SetActive(false);
        root = canvas.RectTransform;
        var popup = canvas.SceneObject.AddComponent<T>();
        popup.PopupFlag = flags;
        popup.OpenSoundType = open;
        popup.CloseSoundType = close;
        return popup;
    }

    /// <summary>A full-screen backdrop named <paramref name="backdropName"/> over the root, then the popup's body of <paramref name="size"/> in the middle.</summary>
    internal static Transform DimmedBody(RectTransform root, Vector2 size, string backdropName)
    {
        // Created before the body, so the body is the later sibling and draws on top of the
        // dimming.
        var backdrop = UiFactory.CreateImage(backdropName, root.Transform, BackdropColor);
        // Anchors from zero to one with a zero size delta stretch the image to the parent's edges
        // at any resolution.
        backdrop.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The blocking backdrop: a plain dimming colour, no picture.
        ComponentSetup.AddConfigured<UIBlockBg>(backdrop.SceneObject, b => b.MobileAlpha = BackdropColor.A);
        // Callers get the body's transform rather than the root's, so what they add is placed
        // relative to the panel and moves or scales with it.
        return Body(root.Transform, size, BodyColor).Transform;
    }

    internal static Image Body(Transform parent, Vector2 size, Color color)
    {
        // The money popup's close curves address this object by the path "Body"; under another
        // name they would have no target.
        var body = UiFactory.CreateImage("Body", parent, color, size);
        body.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        return body;
    }

    internal static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }

    internal static Button Btn(string name, Transform parent, string text, Vector2 at, Vector2? size = null, Color? color = null)
    {
        // A null size becomes 150 by 44, the width that the -90 and 90 button positions are laid
        // out for. A null colour goes on to the factory as it is.
        var button = UiFactory.CreateButton(name, parent, text, size ?? new Vector2(150f, 44f), color);
        button.RectTransform.AnchoredPosition = at;
        return button;
    }

    private static Button CloseButton(Transform parent, Vector2 bodySize)
    {
        // Offsets count from the body's centre. A 560 by 300 body gives (254, 124), which puts the
        // centre of the 36 unit square 26 inside the top right corner and leaves 8 units to each
        // edge.
        var close = Btn("Close", parent, "X", new Vector2(bodySize.X * 0.5f - 26f, bodySize.Y * 0.5f - 26f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));
        return close;
    }

    private static Button FullScreenButton(Transform parent, Color color)
    {
        var area = UiFactory.CreateImage("Background", parent, color);
        area.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = area.SceneObject.AddComponent<Button>();
        button.TargetGraphic = area;
        // White in all states multiplies the image's colour by one, so hovering or pressing does
        // not change the dimming.
        button.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, Color.White);
        return button;
    }

    internal static UIObjectActivation Activation(Button button)
    {
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        var normal = UiFactory.CreateStretched("@Default", button.Transform);
        // Added after the button's caption, so the grey cover draws over the text as well as the
        // background when it is shown.
        var off = UiFactory.CreateImage("@Disabled", button.Transform, new Color(0.3f, 0.3f, 0.3f, 0.85f));
        off.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Without this the cover would take the pointer in place of the button's own graphic.
        off.RaycastTarget = false;
        // The button starts in its enabled look; the UIObjectActivation component receives both
        // objects to switch between.
        off.SceneObject.SetActive(false);
        activation.DefaultObject = normal.SceneObject;
        activation.DisabledObject = off.SceneObject;
        return activation;
    }

    // ---- message popups ----------------------------------------------------------------------------------------

    private static SceneObject BuildMessage()
    {
        var popup = Root<UIPopupMessage>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(560f, 300f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.TitelText = Text("Title", body, UIPopupMessage.DEFAULT_TITLE, 28f, new Vector2(480f, 40f), new Vector2(0f, 110f));
        popup.MessageLabel = Text("Message", body, string.Empty, 22f, new Vector2(500f, 130f), new Vector2(0f, 15f));
        popup.OkBtn = Btn("OK", body, "OK", new Vector2(0f, -100f));
        popup.CancelBtn = Btn("Cancel", body, "Cancel", new Vector2(90f, -100f), color: new Color(0.35f, 0.35f, 0.4f));
        // Goods has the same position as OK, so the two would overlap if both were active.
        var money = Btn("Goods", body, string.Empty, new Vector2(0f, -100f), new Vector2(180f, 44f), new Color(0.2f, 0.55f, 0.3f));
        // The argument includes inactive objects. It is needed because Root has deactivated the
        // canvas, so a search limited to active ones would miss the label and the line below would
        // store null.
        var count = money.SceneObject.GetComponentInChildren<Label>(true)!;
        popup.MoneyBtn = money;
        popup.TopCancelBtn = CloseButton(body, size);
        // CloseButton names its result "Close"; the new name tells this one apart from the base
        // close button made next.
        popup.TopCancelBtn.SceneObject.Name = "TopCancel";
        popup.BtnBaseClose = CloseButton(body, size);
        var cached = body.SceneObject.AddComponent<UICachedObject>();
        // The group's key is the enum member's name as text, so renaming the member changes the
        // key here too.
        cached.AddGroup(nameof(UIPopupMessage.GroupKey.MoneyCount), count);
        popup.ChachedObjects = cached;
        // Two buttons sit side by side: OK moves left when Cancel shows.
        popup.OkBtn.SceneObject.AddComponent<SideBySide>().Partner = popup.CancelBtn;
        return popup.SceneObject;
    }

    private static SceneObject BuildYesNo()
    {
        var popup = Root<UIPopupMessageYesNo>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        popup.CloseAnimName = YesNoCloseState;
        var size = new Vector2(560f, 280f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.TitelText = Text("Title", body, UIPopupMessageYesNo.DEFAULT_TITLE, 28f, new Vector2(480f, 40f), new Vector2(0f, 100f));
        popup.MessageLabel = Text("Message", body, string.Empty, 22f, new Vector2(500f, 110f), new Vector2(0f, 10f));
        popup.YesBtn = Btn("Yes", body, "Yes", new Vector2(-90f, -90f));
        popup.NoBtn = Btn("No", body, "No", new Vector2(90f, -90f), color: new Color(0.35f, 0.35f, 0.4f));
        popup.BtnBaseClose = CloseButton(body, size);
        // The close state fades the popup's canvas group out over 0.2 s.
        popup.SceneObject.AddComponent<CanvasGroup>();
        var fade = new AnimationClip(YesNoCloseState, 0.2f);
        fade.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, 0.2f, 0f));
        // A flat curve that holds alpha at 1. While Idle plays it makes the popup opaque, which
        // undoes the 0 that the close fade ends on.
        var idle = new AnimationClip("Idle", 0.1f);
        idle.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, 0.1f, 1f));
        var controller = new AnimatorController(nameof(UIPopupMessageYesNo));
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", idle);
        layer.AddState(YesNoCloseState, fade);
        // The animator enters this state first; with the close state as default the popup would
        // fade out as soon as it was activated.
        layer.DefaultState = "Idle";
        popup.SceneObject.AddComponent<Animator>().Controller = controller;
        return popup.SceneObject;
    }

    private static SceneObject BuildMoney()
    {
        var popup = Root<UIPopupMoneyMessage>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape, UIPopupBase.OPEN_SOUND_TYPE.Big, UIPopupBase.CLOSE_SOUND_TYPE.Default);
        popup.CloseAnimName = MoneyCloseClip;
        popup.EnoughColor = new Color(0.95f, 0.95f, 0.95f);
        popup.NotEnoughColor = new Color(1f, 0.3f, 0.25f);
        var size = new Vector2(560f, 340f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.TitelText = Text("Title", body, UIPopupMoneyMessage.DEFAULT_TITLE, 28f, new Vector2(480f, 40f), new Vector2(0f, 130f));
        popup.MessageLabel = Text("Message", body, string.Empty, 22f, new Vector2(500f, 70f), new Vector2(0f, 70f));
        var costs = UiFactory.CreateRect("Costs", body, new Vector2(480f, 60f), new Vector2(0f, -10f));
        // The layout group centres however many cost lines are present. Two lines of 150 with the
        // spacing of 24 take 324 of the 480 available.
        var row = costs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        popup.CostItem = CostLine(costs.Transform);
        // The popup gets the method as well as the first line, so further cost lines can be made
        // with the same structure and group keys.
        popup.CostItemFactory = CostLine;
        // Placed at the centre of the cost row, so the word and the costs would cover each other
        // if both were shown.
        var free = Text("Free", body, "FREE", 26f, new Vector2(200f, 40f), new Vector2(0f, -10f));
        free.Color = new Color(0.4f, 0.95f, 0.5f);
        popup.CostFreeObj = free.SceneObject;
        popup.OkBtn = Btn("OK", body, "OK", new Vector2(-90f, -120f));
        // The result is not kept in a property; the component stays on the button's object, where
        // it can be looked up.
        Activation(popup.OkBtn);
        popup.CancelBtn = Btn("Cancel", body, "Cancel", new Vector2(90f, -120f), color: new Color(0.35f, 0.35f, 0.4f));
        popup.BtnBaseClose = CloseButton(body, size);
        // The legacy close clip shrinks the body over 0.2 s.
        var anim = popup.SceneObject.AddComponent<ClipAnimation>();
        // Activation must not start the clip, as its only content is the closing shrink. The
        // toast's clip is set the other way round.
        anim.PlayAutomatically = false;
        var shrink = new AnimationClip(MoneyCloseClip, 0.2f);
        // Both axes run from 1 to 0.6 with the same timing, so the body keeps its proportions;
        // only the body shrinks, not the backdrop.
        shrink.SetCurve("Body", AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1f, 0.2f, 0.6f));
        shrink.SetCurve("Body", AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1f, 0.2f, 0.6f));
        anim.AddClip(shrink);
        return popup.SceneObject;
    }

    /// <summary>One cost line: an icon and a count, the groups CostIcon and CostCount.</summary>
    private static UICachedObject CostLine(Transform parent)
    {
        var line = UiFactory.CreateRect("Cost", parent, new Vector2(150f, 48f));
        // The icon spans -70 to -30 and the count -25 to 75 within a line that reaches from -75 to
        // 75. That leaves 5 units between them, and the left-aligned number starts next to the
        // icon.
        var icon = UiFactory.CreateImage("Icon", line.Transform, Color.White, new Vector2(40f, 40f), new Vector2(-50f, 0f));
        var count = Text("Count", line.Transform, "0", 26f, new Vector2(100f, 40f), new Vector2(25f, 0f), TextAnchor.MiddleLeft);
        var cached = line.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(nameof(UIPopupMoneyMessage.GroupKey.CostIcon), icon);
        cached.AddGroup(nameof(UIPopupMoneyMessage.GroupKey.CostCount), count);
        return cached;
    }

    private static SceneObject BuildInput()
    {
        // ImmediateDestroy sets this popup apart from the other message popups: closing destroys
        // the instance, so typed text does not stay behind in a kept one.
        var popup = Root<UIPopupInputMessage>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape | UIPopupBase.EPopupFlag.ImmediateDestroy);
        var size = new Vector2(560f, 300f);
        var body = DimmedBody(root, size, "Backdrop");
        popup.TitleLabel = Text("Title", body, string.Empty, 28f, new Vector2(480f, 40f), new Vector2(0f, 110f));
        popup.MessageLabel = Text("Message", body, string.Empty, 20f, new Vector2(500f, 60f), new Vector2(0f, 55f));
        var input = UiFactory.CreateInputField("Input", body, string.Empty, new Vector2(360f, 44f));
        input.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        popup.Input = input;
        var accept = Btn("Accept", body, string.Empty, new Vector2(0f, -100f));
        Activation(accept);
        // The caption is reachable through the BUTTON_TEXT group, because the button's text
        // depends on the popup type and is not fixed here.
        accept.SceneObject.AddComponent<UICachedObject>().AddGroup(UIPopupInputMessage.BUTTON_TEXT, accept.SceneObject.GetComponentInChildren<Label>(true)!);
        popup.AcceptBtn = accept;
        popup.BtnBaseClose = CloseButton(body, size);
        // Each entry ties an InputPopupType to the texts for title, message and button. The values
        // look like plain words but are keys, so a new type needs its own entry here and matching
        // texts.
        popup.TextInfoByPopupType.Add(new UIPopupInputMessage.TextInfo { PopupType = UIPopupInputMessage.InputPopupType.RequestFriend, TitleText = "Friend_Request_Title", MessageText = "Friend_Request_Message", ButtonText = "Friend_Request_Button" });
        popup.TextInfoByPopupType.Add(new UIPopupInputMessage.TextInfo { PopupType = UIPopupInputMessage.InputPopupType.RequestBlock, TitleText = "Friend_Block_Title", MessageText = "Friend_Block_Message", ButtonText = "Friend_Block_Button" });
        popup.TextInfoByPopupType.Add(new UIPopupInputMessage.TextInfo { PopupType = UIPopupInputMessage.InputPopupType.ChangeNickName, TitleText = "Nickname_Change_Title", MessageText = "Nickname_Change_Message", ButtonText = "Nickname_Change_Button" });
        return popup.SceneObject;
    }
}
