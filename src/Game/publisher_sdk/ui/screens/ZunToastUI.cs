/*
 * Shows one message in whichever layout is current and runs its fade. SetToastMessage stores the
 * message, fills the labels and starts the clock; OnEveryFrame then advances the fade and destroys
 * the object at its end, while OnLateFrame sets position and size. A change of orientation fills
 * the labels again. Each layout has its own cache of children, reached through Cache().
 */
using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The standard toast: fades in over 1 s, stays <see cref="ZunToastMessage.AnimSec"/> seconds, fades out over 1 s and
/// destroys itself; its close control ends it at once and tells the manager. Placed every frame after the updates at
/// its position with a 50-unit margin inside the safe area (the window).
/// </summary>
public sealed class ZunToastUI : ZunCommonUI, IZunToastUI
{
    /// <summary>
    /// ZunSurveyToast.Place uses this margin too, so changing it also moves the survey notices.
    /// </summary>
    public const float Margin = 50f;
    public const float Spacing = 200f;
    public const float RtlSpacing = 40f;

    private CanvasGroup? _canvasGroup;
    private ZunToastMessage? _toastMessage;
    private Action? _onClose;
    /// <summary>
    /// A mutable struct: the field must not become readonly, or Start and Step would work on a copy
    /// and the clock would stand still.
    /// </summary>
    private ZunToastFade _fade;
    private readonly ZunToastLayoutCache _portrait = new();
    private readonly ZunToastLayoutCache _landscape = new();

    public ZunToastMessage? ToastMessage => _toastMessage;

    public float Alpha => Group?.Alpha ?? 1f;

    private CanvasGroup? Group => _canvasGroup ??= SceneObject.GetComponent<CanvasGroup>();

    // The toast replaces the base creation hook: the orientation stays unset, so the first frame binds once more.
    protected override void OnAwake() => _canvasGroup = SceneObject.GetComponent<CanvasGroup>();

    public void SetToastMessage(ZunToastMessage toastMessage)
    {
        // The message is stored first because InitComponents reads it and returns early without
        // one.
        _toastMessage = toastMessage;
        InitComponents();
        FadeToast(toastMessage.AnimSec);
    }

    public void SetOnClickCloseListener(Action? onClose) => _onClose = onClose;

    /// <summary>The close control's action: tells the manager, then ends the toast.</summary>
    public void Close()
    {
        // Only this path calls the listener. A toast that fades out by itself does not, and
        // ZunToastManager then moves on by its own timer: for a hold of 3 s the fade takes 1 + 3 +
        // 1 = 5 s, and the manager waits 3 + 2 = 5 s.
        _onClose?.Invoke();
        Destroy(SceneObject);
    }

    public void FadeInAndOut(float duration) => FadeToast(duration);

    private void FadeToast(float duration) => _fade.Start(duration);

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        InitComponents();
    }

    private void InitComponents()
    {
        if (_toastMessage is null) return;
        if (PlatformUtil.IsConsole) ZunUtil.FindChildWithName(SceneObject, "CloseButton")?.SetActive(false);
        var cache = Cache();
        if (cache.SubMessage is { } sub)
        {
            bool show = !string.IsNullOrEmpty(_toastMessage.SubMessage);
            // Set both ways, so a label hidden for one message returns when a later one has a
            // second line.
            sub.SceneObject.SetActive(show);
            if (show) sub.Text = _toastMessage.SubMessage!;
        }
        if (cache.Message is { } main) main.Text = _toastMessage.Message ?? string.Empty;
    }

    protected override void OnEveryFrame()
    {
        base.OnEveryFrame();
        // The Running test limits the destruction to the frame in which the fade ends; before a
        // message is set nothing happens here.
        if (_fade.Running && !_fade.Step(Group, Time.DeltaTime, portraitLayout, landscapeLayout)) Destroy(SceneObject);
    }

    public override void OnLateFrame()
    {
        if (_toastMessage is null) return;
        SetPosition();
        SetSize();
    }

    /// <summary>
    /// Pins both anchors to one point of the safe area and shifts the background inwards by half
    /// its size plus the margin. With a centred pivot, a 400 by 100 background at TOP_RIGHT gets
    /// the offset (-250, -100), which leaves its right and top edges 50 units inside.
    /// </summary>
    private void SetPosition()
    {
        var cache = Cache();
        if (cache.Background is not { } bg) return;
        var rect = bg.RectTransform;
        var size = rect.SizeDelta;
        float w = size.X, h = size.Y;
        var (left, right, bottom, top) = SafeArea();
        var (a, p) = _toastMessage!.Position switch
        {
            ZunToastPosition.TOP => (new Vector2(0.5f, top), new Vector2(0f, -Margin - h / 2f)),
            ZunToastPosition.CENTER => (new Vector2(0.5f, (bottom + top) / 2f), Vector2.Zero),
            ZunToastPosition.BOTTOM => (new Vector2(0.5f, bottom), new Vector2(0f, h / 2f + Margin)),
            ZunToastPosition.TOP_LEFT => (new Vector2(left, top), new Vector2(w / 2f + Margin, -Margin - h / 2f)),
            ZunToastPosition.TOP_RIGHT => (new Vector2(right, top), new Vector2(-Margin - w / 2f, -Margin - h / 2f)),
            ZunToastPosition.BOTTOM_LEFT => (new Vector2(left, bottom), new Vector2(w / 2f + Margin, h / 2f + Margin)),
            ZunToastPosition.BOTTOM_RIGHT => (new Vector2(right, bottom), new Vector2(-Margin - w / 2f, h / 2f + Margin)),
            _ => (new Vector2(0.5f), Vector2.Zero),
        };
        rect.AnchorMin = a;
        rect.AnchorMax = a;
        rect.AnchoredPosition = p;
        // Other positions keep the padding and alignment they have. This runs every frame, so
        // values are assigned only when they differ.
        if (_toastMessage.Position == ZunToastPosition.BOTTOM_RIGHT && cache.BackgroundLayout is { } column)
        {
            var padding = new RectOffset(0f, Margin, 0f, Margin);
            if (!column.Padding.Equals(padding)) column.Padding = padding;
            if (column.ChildAlignment != TextAnchor.LowerRight) column.ChildAlignment = TextAnchor.LowerRight;
        }
    }

    private void SetSize()
    {
        var cache = Cache();
        bool rtl = ZunUtil.IsRtlLang();
        var screen = Camera.ScreenSize;
        if (cache.ContentRow is { } row)
        {
            float spacing = rtl ? RtlSpacing : Spacing;
            if (row.Spacing != spacing) row.Spacing = spacing;
        }
        // Applies only when the screen is at least as wide as it is high.
        if (rtl && screen.X >= screen.Y && cache.BodyColumn is { } body && body.ChildAlignment != TextAnchor.MiddleRight) body.ChildAlignment = TextAnchor.MiddleRight;
        if (cache.Content is { } content && cache.ContentElement is { } element)
        {
            // Caps the content at 90% of the screen width, divided by the toast's scale: 1920 wide
            // at scale 1.5 gives 1728 / 1.5 = 1152. Narrower content keeps its own width.
            float limit = 0.9f * screen.X / ZunScreenTemplates.ScaleOf(SceneObject);
            if (content.Width > limit && element.PreferredWidth != limit) element.PreferredWidth = limit;
        }
    }

    /// <summary>The safe area as fractions of the screen: the whole window on the desktop.</summary>
    internal static (float Left, float Right, float Bottom, float Top) SafeArea() => (0f, 1f, 0f, 1f);

    /// <summary>
    /// Every layout other than the portrait one uses the landscape cache. Fill returns at once
    /// while the layout is the same, so calling this several times a frame is cheap.
    /// </summary>
    private ZunToastLayoutCache Cache()
    {
        var layout = CurrentLayout;
        var cache = layout == portraitLayout ? _portrait : _landscape;
        cache.Fill(layout);
        return cache;
    }
}
