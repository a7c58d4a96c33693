/*
 * Fills a popup with one ability's texts at once and its icon when the sprite load answers. Each
 * Show replaces the kept ability and level-up callback with those of its parameter, so nothing
 * carries over from an earlier opening. Show only stores the callback, which is exposed through a
 * property and not invoked here.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>An ability's icon, localised name and description, opened from an ability slot's buttons. Main thread.</summary>
public sealed class UIPopupAbilityTuning : UIPopupBase
{
    private AbilityDataTable? _abilityTable;
    private Action? _levelUpCallback;

    public Image? AbilityIcon { get; set; }
    public Label? AbilityName { get; set; }
    public Label? AbilityDesc { get; set; }

    public AbilityDataTable? AbilityTable => _abilityTable;

    public Action? LevelUpCallback => _levelUpCallback;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        // A null parameter or one of another type leaves param null; the popup then opens with
        // empty texts, no icon and no callback.
        var param = parameter as UIPopupAbilityTuningParam;
        _abilityTable = param?.AbilityTable;
        _levelUpCallback = param?.LevelUpCallback;
        if (AbilityIcon is { } icon)
        {
            // Hidden before the load starts, so a reused popup does not show the previous
            // ability's picture while waiting, or when no sprite comes.
            icon.SceneObject.SetActive(false);
            if (_abilityTable is { } table)
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconAbility, table.Icon, sprite =>
                {
                    // The answer may arrive after the icon is destroyed, hence the existence check
                    // before touching it.
                    if (!EngineObject.Exists(icon) || sprite is null) return;
                    icon.Sprite = sprite;
                    icon.SceneObject.SetActive(true);
                });
        }
        if (AbilityName is { } name) name.Text = _abilityTable is null ? string.Empty : Localization.Text(_abilityTable.Name);
        if (AbilityDesc is { } desc) desc.Text = _abilityTable is null ? string.Empty : Localization.Text(_abilityTable.Desc);
        BtnBaseClose?.SceneObject.SetActive(true);
    }

    public sealed class UIPopupAbilityTuningParam : UIPopupParameterBase
    {
        public bool IsEnabledLevelUp { get; set; }
        public UserData.VehicleData? VehicleData { get; set; }
        public AbilityTuningData? AbilityData { get; set; }
        public AbilityDataTable? AbilityTable { get; set; }
        public Action? LevelUpCallback { get; set; }
    }
}
