/*
 * Fills a maintenance notice and lets the pad scroll, confirm or open its details.
 * SetMaintenanceData finds the labels by name below CurrentLayout, or below the screen's own
 * object when that is unset, and borrows the period and time formatting from ZunMaintenanceUI.
 * OnFrame then polls the pad and relies on what was set there: the stored notice supplies the
 * address, and the detail button's visibility decides whether Y works.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The console maintenance notice: the same lines as the phone's (title, window, time left once, description) in a
/// scroll view the left stick scrolls; A confirms (queued, once), Y opens the details page while it has one. It stays
/// open when the player switches to the mouse.
/// </summary>
public sealed class ZunConsoleMaintenanceUI : ZunConsoleUI, IZunMaintenanceUI
{
    public const float MoveIconHeight = 380f;

    public SceneObject? CurrentLayout;
    public SceneObject? detailButton;
    public SceneObject? moveIcon;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public float scrollSpeed = 0.8f;
    public float deadzone = 0.1f;
    private Maintenance? _maintenance;
    private Action<SceneObject>? _onConfirm;

    public void SetMaintenanceData(Maintenance maintenance)
    {
        _maintenance = maintenance;
        var m = maintenance;
        Set("Title", m.Title ?? string.Empty);
        Set("Description", m.Detail ?? string.Empty);
        var (start, end) = ZunMaintenanceUI.Period(m);
        if (Find("StartDate") is { } startText)
        {
            // A missing start hides its line, whereas a missing end keeps its line and shows the
            // "undecided" text instead.
            bool show = !string.IsNullOrEmpty(start);
            startText.SceneObject.SetActive(show);
            if (show) startText.Text = ZunExtension.Localise(LocalizationKey.MaintenanceStart) + " : " + ZunMaintenanceUI.FormatTime(start!);
        }
        Set("EndDate", ZunExtension.Localise(LocalizationKey.MaintenanceEnd) + " : "
            + (string.IsNullOrEmpty(end) ? ZunExtension.Localise(LocalizationKey.MaintenanceUndecided) : ZunMaintenanceUI.FormatTime(end)));
        if (Find("RemainTime") is { } remain)
        {
            // The "or" joins the two type patterns, so the test reads as ShowRemainingTime and
            // (system or manual): both types need the flag. A null result, from either side, hides
            // the label.
            var seconds = m.ShowRemainingTime && m.DisplayPeriodType is ZunMaintenanceUI.TypeSystem or ZunMaintenanceUI.TypeManual
                ? ZunMaintenanceUI.RemainingSeconds(end, m.CurrentTime) : null;
            remain.SceneObject.SetActive(seconds is not null);
            if (seconds is { } s) remain.Text = ZunMaintenanceUI.ConvertSecondsToRemainTime(s);
        }
        detailButton?.SetActive(!string.IsNullOrEmpty(m.ExternalUrl));
    }

    public void SetOnClickConfirmListener(Action<SceneObject>? onConfirm) => _onConfirm = onConfirm;

    public override void OnFrame()
    {
        // Checked each frame, so the scroll hint follows the content's height as it changes; at
        // exactly 380 it stays hidden.
        moveIcon?.SetActive(content is not null && content.SizeDelta.Y > MoveIconHeight);
        if (!Input.IsGamepadConnected) return;
        if (Input.GetGamepadButtonDown(GamepadButton.South))
        {
            ZunSyncContext.RunOnOrvanThread(() =>
            {
                // The field is read and cleared inside the queued job. Two quick presses may queue
                // two jobs, but the second finds null and does nothing.
                var confirm = _onConfirm;
                _onConfirm = null;
                confirm?.Invoke(SceneObject);
            });
        }
        if (Input.GetGamepadButtonDown(GamepadButton.North) && detailButton is { ActiveInHierarchy: true } && _maintenance?.ExternalUrl is { Length: > 0 } url)
        {
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ViewMaintenanceDetails);
            ZunBrowser.Open(url);
        }
        float y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (scrollRect is not null && MathF.Abs(y) > deadzone)
            scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition + y * scrollSpeed * Time.UnscaledDeltaTime, 0f, 1f);
    }

    private Label? Find(string name) => ZunUtil.FindChildWithName<Label>(CurrentLayout ?? SceneObject, name);

    private void Set(string name, string text)
    {
        // A layout without a label of this name is accepted, and that text is simply not shown.
        if (Find(name) is { } label)
        {
            label.RichText = true;
            label.Text = text;
        }
    }
}
