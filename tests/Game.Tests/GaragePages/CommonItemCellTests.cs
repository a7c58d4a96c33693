/*
 * Exercises the garage's shared item cell by building it from its template, giving it one data
 * entry and reading back which child objects are active and what text they hold. The tests fill in
 * car rows or decoration entries, make a cell through Cell(), then call UpdateData followed by
 * UpdateView before they assert. Owner plays the scrolling list: the cell asks it, by serial
 * number, which entry is equipped and which is selected. Server time comes from a field the tests
 * move by hand, and clicks are collected in a list, so expiry and callbacks can be checked
 * exactly.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.Tests.Ui;
using Key = Game.Lobby.Garage.UICommonItemCellView.CachedGroupKey;

namespace Game.Tests.GaragePages;

public sealed class CommonItemCellTests : PopupTest
{
    private sealed class Owner : IScrollSelection
    {
        /// <summary>
        /// -1 matches no entry at all, whereas 0 would already match the empty decoration entry,
        /// whose serial number is 0.
        /// </summary>
        public int Equipped = -1;
        public int Selected = -1;
        public bool IsEquip(int serialNo) => serialNo == Equipped;
        public bool IsSelected(int serialNo) => serialNo == Selected;
    }

    private readonly Owner _owner = new();
    private readonly List<int> _clicks = [];
    private readonly DateTime _now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private DateTime _serverNow;

    public CommonItemCellTests()
    {
        _serverNow = _now;
        // The lambda reads the field on every call, so a later assignment to _serverNow moves the
        // clock without setting the source again.
        ClientClock.Source.Set(() => _serverNow);
    }

    private UICommonItemCellView Cell()
    {
        var cell = UICommonItemCellTemplate.Create(null);
        // 1 is the scale of a selected cell and 0.8 that of an unselected one.
        cell.Initialize(_owner, 1f, 0.8f, c => _clicks.Add(c.SerialNo));
        return cell;
    }

    private static bool Shown(UICommonItemCellView cell, Key key, int index = 0)
    {
        // The lookup is asserted as well, so a missing key or index fails the test instead of
        // passing for a hidden object.
        Assert.True(cell.CachedObject!.TryGetObject(key, index, out var component));
        return component!.SceneObject.ActiveSelf;
    }

    private static string Text(UICommonItemCellView cell, Key key)
    {
        cell.CachedObject!.TryGetObject(key, 0, out var component);
        return ((Label)component!).Text;
    }

    [Theory]
    [InlineData(ItemGrade.S, true, false)]
    [InlineData(ItemGrade.D, false, true)]
    public void A_vehicle_cell_shows_its_grade_frame_lock_check_mark_and_scale(ItemGrade grade, bool owned, bool locked)
    {
        GarageRows.Install(new GarageRows.Car(1001, grade, owned));
        var cell = Cell();
        _owner.Equipped = owned ? 1001 : -1;
        _owner.Selected = 1001;
        cell.UpdateData(UserData.Instance.VehicleClientDataList[1001]);
        cell.UpdateView();
        // The grade's number is the index of its frame, so the loop proves that one frame is on
        // and the other five are off.
        for (int g = 0; g < 6; g++) Assert.Equal(g == (int)grade, Shown(cell, Key.GradeBg, g));
        Assert.False(Shown(cell, Key.AOOIconType, 0));
        // Cars use the frame at index 1, the same one as wrappings.
        Assert.True(Shown(cell, Key.AOOIconType, 1));
        Assert.Equal(locked, Shown(cell, Key.Locked));
        Assert.Equal(owned, Shown(cell, Key.CheckMark));
        Assert.False(Shown(cell, Key.TimeRoot));
        Assert.Equal("Car 1001", Text(cell, Key.Title));
        Assert.Equal(new Vector3(1f), cell.CachedObject!.Transform.LocalScale);
        _owner.Selected = -1;
        // Only the owner's answer has changed, so a refresh without new data must be enough to
        // shrink the cell from 1 to 0.8.
        cell.RefreshCellView();
        Assert.Equal(new Vector3(0.8f), cell.CachedObject.Transform.LocalScale);
    }

    [Fact]
    public void A_car_expiring_in_90_seconds_shows_its_badge_until_it_expires()
    {
        // The second car has no expiry and is the control: its badge must stay hidden throughout.
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.B, true, Expire: _now.AddSeconds(90)), new GarageRows.Car(1002, ItemGrade.B, true));
        var limited = Cell();
        limited.UpdateData(UserData.Instance.VehicleClientDataList[1001]);
        limited.UpdateView();
        var unlimited = Cell();
        unlimited.UpdateData(UserData.Instance.VehicleClientDataList[1002]);
        unlimited.UpdateView();
        Frames(1);
        Assert.True(Shown(limited, Key.TimeRoot));
        // Above a minute the text counts whole minutes: 90 seconds gives 01M and the odd 30 are
        // dropped.
        Assert.Equal("01M", Text(limited, Key.TimeText));
        Assert.False(Shown(unlimited, Key.TimeRoot));
        // 90 - 75 leaves 15 seconds, below a minute, so the text switches to seconds.
        _serverNow = _now.AddSeconds(75);
        Frames(1);
        Assert.Equal("15S", Text(limited, Key.TimeText));
        _serverNow = _now.AddSeconds(91);
        Frames(1);
        Assert.False(Shown(limited, Key.TimeRoot));
        Assert.False(Shown(unlimited, Key.TimeRoot));
    }

    [Fact]
    public void A_click_calls_the_owner_and_releases_the_new_mark_once()
    {
        GarageRows.Install(new GarageRows.Car(1001, ItemGrade.D));
        FirstDataManager.Initialize();
        // The mark is registered before the cell is filled, so that UpdateView finds it.
        FirstDataManager.AddNewData(ItemType.Vehicle, 1001);
        var cell = Cell();
        cell.UpdateData(UserData.Instance.VehicleClientDataList[1001]);
        cell.UpdateView();
        Assert.True(Shown(cell, Key.NewMark));
        cell.OnClickButton();
        Assert.Equal([1001], _clicks);
        Assert.Equal(NewState.Done, FirstDataManager.IsNewData(ItemType.Vehicle, 1001));
        // The click itself hides the mark; neither UpdateView nor a frame runs in between.
        Assert.False(Shown(cell, Key.NewMark));
        cell.OnClickButton(); // a mark already done changes nothing
        Assert.Equal([1001, 1001], _clicks);
    }

    [Theory]
    [InlineData(ItemType.Wrapping, VehicleDecoType.Wrapping, 1)]
    [InlineData(ItemType.Decal, VehicleDecoType.Decal, 0)]
    [InlineData(ItemType.NumberPlate, VehicleDecoType.NumberPlate, 0)]
    public void Decoration_cells_use_the_wide_frame_only_for_wrappings(ItemType type, VehicleDecoType deco, int frame)
    {
        var cell = Cell();
        cell.UpdateData(new UIDecorationPageView.DecorationItem
        {
            HasItem = false,
            ItemTable = new ItemDataTable { SerialNo = 2001, ItemType = type, ItemGrade = ItemGrade.A, Name = "Deco" },
            DecoTable = new VehicleDecoDataTable { SerialNo = 2001, Type = deco },
        });
        cell.UpdateView();
        Assert.True(Shown(cell, Key.AOOIconType, frame));
        // There are two frames, 0 and 1, so 1 - frame is the one that must be off.
        Assert.False(Shown(cell, Key.AOOIconType, 1 - frame));
        // HasItem is false, which locks the cell, but an entry with tables is still not the empty
        // one.
        Assert.True(Shown(cell, Key.Locked));
        Assert.False(Shown(cell, Key.Empty));
    }

    [Fact]
    public void The_empty_entry_carries_the_check_mark_and_focus_and_a_reused_cell_drops_them()
    {
        var cell = Cell();
        // An entry without tables has serial number 0, so this makes it both equipped and
        // selected.
        _owner.Equipped = 0;
        _owner.Selected = 0;
        cell.UpdateData(new UIDecorationPageView.DecorationItem());
        cell.UpdateView();
        Assert.True(Shown(cell, Key.Empty));
        Assert.True(Shown(cell, Key.CheckMark));
        Assert.True(Shown(cell, Key.Focused));
        Assert.False(Shown(cell, Key.Icon));
        Assert.Equal(new Vector3(1f), cell.CachedObject!.Transform.LocalScale);

        // The owner still answers for 0, so serial 2001 is neither equipped nor selected, and
        // whatever the empty entry switched on has to be switched off again.
        cell.UpdateData(new UIDecorationPageView.DecorationItem
        {
            HasItem = true,
            ItemTable = new ItemDataTable { SerialNo = 2001, ItemType = ItemType.Decal, Name = "Deco" },
            DecoTable = new VehicleDecoDataTable { SerialNo = 2001, Type = VehicleDecoType.Decal },
        });
        cell.UpdateView();
        Assert.False(Shown(cell, Key.Empty));
        Assert.False(Shown(cell, Key.Focused));
        Assert.False(Shown(cell, Key.CheckMark));
        Assert.Equal(new Vector3(0.8f), cell.CachedObject.Transform.LocalScale);
    }
}
