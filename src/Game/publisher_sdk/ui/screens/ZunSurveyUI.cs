using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Surveys;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The survey notice: the survey's title and description with take part, do not show again and close. It fades like
/// a toast and is placed every frame at the top, middle or bottom of the safe area with a 50-unit margin. Without a
/// login the buttons only close it; do not show again closes when the service answers, with success or an error.
/// </summary>
public sealed class ZunSurveyUI : ZunCommonUI, IZunToastUI
{
    public const string ExposedEvent = "survey_inapp_exposed";
    public const string CloseEvent = "survey_inapp_close_clicked";
    public const string ParticipateEvent = "survey_inapp_clicked";
    public const string DoNotShowEvent = "survey_inapp_dont_show_clicked";

    private CanvasGroup? _canvasGroup;
    private ZunToastMessage? _toastMessage;
    private Action? _onClose;
    private ZunToastFade _fade;
    private bool _closing;

    public ZunToastMessage? ToastMessage => _toastMessage;

    private CanvasGroup? Group => _canvasGroup ??= SceneObject.GetComponent<CanvasGroup>();

    public void SetToastMessage(ZunToastMessage toastMessage)
    {
        ZunTelemetry.SendSurvey(ExposedEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
        _toastMessage = toastMessage;
        InitComponents();
        _fade.Start(toastMessage.AnimSec);
    }

    public void SetOnClickCloseListener(Action? onClose) => _onClose = onClose;

    public void FadeInAndOut(float hold) => _fade.Start(hold);

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        InitComponents();
    }

    private void InitComponents()
    {
        if (_toastMessage is null) return;
        SetText("TitleText", _toastMessage.Message);
        SetText("MessageText", _toastMessage.SubMessage);
        SetText("ParticipateText", Text(LocalizationKey.SurveyParticipate));
        SetText("DoNotShowAgainButton", Text(LocalizationKey.SurveyDoNotShowAgain));
        SetText("CloseButton", Text(LocalizationKey.SurveyClose));
    }

    private void SetText(string name, string? text)
    {
        if (TextOf(Find(name)) is { } label) label.Text = text ?? string.Empty;
    }

    protected override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (_fade.Running && !_fade.Step(Group, Time.DeltaTime, portraitLayout, landscapeLayout)) Destroy(SceneObject);
    }

    public override void OnLateFrame()
    {
        if (_toastMessage is null || Find<RectTransform>("Background") is not { } bg) return;
        float h = bg.SizeDelta.Y;
        var (_, _, bottom, top) = ZunToastUI.SafeArea();
        var (y, offset) = _toastMessage.Position switch
        {
            ZunToastPosition.TOP => (top, -(ZunToastUI.Margin + h / 2f)),
            ZunToastPosition.CENTER => ((bottom + top) / 2f, 0f),
            ZunToastPosition.BOTTOM => (bottom, h / 2f + ZunToastUI.Margin),
            _ => (0.5f, 0f),
        };
        var anchor = new Vector2(0.5f, y);
        bg.AnchorMin = anchor;
        bg.AnchorMax = anchor;
        bg.AnchoredPosition = new Vector2(0f, offset);
    }

    public void OnClose()
    {
        if (ZunSDK.IsLoggedIn) ZunTelemetry.SendSurvey(CloseEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
        CloseToast();
    }

    public void OnParticipate()
    {
        if (ZunSDK.IsLoggedIn)
        {
            ZunTelemetry.SendSurvey(ParticipateEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
            ZunBrowser.Open(ZunSurveyDataManager.GetSurveyLink());
        }
        CloseToast();
    }

    public void OnDoNotShowAgame()
    {
        if (!ZunSDK.IsLoggedIn || ZunSDK.GetSocialApi() is not { } api)
        {
            CloseToast();
            return;
        }
        if (_closing) return;
        _closing = true;
        ZunTelemetry.SendSurvey(DoNotShowEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
        api.SurveyDoNotShowAgain(_ => CloseToast(), ZunSurveyDataManager.GetSurveyId() ?? string.Empty);
    }

    private void CloseToast()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        if (IsAlive) Destroy(SceneObject);
    }
}
