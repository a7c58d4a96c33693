/*
 * Fills the ability slots from the current vehicle's ability tunings and passes redraws, locks and
 * level-up updates on to them. Enter binds the slots to the vehicle when the page opens, and
 * Refresh redraws them afterwards. Both recompute IsTuned, which the reset button reads, so they
 * must run before the top panel refreshes.
 */
namespace Game.Lobby.Garage;

public sealed partial class UITuningPageView
{
    /// <summary>The vehicle's ability slots, owned by the tuning view.</summary>
    public sealed class VehicleAbilityPanel : IAbilitySlotParent
    {
        private UITuningPageView? _parent;
        private bool _isButtonLock;

        public UIAbilitySlot[] AbilityItems { get; set; } = [];

        public bool IsButtonLock => _isButtonLock;

        /// <summary>Any shown ability is above its first step.</summary>
        public bool IsTuned { get; private set; }

        /// <summary>
        /// A slot's change goes through the whole view, because the points left and the reset
        /// button depend on it too.
        /// </summary>
        public void RefreshLevelUp() => _parent?.Refresh();

        public void Initialize(UITuningPageView view)
        {
            _parent = view;
            foreach (var slot in AbilityItems)
            {
                slot.Initialize(this);
                slot.InitializeUI(view.EnoughTPColor, view.NotEnoughTPColor);
            }
        }

        public void Enter()
        {
            IsTuned = false;
            _isButtonLock = false;
            var vehicle = _parent?._vehicleData;
            var tunings = vehicle?.VehicleInfo.AbilityTunings ?? [];
            for (int i = 0; i < AbilityItems.Length; i++)
            {
                // Slots and tunings pair up by index; a slot with no vehicle, no tuning at its
                // index or a null entry is hidden.
                if (vehicle is not null && i < tunings.Length && tunings[i] is { } entry)
                {
                    AbilityItems[i].Show(vehicle, entry, vehicle.VehicleAbilityGroups.Find(g => g.GroupSN == entry.AbilityGroupSN));
                    IsTuned |= AbilityItems[i].IsTuned;
                }
                else AbilityItems[i].Hide();
            }
        }

        public void Refresh()
        {
            IsTuned = false;
            foreach (var slot in AbilityItems)
            {
                slot.Refresh();
                // An inactive slot is left out, so it cannot keep the reset button enabled.
                IsTuned |= slot.IsActive && slot.IsTuned;
            }
        }

        public void SetButtonLock(bool isLock)
        {
            _isButtonLock = isLock;
            // Unlocking goes through Refresh so that each slot works out its own button state
            // instead of being switched on outright.
            if (isLock)
                foreach (var slot in AbilityItems) slot.SetEnableLevelUpButon(false);
            else Refresh();
        }

        public void SetVehicleLevelUpData()
        {
            foreach (var slot in AbilityItems) slot.SetVehicleLevelUpData();
        }
    }
}
