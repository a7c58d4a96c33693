using System.Globalization;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The maintenance notice: title, the window in the device's local time with its zone, the time left, the description,
/// an optional details link (system browser) and a confirm button whose action runs on the SDK's main-thread queue.
/// The remaining time is worked out when a layout is filled and does not count down.
/// </summary>
public sealed class ZunMaintenanceUI : ZunCommonUI, IZunMaintenanceUI
{
    public const string TypeNone = "NONE";
    public const string TypeManual = "MANUAL";
    public const string TypeSystem = "SYSTEM";

    private Maintenance? _maintenance;
    private Action<SceneObject>? _onConfirm;

    public void SetMaintenanceData(Maintenance maintenance)
    {
        _maintenance = maintenance;
        BindingMaintenanceData();
    }

    public void SetOnClickConfirmListener(Action<SceneObject>? onConfirm)
    {
        _onConfirm = onConfirm;
        BindingCloseAction();
    }

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        BindingMaintenanceData();
        BindingCloseAction();
    }

    private void BindingMaintenanceData()
    {
        if (_maintenance is { } m) Fill(CurrentLayout, m, LinkName);
    }

    private void BindingCloseAction() => BindConfirm(CurrentLayout, SceneObject, () => _onConfirm);

    /// <summary>The name of the details button in the phone's layouts.</summary>
    public const string LinkName = "Link";

    /// <summary>
    /// Fills <paramref name="layout"/>: title, the start and end lines of the display type, the time left, the details
    /// button named <paramref name="linkName"/> (hidden without an address; its click tells telemetry and opens the page
    /// in the system browser) and the description.
    /// </summary>
    internal static void Fill(SceneObject? layout, Maintenance m, string linkName)
    {
        if (Core.ZunUtil.FindChildWithName<Label>(layout, "Title") is { } title) title.Text = m.Title ?? string.Empty;
        var (start, end) = Period(m);
        if (Core.ZunUtil.FindChildWithName<Label>(layout, "StartDate") is { } startText)
        {
            bool show = !string.IsNullOrEmpty(start);
            startText.SceneObject.SetActive(show);
            if (show) startText.Text = Text(LocalizationKey.MaintenanceStart) + " : " + FormatTime(start!);
        }
        if (Core.ZunUtil.FindChildWithName<Label>(layout, "EndDate") is { } endText)
            endText.Text = Text(LocalizationKey.MaintenanceEnd) + " : " + (string.IsNullOrEmpty(end) ? Text(LocalizationKey.MaintenanceUndecided) : FormatTime(end));
        if (Core.ZunUtil.FindChildWithName<Label>(layout, "RemainTime") is { } remain)
        {
            var seconds = m.ShowRemainingTime && m.DisplayPeriodType is TypeSystem or TypeManual ? RemainingSeconds(end, m.CurrentTime) : null;
            remain.SceneObject.SetActive(seconds is not null);
            if (seconds is { } s) remain.Text = ConvertSecondsToRemainTime(s);
        }
        if (Core.ZunUtil.FindChildWithName<Button>(layout, linkName) is { } link)
        {
            bool show = !string.IsNullOrEmpty(m.ExternalUrl);
            link.SceneObject.SetActive(show);
            link.OnClick.RemoveAllListeners();
            if (show)
            {
                var url = m.ExternalUrl;
                link.OnClick.AddListener(() =>
                {
                    ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.ViewMaintenanceDetails);
                    ZunBrowser.Open(url);
                });
            }
        }
        if (Core.ZunUtil.FindChildWithName<Label>(layout, "Description") is { } description) description.Text = m.Detail ?? string.Empty;
    }

    /// <summary>Binds the "Confirm" button of <paramref name="layout"/>: a click queues the confirm callback on the main-thread queue.</summary>
    internal static void BindConfirm(SceneObject? layout, SceneObject screen, Func<Action<SceneObject>?> onConfirm)
    {
        if (Core.ZunUtil.FindChildWithName<Button>(layout, "Confirm") is not { } confirm) return;
        confirm.OnClick.RemoveAllListeners();
        confirm.OnClick.AddListener(() => ZunSyncContext.RunOnOrvanThread(() => onConfirm()?.Invoke(screen)));
    }

    /// <summary>The start and end shown for the window's display type (none for "NONE" and any other).</summary>
    public static (string? Start, string? End) Period(Maintenance m) => m.DisplayPeriodType switch
    {
        TypeSystem => (m.StartDate, m.EndDate),
        TypeManual => (m.DisplayStartDate, m.DisplayEndDate),
        _ => (null, null),
    };

    /// <summary>End minus now in whole seconds (toward zero); none when either time is missing or unreadable (the line hides).</summary>
    public static long? RemainingSeconds(string? end, string? current)
    {
        if (!TryParse(end, out var e) || !TryParse(current, out var c)) return null;
        return (long)(e - c).TotalSeconds;
    }

    /// <summary>"Time remaining : " and the largest unit left (days with hours, hours, minutes, else seconds).</summary>
    public static string ConvertSecondsToRemainTime(long seconds)
    {
        long days = seconds / 86400, hours = seconds % 86400 / 3600, minutes = seconds % 3600 / 60;
        string text;
        if (seconds <= 0) text = Text(LocalizationKey.MaintenanceRemainSeconds, [new("{n}", "0")]);
        else if (seconds >= 86400) text = Text(LocalizationKey.MaintenanceRemainDays, [new("{d}", Num(days)), new("{h}", Num(hours))]);
        else if (seconds % 86400 >= 3600) text = Text(LocalizationKey.MaintenanceRemainHours, [new("{n}", Num(hours))]);
        else if (seconds % 3600 >= 60) text = Text(LocalizationKey.MaintenanceRemainMinutes, [new("{n}", Num(minutes))]);
        else text = Text(LocalizationKey.MaintenanceRemainSeconds, [new("{n}", "1")]);
        return (Text(LocalizationKey.MaintenanceRemainingTime) + " : " + text).Trim();
    }

    /// <summary>
    /// "MM/dd HH:mm (UTC±hh:mm)": the time in the device's zone (its daylight time while that is in force), the label
    /// the zone's base offset (its standard time). A text without a zone counts as universal time; an unreadable one
    /// shows as it is.
    /// </summary>
    public static string FormatTime(string isoTime)
    {
        if (!TryParse(isoTime, out var utc)) return isoTime;
        var zone = Time.Provider.LocalTimeZone;
        var local = utc.ToOffset(zone.GetUtcOffset(utc.UtcDateTime));
        var offset = zone.BaseUtcOffset;
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var abs = offset.Duration();
        return local.ToString("MM'/'dd HH:mm", CultureInfo.InvariantCulture)
            + " (UTC" + sign + abs.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + abs.Minutes.ToString("00", CultureInfo.InvariantCulture) + ")";
    }

    private static bool TryParse(string? text, out DateTimeOffset value) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
