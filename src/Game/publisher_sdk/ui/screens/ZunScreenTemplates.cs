using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The SDK's screen templates, built by code and registered at their addresses under "ZunCommonUI/": each screen root is
/// a canvas (scaled so that 1280×720 and 720×1280 both draw at one unit a pixel) with its screen component and two
/// layout roots, "Portrait" and "Landscape", each a canvas of its own sorting order holding the named children the
/// screen looks up. Captions are SDK text keys put in by <see cref="ZunTranslator"/>; a clicked button of a screen
/// takes no second click for a second (<see cref="ButtonClickController"/>). A template already registered at an
/// address (by the game or a test) is left as it is.
/// </summary>
public static partial class ZunScreenTemplates
{
    /// <summary>Sorting order of the SDK's full screens (above the game's popups); dialogs draw at their priority, toasts above all.</summary>
    public const int ScreenSortingOrder = 150;

    /// <summary>Toasts draw above all of the game too, its loading screen among it: a notice shown as a scene ends is read through the loading.</summary>
    public const int ToastSortingOrder = 950;

    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PrimaryColor = new(0.2f, 0.45f, 0.85f, 1f);
    public static readonly Color SecondaryColor = new(0.3f, 0.32f, 0.38f, 1f);
    /// <summary>The notices' card: opaque, as they often stand over text that must not show through them.</summary>
    public static readonly Color ToastColor = new(0.08f, 0.08f, 0.1f, 1f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color SubTextColor = new(0.75f, 0.78f, 0.85f, 1f);

    // Whether this runtime's assets have the templates yet.
    private sealed class State
    {
        public bool Registered;
    }

    private static readonly (UIType Type, Func<SceneObject> Build)[] Screens =
    [
        (UIType.Modal, BuildModal),
        (UIType.Toast, BuildToast),
    ];

    /// <summary>Registers every built-in template not registered yet (once per engine state).</summary>
    public static void RegisterTemplates()
    {
        var state = RuntimeServices.Of<State>();
        if (state.Registered) return;
        state.Registered = true;
        foreach (var (type, build) in Screens) Register(ZunUI.ZunPrefabs[type].PrefabPath, build);
        RegisterPcConsoleScreens();
        RegisterMore();
    }

    static partial void RegisterMore();

    private static void Register(string address, Func<SceneObject> build)
    {
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, build);
    }

    /// <summary>The canvas scale of a screen (units per pixel), 1 when unknown.</summary>
    public static float ScaleOf(SceneObject screen)
    {
        float f = screen.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return f > 0f ? f : 1f;
    }

    // ---- shared parts --------------------------------------------------------------------------------------------

    /// <summary>A screen root with <typeparamref name="T"/> and both layouts, each built by <paramref name="layout"/> (parent, portrait).</summary>
    internal static T Screen<T>(string name, int sortingOrder, Action<Transform, bool> layout, Action<SceneObject>? root = null) where T : ZunCommonUI, new()
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder, new Vector2(1280f, 720f), 0.5f);
        root?.Invoke(canvas.SceneObject);
        var portrait = Layout("Portrait", canvas.Transform, sortingOrder);
        var landscape = Layout("Landscape", canvas.Transform, sortingOrder);
        layout(portrait.Transform, true);
        layout(landscape.Transform, false);
        var screen = canvas.SceneObject.AddComponent<T>();
        canvas.SceneObject.AddComponent<ButtonClickController>();
        canvas.SceneObject.AddComponent<ZunFontCustomizer>();
        screen.portraitLayout = portrait.SceneObject;
        screen.landscapeLayout = landscape.SceneObject;
        // Only the layout of the aspect shows from the start.
        bool isPortrait = ZunCommonUI.IsPortraitScreen;
        portrait.SceneObject.SetActive(isPortrait);
        landscape.SceneObject.SetActive(!isPortrait);
        return screen;
    }

    private static RectTransform Layout(string name, Transform parent, int sortingOrder)
    {
        var rect = UiFactory.CreateStretched(name, parent);
        rect.SceneObject.AddComponent<SafeAreaResizer>();
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        rect.SceneObject.AddComponent<GraphicRaycaster>();
        return rect;
    }

    /// <summary>A full-size dimming backdrop that takes the clicks behind a screen.</summary>
    internal static Image Dim(Transform parent)
    {
        var dim = UiFactory.CreateImage("Dim", parent, DimColor);
        dim.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return dim;
    }

    internal static Image Panel(string name, Transform parent, Vector2 size, Vector2? at = null, Color? color = null)
    {
        var panel = UiFactory.CreateImage(name, parent, color ?? PanelColor, size);
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at ?? Vector2.Zero, size);
        return panel;
    }

    internal static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        label.Color = color ?? TextColor;
        return label;
    }

    /// <summary>A caption put in from the SDK texts by <paramref name="key"/> whenever it is enabled.</summary>
    internal static Label Caption(string name, Transform parent, string key, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = Text(name, parent, key, size, box, at, anchor, color);
        label.SceneObject.AddComponent<ZunTranslator>().key = key;
        label.SceneObject.AddComponent<RtlLangChecker>();
        return label;
    }

    /// <summary>A button with a text child and text colours by state; <paramref name="key"/> (when given) is its SDK caption.</summary>
    internal static Button Btn(string name, Transform parent, string? key, Vector2 size, Vector2 at, Color? color = null, float fontSize = 22f)
    {
        var button = UiFactory.CreateButton(name, parent, key ?? string.Empty, size, color ?? PrimaryColor);
        button.RectTransform.AnchoredPosition = at;
        var label = button.SceneObject.GetComponentInChildren<Label>(true)!;
        label.FontSize = fontSize;
        label.Color = TextColor;
        if (key is not null) label.SceneObject.AddComponent<ZunTranslator>().key = key;
        button.SceneObject.AddComponent<ZunCommonButton>();
        return button;
    }

    // ---- modal dialog --------------------------------------------------------------------------------------------

    private static SceneObject BuildModal() => Screen<ZunModalUI>("ZunModalUI", ZunModalData.DefaultUIPriority, (parent, portrait) =>
    {
        Dim(parent);
        var size = portrait ? new Vector2(620f, 520f) : new Vector2(720f, 400f);
        var body = Panel("Body", parent, size).Transform;
        float top = size.Y / 2f;
        Text("Title", body, string.Empty, 30f, new Vector2(size.X - 60f, 44f), new Vector2(0f, top - 50f));
        Text("Message", body, string.Empty, 22f, new Vector2(size.X - 70f, portrait ? 220f : 170f), new Vector2(0f, portrait ? 60f : 20f), color: SubTextColor);
        var vertical = UiFactory.CreateRect("VerticalButtons", body, new Vector2(size.X - 80f, 140f), new Vector2(0f, -top + 100f)).Transform;
        var upper = Btn("Confirm", vertical, null, new Vector2(size.X - 120f, 56f), new Vector2(0f, 34f));
        Btn("Cancel", vertical, null, new Vector2(size.X - 120f, 56f), new Vector2(0f, -34f), SecondaryColor);
        var horizontal = UiFactory.CreateRect("HorizontalButtons", body, new Vector2(size.X - 80f, 70f), new Vector2(0f, -top + 60f)).Transform;
        float w = (size.X - 120f) / 2f;
        Btn("Cancel", horizontal, null, new Vector2(w, 56f), new Vector2(-w / 2f - 10f, 0f), SecondaryColor);
        var right = Btn("Confirm", horizontal, null, new Vector2(w, 56f), new Vector2(w / 2f + 10f, 0f));
        // A pad walks the shown group's buttons (the back key is the dialog's own).
        vertical.SceneObject.AddComponent<ZunGamepadUIController>().firstSelected = upper;
        horizontal.SceneObject.AddComponent<ZunGamepadUIController>().firstSelected = right;
    }).SceneObject;

    // ---- toast ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildToast()
    {
        var screen = Screen<ZunToastUI>("ZunToastUI", ToastSortingOrder, (parent, portrait) => ToastLayout(parent, portrait));
        screen.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        return screen.SceneObject;
    }

    private static void ToastLayout(Transform parent, bool portrait)
    {
        var bg = UiFactory.CreateImage("Background", parent, ToastColor, new Vector2(400f, 80f));
        bg.RaycastTarget = false;
        bg.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 80f));
        var column = bg.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(30f, 30f, 18f, 18f);
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        var fit = bg.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        var content = UiFactory.CreateRect("Content", bg.Transform);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = ZunToastUI.Spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<LayoutElement>();
        var body = UiFactory.CreateRect("Body", content.Transform);
        var bodyColumn = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        bodyColumn.Spacing = 6f;
        bodyColumn.ChildAlignment = TextAnchor.MiddleCenter;
        bodyColumn.ChildControlWidth = true;
        bodyColumn.ChildControlHeight = true;
        bodyColumn.ChildForceExpandWidth = false;
        bodyColumn.ChildForceExpandHeight = false;
        var message = UiFactory.CreateLabel("MessageText", body.Transform, string.Empty, portrait ? 22f : 24f, TextAnchor.MiddleCenter);
        message.Color = TextColor;
        var sub = UiFactory.CreateLabel("SubMessageText", body.Transform, string.Empty, portrait ? 18f : 20f, TextAnchor.MiddleCenter);
        sub.Color = SubTextColor;
        var close = Btn("CloseButton", content.Transform, null, new Vector2(40f, 40f), Vector2.Zero, SecondaryColor);
        close.SceneObject.GetComponentInChildren<Label>(true)!.Text = "X";
        var closeSize = close.SceneObject.AddComponent<LayoutElement>();
        closeSize.PreferredWidth = 40f;
        closeSize.PreferredHeight = 40f;
        close.OnClick.AddPersistentListener(() => close.SceneObject.GetComponentInParent<ZunToastUI>()?.Close());
    }
}
