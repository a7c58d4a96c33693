using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A full-screen popup whose canvas group fades between transparent and opaque to hide scene changes: fade out before
/// a scene change, fade in (and close) after it. The asset keeps it open through close-all. Main thread only.
/// </summary>
/// <remarks>
/// Only one open request is ever in flight: a fade that starts while another waits for the popup waits for that same
/// request and goes on with the popup it brings, so no fade waits for an answer that a dropped request never gives.
/// </remarks>
public sealed class UIPopupSimpleFade : UIPopupBase
{
    public const string POPUP_NAME = nameof(UIPopupSimpleFade);

    // The runtime's fade: the popup in use, the open request in flight and the wait for it.
    private sealed class State
    {
        public TaskCompletionSource<UIPopupSimpleFade?>? Opening;
        public UIPopupSimpleFade? SimpleFadePopup;
        public CancellationTokenSource? SimpleFadeCancel;
    }

    private static State S => RuntimeServices.Of<State>();

    private static TaskCompletionSource<UIPopupSimpleFade?>? Opening { get => S.Opening; set => S.Opening = value; }

    /// <summary>The fade popup in use, or none.</summary>
    public static UIPopupSimpleFade? SimpleFadePopup { get => S.SimpleFadePopup; private set => S.SimpleFadePopup = value; }

    /// <summary>The cancellation of the wait in progress, or none.</summary>
    public static CancellationTokenSource? SimpleFadeCancel { get => S.SimpleFadeCancel; private set => S.SimpleFadeCancel = value; }

    /// <summary>The canvas group that is faded (asset).</summary>
    public CanvasGroup? FadeCanvasGroup { get; set; }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.ReferenceResolution = new Vector2(Camera.ScreenSize.X, Camera.ScreenSize.Y);
    }

    /// <summary>True when an open popup is named "UIPopupSimpleFade".</summary>
    public static bool IsShowing() => UIPopupManager.IsPopupOpen(POPUP_NAME);

    /// <summary>Shows the fade popup (the open one when there is one) and fades it from transparent to opaque.</summary>
    public static async Task<UIPopupSimpleFade?> FadeOut(float duration = 1.5f)
    {
        var open = UIPopupManager.GetOpenPopup<UIPopupSimpleFade>();
        if (open is not null) SimpleFadePopup = open;
        else await Open();
        var popup = SimpleFadePopup;
        if (EngineObject.Exists(popup) && popup!.FadeCanvasGroup is { } group)
        {
            group.Alpha = 0f;
            await Fade(group, 1f, duration);
        }
        return SimpleFadePopup;
    }

    /// <summary>Fades the fade popup from opaque to transparent, then closes it when <paramref name="withAutoHide"/>.</summary>
    public static async Task<UIPopupSimpleFade?> FadeIn(float duration = 1.5f, bool withAutoHide = true)
    {
        if (!EngineObject.Exists(SimpleFadePopup)) await Open();
        var popup = SimpleFadePopup;
        if (!EngineObject.Exists(popup) || popup!.FadeCanvasGroup is not { } group) return popup;
        group.Alpha = 1f;
        await Fade(group, 0f, duration);
        if (withAutoHide) UIPopupManager.Hide<UIPopupSimpleFade>();
        return SimpleFadePopup;
    }

    /// <summary>Cancels a wait in progress and closes the fade popup.</summary>
    public static void Cancel()
    {
        SimpleFadeCancel?.Cancel();
        if (EngineObject.Exists(SimpleFadePopup))
        {
            UIPopupManager.Hide(SimpleFadePopup);
            SimpleFadePopup = null;
        }
        // A popup still on its way is dropped on arrival, so a cancelled fade leaves nothing on screen.
        if (Opening is { } opening && !opening.Task.IsCompleted)
        {
            UIPopupManager.Hide<UIPopupSimpleFade>();
            Opening = null;
            opening.TrySetResult(null);
        }
    }

    private static async Task Fade(CanvasGroup group, float end, float duration)
    {
        group.TweenAlpha(end, duration);
        await Tasks.FromRoutine(TimeUtil.CoTimer(duration));
        if (EngineObject.Exists(group)) group.Alpha = end;
    }

    /// <summary>Opens the popup (or joins the request in flight) and waits, once per frame, until it arrived or the wait is cancelled.</summary>
    private static async Task Open()
    {
        var opening = Opening;
        if (opening is null)
        {
            opening = Opening = new TaskCompletionSource<UIPopupSimpleFade?>();
            var mine = opening;
            UIPopupManager.Show<UIPopupSimpleFade>(null, p =>
            {
                SimpleFadePopup = p;
                if (ReferenceEquals(Opening, mine)) Opening = null;
                mine.TrySetResult(p);
            });
            // A request the manager dropped (the class open or loading elsewhere) answers nothing: take what is open.
            if (!mine.Task.IsCompleted && !UIPopupManager.IsPopupOpen<UIPopupSimpleFade>())
            {
                Opening = null;
                mine.TrySetResult(UIPopupManager.GetOpenPopup<UIPopupSimpleFade>());
            }
        }
        var cancel = new CancellationTokenSource();
        SimpleFadeCancel = cancel;
        try
        {
            await Tasks.WaitUntil(() => opening.Task.IsCompleted, cancel.Token);
            if (opening.Task.Result is { } arrived) SimpleFadePopup = arrived;
        }
        finally
        {
            if (ReferenceEquals(SimpleFadeCancel, cancel)) SimpleFadeCancel = null;
            cancel.Dispose();
        }
    }
}
