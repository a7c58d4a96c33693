/*
 * Collects the player's answers to a set of policies and hands them back through a submit
 * callback. The models passed to SetPolicies are the single store of answers: ticking a row writes
 * into them, rebuilt rows read from them, and both the start button's state and the submitted
 * value come from them. The setters may be called in any order, since each stores its value and
 * binds its own controls, while the click handlers read the fields at the moment of the click. An
 * orientation change repeats the row building and the bindings from that stored state.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The consent screen: one row per policy under "PolicyBox" (rebuilt with the answers so far after a rotation), start
/// (only once every mandatory policy is ticked), agree to all, and on its other form "play with another account".
/// Every binding replaces a button's click action, so a click submits once.
/// </summary>
public sealed class ZunLegalUI : ZunCommonUI, IZunLegalUI
{
    public const string PortraitRowPath = "ZunCommonUI/Mobile/ZunPolicyViewPortrait";
    public const string LandscapeRowPath = "ZunCommonUI/Mobile/ZunPolicyViewLandscape";
    public const float AnotherAccountPadding = 220f;
    public const float PlainPadding = 120f;

    /// <summary>
    /// Holds just two keys, so a lookup must use one of them; indexing with another orientation
    /// throws KeyNotFoundException.
    /// </summary>
    public static readonly IReadOnlyDictionary<ScreenOrientation, string> policyViewPath = new Dictionary<ScreenOrientation, string>
    {
        [ScreenOrientation.Portrait] = PortraitRowPath,
        [ScreenOrientation.LandscapeLeft] = LandscapeRowPath,
    };

    private OrderedDictionary<string, ZunLegalModel>? policies;
    private Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmitDelegate;
    private Action<SceneObject>? onLoginAnotherAccountDelegate;
    private Action? onViewDetail;
    private bool isEnableLoginAnotherAccount;
    private readonly List<ZunPolicyView> _rows = new();

    public IReadOnlyList<ZunPolicyView> Rows => _rows;

    public OrderedDictionary<string, ZunLegalModel>? Policies => policies;

    public void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action? onViewDetail)
    {
        this.policies = policies;
        this.onViewDetail = onViewDetail;
        BuildRows();
        Log.Info("[Startup] the terms are asked");
    }

    public void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit)
    {
        onSubmitDelegate = onSubmit;
        BindStart();
        BindAgreeAll();
    }

    public void SetLoginAnotherAccountDelegate(Action<SceneObject>? onLoginAnotherAccount)
    {
        isEnableLoginAnotherAccount = true;
        onLoginAnotherAccountDelegate = onLoginAnotherAccount;
        BindAnotherAccount();
    }

    public bool IsAllAcceptedMandatoryPolicy()
    {
        // With no policies set, or an empty set, nothing blocks the start and the result is true.
        // Optional policies are ignored: one ticked mandatory and one unticked optional policy
        // also give true.
        if (policies is null) return true;
        foreach (var (_, m) in policies)
            if (m.IsMandatory && !m.IsAccepted) return false;
        return true;
    }

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        BuildRows();
        BindStart();
        BindAgreeAll();
        BindAnotherAccount();
    }

    private void BuildRows()
    {
        _rows.Clear();
        if (Find("PolicyBox") is not { } box || policies is null) return;
        // Runs from the last index down because detaching a child shortens the list: three
        // children are visited as 2, 1, 0, whereas counting up would skip some. Detaching before
        // Destroy takes the old row out of the box before new ones are added.
        for (int i = box.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = box.Transform.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
        var path = policyViewPath[IsPortraitScreen ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft];
        foreach (var (_, model) in policies)
        {
            var row = Assets.Instantiate(path, box.Transform)?.GetComponent<ZunPolicyView>();
            if (row is null) continue;
            row.Init(model, OnCheckedPolicy, onViewDetail);
            row.checkbox?.SetIsOnWithoutNotify(model.IsAccepted);
            _rows.Add(row);
        }
        RefreshStart();
    }

    private void OnCheckedPolicy(bool isOn, ZunLegalModel model)
    {
        // Writes to the entry held under the policy's id, so the answer lands in the dictionary
        // that is submitted; a model with no id, or an id not found there, is updated directly.
        if (policies is not null && model.PolicyId is { } id && policies.TryGetValue(id, out var stored)) stored.IsAccepted = isOn;
        else model.IsAccepted = isOn;
        RefreshStart();
    }

    private void RefreshStart()
    {
        if (Find<Button>("StartButton") is { } start) start.Interactable = IsAllAcceptedMandatoryPolicy();
    }

    private void BindStart()
    {
        if (Find<Button>("StartButton") is not { } start) return;
        start.OnClick.RemoveAllListeners();
        start.OnClick.AddListener(() =>
        {
            if (!IsAllAcceptedMandatoryPolicy()) return;
            Log.Info("[Startup] the terms are answered");
            onSubmitDelegate?.Invoke(SceneObject, true, policies);
        });
        RefreshStart();
    }

    private void BindAgreeAll()
    {
        if (Find<Button>("AgreeAll") is not { } all) return;
        all.OnClick.RemoveAllListeners();
        all.OnClick.AddListener(() =>
        {
            // Accepts optional policies as well as mandatory ones, then sets the checkboxes
            // without notification since the models are already up to date; submission follows in
            // the same click.
            if (policies is not null)
                foreach (var (_, m) in policies) m.IsAccepted = true;
            foreach (var row in _rows) row.checkbox?.SetIsOnWithoutNotify(true);
            RefreshStart();
            Log.Info("[Startup] the terms are answered");
            onSubmitDelegate?.Invoke(SceneObject, true, policies);
        });
    }

    private void BindAnotherAccount()
    {
        EnableLoginAnotherAccountButton(isEnableLoginAnotherAccount);
        if (Find<Button>("LoginAnotherAccount") is not { } other) return;
        other.OnClick.RemoveAllListeners();
        other.OnClick.AddListener(() =>
        {
            if (isEnableLoginAnotherAccount) onLoginAnotherAccountDelegate?.Invoke(SceneObject);
        });
    }

    private void EnableLoginAnotherAccountButton(bool enabled)
    {
        if (Find<VerticalLayoutGroup>("Content") is { } content)
        {
            // The with expression copies the padding and changes its bottom alone, so the other
            // sides keep their values.
            var p = content.Padding;
            content.Padding = p with { Bottom = enabled ? AnotherAccountPadding : PlainPadding };
        }
        Find("LoginAnotherAccount")?.SetActive(enabled);
    }
}
