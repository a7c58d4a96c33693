using Game.Tests.Ui;

namespace Game.Tests.GaragePages;

/// <summary>The garage's frames once warm: counting badges and inventory rows make no garbage, also while their texts change.</summary>
public sealed class GarageFrameAllocationTests : PopupTest
{
    [Fact]
    public void Twenty_badge_cells_and_twenty_inventory_rows_count_down_600_frames_without_allocating()
    {
        var rig = GarageFrameRig.Build();
        void Frame()
        {
            rig.Advance(Dt);
            Frames(1);
        }
        for (int i = 0; i < 120; i++) Frame();
        // A row element counting seconds (the inventory's own sort decides where it sits).
        var (r, e) = Enumerable.Range(0, GarageFrameRig.RowCount).SelectMany(r => Enumerable.Range(0, 5).Select(e => (r, e)))
            .First(p => rig.RowText(p.r, p.e).EndsWith('S'));
        string badge = rig.BadgeText(0), row = rig.RowText(r, e);
        Action window = () => { for (int i = 0; i < 600; i++) Frame(); };
        window();
        // The texts did count down meanwhile (cell 0's car has 18 s left at the start, a row's vehicle under a minute).
        Assert.NotEqual(badge, rig.BadgeText(0));
        Assert.NotEqual(row, rig.RowText(r, e));
        // Measured as the other allocation checks are: a window the runtime charged with its own work (a compile on
        // this thread, a collection trimming the shared pools) is measured again; frames that allocate fail every time.
        long allocated = SteadyState.AllocatedBytes(window);
        Assert.Equal(0, allocated);
    }
}
