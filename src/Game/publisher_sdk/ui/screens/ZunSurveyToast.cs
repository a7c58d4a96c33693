using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Surveys;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// What the phone and the desktop survey notices share: the texts, the fade, the placement at the top, middle or
/// bottom of the safe area with a 50-unit margin, and the three buttons. The notice finds its named objects through
/// <see cref="_find"/> (the phone's current layout, the desktop notice's own object). Without a login the buttons only
/// close it; do not show again closes when the service answers, with success or an error.
/// </summary>
internal sealed class ZunSurveyToast
{
    public const string ExposedEvent = ZunClientLogModels.SurveyEventName.EXPOSED;
    public const string CloseEvent = ZunClientLogModels.SurveyEventName.CLOSED;
    public const string ParticipateEvent = ZunClientLogModels.SurveyEventName.CLICKED;
    public const string DoNotShowEvent = ZunClientLogModels.SurveyEventName.DO_NOT_SHOW_CLICKED;

    private readonly Component _owner;
    private readonly Func<string, SceneObject?> _find;
    private ZunToastFade _fade;
    private Action? _onClose;

    public ZunSurveyToast(Component owner, Func<string, SceneObject?> find)
    {
        _owner = owner;
        _find = find;
    }

    public ZunToastMessage? Message { get; private set; }

    public void SetToastMessage(ZunToastMessage message)
    {
        ZunTelemetry.SendSurvey(ExposedEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
        Message = message;
        Fill();
        _fade.Start(message.AnimSec);
    }

    public void SetOnClickCloseListener(Action? onClose) => _onClose = onClose;

    public void FadeInAndOut(float hold) => _fade.Start(hold);

    /// <summary>The title, description and the three captions.</summary>
    public void Fill()
    {
        if (Message is null) return;
        SetText("TitleText", Message.Message);
        SetText("MessageText", Message.SubMessage);
        SetText("ParticipateText", Text(LocalizationKey.SurveyParticipate));
        SetText("DoNotShowAgainButton", Text(LocalizationKey.SurveyDoNotShowAgain));
        SetText("CloseButton", Text(LocalizationKey.SurveyClose));
    }

    private void SetText(string name, string? text)
    {
        if (_find(name)?.GetComponentInChildren<Label>(true) is { } label) label.Text = text ?? string.Empty;
    }

    /// <summary>One frame of the fade; the notice destroys itself once it has faded out.</summary>
    public void Step(CanvasGroup? group, SceneObject? portrait, SceneObject? landscape)
    {
        if (_fade.Running && !_fade.Step(group, Time.DeltaTime, portrait, landscape)) EngineObject.Destroy(_owner.SceneObject);
    }

    /// <summary>Anchors "Background" at the centre across, and at the top, middle or bottom of the safe area.</summary>
    public void Place()
    {
        if (Message is null || _find("Background")?.GetComponent<RectTransform>() is not { } bg) return;
        float h = bg.SizeDelta.Y;
        var (_, _, bottom, top) = ZunToastUI.SafeArea();
        var (y, offset) = Message.Position switch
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
        Close();
    }

    public void OnParticipate()
    {
        if (ZunSDK.IsLoggedIn)
        {
            ZunTelemetry.SendSurvey(ParticipateEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
            ZunBrowser.Open(ZunSurveyDataManager.GetSurveyLink());
        }
        Close();
    }

    public void OnDoNotShowAgame()
    {
        if (!ZunSDK.IsLoggedIn || ZunSDK.GetSocialApi() is not { } api)
        {
            Close();
            return;
        }
        ZunTelemetry.SendSurvey(DoNotShowEvent, ZunSurveyDataManager.GetSurveyMonkeyId() ?? string.Empty);
        api.SurveyDoNotShowAgain(_ => Close(), ZunSurveyDataManager.GetSurveyId() ?? string.Empty);
    }

    private void Close()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        if (_owner.IsAlive) EngineObject.Destroy(_owner.SceneObject);
    }

    private static string Text(string key) => LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());
}
