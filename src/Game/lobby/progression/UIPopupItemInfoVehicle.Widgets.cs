/*
 * Holds the gauge and ability widgets shared by the vehicle information popup and the vehicle
 * goods popup. Both work in two steps: Initialize picks the data and shows or hides the root, then
 * UpdateView draws, doing nothing for a hidden root. An ability bundle passes each ability on to
 * the slot at the same index.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupItemInfoVehicle
{
    /// <summary>One stat gauge: the vehicle's base stat between the stat table's Min and Max.</summary>
    public sealed class UIStatSlider
    {
        private VehicleDataTable? _vehicleDataTable;
        private VehicleStatTuningDataTable?[]? _vehicleStatTuningDataTables;
        private VehicleStatType _statType;
        private float _minValue, _maxValue;

        public SceneObject? Root { get; set; }
        public Slider? Gauge { get; set; }

        public VehicleStatType StatType => _statType;

        public void Initialize(VehicleDataTable? vehicle, VehicleStatType statType, bool isShow)
        {
            OrvanUtility.SetActive(isShow, Root);
            // A hidden gauge keeps its former vehicle and range; UpdateView doesn't draw them,
            // because it needs an active root.
            if (!isShow || vehicle is null) return;
            _vehicleDataTable = vehicle;
            _vehicleStatTuningDataTables = ExtensionFunctions.GetVehicleStatTuningTables(vehicle.StatTuningGroupID);
            _statType = statType;
            // A missing stat row leaves the range 0 to 0, for which GetProgress returns 0.
            var row = ShopRows.Row<VehicleStatDataTable>((int)statType);
            (_minValue, _maxValue) = row is null ? (0f, 0f) : (row.Min, row.Max);
        }

        public void UpdateView()
        {
            if (Root is null || !Root.ActiveInHierarchy || Gauge is null || _vehicleDataTable is null) return;
            Gauge.Value = GetProgress(ExtensionFunctions.GetVehicleBaseStat(_vehicleDataTable, _statType));
        }

        /// <summary>(value − min) / (max − min), kept within 0 to 1; 0 for an empty range.</summary>
        public float GetProgress(float value)
        {
            float range = _maxValue - _minValue;
            // Guards the division against an empty or reversed range. With Min 100 and Max 300, a
            // value of 150 gives 0.25 and 350 is clamped to 1.
            if (range <= 0f) return 0f;
            return Math.Clamp((value - _minValue) / range, 0f, 1f);
        }
    }

    /// <summary>A row of ability slots, shown only for a vehicle with exactly as many abilities as it has slots.</summary>
    public sealed class UIAbilityBundle
    {
        private List<AbilityDataTable> _vehicleAbilityGroups = [];

        public SceneObject? Root { get; set; }
        public List<UIAbilitySlot> AbilitySlotList { get; } = [];

        public bool IsShown => Root is not null && Root.ActiveSelf;

        internal void Bind()
        {
            foreach (var slot in AbilitySlotList) slot.Bind();
        }

        public void Initialize(List<AbilityDataTable> abilities, bool isShow)
        {
            // Given one bundle of 2 slots and one of 3, a vehicle with 3 abilities shows only the
            // second, and one with 4 shows neither.
            bool show = isShow && AbilitySlotList.Count == abilities.Count && abilities.Count > 0;
            OrvanUtility.SetActive(show, Root);
            if (show) _vehicleAbilityGroups = abilities;
        }

        public void UpdateView()
        {
            if (Root is null || !Root.ActiveSelf) return;
            for (int i = 0; i < AbilitySlotList.Count && i < _vehicleAbilityGroups.Count; i++) AbilitySlotList[i].UpdateView(_vehicleAbilityGroups[i]);
        }
    }

    /// <summary>One ability: its icon (from the ability atlas) and a button to its read-only tuning popup.</summary>
    public sealed class UIAbilitySlot
    {
        private AbilityDataTable? _abilityTable;

        public SceneObject? Root { get; set; }
        public Image? Icon { get; set; }
        public Label? LevelText { get; set; }
        public Button? InfoBtn { get; set; }

        public AbilityDataTable? Ability => _abilityTable;

        internal void Bind() => InfoBtn?.OnClick.AddListener(OnClickInfo);

        public void UpdateView(AbilityDataTable ability)
        {
            // Stored before the icon checks, so OnClickInfo has its ability even when there is no
            // icon to draw.
            _abilityTable = ability;
            if (Icon is not { } icon) return;
            // Hidden until the new sprite arrives, so the previous ability's picture never stands
            // for this one.
            icon.SceneObject.SetActive(false);
            if (ability.Icon.Length == 0) return;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconAbility, ability.Icon, sprite =>
            {
                // If the slot was redrawn for another ability while this sprite was loading, the
                // late sprite is dropped instead of covering the newer icon.
                if (sprite is null || !EngineObject.Exists(icon) || !ReferenceEquals(_abilityTable, ability)) return;
                icon.Sprite = sprite;
                icon.SceneObject.SetActive(true);
            });
        }

        public void OnClickInfo()
        {
            if (_abilityTable is null) return;
            UIPopupManager.Show<UIPopupAbilityTuning>(new UIPopupAbilityTuning.UIPopupAbilityTuningParam { IsEnabledLevelUp = false, AbilityTable = _abilityTable });
        }
    }
}
