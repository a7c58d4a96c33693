using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The desktop's survey notice: the phone's notice with one layout, its named texts, "Background" and buttons found
/// under its own object, and no rotation handling. It fades like a toast and is placed every frame.
/// </summary>
public sealed class ZunPcSurveyUI : Component, IZunToastUI
{
    private CanvasGroup? _canvasGroup;

    public ZunPcSurveyUI() => Toast = new ZunSurveyToast(this, name => Core.ZunUtil.FindChildWithName(SceneObject, name));

    private ZunSurveyToast Toast { get; }

    public ZunToastMessage? ToastMessage => Toast.Message;

    public override void OnCreate() => _canvasGroup = SceneObject.GetComponent<CanvasGroup>();

    public void SetToastMessage(ZunToastMessage toastMessage) => Toast.SetToastMessage(toastMessage);

    public void SetOnClickCloseListener(Action? onClose) => Toast.SetOnClickCloseListener(onClose);

    public void FadeInAndOut(float hold) => Toast.FadeInAndOut(hold);

    public override void OnFrame() => Toast.Step(_canvasGroup, null, null);

    public override void OnLateFrame() => Toast.Place();

    public void OnClose() => Toast.OnClose();

    public void OnParticipate() => Toast.OnParticipate();

    public void OnDoNotShowAgame() => Toast.OnDoNotShowAgame();
}
