using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Core;

namespace Game.UI;

/// <summary>What a money confirmation shows: its texts, its costs (created empty) and its handlers.</summary>
public sealed class UIPopupMoneyMessageParam : UIPopupParameterBase
{
    public string? Title { get; set; }

    public string? Message { get; set; }

    public List<IBaseCost> Costs { get; } = new();

    public Action? OkButtonCallback { get; set; }

    public Action? CancelButtonCallback { get; set; }
}

/// <summary>
/// A purchase or upgrade confirmation listing its costs: each line shows its icon and its count ("#,##0") in the
/// enough or not-enough colour; OK is disabled (and ignored) while any line is unaffordable; a free mark shows when
/// nothing is charged. Lines of an earlier showing are removed before the new ones are made. Main thread only.
/// </summary>
public sealed class UIPopupMoneyMessage : UIPopupBase
{
    /// <summary>A purchase is never made by a stray Enter: only a press of its button (or a Tab to it) buys.</summary>
    public override Button? DefaultButton => null;

    public const string DEFAULT_TITLE = "Notice";

    /// <summary>Declared for the message popups' button kinds; this popup does not use it.</summary>
    public enum eButtonType { OK = 0, OK_N_CANCEL = 1, GOODS = 2 }

    public enum GroupKey { CostIcon = 0, CostCount = 1 }

    private readonly List<UICachedObject> _lines = new();
    private Action? _okButtonCallback;
    private Action? _cancelButtonCallback;
    private UIPopupMoneyMessageParam? _param;
    private UIObjectActivation? _okActivation;

    public Label? TitelText { get; set; }
    public Label? MessageLabel { get; set; }
    public Button? OkBtn { get; set; }
    public Button? CancelBtn { get; set; }

    /// <summary>The cost-line template (hidden), with the groups CostIcon and CostCount.</summary>
    public UICachedObject? CostItem { get; set; }

    /// <summary>Makes one cost line like <see cref="CostItem"/> under the given parent (authoring).</summary>
    public Func<Transform, UICachedObject>? CostItemFactory { get; set; }

    /// <summary>Shown when nothing is charged.</summary>
    public SceneObject? CostFreeObj { get; set; }

    public Color EnoughColor { get; set; } = Color.White;

    public Color NotEnoughColor { get; set; } = new(1f, 0.25f, 0.2f);

    /// <summary>The cost lines of the current showing, in list order.</summary>
    public IReadOnlyList<UICachedObject> CostLines => _lines;

    public UIObjectActivation? OkActivation => _okActivation;

    public UIPopupMoneyMessageParam? Param => _param;

    /// <summary>Binds the close button and the background area to <see cref="OnClickCancel"/>.</summary>
    protected override void initCommonButtons()
    {
        BtnBaseClose?.OnClick.AddListener(OnClickCancel);
        BtnBaseBgClose?.OnClick.AddListener(OnClickCancel);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        if (OkBtn is not null)
        {
            OkBtn.OnClick.AddListener(OnClickOK);
            _okActivation = OkBtn.SceneObject.GetComponent<UIObjectActivation>();
        }
        CancelBtn?.OnClick.AddListener(OnClickCancel);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = ParamAs<UIPopupMoneyMessageParam>(parameter);
        _param = param;
        if (TitelText is not null) TitelText.Text = string.IsNullOrEmpty(param?.Title) ? DEFAULT_TITLE : param!.Title!;
        if (MessageLabel is not null) MessageLabel.Text = param?.Message ?? string.Empty;
        _okButtonCallback = param?.OkButtonCallback;
        _cancelButtonCallback = param?.CancelButtonCallback;
        OrvanUtility.SetActive(false, CostItem);
        foreach (var old in _lines) if (EngineObject.Exists(old)) DestroyImmediate(old.SceneObject);
        _lines.Clear();

        bool allAffordable = true;
        var parent = CostItem?.Transform.Parent;
        if (param is not null && parent is not null)
        {
            var user = UserData.Instance;
            foreach (var cost in param.Costs)
            {
                if (cost is null || cost.Count == 0) continue;
                var line = MakeLine(parent);
                if (line is null) continue;
                OrvanUtility.SetActive(true, line);
                _lines.Add(line);
                bool affordable = false;
                switch (cost)
                {
                    case MoneyCost money:
                        affordable = user.Currency.IsEnoughMoney(money.MoneyType, money.Count);
                        UIUtility.LoadCurrencyMiniIcon(money.MoneyType, s => { if (EngineObject.Exists(line)) line.SetSprite(GroupKey.CostIcon, s); });
                        break;
                    case MaterialCost material:
                        affordable = user.Inventory.IsEnoughItem(material.ItemTable.SerialNo, material.Count);
                        UIUtility.LoadIcon(material.ItemTable, s => { if (EngineObject.Exists(line)) line.SetSprite(GroupKey.CostIcon, s); }, true);
                        break;
                }
                line.SetText(GroupKey.CostCount, cost.Count.ToString("#,##0", CultureInfo.InvariantCulture));
                line.SetColor(GroupKey.CostCount, affordable ? EnoughColor : NotEnoughColor);
                allAffordable &= affordable;
            }
        }
        OrvanUtility.SetActive(_lines.Count == 0, CostFreeObj);
        if (parent?.SceneObject.GetComponent<RectTransform>() is { } rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        _okActivation?.OnEnabledObject(allAffordable);
    }

    private UICachedObject? MakeLine(Transform parent)
    {
        if (CostItemFactory is { } make) return make(parent);
        if (CostItem is null) return null;
        return ObjectCopy.Instantiate(CostItem.SceneObject, parent, keepWorld: false).GetComponent<UICachedObject>();
    }

    /// <summary>Ignored while OK is disabled; otherwise closes, then runs the OK handler.</summary>
    public void OnClickOK()
    {
        if (_okActivation is not null && !_okActivation.IsEnabled) return;
        var ok = _okButtonCallback;
        UIPopupManager.Hide(this);
        ok?.Invoke();
    }

    public void OnClickCancel()
    {
        var cancel = _cancelButtonCallback;
        UIPopupManager.Hide(this);
        cancel?.Invoke();
    }

    /// <summary>Runs the cancel handler and closes, but only when the close can happen now (not during an animation).</summary>
    public override bool EscapeClose() => EscapeCloseWith(_cancelButtonCallback);
}
