/*
 * Runs the nickname change from opening to server answer. Show decides between the free and the
 * paid button, works out whether the price can be met, and keeps the chosen button's activation in
 * _requestActivation. That activation is the gate for the rest: OnInputChanged opens or closes it
 * by text length, and OnClickChange ignores a press while it is closed. A press that passes the
 * checks closes the gate, registers the two response handlers and sends the request; a failure
 * opens the gate again.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The nickname change: the first change is free, later ones cost the price of the game constants. The input is
/// checked on the client (money, then the rules, then an unchanged name, each one toast) before the request goes;
/// success closes the popup and logs the voice service in again under the new name. Main thread.
/// </summary>
public sealed partial class UIPopupInputNickname : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    /// <summary>
    /// ASCII letters and digits, at least one; length is checked elsewhere. The lookahead is not
    /// redundant: $ also matches before a final line break, so without it "Ann" followed by a line
    /// break would pass.
    /// </summary>
    public const string REGEX_PATTERN = @"^(?!.*\s)[A-Za-z0-9]+$";
    public const int MinLength = 2;
    public const int MaxLength = 16;
    public const string PriceGroup = "PRICE_COUNT";
    public const string MoneyIconGroup = "MONEY_ICON";

    /// <summary>
    /// Worked out in Show and not refreshed while the popup is open.
    /// </summary>
    private bool _isEnoughMoney;
    /// <summary>
    /// Keeps the listeners from being added again when the same instance is shown again, which
    /// would run OnClickChange twice per press.
    /// </summary>
    private bool _bound;
    private UIObjectActivation? _requestActivation;

    [GeneratedRegex(REGEX_PATTERN, RegexOptions.CultureInvariant)]
    private static partial Regex NicknameRule();

    public InputField? _input { get; set; }

    public Label? _placeholder { get; set; }

    public Button? _freeButton { get; set; }

    public Button? _paidButton { get; set; }

    public UIObjectActivation? _freeActivation { get; set; }

    public UIObjectActivation? _paidActivation { get; set; }

    public UICachedObject? _cashCachedObject { get; set; }

    public Color _enoughColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public Color _notEnoughColor { get; set; } = new(1f, 0.3f, 0.25f);

    public string _failureChangeNickname { get; set; } = "Nickname_Toast_Failed";

    public string _warningNicknameRules { get; set; } = "Nickname_Toast_Rules";

    public string _warningNotEnoughMoney { get; set; } = "Nickname_Toast_NotEnoughMoney";

    public bool IsEnoughMoney => _isEnoughMoney;

    /// <summary>
    /// With no activation found the answer is false, and OnClickChange then does nothing.
    /// </summary>
    public bool IsRequestEnabled => _requestActivation?.IsEnabled ?? false;

    public UIObjectActivation? RequestActivation => _requestActivation;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        if (!_bound)
        {
            _bound = true;
            _input?.OnValueChanged.AddListener(OnInputChanged);
            _freeButton?.OnClick.AddListener(OnClickChange);
            _paidButton?.OnClick.AddListener(OnClickChange);
        }
        var user = UserData.Instance;
        var constants = ConstantManager.Instance;
        var moneyType = (MoneyType)(int)constants.GetConstant(ConstantType.ChangeNicknameMoneyType);
        int price = (int)constants.GetConstant(ConstantType.ChangeNicknamePrice);
        // A user who has not changed the name yet passes without a look at the price or the
        // balance.
        _isEnoughMoney = !user.IsNicknameChanged || user.Currency.IsEnoughMoney(moneyType, price);
        if (user.IsNicknameChanged)
        {
            _requestActivation = _paidActivation ?? _paidButton?.SceneObject.GetComponent<UIObjectActivation>();
            if (_cashCachedObject is { } cash)
            {
                cash.SetText(PriceGroup, price.ToString(CultureInfo.InvariantCulture));
                if (cash.TryGetObject(PriceGroup, 0, out var text) && text is Label label)
                {
                    var c = _isEnoughMoney ? _enoughColor : _notEnoughColor;
                    // Takes the new colour but keeps the label's own alpha, so a faded label stays
                    // faded.
                    label.Color = c with { A = label.Color.A };
                }
                // The sprite arrives through a callback, by which time the image may have been
                // destroyed, hence the Exists test inside.
                if (cash.TryGetObject(MoneyIconGroup, 0, out var icon) && icon is Image image)
                    UIUtility.LoadCurrencyMiniIcon(moneyType, sprite => { if (EngineObject.Exists(image)) image.Sprite = sprite; });
            }
        }
        else _requestActivation = _freeActivation ?? _freeButton?.SceneObject.GetComponent<UIObjectActivation>();
        // The two flags are opposites, so one button shows at a time, the one whose activation was
        // chosen above.
        _freeButton?.SceneObject.SetActive(!user.IsNicknameChanged);
        _paidButton?.SceneObject.SetActive(user.IsNicknameChanged);
        if (_placeholder is not null) _placeholder.Text = user.NickName ?? string.Empty;
    }

    public override void OnFrame() => UpdatePlaceholder();

    /// <summary>
    /// Shows the current nickname while the field is empty and not focused. It runs each frame, so
    /// the active state is set just when it differs.
    /// </summary>
    public void UpdatePlaceholder()
    {
        if (_placeholder is null || _input is null) return;
        bool show = string.IsNullOrEmpty(_input.Text) && !_input.IsFocused;
        if (_placeholder.SceneObject.ActiveSelf != show) _placeholder.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Looks at length alone: "a" disables the button, while "a b" enables it and is then turned
    /// down by the rules toast on pressing.
    /// </summary>
    public void OnInputChanged(string text)
    {
        int length = text?.Length ?? 0;
        _requestActivation?.OnEnabledObject(length is >= MinLength and <= MaxLength);
    }

    public static bool IsValidNickname(string? text) =>
        text is { Length: >= MinLength and <= MaxLength } && NicknameRule().IsMatch(text);

    public void OnClickChange()
    {
        if (!IsRequestEnabled) return;
        var text = _input?.Text ?? string.Empty;
        if (!_isEnoughMoney)
        {
            UIFriendPartyPageView.ToastKey(_warningNotEnoughMoney);
            return;
        }
        if (!IsValidNickname(text))
        {
            UIFriendPartyPageView.ToastKey(_warningNicknameRules);
            return;
        }
        // Ordinal comparison counts case, so going from "Ann" to "ann" is a real change and is
        // sent.
        if (string.Equals(text, UserData.Instance.NickName, StringComparison.Ordinal))
        {
            UIFriendPartyPageView.ToastKey(_failureChangeNickname);
            return;
        }
        // Closed before sending, so an immediate second press stops at the first check and no
        // second request goes out.
        _requestActivation?.OnEnabledObject(false);
        // Handlers are registered before Send so that they are in place when the answer comes. The
        // success handler reads the name from UserData at that moment, not from the typed text, so
        // it relies on UserData holding the new name by then.
        ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_NICKNAME_CHANGE, _ =>
        {
            UIPopupManager.Hide(this);
            var user = UserData.Instance;
            VivoxManager.ReconnectVivox(user.AccountSN.ToString(CultureInfo.InvariantCulture), user.NickName ?? string.Empty).Forget();
        }, _ =>
        {
            _requestActivation?.OnEnabledObject(true);
            UIFriendPartyPageView.ToastKey(_failureChangeNickname);
        });
        ClientRequest.Send(new RequestNicknameChange { Nickname = text }, false);
    }
}
