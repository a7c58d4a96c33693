/*
 * Checks the maintenance notice, first its two formatting helpers and then the phone and desktop
 * screens built from the same Maintenance data. Window makes the data, and Show fixes the time
 * zone, opens the phone notice and returns it, while the desktop tests set the profile and open
 * their screen themselves. Confirm actions run through the main-thread queue, so a test has to
 * step a frame before it sees one; links open during the click.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

[Collection(EngineCollection.Name)]
public sealed class MaintenanceScreenTests : ScreenTest
{
    public MaintenanceScreenTests() => UseSdkTexts();

    /// <summary>
    /// Values round down to whole units, so 3599 s is still 59 min and 86399 s still 23 h. From a
    /// day on the hours are added: 90061 s is 86400 + 3600 + 61, shown as 1 d 1 h. Negative values
    /// are held at 0.
    /// </summary>
    [Theory]
    [InlineData(-5, "Time remaining : 0 s")]
    [InlineData(0, "Time remaining : 0 s")]
    [InlineData(45, "Time remaining : 1 s")]
    [InlineData(60, "Time remaining : 1 min")]
    [InlineData(3599, "Time remaining : 59 min")]
    [InlineData(3600, "Time remaining : 1 h")]
    [InlineData(86399, "Time remaining : 23 h")]
    [InlineData(86400, "Time remaining : 1 d 0 h")]
    [InlineData(90061, "Time remaining : 1 d 1 h")]
    public void The_remaining_time_shows_its_largest_unit(long seconds, string expected) =>
        Assert.Equal(expected, ZunMaintenanceUI.ConvertSecondsToRemainTime(seconds));

    /// <summary>
    /// With the offset of -210 minutes, 03:00 UTC falls on 23:30 of the previous day. A time
    /// without a zone mark is read as UTC. Berlin in July is moved by two hours, 10:00 to 12:00,
    /// but keeps the label of its one-hour base offset.
    /// </summary>
    [Theory]
    [InlineData("custom-0330", "2024-05-01T03:00:00Z", "04/30 23:30 (UTC-03:30)")]
    [InlineData("UTC", "2024-05-01T03:00:00Z", "05/01 03:00 (UTC+00:00)")]
    [InlineData("UTC", "2024-05-01T03:00:00", "05/01 03:00 (UTC+00:00)")]
    [InlineData("Europe/Berlin", "2024-07-01T10:00:00Z", "07/01 12:00 (UTC+01:00)")] // daylight time, the base offset's label
    [InlineData("Europe/Berlin", "2024-01-15T10:00:00Z", "01/15 11:00 (UTC+01:00)")]
    public void Times_show_in_the_device_zone_labelled_with_its_base_offset(string zone, string iso, string expected)
    {
        var tz = zone == "custom-0330" ? TimeZoneInfo.CreateCustomTimeZone(zone, TimeSpan.FromMinutes(-210), zone, zone) : TimeZoneInfo.FindSystemTimeZoneById(zone);
        Time.Provider = new FixedClock(DateTimeOffset.UtcNow, tz);
        Assert.Equal(expected, ZunMaintenanceUI.FormatTime(iso));
    }

    /// <summary>
    /// The empty DisplayEndDate is what makes the MANUAL notice say its end is still to be
    /// announced. Between CurrentTime 03:30 and EndDate 05:00 lie 90 minutes, shown as 1 h; the
    /// service's time is used, not the device clock.
    /// </summary>
    private static Maintenance Window(string type, bool remaining = true, string? url = "http://127.0.0.1:7060/help") => new()
    {
        Title = "Scheduled maintenance", Detail = "We are tuning the servers.", DisplayPeriodType = type, ShowRemainingTime = remaining,
        StartDate = "2024-05-01T03:00:00Z", EndDate = "2024-05-01T05:00:00Z", DisplayStartDate = "2024-05-01T02:00:00Z", DisplayEndDate = "",
        CurrentTime = "2024-05-01T03:30:00Z", ExternalUrl = url,
    };

    private ZunMaintenanceUI Show(Maintenance m, Action<SceneObject>? onConfirm = null)
    {
        // Set before the screen is made, so the printed times do not depend on the zone of the
        // machine running the tests.
        Time.Provider = new FixedClock(DateTimeOffset.UtcNow, TimeZoneInfo.Utc);
        ZunUI.ShowMaintenance(m, onConfirm);
        Step();
        return Screen<ZunMaintenanceUI>();
    }

    private static Label Line(ZunMaintenanceUI ui, string name) => ZunUtil.FindChildWithName<Label>(ui.CurrentLayout, name)!;

    /// <summary>
    /// SYSTEM prints StartDate and EndDate, MANUAL prints the display dates, and NONE hides the
    /// start line. The remaining time needs both the flag and a known end, so it stays hidden for
    /// MANUAL and NONE even with the flag set.
    /// </summary>
    [Theory]
    [InlineData("SYSTEM", true, "Start : 05/01 03:00 (UTC+00:00)", "End : 05/01 05:00 (UTC+00:00)", "Time remaining : 1 h")]
    [InlineData("MANUAL", true, "Start : 05/01 02:00 (UTC+00:00)", "End : To be announced", null)]
    [InlineData("NONE", true, null, "End : To be announced", null)]
    [InlineData("SYSTEM", false, "Start : 05/01 03:00 (UTC+00:00)", "End : 05/01 05:00 (UTC+00:00)", null)]
    public void The_display_type_chooses_the_lines(string type, bool remaining, string? start, string end, string? remain)
    {
        var ui = Show(Window(type, remaining));
        Assert.Equal("Scheduled maintenance", Line(ui, "Title").Text);
        Assert.Equal(start is not null, Line(ui, "StartDate").SceneObject.ActiveSelf);
        if (start is not null) Assert.Equal(start, Line(ui, "StartDate").Text);
        Assert.Equal(end, Line(ui, "EndDate").Text);
        Assert.Equal(remain is not null, Line(ui, "RemainTime").SceneObject.ActiveSelf);
        if (remain is not null) Assert.Equal(remain, Line(ui, "RemainTime").Text);
        Assert.Equal("We are tuning the servers.", Line(ui, "Description").Text);
    }

    [Fact]
    public void After_two_rotations_one_click_confirms_once_and_opens_the_link_once_and_only_web_links_open()
    {
        int confirms = 0;
        var ui = Show(Window("SYSTEM"), o => { confirms++; Assert.Same(Screen<ZunMaintenanceUI>().SceneObject, o); });
        // Handlers attached again on each rotation would run more than once for the single click
        // below.
        Portrait();
        Step();
        Landscape();
        Step();
        ZunUtil.FindChildWithName<Button>(ui.CurrentLayout, "Confirm")!.Click();
        Assert.Equal(0, confirms); // the action waits for the main-thread queue
        Step();
        Assert.Equal(1, confirms);
        ZunUtil.FindChildWithName<Button>(ui.CurrentLayout, "Link")!.Click();
        Assert.Equal(["http://127.0.0.1:7060/help"], Devices.UrlOpener.Opened);

        EngineObject.Destroy(ui.SceneObject);
        Step();
        // A file address is not passed on to the opener, so the list still holds just the web link
        // from before.
        var local = Show(Window("SYSTEM", url: "file:///etc/passwd"));
        ZunUtil.FindChildWithName<Button>(local.CurrentLayout, "Link")!.Click();
        Assert.Single(Devices.UrlOpener.Opened);
        EngineObject.Destroy(local.SceneObject);
        Step();
        // The fallback of true makes a missing button fail the assert: Link has to exist in the
        // layout and be switched off.
        Assert.False(ZunUtil.FindChildWithName(Show(Window("NONE", url: ""), null).CurrentLayout, "Link")?.ActiveSelf ?? true);
    }

    /// <summary>
    /// Names the two screens have in common. The link is left out because the desktop one goes by
    /// another name.
    /// </summary>
    private static readonly string[] Lines = ["Title", "StartDate", "EndDate", "RemainTime", "Description"];

    [Theory]
    [InlineData("SYSTEM", true)]
    [InlineData("MANUAL", true)]
    [InlineData("NONE", true)]
    [InlineData("SYSTEM", false)]
    public void The_desktop_notice_shows_every_line_as_the_phones_does_with_its_details_link_PcLink(string type, bool remaining)
    {
        var phone = Show(Window(type, remaining));
        // Copied into plain values with ToList, because the phone screen is destroyed before the
        // comparison.
        var expected = Lines.Select(n => (n, Line(phone, n).SceneObject.ActiveSelf, Line(phone, n).Text)).ToList();
        EngineObject.Destroy(phone.SceneObject);
        Step();

        PlatformUtil.SetProfile(PlatformProfile.Desktop);
        // Show is not used here since it returns the phone screen. The UTC clock it set above
        // still applies.
        ZunUI.ShowMaintenance(Window(type, remaining), null);
        Step();
        Assert.Null(SceneObject.FindObjectOfType<ZunMaintenanceUI>());
        var pc = Screen<ZunPcMaintenanceUI>();
        // Visibility and text are compared together, so even the text of a hidden line has to
        // match the phone's.
        Assert.Equal(expected, Lines.Select(n =>
        {
            var label = ZunUtil.FindChildWithName<Label>(pc.CurrentLayout, n)!;
            return (n, label.SceneObject.ActiveSelf, label.Text);
        }).ToList());
        Assert.Null(ZunUtil.FindChildWithName(pc.CurrentLayout, "Link"));
        Assert.True(ZunUtil.FindChildWithName(pc.CurrentLayout, ZunPcMaintenanceUI.LinkName)!.ActiveSelf);
    }

    [Fact]
    public void The_desktop_notice_confirms_once_through_the_queue_and_a_rotation_only_swaps_its_layouts()
    {
        PlatformUtil.SetProfile(PlatformProfile.Desktop);
        Time.Provider = new FixedClock(DateTimeOffset.UtcNow, TimeZoneInfo.Utc);
        int confirms = 0;
        ZunUI.ShowMaintenance(Window("SYSTEM"), o => { confirms++; Assert.Same(Screen<ZunPcMaintenanceUI>().SceneObject, o); });
        Step(2); // made, then its first frame
        var pc = Screen<ZunPcMaintenanceUI>();
        var landscape = pc.CurrentLayout!;
        ZunUtil.FindChildWithName<Button>(landscape, ZunPcMaintenanceUI.LinkName)!.Click();
        Assert.Equal(["http://127.0.0.1:7060/help"], Devices.UrlOpener.Opened);
        var confirm = ZunUtil.FindChildWithName<Button>(landscape, "Confirm")!;
        // Click tells whether the press was accepted. The second one falls into the one-second
        // block, so only one confirm reaches the queue.
        Assert.True(confirm.Click());
        Assert.False(confirm.Click()); // the clicked button waits a second
        Assert.Equal(0, confirms);
        Step();
        Assert.Equal(1, confirms);

        Portrait();
        Step();
        Assert.Same(pc.portraitLayout, pc.CurrentLayout);
        Assert.True(pc.portraitLayout!.ActiveSelf);
        Assert.False(landscape.ActiveSelf);
        // The rotation does not fill in the texts again: the portrait layout becomes active with
        // its title still empty.
        Assert.Equal(string.Empty, ZunUtil.FindChildWithName<Label>(pc.CurrentLayout, "Title")!.Text);
    }
}
