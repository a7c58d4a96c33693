/*
 * Links one policy to its checkbox and reports each change to the owner given to Init. OnCreate
 * clears the box silently, and Init then attaches the listeners and applies the policy's stored
 * state. Check ticks through the listener, while the agree button calls the owner itself.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>One policy row of the desktop legal screen: its checkbox, title, detail button (hidden without a page) and agree button.</summary>
public sealed class ZunPcPolicyView : Component
{
    public Toggle? checkbox;
    public Label? title;
    public Button? detailButton;
    public Button? agreeButton;

    public override void OnCreate() => checkbox?.SetIsOnWithoutNotify(false);

    public void Init(ZunLegalModel policy, Action<bool, ZunLegalModel>? onCheckedPolicy, Action<ZunLegalModel>? onViewDetail)
    {
        if (title is not null)
        {
            title.RichText = true;
            title.Text = policy.PolicyTitle ?? string.Empty;
            // Right-to-left languages get right alignment and their own line spacing; other
            // languages keep the template's settings.
            if (ZunUtil.IsRtlLang())
            {
                title.Alignment = TextAnchor.MiddleRight;
                title.LineSpacing = RtlLangChecker.LineSpacingFactor(RtlLangChecker.RtlLineSpacing);
            }
        }
        checkbox?.OnValueChanged.AddListener(on => onCheckedPolicy?.Invoke(on, policy));
        if (detailButton is not null)
        {
            bool hasPage = !string.IsNullOrEmpty(policy.WebUrl);
            detailButton.Interactable = hasPage;
            detailButton.SceneObject.SetActive(hasPage);
            detailButton.OnClick.AddListener(() => onViewDetail?.Invoke(policy));
        }
        agreeButton?.OnClick.AddListener(() =>
        {
            if (checkbox is null) return;
            // The owner is told directly and the box then flips without notifying, so one click
            // gives one report. With the box off, the owner gets true and the box ends on.
            onCheckedPolicy?.Invoke(!checkbox.IsOn, policy);
            checkbox.SetIsOnWithoutNotify(!checkbox.IsOn);
        });
        // Comes after the listener is attached, so an already accepted policy is also reported to
        // the owner when its box goes on.
        if (checkbox is not null) checkbox.IsOn = policy.IsAccepted;
    }

    public void Check(bool isOn)
    {
        if (checkbox is not null) checkbox.IsOn = isOn;
    }

    public bool IsChecked() => checkbox is not null && checkbox.IsOn;
}
