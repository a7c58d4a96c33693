using Engine;
using Game.App;
using Game.DataTables;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Shows, once per race at the first countdown event, the abilities the player's vehicle has tuned (icon and name per
/// slot, one <c>AbilityActive</c> sound per shown slot), keeps them for <see cref="VisibleTime"/>, plays itself out and
/// switches off for the rest of the race. Stepped per frame instead of awaited. Main thread only.
/// </summary>
public sealed class HUDRaceStartAbility : HudGroupBase, IReceiveRaceEventInHud
{
    private enum Phase { Idle, Appearing, Disappearing, Done }

    private bool _isVisible;
    private string? _appear, _disappear;
    private Phase _phase;
    private float _elapsed;

    /// <summary>One slot per ability tuning of the vehicle, in the order of its tunings.</summary>
    public List<AbilitySlot> Slot { get; } = [];

    public ClipAnimation? Anim { get; set; }

    /// <summary>How long the shown abilities stay, in seconds.</summary>
    public float VisibleTime { get; set; } = 2.5f;

    public bool IsVisible => _isVisible;

    /// <summary>The played-out group switched itself off.</summary>
    public bool IsDone => _phase == Phase.Done;

    public override bool Initialize()
    {
        _appear = _disappear = null;
        if (Anim is { } anim)
            foreach (var state in anim.States)
            {
                if (_appear is null && state.Name.Contains("_Appear", StringComparison.Ordinal)) _appear = state.Name;
                else _disappear ??= state.Name;
            }

        HideHud();
        return base.Initialize();
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        if (raceNotify.Event.Type != RaceEvent.EventType.START_COUNT || RaceStorage.Me is null) return;
        ShowHud();
        ShowAbility();
    }

    /// <summary>Once per race: each slot shows the tuned ability of its index, or hides.</summary>
    public void ShowAbility()
    {
        if (_isVisible || RaceStorage.Me is not { } me) return;
        _isVisible = true;
        var tunings = me.UserInfo?.VehicleInfo?.AbilityTunings;
        for (int i = 0; i < Slot.Count; i++)
        {
            if (tunings is null || i >= tunings.Length || tunings[i] is not { Count: > 0 } tuning)
            {
                Slot[i].Hide();
                continue;
            }

            if (me.AbilitySystem?.Abilities.TryGetValue(tuning.AbilityGroupSN, out var bundle) != true || bundle is null) continue;
            Slot[i].Show(bundle.AbilityTable);
            HudSound.PlayUISound(HudUISound.AbilityActive);
        }

        UpdateAction();
    }

    /// <summary>Plays the appear clip; the frame step holds it for the visible time, then plays the disappear clip and switches off.</summary>
    public void UpdateAction()
    {
        if (_appear is not null) Anim?.Play(_appear);
        _phase = Phase.Appearing;
        _elapsed = 0f;
    }

    public override void OnFrame()
    {
        switch (_phase)
        {
            case Phase.Appearing:
                if ((_elapsed += Time.DeltaTime) < VisibleTime) return;
                _phase = Phase.Disappearing;
                if (_disappear is not null) Anim?.Play(_disappear);
                return;
            case Phase.Disappearing:
                if (_disappear is not null && Anim is { } anim && EngineObject.Exists(anim) && anim[_disappear] is { Enabled: true }) return;
                _phase = Phase.Done;
                SceneObject.SetActive(false);
                return;
        }
    }

    /// <summary>One ability slot of the group.</summary>
    public sealed class AbilitySlot
    {
        private Action<Sprite?>? _onIcon;

        public SceneObject? Root { get; set; }
        public Image? Icon { get; set; }
        public Label? Name { get; set; }

        public bool IsShown => Root is { ActiveSelf: true };

        public void Show(AbilityDataTable row)
        {
            Root?.SetActive(true);
            if (Name is not null) Name.Text = Localization.Text(row.Name);
            if (Icon is not null && row.Icon.Length > 0)
                HudIconAtlases.Load(ResourceManager.AtlasType.IconAbility, row.Icon, _onIcon ??= OnIcon);
        }

        private void OnIcon(Sprite? sprite)
        {
            if (Icon is null || !EngineObject.Exists(Icon) || sprite is null) return;
            Icon.Sprite = sprite;
        }

        public void Hide() => Root?.SetActive(false);
    }
}
