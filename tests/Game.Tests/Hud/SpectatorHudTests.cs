/*
 * Exercises the HUD of a race spectator: the row of camera mode slots with its paging, the panel
 * naming the watched racer, the random buttons, and hiding and restoring the HUD. Watch sets up
 * the scene for the spectator tests, and they then either raise a spectator event, as if the
 * camera mode had changed, or click a control and read ObserverCameraManager. Mode serials start
 * at 1 and slot indexes at 0, so serial 3 belongs to slot 2, while mode 0 has no slot.
 */
using System.Text;
using Engine;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class SpectatorHudTests
{
    /// <summary>
    /// A spectator's race with three racers, ready to use once constructed. Racers, the followed
    /// target and the camera manager are prepared before the HUD is built, and START is raised
    /// last, when the HUD exists to react to it.
    /// </summary>
    private sealed class Watch : IDisposable
    {
        public readonly HudFixture F = new(userType: UserType.Spectator);
        public readonly HUDRace Hud;
        public readonly List<ActorUser> Racers;
        public readonly ObserverCameraManager Manager;
        public readonly HudObserverCameraController Controls;
        public readonly HUDSpectator Panel;
        public readonly List<SpectatorNotify> Seen = [];

        /// <summary>
        /// Takes the mode entries as comma-separated JSON objects without the enclosing brackets,
        /// which are added here.
        /// </summary>
        public Watch(string modes)
        {
            Racers = F.Actors.BuildAll(Enumerable.Range(1, 3).Select(i => ActorFixture.Participant(-i, (byte)i)));
            // Ranks are stored from 0 and displayed from 1: the first racer has CurRank 0 and the
            // panel shows "1".
            for (int i = 0; i < Racers.Count; i++) Racers[i].Driving.CurRank = i;
            RaceStorage.SetFollowCameraTargetActor(Racers[0]);
            var table = ObserverCameraScriptableDataTable.Parse(Encoding.UTF8.GetBytes("{ \"CameraSettingDataList\": [" + modes + "] }"));
            Manager = ObserverCameraManager.Instance;
            Manager.Initialize(table, Cameras.SpectatorFixture.NewRaceCamera());
            Hud = F.BuildHud();
            Controls = Hud.GetComponentInChildren<HudObserverCameraController>(includeInactive: true)!;
            Panel = Hud.GetComponentInChildren<HUDSpectator>(includeInactive: true)!;
            SpectatorNotify.AddObserver(Hud, o => Seen.Add((SpectatorNotify)o!));
            HudFixture.Race(EventType.START);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Five entries of which the last is marked unused, so four modes can be offered.
    /// </summary>
    private const string FiveModes = """
        { "SerialNo": 1, "CameraName": "A", "CameraPointType": 15 }, { "SerialNo": 2, "CameraName": "B", "CameraPointType": 15 },
        { "SerialNo": 3, "CameraName": "C", "CameraPointType": 15 }, { "SerialNo": 4, "CameraName": "D", "CameraPointType": 15 },
        { "SerialNo": 5, "UnUsed": true, "CameraName": "E", "CameraPointType": 15 }
        """;

    [Fact]
    public void Both_groups_exist_only_for_spectators()
    {
        using var f = new HudFixture();
        f.Player();
        var hud = f.BuildHud();
        // For an ordinary player neither group may be in the HUD's activate list, although the
        // controls component can still be found among the inactive objects.
        Assert.DoesNotContain(hud.HudActivateList, g => g is HUDSpectator or HudObserverCameraController);
        HudFixture.Race(EventType.START);
        var controls = hud.GetComponentInChildren<HudObserverCameraController>(includeInactive: true)!;
        Assert.False(controls.RandomUserButton!.SceneObject.ActiveInHierarchy); // it lives under the rank board
    }

    [Fact]
    public void Eight_slots_and_five_modes_with_one_unused_show_four_slots_and_the_panel_names_the_watched_racer()
    {
        using var w = new Watch(FiveModes);
        var items = w.Controls.CameraModeItemList;
        Assert.Equal(8, items.Count);
        // The row holds eight slots whatever the table says; five modes less the unused one fill
        // four, and the remaining slots are hidden.
        Assert.Equal(4, items.Count(i => i.IsInitialized));
        Assert.Equal([true, true, true, true, false, false, false, false], items.Select(i => i.Rect!.SceneObject.ActiveSelf));
        Assert.True(items[0].IsSelected);
        Assert.True(w.Controls.RandomUserButton!.SceneObject.ActiveInHierarchy);
        // The random-player button sits on the name-tag position after the last racer's (3 racers: slot index 3).
        var slot = HUDRaceRankItem.WorldPosition(w.Controls.CachedRaceRank!.NameTagPosition[3]);
        var button = HUDRaceRankItem.WorldPosition(RectTransform.Of(w.Controls.RandomUserButton.SceneObject));
        Assert.Equal(slot.X, button.X, 2);
        Assert.Equal(slot.Y, button.Y, 2);
        Assert.Equal(w.Racers[0].UserInfo.NickName, w.Panel.WatchingUserNameText!.Text);
        Assert.Equal("1", w.Panel.WatchingUserRankText!.Text);
        // Racer 2 has CurRank 2, so the panel must change to "3" on the switch of target, without
        // a frame being run.
        w.Manager.ChangeObserverCameraTarget(w.Racers[2], false);
        Assert.Equal("3", w.Panel.WatchingUserRankText.Text);
        Assert.Equal(HUDSpectator.State.Driving, w.Panel.CurrStateValue);
    }

    [Fact]
    public void A_mode_announcement_with_serial_3_highlights_slot_2_and_a_later_slot_is_scrolled_into_view()
    {
        using var w = new Watch(FiveModes);
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, w.Racers[0], (byte)3);
        Assert.Equal(2, w.Controls.SelectedIndex);
        Assert.True(w.Controls.CameraModeItemList[2].IsSelected);
        Assert.False(w.Controls.CameraModeItemList[0].IsSelected);

        // Eight modes are more than the four slots that fit, which is what makes the row scroll.
        // This second Watch initializes ObserverCameraManager.Instance again, so the first one is
        // not used from here on.
        using var eight = new Watch(string.Join(",", Enumerable.Range(1, 8).Select(i => $"{{ \"SerialNo\": {i}, \"CameraPointType\": 15 }}")));
        var c = eight.Controls;
        int shown = c.ShowItemCount;
        Assert.Equal(4, shown); // (520 - 120) / 128 rounded up
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, eight.Racers[0], (byte)8);
        float step = HudRaceTemplate.CameraModeSlotWidth + HudRaceTemplate.CameraModeSlotSpacing;
        // Serial 8 is slot 7. With four slots shown the row begins at 7 + 1 - 4 = 4, just far
        // enough to bring slot 7 in as the last one, and the content moves left by four steps.
        Assert.Equal(7 + 1 - shown, c.ShowBeginIndex);
        Assert.Equal(-c.ShowBeginIndex * step, c.ContentX, 2);
        c.OnClickLeftButton();
        // One page click moves a single slot: from four steps to three.
        Assert.Equal(-(7 - shown) * step, c.ContentX, 2);
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, eight.Racers[0], (byte)1);
        Assert.Equal(0, c.ShowBeginIndex);
        Assert.Equal(0f, c.ContentX, 2);
        c.OnClickRightButton();
        Assert.Equal(-step, c.ContentX, 2);
    }

    [Fact]
    public void Mode_0_the_chase_camera_highlights_no_slot_leaves_the_row_in_place_and_paging_still_works()
    {
        using var eight = new Watch(string.Join(",", Enumerable.Range(1, 8).Select(i => $"{{ \"SerialNo\": {i}, \"CameraPointType\": 15 }}")));
        var c = eight.Controls;
        float step = HudRaceTemplate.CameraModeSlotWidth + HudRaceTemplate.CameraModeSlotSpacing;
        // Selects slot 1 first, so that mode 0 has a highlight to clear. Slot 1 is already in
        // view, which keeps the content at 0.
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, eight.Racers[0], (byte)2);
        HudFixture.Spectator(SpectatorEvent.eType.NOTIFY_CHANGE_CAMERA_MODE, eight.Racers[0], (byte)0);
        Assert.Equal(HudObserverCameraController.NoSlot, c.SelectedIndex);
        Assert.DoesNotContain(c.CameraModeItemList, i => i.IsSelected);
        Assert.Equal(0f, c.ContentX, 2);
        c.OnClickRightButton();
        Assert.Equal(-step, c.ContentX, 2);
        // Slot 1 was the last one highlighted. Had the selection not been cleared, this click
        // would count as a click on the current slot and be ignored; instead it requests serial 2.
        c.CameraModeItemList[1].OnClick(); // no slot is the current one: any slot asks for its mode
        Assert.Equal(2, eight.Manager.CurrentCameraMode);
    }

    [Fact]
    public void A_slot_click_asks_for_the_mode_and_stops_the_mode_rotation_but_the_selected_slot_does_nothing()
    {
        using var w = new Watch(FiveModes);
        w.Manager.ActiveRandom(RandomCameraManager.RandomType.CameraMode, true);
        // Slot 0 is already selected, so the click is ignored: the manager's mode stays 0 and the
        // rotation keeps running.
        w.Controls.CameraModeItemList[0].OnClick();
        Assert.Equal(0, w.Manager.CurrentCameraMode);
        Assert.True(w.Manager.IsRandomCameraMode);
        w.Controls.CameraModeItemList[3].OnClick();
        // Slot 3 carries serial 4, and the manager is asked for the serial, not the index.
        Assert.Equal(4, w.Manager.CurrentCameraMode);
        Assert.False(w.Manager.IsRandomCameraMode);
        Assert.True(w.Controls.CameraModeItemList[3].IsSelected);
        Assert.False(w.Controls.RandomCameraButtonActivation!.IsSelected);
        w.Controls.OnClickUserRandom();
        Assert.True(w.Controls.RandomUserButtonActivation!.IsSelected);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, true)]
    [InlineData(2.5f, false)]
    public void The_hidden_hud_comes_back_only_with_two_taps_within_two_seconds(float gap, bool restored)
    {
        using var w = new Watch(FiveModes);
        float now = 10f;
        // Replaces the clock with a local variable, so the gap between taps is set exactly and no
        // real time has to pass.
        w.Controls.Clock = () => now;
        w.Controls.OnClickHideHUD();
        Assert.False(w.Controls.IsShow);
        Assert.False(w.Panel.IsShow);
        // While the HUD is hidden this image has to receive the taps that bring it back; once the
        // HUD is shown again it must let them through.
        Assert.True(w.Controls.ActiveHUDButtonImage!.RaycastTarget);
        // The first tap only starts a pair. The second restores the HUD if it comes at most 2
        // seconds later, the limit included.
        w.Controls.OnClickActiveHUD();
        now += gap;
        w.Controls.OnClickActiveHUD();
        Assert.Equal(restored, w.Controls.IsShow);
        Assert.Equal(restored, w.Panel.IsShow);
        if (restored) return;
        // In the 2.5 case the taps fall at 10, 12.5 and 13.5. The second came too late for the
        // first, but the third follows it by 1 second and completes the pair.
        now += 1f;
        w.Controls.OnClickActiveHUD(); // the second tap began a new pair
        Assert.True(w.Controls.IsShow);
        Assert.False(w.Controls.ActiveHUDButtonImage.RaycastTarget);
    }
}
