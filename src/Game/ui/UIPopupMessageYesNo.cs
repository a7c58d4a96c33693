using Engine;

namespace Game.UI;

/// <summary>
/// A yes/no question. Yes and no close the popup first, then run their handler; the base close (close button,
/// background, back button) runs neither. Main thread only.
/// </summary>
public sealed class UIPopupMessageYesNo : UIPopupBase
{
    public const string DEFAULT_TITLE = "Notice";

    /// <summary>What the question shows and what its answers run.</summary>
    public sealed class UIPopupMessageParam : UIPopupParameterBase
    {
        public string? Title { get; set; }

        public string? Message { get; set; }

        public Action? YesButtonCallback { get; set; }

        public Action? NoButtonCallback { get; set; }
    }

    private Action? _yesButtonCallback;
    private Action? _noButtonCallback;

    public Label? TitelText { get; set; }
    public Label? MessageLabel { get; set; }
    public Button? YesBtn { get; set; }
    public Button? NoBtn { get; set; }

    public override void OnCreate()
    {
        base.OnCreate();
        YesBtn?.OnClick.AddListener(OnClickYes);
        NoBtn?.OnClick.AddListener(OnClickNo);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = ParamAs<UIPopupMessageParam>(parameter);
        if (TitelText is not null) TitelText.Text = string.IsNullOrEmpty(param?.Title) ? DEFAULT_TITLE : param!.Title!;
        if (MessageLabel is not null) MessageLabel.Text = param?.Message ?? string.Empty;
        _yesButtonCallback = param?.YesButtonCallback;
        _noButtonCallback = param?.NoButtonCallback;
    }

    public void OnClickYes()
    {
        var yes = _yesButtonCallback;
        UIPopupManager.Hide(this);
        yes?.Invoke();
    }

    public void OnClickNo()
    {
        var no = _noButtonCallback;
        UIPopupManager.Hide(this);
        no?.Invoke();
    }
}
