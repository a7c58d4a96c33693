/*
 * Binds one policy to a row that can be bound again. Init replaces the model, title and handlers,
 * and each later tick, by the player or through Check, reaches the onChecked callback. Without a
 * checkbox the row counts as unticked.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>One policy row: its checkbox, title and a detail button that opens the policy's document.</summary>
public sealed class ZunPolicyView : Component
{
    public Toggle? checkbox;
    public Label? title;
    public Button? detailButton;

    public bool IsChecked => checkbox?.IsOn ?? false;

    public ZunLegalModel? Model { get; private set; }

    public override void OnCreate() => checkbox?.SetIsOnWithoutNotify(false);

    public void Init(ZunLegalModel model, Action<bool, ZunLegalModel>? onChecked, Action? onViewDetail)
    {
        Model = model;
        SetTitle(model.PolicyTitle ?? string.Empty);
        if (checkbox is not null)
        {
            // Cleared without notifying, so a row bound again does not report the previous
            // policy's tick; the model's own IsAccepted is not applied here.
            checkbox.SetIsOnWithoutNotify(false);
            checkbox.OnValueChanged.RemoveAllListeners();
            checkbox.OnValueChanged.AddListener(on => onChecked?.Invoke(on, model));
        }
        if (detailButton is null) return;
        // Old handlers go before the page test, so a button hidden for lack of a page does not
        // keep the previous policy's handler.
        detailButton.OnClick.RemoveAllListeners();
        bool hasPage = !string.IsNullOrEmpty(model.WebUrl);
        detailButton.SceneObject.SetActive(hasPage);
        if (!hasPage) return;
        detailButton.OnClick.AddListener(() =>
        {
            onViewDetail?.Invoke();
            // WebUrl only decides whether the button shows; the document itself is opened by its
            // localised version id, after the row's callback has run.
            ZunSDK.OpenLegalWebView(model.LocalizedPolicyVersionId ?? string.Empty, null);
        });
    }

    /// <summary>Sets the checkbox; a change tells the row's listener.</summary>
    public void Check(bool isOn)
    {
        if (checkbox is not null) checkbox.IsOn = isOn;
    }

    public void SetTitle(string text)
    {
        if (title is not null) title.Text = text;
    }
}
