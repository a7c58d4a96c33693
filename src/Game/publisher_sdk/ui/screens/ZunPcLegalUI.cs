/*
 * Collects consent in a shared dictionary of policies, whose IsAccepted flags are the state that
 * gets submitted. SetPolicies builds the rows, and each row reports its ticks to OnChecked, which
 * updates the matching entry and the start button. SetSubmitDelegate wires the toggle and the
 * buttons, which work through the rows' Check so that bulk ticks take the same path as single
 * ones.
 */
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The desktop legal consent: one row per policy; the start button is on once every mandatory policy is ticked, the
/// all-agree toggle ticks or unticks every row, and the all-agree-and-start button ticks all and starts. No cancel.
/// </summary>
public sealed class ZunPcLegalUI : ZunCommonPcUI, IZunPcLegalUI
{
    public const string PolicyViewPath = "ZunCommonUI/Pc/ZunPcPolicyView";

    private OrderedDictionary<string, ZunLegalModel>? policies;
    private Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmitDelegate;
    private Action<ZunLegalModel>? onViewDetail;
    private readonly List<ZunPcPolicyView> policyViews = new();
    public Button? startButton;
    public Button? allAgreeStartButton;
    public Toggle? allAgreeToggle;
    public Button? allAgreeButton;
    public Transform? policesContainer;

    public IReadOnlyList<ZunPcPolicyView> PolicyViews => policyViews;

    public override UIType ConsoleUIType() => UIType.ConsoleLegal;

    public void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action<ZunLegalModel>? onViewDetail)
    {
        // Stored before the rows are built, because Init can tick a checkbox and so call
        // OnChecked, which looks the policy up here.
        this.policies = policies;
        this.onViewDetail = onViewDetail;
        // Rows are built only into an empty container, so calling again does not add a second set.
        if (policesContainer is null || policesContainer.ChildCount > 0) return;
        foreach (var policy in policies.Values)
        {
            if (Assets.Instantiate(PolicyViewPath, policesContainer) is not { } row || row.GetComponent<ZunPcPolicyView>() is not { } view) continue;
            view.Init(policy, OnChecked, onViewDetail);
            policyViews.Add(view);
        }
        // The start button shows from the start whether it can be pressed (the template has it off).
        if (startButton is not null) startButton.Interactable = IsAllAcceptedMandatoryPolicy();
    }

    public void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit)
    {
        onSubmitDelegate = onSubmit;
        allAgreeToggle?.OnValueChanged.AddListener(on =>
        {
            foreach (var view in policyViews) view.Check(on);
        });
        startButton?.OnClick.AddListener(() =>
        {
            // The rule is tested again at the click instead of relying on the button's
            // Interactable state.
            if (IsAllAcceptedMandatoryPolicy()) onSubmitDelegate?.Invoke(SceneObject, true, policies);
        });
        allAgreeStartButton?.OnClick.AddListener(() =>
        {
            // Set without notifying, since the toggle's listener would tick the rows and the next
            // line does that itself. The rows' ticks reach the dictionary before the submit below.
            allAgreeToggle?.SetIsOnWithoutNotify(true);
            foreach (var view in policyViews) view.Check(true);
            onSubmitDelegate?.Invoke(SceneObject, true, policies);
        });
        allAgreeButton?.OnClick.AddListener(() =>
        {
            // Goes through IsOn, so the toggle's listener runs and carries the new state to the
            // rows.
            if (allAgreeToggle is not null) allAgreeToggle.IsOn = !allAgreeToggle.IsOn;
        });
    }

    /// <summary>
    /// Optional policies never block. With two mandatory policies and one optional, ticking one
    /// mandatory gives false and ticking both gives true, whatever the optional one says. An empty
    /// or missing dictionary gives true.
    /// </summary>
    public bool IsAllAcceptedMandatoryPolicy() => policies is null || policies.Values.All(p => !p.IsMandatory || p.IsAccepted);

    private void OnChecked(bool isChecked, ZunLegalModel policy)
    {
        // The entry is found by PolicyId, so the dictionary's keys must be those ids; a policy
        // without an id or a matching key changes no entry.
        if (policies is not null && policy.PolicyId is { } id && policies.TryGetValue(id, out var entry)) entry.IsAccepted = isChecked;
        if (startButton is not null) startButton.Interactable = IsAllAcceptedMandatoryPolicy();
    }

    protected override void ReopenAsConsole()
    {
        if (policies is not null) ZunUI.ShowPcLegal(policies, onSubmitDelegate, onViewDetail);
    }
}
