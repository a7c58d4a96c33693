using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The phone's survey notice: the survey's title and description with take part, do not show again and close, in the
/// layout of the screen's aspect (filled again after a rotation). It fades like a toast and is placed every frame.
/// </summary>
public sealed class ZunSurveyUI : ZunCommonUI, IZunToastUI
{
    public const string ExposedEvent = ZunSurveyToast.ExposedEvent;
    public const string CloseEvent = ZunSurveyToast.CloseEvent;
    public const string ParticipateEvent = ZunSurveyToast.ParticipateEvent;
    public const string DoNotShowEvent = ZunSurveyToast.DoNotShowEvent;

    private CanvasGroup? _canvasGroup;

    public ZunSurveyUI() => Toast = new ZunSurveyToast(this, Find);

    private ZunSurveyToast Toast { get; }

    public ZunToastMessage? ToastMessage => Toast.Message;

    private CanvasGroup? Group => _canvasGroup ??= SceneObject.GetComponent<CanvasGroup>();

    public void SetToastMessage(ZunToastMessage toastMessage) => Toast.SetToastMessage(toastMessage);

    public void SetOnClickCloseListener(Action? onClose) => Toast.SetOnClickCloseListener(onClose);

    public void FadeInAndOut(float hold) => Toast.FadeInAndOut(hold);

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        Toast.Fill();
    }

    protected override void OnEveryFrame()
    {
        base.OnEveryFrame();
        Toast.Step(Group, portraitLayout, landscapeLayout);
    }

    public override void OnLateFrame() => Toast.Place();

    public void OnClose() => Toast.OnClose();

    public void OnParticipate() => Toast.OnParticipate();

    public void OnDoNotShowAgame() => Toast.OnDoNotShowAgame();
}
