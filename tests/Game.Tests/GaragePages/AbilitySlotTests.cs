/*
 * Places a level 1 and a level 3 vehicle on either side of an ability that unlocks at level 3,
 * shows each in a hand-built slot, and checks the lock overlay and the number on it.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Data;
using Game.Tests.Ui;

namespace Game.Tests.GaragePages;

/// <summary>One ability slot without an owner (the garage page's): the lock overlay and its unlock level.</summary>
public sealed class AbilitySlotTests : PopupTest
{
    [Theory]
    [InlineData(1, true)]  // below the unlock level: locked
    [InlineData(3, false)] // at it: unlocked
    public void A_slot_below_its_unlock_level_shows_the_lock_with_the_level_number(byte level, bool locked)
    {
        var root = new SceneObject("Slot");
        var lockRoot = new SceneObject("Lock");
        lockRoot.Transform.SetParent(root.Transform, false);
        var lockText = UiFactory.CreateLabel("LockText", lockRoot.Transform, string.Empty, 18f, TextAnchor.MiddleLeft, new System.Numerics.Vector2(40f, 20f));
        var slot = new UIAbilitySlot { Root = root, LockRoot = lockRoot, LockText = lockText };
        slot.Initialize(null);
        var vehicle = new UserData.VehicleData(1001, new Vehicle { SerialNo = 1001, Level = level }, null);
        // UnlockLv 3 is the boundary: level 1 lies below it and level 3 exactly on it, so a slot
        // that still locked at an equal level would fail the second case.
        var ability = new AbilityDataTable(new VehicleAbilityGroupDataTable { SerialNo = 1, UnlockLv = 3, MaxCount = 3, TuningPoint = 2 });
        slot.Show(vehicle, new AbilityTuningData { AbilityGroupSN = 9, Count = 0 }, ability);
        Assert.Equal(locked, lockRoot.ActiveSelf);
        // Checked in both cases, so the number is written even when the overlay is hidden.
        Assert.Equal("3", lockText.Text);
    }
}
