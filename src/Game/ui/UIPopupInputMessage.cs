using Engine;
using Game.App;

namespace Game.UI;

/// <summary>What the one-line text entry is for and what its accept button runs with the text.</summary>
public sealed class UIPopupFriendMessageParam : UIPopupParameterBase
{
    public UIPopupInputMessage.InputPopupType PopupType { get; set; }

    public Action<string>? AcceptCallback { get; set; }
}

/// <summary>
/// A one-line text entry (a friend request or a block by nickname). Accept is enabled exactly while the text is not
/// empty; it runs the handler with the text first, then closes the popup. Main thread only.
/// </summary>
public sealed class UIPopupInputMessage : UIPopupBase
{
    public const string BUTTON_TEXT = "BUTTON_TEXT";

    public enum InputPopupType { RequestFriend = 0, RequestBlock = 1, ChangeNickName = 2 }

    /// <summary>The localisation keys of one entry kind (authoring).</summary>
    public sealed class TextInfo
    {
        public InputPopupType PopupType { get; set; }
        public string TitleText { get; set; } = string.Empty;
        public string MessageText { get; set; } = string.Empty;
        public string ButtonText { get; set; } = string.Empty;
    }

    private UIObjectActivation? _requestActivation;
    private UICachedObject? _requestCached;
    private TextInfo? _textInfo;
    private Action<string>? _acceptCallback;
    private bool _bound;

    public Label? TitleLabel { get; set; }
    public Label? MessageLabel { get; set; }
    public InputField? Input { get; set; }
    public Button? AcceptBtn { get; set; }
    public List<TextInfo> TextInfoByPopupType { get; } = new();

    /// <summary>The entry chosen for the current showing, or none.</summary>
    public TextInfo? CurrentTextInfo => _textInfo;

    public bool IsAcceptEnabled => _requestActivation?.IsEnabled ?? true;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (!_bound)
        {
            // Bound once per instance: a pooled popup must not run its handler twice per press.
            _bound = true;
            Input?.OnValueChanged.AddListener(OnInputChanged);
            AcceptBtn?.OnClick.AddListener(OnClickButton);
        }
        _requestActivation = AcceptBtn?.SceneObject.GetComponent<UIObjectActivation>();
        _requestCached = AcceptBtn?.SceneObject.GetComponent<UICachedObject>();
        _requestActivation?.OnEnabledObject(false);
        var param = ParamAs<UIPopupFriendMessageParam>(parameter);
        _acceptCallback = param?.AcceptCallback;
        _textInfo = param is null ? null : TextInfoByPopupType.Find(t => t.PopupType == param.PopupType);
        if (_textInfo is null) return;
        if (TitleLabel is not null) TitleLabel.Text = Localization.Text(_textInfo.TitleText);
        if (MessageLabel is not null) MessageLabel.Text = Localization.Text(_textInfo.MessageText);
        _requestCached?.SetText(BUTTON_TEXT, Localization.Text(_textInfo.ButtonText));
    }

    public void OnInputChanged(string text) => _requestActivation?.OnEnabledObject(!string.IsNullOrEmpty(text));

    public void OnClickButton()
    {
        if (_requestActivation is not null && !_requestActivation.IsEnabled) return;
        _acceptCallback?.Invoke(Input?.Text ?? string.Empty);
        UIPopupManager.Hide(this);
    }
}
