using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using static Game.Race.Hud.DeviceStateInfo;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class DeviceStateTests
{
    private static DeviceStateInfo Info()
    {
        var info = new SceneObject("device").AddComponent<DeviceStateInfo>();
        info.LatencyConditionValues.AddRange([80, 150]);
        info.BatteryConditionValues.AddRange([50, 20]);
        return info;
    }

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
            Assert.Equal(info.Battery.ConditionColor[1], info.Battery.ValueText.Color);
            battery.Status = BatteryStatus.Discharging;
            info.UpdateBattery();
            Assert.Equal(2, info.Battery.ShownImage);
            battery.Level = -1f;
            info.UpdateBattery();
            Assert.False(info.Battery.RootView!.SceneObject.ActiveSelf);
        }
        finally { Device.UseDesktopDefaults(); }
    }

    [Fact]
    public void Offline_the_latency_shows_dashes_until_a_connection_gives_a_number_and_a_lost_link_never_keeps_it()
    {
        using var f = new HudFixture();
        var hud = f.BuildHud();
        var info = hud.SceneObject.GetComponentInChildren<DeviceStateInfo>()!;
        Game.App.GameManager.isServerConnected = false;
        RaceBattleLink.RoundTripSource.Set(() => 120);
        info.Setup();
        info.UpdateView();
        Assert.Equal(DeviceStateInfo.UnknownText, info.Latency.ValueText!.Text);
        Assert.Equal(-1, info.Latency.ShownImage);
        Assert.All(info.Latency.Images, i => Assert.False(i!.ActiveSelf));
        Game.App.GameManager.isServerConnected = true;
        info.UpdateLatency();
        Assert.Equal("120", info.Latency.ValueText.Text);
        Assert.Equal(2, info.Latency.ShownImage);
        // The server goes away: the old number and its grade give way to the lost look.
        Game.App.GameManager.isServerConnected = false;
        RaceBattleLink.RoundTripSource.Set(() => 0);
        info.UpdateLatency();
        Assert.Equal(DeviceStateInfo.UnknownText, info.Latency.ValueText.Text);
        Assert.Equal((int)StateType.Low, info.Latency.ShownImage);
        Assert.Equal(info.Latency.ConditionColor[2], info.Latency.ValueText.Color);
        // A new connection shows its number again.
        Game.App.GameManager.isServerConnected = true;
        RaceBattleLink.RoundTripSource.Set(() => 40);
        info.UpdateLatency();
        Assert.Equal("40", info.Latency.ValueText.Text);
        Assert.Equal(1, info.Latency.ShownImage);
    }
}
