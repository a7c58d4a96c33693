/*
 * Fills a dialog's named texts and buttons from one data object and passes clicks and the back key
 * on to that object's actions. SetModalData and OnChangedOrientation both end in InitComponents,
 * which binds the layout current at that moment and does nothing while the data or the layout is
 * missing. GetButtonGroup picks the vertical or horizontal buttons, and BindCancel and BindConfirm
 * then wire them. For a gamepad, OnFirstFrame keeps the earlier selection in prevSelected, and
 * ReturnFocus restores it before a button's action runs.
 */
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The SDK's modal dialog: title, message, a confirm button, a cancel button only with a text and an action, and the
/// back key's action. It never closes itself: each action gets the dialog's root and its owner destroys it. Every binding
/// (the data, each orientation change) replaces the buttons' click handlers, so a click runs its action once.
/// </summary>
public sealed class ZunModalUI : ZunCommonUI, IZunModalUI
{
    private ZunModalData? _modalData;
    private SceneObject? prevSelected;

    public ZunModalData? ModalData => _modalData;

    public void SetModalData(ZunModalData modalData)
    {
        _modalData = modalData;
        InitComponents();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!ZunSDK.GetInputController().IsGamePad()) return;
        var events = UiSystem.Current.Events;
        // The earlier selection is read before Confirm is selected; the other way round,
        // ReturnFocus would hand the focus to the dialog's own button.
        prevSelected = events.CurrentSelected;
        if (ZunUtil.FindChildWithName(GetButtonGroup(IsVertical()), "Confirm") is { } confirm) events.SetSelectedGameObject(confirm);
    }

    protected override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (Input.GetKeyDown(Key.Escape) && _modalData?.GetBackButtonAction() is { } back) back(SceneObject);
    }

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        // Runs after the base call, so the texts and handlers go to the layout that is current
        // once the base has handled the change.
        InitComponents();
    }

    private void InitComponents()
    {
        if (_modalData is null || CurrentLayout is not { } layout) return;
        if (layout.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = _modalData.GetUIPriority();
        if (Find<Label>("Title") is { } title) title.Text = _modalData.GetTitle() ?? string.Empty;
        if (Find<Label>("Message") is { } message) message.Text = _modalData.GetMessage() ?? string.Empty;
        var group = GetButtonGroup(IsVertical());
        BindCancel(group);
        BindConfirm(group);
    }

    /// <summary>
    /// An explicit direction wins over the screen. With NONE, or before any data is set, a portrait
    /// screen gets the vertical group and any other screen the horizontal one.
    /// </summary>
    private bool IsVertical() => _modalData?.GetButtonDirection() switch
    {
        ZunModalUIButtonDirection.VERTICAL => true,
        ZunModalUIButtonDirection.HORIZONTAL => false,
        _ => IsPortraitScreen,
    };

    /// <summary>Shows the button group of the arrangement and hides the other.</summary>
    private SceneObject? GetButtonGroup(bool isVertical)
    {
        var vertical = Find("VerticalButtons");
        var horizontal = Find("HorizontalButtons");
        vertical?.SetActive(isVertical);
        horizontal?.SetActive(!isVertical);
        return isVertical ? vertical : horizontal;
    }

    private void BindCancel(SceneObject? group)
    {
        var cancel = ZunUtil.FindChildWithName<Button>(group, "Cancel");
        if (cancel is null) return;
        var text = _modalData!.GetNegativeButtonText();
        var action = _modalData.GetNegativeAction();
        if (string.IsNullOrEmpty(text) || action is null)
        {
            cancel.SceneObject.SetActive(false);
            return;
        }
        // Shown again explicitly, since an earlier binding with other data may have hidden this
        // same button.
        cancel.SceneObject.SetActive(true);
        if (TextOf(cancel.SceneObject) is { } label) label.Text = text;
        cancel.OnClick.RemoveAllListeners();
        cancel.OnClick.AddListener(() =>
        {
            // The focus goes back first because the action may destroy the dialog.
            ReturnFocus();
            action(SceneObject);
        });
    }

    private void BindConfirm(SceneObject? group)
    {
        var confirm = ZunUtil.FindChildWithName<Button>(group, "Confirm");
        if (confirm is null) return;
        if (TextOf(confirm.SceneObject) is { } label) label.Text = _modalData!.GetPositiveButtonText() ?? string.Empty;
        confirm.OnClick.RemoveAllListeners();
        confirm.OnClick.AddListener(() =>
        {
            ReturnFocus();
            // The data is read at the click, not at binding; without a positive action the click
            // only returns the focus.
            _modalData?.GetPositiveAction()?.Invoke(SceneObject);
        });
    }

    private void ReturnFocus()
    {
        // A selection destroyed while the dialog was open fails the IsAlive test, and the focus is
        // then left where it is.
        if (ZunSDK.GetInputController().IsGamePad() && prevSelected is { IsAlive: true } previous) UiSystem.Current.Events.SetSelectedGameObject(previous);
    }
}
