/*
 * Checks how one day's cell in the attendance popup shows its number, scale, dots and state mark.
 * A helper assembles a cell from bare UI parts, and the tests feed it through SetData and read the
 * parts back. Which day is next comes from the attendance count in the shared user data, so the
 * test that sets the count clears it again in a finally block.
 */
using Engine;
using Game.ClientState;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class AttendanceCellTests : PopupTest
{
    /// <summary>
    /// Builds a cell with an object for each state mark, and returns the dots and the day label
    /// beside it so that tests can read them directly.
    /// </summary>
    private static (UIAttendanceCellView Cell, RectTransform Dots, Label Day) Cell()
    {
        var canvas = UiFactory.CreateCanvas("Screen", 30);
        var root = UiFactory.CreateRect("Day", canvas.Transform);
        // Kept inactive until the groups, dots and icon are attached, so that activation meets a
        // complete cell.
        root.SceneObject.SetActive(false);
        var day = UiFactory.CreateLabel("DayIndex", root.Transform, string.Empty);
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        // Groups are stored under the enum members' names, because the cell and the tests look
        // them up by enum value.
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.DayIndex), day);
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Receivable), UiFactory.CreateRect("Receivable", root.Transform));
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Unreached), UiFactory.CreateRect("Unreached", root.Transform));
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Received), UiFactory.CreateRect("Received", root.Transform));
        var dots = UiFactory.CreateRect("Dots", root.Transform);
        var cell = root.SceneObject.AddComponent<UIAttendanceCellView>();
        cell.NextDots = dots;
        cell.RewardItemIcon = UIItemIconTemplates.CreateRewardItemIcon("Reward", root.Transform);
        root.SceneObject.SetActive(true);
        // The first number is the scale of the focused day, the second that of the others.
        cell.Initialize(1.2f, 1f);
        return (cell, dots, day);
    }

    /// <summary>
    /// With two days received, day 3 is next and grows to 1.2, while days 2 and 7 stay at 1. Day 7
    /// hides its dots because of its Last position, not because of its number.
    /// </summary>
    [Theory]
    [InlineData(3, UIAttendanceCellView.CellPositionType.Middle, 1.2f, true)]
    [InlineData(2, UIAttendanceCellView.CellPositionType.First, 1f, true)]
    [InlineData(7, UIAttendanceCellView.CellPositionType.Last, 1f, false)]
    public void The_next_day_to_receive_is_focused_and_the_last_day_has_no_dots(int day, UIAttendanceCellView.CellPositionType pos, float scale, bool dots)
    {
        UserData.Instance.Mission.Attendance = new AttendanceInfo { Count = 2 };
        try
        {
            var (cell, nextDots, label) = Cell();
            cell.SetData(day, -1, 1, AttendanceCellState.Unreached, pos);
            Assert.Equal(scale, cell.Transform.LocalScale.X, 4);
            Assert.Equal(dots, nextDots.SceneObject.ActiveSelf);
            Assert.Equal(day.ToString(), label.Text);
            Assert.Null(cell.ItemTable); // no row for the serial: the icon is drawn empty
            // This passes both when the badge does not exist and when it exists but is inactive.
            Assert.False(cell.RewardItemIcon!.ItemIconCachedObject!.TryGetObject(RewardItemIconBasic.BasicItemIconGroupKey.NewIcon, 0, out var n) && n!.SceneObject.ActiveSelf);

            // The count now makes this same cell the next one: for day 7 it becomes 6. The call
            // must read the count again and rescale without a new SetData; for day 3 the count
            // stays at 2 and so does the scale.
            UserData.Instance.Mission.Attendance = new AttendanceInfo { Count = (byte)(day - 1) };
            cell.AdditionalSettingsAfterGetCellView();
            Assert.Equal(1.2f, cell.Transform.LocalScale.X, 4);
        }
        finally { UserData.Instance.Mission.Attendance = null; }
    }

    [Fact]
    public void Only_the_mark_of_the_days_state_is_shown_and_a_refresh_redraws()
    {
        var (cell, _, label) = Cell();
        var cached = cell.GetComponent<UICachedObject>()!;
        // A mark counts as shown only if its group has a first entry and that entry's own object
        // is active.
        bool Shown(UIAttendanceCellView.CachedType t) => cached.TryGetObject(t, 0, out var c) && c!.SceneObject.ActiveSelf;
        cell.SetData(1, -1, 1, AttendanceCellState.Receivable, UIAttendanceCellView.CellPositionType.First);
        Assert.Equal((true, false, false), (Shown(UIAttendanceCellView.CachedType.Receivable), Shown(UIAttendanceCellView.CachedType.Unreached), Shown(UIAttendanceCellView.CachedType.Received)));
        // The same cell is reused, so the mark of the former state has to be switched off as well
        // as the new one on.
        cell.SetData(1, -1, 1, AttendanceCellState.Received, UIAttendanceCellView.CellPositionType.First);
        Assert.Equal((false, false, true), (Shown(UIAttendanceCellView.CachedType.Receivable), Shown(UIAttendanceCellView.CachedType.Unreached), Shown(UIAttendanceCellView.CachedType.Received)));
        // Overwriting the label first proves that the refresh writes it again from the data the
        // cell kept.
        label.Text = "stale";
        cell.RefreshCellView();
        Assert.Equal("1", label.Text);
    }
}
