using System.Text.Json.Serialization;
using Game.Protocol.Enums;

namespace Game.Race.Items;

/// <summary>
/// One effect group of an item: the entries the effect system starts on a racer on one occasion (activation, hit,
/// defence, attack, trap, use), for racers of the given relation to the owner. Read-only in a race.
/// </summary>
public sealed class TrackItemEffectGroup
{
    public bool IsVisible = true;
    public bool IsChangeInHP;
    public bool IsEnableEscapeButton;
    public bool IsEnableTurboButton;
    public bool IsDisableTurboButton;
    public bool SyncServerDuration = true;
    public bool WaitTrapInstallation;
    public float EffectDuration = 0.1f;
    public TrackItemDataContainer.ActivationType Activation;
    public TrackItemDataContainer.ApplyTargetType ApplyTarget;
    public TrackItemDataContainer.ApplyEffectType EffectType;
    public TrackItemTrapType TargetTrapType;
    public List<TrackItemEffectData> EffectDataList = [];

    /// <summary>True only for a container's empty group, which every lookup answers when it finds nothing.</summary>
    [JsonIgnore]
    public bool IsEmpty { get; internal set; }

    [JsonIgnore] public bool IsBuff => EffectType == TrackItemDataContainer.ApplyEffectType.Buff;
    [JsonIgnore] public bool IsAttackEffect => Activation == TrackItemDataContainer.ActivationType.Attack;
    [JsonIgnore] public bool IsDefenseEffect => Activation == TrackItemDataContainer.ActivationType.Defense;
    [JsonIgnore] public bool IsTrapEffect => Activation == TrackItemDataContainer.ActivationType.Trap;
    [JsonIgnore] public bool IsUsingEffect => Activation == TrackItemDataContainer.ActivationType.Using;

    /// <summary>The table's duration applies and the battle server ends the effect.</summary>
    [JsonIgnore]
    public bool IsServerSync => SyncServerDuration && Activation is not (TrackItemDataContainer.ActivationType.Defense
        or TrackItemDataContainer.ActivationType.Attack or TrackItemDataContainer.ActivationType.Using);

    /// <summary>Runs its start actions and is never tracked or stopped.</summary>
    [JsonIgnore]
    public bool IsOneShot => !IsServerSync && (EffectDuration == 0f || Activation == TrackItemDataContainer.ActivationType.Defense);
}
