/*
 * Connects one policy's checkbox to the legal screen. Init stores the policy and the screen's
 * callbacks, after which the focus list drives the row through OnFocus, OnDefocus, OnXPressed and
 * OnYPressed. The row changes only its own look and checkbox; recording the consent, scrolling and
 * opening the page are left to the callbacks.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// One policy row of the console legal screen, an entry of its focus list: focus selects its checkbox and brings it
/// into view, X ticks or unticks it, Y opens the policy's page; A and B do nothing on a row.
/// </summary>
public sealed class ZunConsolePolicyView : Component, IZunConsoleUIFocusable
{
    public static readonly Color RowColor = new(0.16f, 0.18f, 0.25f, 1f);
    public static readonly Color FocusedRowColor = new(0.27f, 0.33f, 0.5f, 1f);

    public Toggle? checkbox;
    public Label? title;
    public Image? background;
    private Action<bool, ZunLegalModel>? onCheckedPolicy;
    private Action<ZunLegalModel, RectTransform?>? onFocus;
    private Action? onDefocus;
    private Action<ZunLegalModel>? onShowDetail;
    private ZunLegalModel? policy;

    public ZunLegalModel? Policy => policy;

    public override void OnCreate() => checkbox?.SetIsOnWithoutNotify(false);

    public void Init(ZunLegalModel policy, Action<bool, ZunLegalModel>? onCheckedPolicy, Action<ZunLegalModel, RectTransform?>? onFocus, Action? onDefocus,
        Action<ZunLegalModel>? onShowDetail)
    {
        this.policy = policy;
        this.onCheckedPolicy = onCheckedPolicy;
        this.onFocus = onFocus;
        this.onDefocus = onDefocus;
        this.onShowDetail = onShowDetail;
        // The callbacks are stored before this exit, so a row without a title label still works.
        if (title is null) return;
        title.RichText = true;
        title.Text = policy.PolicyTitle ?? string.Empty;
        if (ZunUtil.IsRtlLang())
        {
            title.Alignment = TextAnchor.MiddleRight;
            title.LineSpacing = RtlLangChecker.LineSpacingFactor(RtlLangChecker.RtlLineSpacing);
        }
    }

    public bool IsChecked() => checkbox is not null && checkbox.IsOn;

    /// <summary>Sets the checkbox without telling anyone.</summary>
    public void Check(bool isOn) => checkbox?.SetIsOnWithoutNotify(isOn);

    public void OnFocus()
    {
        if (background is not null) background.Color = FocusedRowColor;
        if (checkbox is not null) UiSystem.Current.Events.SetSelectedGameObject(checkbox.SceneObject);
        if (policy is null) return;
        try
        {
            // The rectangle reported for scrolling is that of the checkbox's grandparent. If any
            // step on the way there is null, the row's own rectangle is used.
            onFocus?.Invoke(policy, checkbox?.Transform.Parent?.Parent?.SceneObject.GetComponent<RectTransform>() ?? SceneObject.GetComponent<RectTransform>());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An error in the screen's callback is logged and goes no further, so the colour and
            // selection set above stand and the caller can carry on.
            ZunLog.LogException(e);
        }
    }

    public void OnDefocus()
    {
        if (background is not null) background.Color = RowColor;
        onDefocus?.Invoke();
    }

    public void OnXPressed()
    {
        if (checkbox is null || policy is null) return;
        // The box is flipped silently and the callback then called by hand, so the screen hears of
        // it once, with the new state: an unticked row reports true.
        checkbox.SetIsOnWithoutNotify(!checkbox.IsOn);
        onCheckedPolicy?.Invoke(checkbox.IsOn, policy);
    }

    public void OnYPressed()
    {
        // The row does not check for an address; the screen's ShowDetail ignores a policy whose
        // WebUrl is empty.
        if (policy is not null) onShowDetail?.Invoke(policy);
    }
}
