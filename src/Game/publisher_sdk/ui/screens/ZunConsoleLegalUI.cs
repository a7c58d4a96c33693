/*
 * Collects the player's consent to a set of policies with a pad. SetPolicies builds one
 * ZunConsolePolicyView per policy and gives the rows to uiInput as its focus list; the rows report
 * back through OnChecked, OnRowFocus, OnRowDefocus and ShowDetail. The ticks live in the
 * IsAccepted flags of the shared policy models, and the checkboxes only mirror them. Both Start
 * and AgreeAll end by passing those models to the submit delegate, each after disarming its own
 * button.
 */
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The console legal consent: one row per policy in a focus list; X ticks the focused row (and moves on), Y opens its
/// page, A agrees to all and starts, X on the start button (in the list once every mandatory policy is ticked) starts
/// with the ticks as they are. There is no cancel.
/// </summary>
public sealed class ZunConsoleLegalUI : ZunConsoleUI, IZunConsoleLegalUI
{
    public const string PolicyViewPath = "ZunCommonUI/Console/ZunConsolePolicyView";

    private OrderedDictionary<string, ZunLegalModel>? policies;
    private Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmitDelegate;
    private Action<ZunLegalModel>? onViewDetail;
    private readonly List<ZunConsolePolicyView> policyViews = new();
    public ScrollRect? scrollRect;
    public Button? startButton;
    public SceneObject? showDetailButton;
    public Transform? policesContainer;
    public ZunConsoleUIInput? uiInput;
    public ZunConsoleDefaultFocusable? startButtonFocusable;
    private List<Component?> _focusList = new();

    public IReadOnlyList<ZunConsolePolicyView> PolicyViews => policyViews;

    public OrderedDictionary<string, ZunLegalModel>? Policies => policies;

    public void SetPolicies(OrderedDictionary<string, ZunLegalModel> policies, Action<ZunLegalModel>? onViewDetail)
    {
        this.policies = policies;
        this.onViewDetail = onViewDetail;
        _focusList = new List<Component?>();
        foreach (var policy in policies.Values)
        {
            // A policy whose row cannot be created gets no entry in the list but stays in
            // policies, so it still counts in the mandatory check and AgreeAll still accepts it.
            if (Assets.Instantiate(PolicyViewPath) is not { } row || row.GetComponent<ZunConsolePolicyView>() is not { } view) continue;
            if (policesContainer is not null) row.Transform.SetParent(policesContainer, false);
            view.Init(policy, OnChecked, OnRowFocus, OnRowDefocus, ShowDetail);
            _focusList.Add(view);
            policyViews.Add(view);
        }
        startButtonFocusable?.SetDefaultActionX(Start);
        startButtonFocusable?.SetDefaultActionFocus(() =>
        {
            if (startButton is not null) UiSystem.Current.Events.SetSelectedGameObject(startButton.SceneObject);
        });
        // The start button is not in the list yet; RefreshStartButton adds it after a tick.
        uiInput?.Init(_focusList, 0);
        uiInput?.SetDefaultActionA(AgreeAll);
    }

    public void SetSubmitDelegate(Action<SceneObject?, bool, OrderedDictionary<string, ZunLegalModel>?>? onSubmit) => onSubmitDelegate = onSubmit;

    /// <summary>True when no mandatory policy is left unaccepted.</summary>
    public bool IsAllAcceptedMandatoryPolicy() => policies is null || policies.Values.All(p => !p.IsMandatory || p.IsAccepted);

    private void OnChecked(bool isChecked, ZunLegalModel policy)
    {
        // The model is found through its PolicyId; with no id, or one that is not a key, no flag
        // changes.
        if (policies is not null && policy.PolicyId is { } id && policies.TryGetValue(id, out var entry)) entry.IsAccepted = isChecked;
        RefreshStartButton();
        // This must follow RefreshStartButton: when the last mandatory row is ticked, the start
        // button is then already in the list for the focus to move on to. Unticking leaves the
        // focus where it is.
        if (isChecked) uiInput?.MoveNext();
    }

    private void RefreshStartButton()
    {
        // Optional policies do not count, and with no policies at all the answer is true.
        bool ready = IsAllAcceptedMandatoryPolicy();
        if (startButton is not null) startButton.Interactable = ready;
        if (uiInput is null || startButtonFocusable is null) return;
        if (ready) uiInput.AddFocusable(startButtonFocusable);
        else uiInput.RemoveFocusable(startButtonFocusable);
    }

    private void Start()
    {
        if (!IsAllAcceptedMandatoryPolicy()) return;
        // Disarms X before submitting, so a repeated press cannot submit twice.
        startButtonFocusable?.SetDefaultActionX(null);
        onSubmitDelegate?.Invoke(SceneObject, true, policies);
    }

    private void AgreeAll()
    {
        // Check does not notify, so OnChecked does not run for each row and the focus stays put.
        // That is also why the models have to be set separately below.
        foreach (var view in policyViews) view.Check(true);
        if (policies is not null)
        {
            foreach (var policy in policies.Values) policy.IsAccepted = true;
        }
        uiInput?.SetDefaultActionA(null);
        onSubmitDelegate?.Invoke(SceneObject, true, policies);
    }

    private void ShowDetail(ZunLegalModel policy)
    {
        if (!string.IsNullOrEmpty(policy.WebUrl)) onViewDetail?.Invoke(policy);
    }

    private void OnRowFocus(ZunLegalModel policy, RectTransform? row)
    {
        showDetailButton?.SetActive(!string.IsNullOrEmpty(policy.WebUrl));
        if (row is null || scrollRect?.Content is not { } content) return;
        var viewport = scrollRect.Viewport ?? scrollRect.SceneObject.GetComponent<RectTransform>();
        if (viewport is null) return;
        // All in world units: the range is the content's overflow over the viewport.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        content.GetWorldCorners(corners);
        float contentHeight = corners[1].Y - corners[0].Y;
        viewport.GetWorldCorners(corners);
        float range = contentHeight - (corners[1].Y - corners[0].Y);
        // Content that fits needs no scrolling, and leaving here also avoids dividing by zero
        // below.
        if (range <= 0f) return;
        row.GetWorldCorners(corners);
        float rowTop = corners[1].Y, rowBottom = corners[0].Y;
        viewport.GetWorldCorners(corners);
        float viewTop = corners[1].Y, viewBottom = corners[0].Y;
        float position = scrollRect.VerticalNormalizedPosition;
        // Moves just far enough to bring the hidden edge into view. With content 1000 high and a
        // viewport of 400, the range is 600, so a row 60 below the lower edge lowers the position
        // by 60 / 600 = 0.1.
        if (rowTop > viewTop) position += (rowTop - viewTop) / range;
        else if (rowBottom < viewBottom) position -= (viewBottom - rowBottom) / range;
        scrollRect.VerticalNormalizedPosition = Math.Clamp(position, 0f, 1f);
    }

    private void OnRowDefocus() => showDetailButton?.SetActive(false);

    protected override void ChangeToPcUI()
    {
        // The same model objects go to the mouse screen, so ticks made here carry over.
        if (policies is not null) ZunUI.ShowPcLegal(policies, onSubmitDelegate, onViewDetail);
        DestroySelf();
    }
}
