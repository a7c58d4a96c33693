using System.Globalization;
using Engine;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.UI;

/// <summary>What <see cref="UIPopupMessage"/> shows and what its buttons run.</summary>
public sealed class UIPopupMessageParam : UIPopupParameterBase
{
    public string? Message { get; set; }

    public string? Title { get; set; }

    public long Count { get; set; }

    public UIPopupMessage.eButtonType ButtonType { get; set; }

    /// <summary>Not shown.</summary>
    public MoneyType MoneyType { get; set; }

    public Action? OkButtonCallback { get; set; }

    public Action? CancelButtonCallback { get; set; }
}

/// <summary>
/// A message with OK, OK and Cancel, or a goods button. A button press closes the popup first, then runs its handler;
/// a one-button message runs its OK handler however its buttons dismiss it. Main thread only.
/// </summary>
public sealed class UIPopupMessage : UIPopupBase
{
    public const string DEFAULT_TITLE = "Notice";

    public enum eButtonType { OK = 0, OK_N_CANCEL = 1, GOODS = 2 }

    public enum GroupKey { None = 0, MoneyIcon = 1, MoneyCount = 2 }

    private Action? _okButtonCallback;
    private Action? _cancelButtonCallback;
    private UIPopupMessageParam? _param;

    public UICachedObject? ChachedObjects { get; set; }
    public Label? TitelText { get; set; }
    public Label? MessageLabel { get; set; }
    public Button? TopCancelBtn { get; set; }
    public Button? OkBtn { get; set; }
    public Button? CancelBtn { get; set; }
    public Button? MoneyBtn { get; set; }

    /// <summary>The parameter of the current showing.</summary>
    public UIPopupMessageParam? Param => _param;

    public eButtonType ButtonType => _param?.ButtonType ?? eButtonType.OK;

    /// <summary>Binds only the close button to <see cref="OnClickCancel"/> (the background area is not bound).</summary>
    protected override void initCommonButtons() => BtnBaseClose?.OnClick.AddListener(OnClickCancel);

    public override void OnCreate()
    {
        base.OnCreate();
        OkBtn?.OnClick.AddListener(OnClickOK);
        MoneyBtn?.OnClick.AddListener(OnClickOK);
        if (CancelBtn is not null)
        {
            OrvanUtility.SetActive(false, CancelBtn);
            CancelBtn.OnClick.AddListener(OnClickCancel);
        }
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = ParamAs<UIPopupMessageParam>(parameter);
        _param = param;
        if (TitelText is not null) TitelText.Text = string.IsNullOrEmpty(param?.Title) ? DEFAULT_TITLE : param!.Title!;
        if (MessageLabel is not null) MessageLabel.Text = param?.Message ?? string.Empty;
        _okButtonCallback = param?.OkButtonCallback;
        _cancelButtonCallback = param?.CancelButtonCallback;
        var type = param?.ButtonType ?? eButtonType.OK;
        OrvanUtility.SetActive(type is eButtonType.OK or eButtonType.OK_N_CANCEL, OkBtn);
        OrvanUtility.SetActive(type == eButtonType.OK_N_CANCEL, CancelBtn);
        OrvanUtility.SetActive(type == eButtonType.GOODS, MoneyBtn);
        OrvanUtility.SetActive(type == eButtonType.GOODS, TopCancelBtn);
        ChachedObjects?.SetText(GroupKey.MoneyCount, (param?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickOK()
    {
        var ok = _okButtonCallback;
        UIPopupManager.Hide(this);
        ok?.Invoke();
    }

    public void OnClickCancel()
    {
        var handler = ButtonType == eButtonType.OK ? _okButtonCallback : _cancelButtonCallback;
        UIPopupManager.Hide(this);
        handler?.Invoke();
    }

    /// <summary>Runs the cancel handler and closes, but only when the close can happen now (not during an animation).</summary>
    public override bool EscapeClose() => EscapeCloseWith(_cancelButtonCallback);
}
