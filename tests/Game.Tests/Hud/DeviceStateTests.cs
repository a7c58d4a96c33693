/*
 * Checks how the device widget grades latency and battery readings and how it shows them on the
 * HUD. The grading theories call a bare component with thresholds set by hand, while the facts
 * build a whole HUD, call Setup, and then drive the widget through UpdateBattery or through engine
 * frames. Battery source, connection flag and round-trip source are static, so a test sets them
 * before the refresh that should read them.
 */
using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Hud.DeviceStateInfo;

namespace Game.Tests.Hud;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with others in it, which
/// matters because they change static engine and game state.
/// </summary>
[Collection(EngineCollection.Name)]
public class DeviceStateTests
{
    /// <summary>
    /// The two lists run in opposite directions: latency gets worse as it rises past 80 and 150,
    /// battery as it falls past 50 and 20.
    /// </summary>
    private static DeviceStateInfo Info()
    {
        var info = new SceneObject("device").AddComponent<DeviceStateInfo>();
        info.LatencyConditionValues.AddRange([80, 150]);
        info.BatteryConditionValues.AddRange([50, 20]);
        return info;
    }

    /// <summary>
    /// A bound belongs to the better grade: 80 is still High, 120 lies between the bounds and is
    /// Middle, and 151 is past the second.
    /// </summary>
    [Theory]
    [InlineData(50, StateType.High)]
    [InlineData(80, StateType.High)]
    [InlineData(120, StateType.Middle)]
    [InlineData(151, StateType.Low)]
    [InlineData(-1, StateType.High)]
    public void Latency_grades(long ms, StateType grade)
    {
        using var f = new HudFixture();
        Assert.Equal(grade, Info().GetLatencyState(ms));
    }

    [Theory]
    [InlineData(73, StateType.High)]
    [InlineData(50, StateType.High)]
    [InlineData(35, StateType.Middle)]
    [InlineData(10, StateType.Low)]
    public void Battery_grades(int percent, StateType grade)
    {
        using var f = new HudFixture();
        Assert.Equal(grade, Info().GetBatteryState(percent));
    }

    [Fact]
    public void A_charging_device_shows_the_charging_icon_with_the_levels_colour_and_number()
    {
        using var f = new HudFixture();
        var battery = new FakeBattery { Level = 0.35f, Status = BatteryStatus.Charging };
        Device.Battery = battery;
        try
        {
            var hud = f.BuildHud();
            var info = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!;
            info.Setup();
            info.UpdateBattery();
            Assert.Equal(0, info.Battery.ShownImage);
            Assert.Equal("35", info.Battery.ValueText!.Text);
            // Charging replaces only the icon, with image 0. The colour still follows the grade:
            // 35 percent is Middle, image 2 when discharging, and its colour sits one index lower,
            // at 1.
            Assert.Equal(info.Battery.ConditionColor[1], info.Battery.ValueText.Color);
            battery.Status = BatteryStatus.Discharging;
            info.UpdateBattery();
            Assert.Equal(2, info.Battery.ShownImage);
            // A negative level hides the widget's root instead of being graded as an empty
            // battery.
            battery.Level = -1f;
            info.UpdateBattery();
            Assert.False(info.Battery.RootView!.SceneObject.ActiveSelf);
        }
        finally { Device.UseDesktopDefaults(); }
    }

    [Fact]
    public void The_latency_is_read_every_frame_while_connected_and_keeps_its_last_look_without_a_connection()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var info = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!;
        // The lambda captures the variable itself, so later assignments to ping reach the widget
        // without setting the source again.
        int ping = 120;
        RaceBattleLink.RoundTripSource.Set(() => ping);
        // Offline from the start: the look the widget was built with.
        Game.App.GameManager.isServerConnected = false;
        info.Setup();
        f.Frames(1);
        Assert.Equal("--", info.Latency.ValueText!.Text); // the template's text
        Assert.Equal(-1, info.Latency.ShownImage);
        Game.App.GameManager.isServerConnected = true;
        f.Frames(1);
        Assert.Equal("120", info.Latency.ValueText.Text);
        Assert.Equal(2, info.Latency.ShownImage);
        ping = 40;
        f.Frames(1); // the next frame reads again
        Assert.Equal("40", info.Latency.ValueText.Text);
        Assert.Equal(1, info.Latency.ShownImage);
        // The connection goes: the last number, icon and colour stay.
        Game.App.GameManager.isServerConnected = false;
        // Changing the source while offline proves the reading is held: a refresh would show 300
        // in place of 40.
        ping = 300;
        f.Frames(3);
        Assert.Equal("40", info.Latency.ValueText.Text);
        Assert.Equal(1, info.Latency.ShownImage);
        Assert.Equal(info.Latency.ConditionColor[0], info.Latency.ValueText.Color);
        // Connected with a peer that is not: a ping of -1 is the best grade.
        Game.App.GameManager.isServerConnected = true;
        ping = -1;
        f.Frames(1);
        Assert.Equal("-1", info.Latency.ValueText.Text);
        Assert.Equal((int)StateType.High, info.Latency.ShownImage);
    }
}
