using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>
/// Loudness: one stored volume per sound type scaled by the master volume, the three volume states and ducking (a
/// playing sound of one sub-type lowers others by the mixer table of the sound data). Music takes its ducking factor
/// only when a ducking sound starts or ends; it starts, and follows a change of its volume option, without it. Main
/// thread only.
/// </summary>
public sealed partial class SoundManager
{
    private readonly float[] _volums = new float[(int)SOUND_TYPE.MAX];
    private readonly VolumeStack[] _dynamicVolums = new VolumeStack[VolumeStack.SubTypeCount];
    private BaseVolumeState[] _volumStates = [];

    /// <summary>The volume state entered last; none before the layers exist.</summary>
    public BaseVolumeState? curVolumeState { get; private set; }

    public BaseVolumeState.eVolumeState CurrentVolumeState { get; private set; } = BaseVolumeState.eVolumeState.End;

    public float MasterVolume => _volums[(int)SOUND_TYPE.Master];
    public float BackgroundVolume => _volums[(int)SOUND_TYPE.BGM];
    public float EffectVolume => _volums[(int)SOUND_TYPE.Effect];
    public float AmbientVolume => _volums[(int)SOUND_TYPE.Ambient];
    public float VoiceVolume => _volums[(int)SOUND_TYPE.Voice];
    public float UIVolume => _volums[(int)SOUND_TYPE.UI];
    public float NarratorVolume => _volums[(int)SOUND_TYPE.Narrator];
    public float FinalBackgroundVolume => BackgroundVolume * MasterVolume;
    public float FinalEffectVolume => EffectVolume * MasterVolume;
    public float FinalAmbientVolume => AmbientVolume * MasterVolume;
    public float FinalVoiceVolume => VoiceVolume * MasterVolume;
    public float FinalUIVolume => UIVolume * MasterVolume;
    public float FinalNarratorVolume => NarratorVolume * MasterVolume;

    /// <summary>Reads the volume options 101 to 107 (1.0 when unset) and creates the ducking stacks.</summary>
    private void onAwake_Options()
    {
        for (var t = 0; t < _volums.Length; t++)
            _volums[t] = GameOptionController.GetFloatValue(GetTransOptionType((SOUND_TYPE)t));
        for (var s = 0; s < _dynamicVolums.Length; s++) _dynamicVolums[s] = new VolumeStack();
    }

    /// <summary>The option of a sound type: 101 + type for Master..Narrator, else MAX (201).</summary>
    public static GameOptionController.OptionType GetTransOptionType(SOUND_TYPE type) =>
        (uint)type < (uint)SOUND_TYPE.MAX ? GameOptionController.OptionType.MasterVolume + (int)type : GameOptionController.OptionType.MAX;

    /// <summary>The stored volume of a type, times the master volume when <paramref name="isFinal"/> (Master is never squared).</summary>
    public float GetVolume(SOUND_TYPE soundType, bool isFinal)
    {
        if (soundType == SOUND_TYPE.Master) return MasterVolume;
        if ((uint)soundType >= (uint)SOUND_TYPE.MAX) return 0f;
        var v = _volums[(int)soundType];
        return isFinal ? v * MasterVolume : v;
    }

    /// <summary>The ducking factor of a sub-type now (1 when nothing ducks it).</summary>
    public float GetDynamicVolume(SoundSubType soundSubType) =>
        (uint)soundSubType < (uint)_dynamicVolums.Length ? _dynamicVolums[(int)soundSubType].Volume : 1f;

    /// <summary>The volume a slot should have now: base × final type volume × ducking; 0 for no slot.</summary>
    public float GetSoundVolume(SoundRes? item)
    {
        if (item is null) return 0f;
        if (item.Table is not { } row) return item.volume * GetVolume(item.ResType, true);
        return item.volume * GetVolume((SOUND_TYPE)row.SoundType, true) * GetDynamicVolume(row.SoundSubType);
    }

    /// <summary>Stores a volume option, writes it through the option store and re-applies it to the music and the pool.</summary>
    public void SetVolume(SOUND_TYPE soundType, float volume)
    {
        if ((uint)soundType >= (uint)SOUND_TYPE.MAX)
        {
            Debug.LogError($"Can not Find SOUND_TYPE ({soundType})");
            return;
        }
        _volums[(int)soundType] = volume;
        GameOptionController.SetFloatValue(GetTransOptionType(soundType), volume);
        if (soundType < SOUND_TYPE.Effect) ApplyBGMVolume();
        SetVolumeAlreadySource(soundType);
    }

    /// <summary>
    /// The music's volume: the base volume of the row keyed by the music clip's name (the music template's without
    /// such a row or without a clip) times the music and master volumes; no ducking factor.
    /// </summary>
    public void ApplyBGMVolume()
    {
        if (BGMRes is not { HasSource: true }) return;
        var clip = BGMRes.Audio!.Clip;
        var baseVolume = clip is not null && GetSoundOptionData(clip.Name) is { } row ? row.Volume : TemplateOf(SOUND_TYPE.BGM)?.Volume ?? 1f;
        BGMRes.Audio.Volume = baseVolume * BackgroundVolume * MasterVolume;
    }

    /// <summary>Re-applies the volume of every pool slot of <paramref name="soundType"/> (every slot for Master).</summary>
    public void SetVolumeAlreadySource(SOUND_TYPE soundType)
    {
        foreach (var slot in _soundList)
        {
            if (slot.Table is not { } row || !slot.HasSource) continue;
            if (soundType == SOUND_TYPE.Master || row.SoundType == (byte)soundType) slot.Audio!.Volume = GetSoundVolume(slot);
        }
    }

    // ---- volume states ------------------------------------------------------------------------------------------

    private void CreateVolumeStates()
    {
        if (_volumStates.Length == 3) return;
        _volumStates = [new DefaultVolumeState(this), new OtherMuteVolumeState(this), new AllMuteVolumeState(this)];
    }

    /// <summary>Leaves the current state and enters <paramref name="state"/> for the slot <paramref name="res"/>.</summary>
    public void SetVolumeState(BaseVolumeState.eVolumeState state, SoundRes? res)
    {
        if ((uint)state >= (uint)_volumStates.Length) return;
        curVolumeState?.Exit();
        curVolumeState = _volumStates[(int)state];
        CurrentVolumeState = state;
        curVolumeState.Execute(res);
    }

    // ---- ducking ------------------------------------------------------------------------------------------------

    private SoundMixerData? MixerOf(SoundSubType subType) => _soundDataContainer?.SoundMixerDatas?.Get(subType);

    /// <summary>Registers the ducking influence of a sound that has just started.</summary>
    private void RegisterInfluence(SoundRes slot)
    {
        if (slot.Table is not { } row || MixerOf(row.SoundSubType) is not { } mixer) return;
        foreach (var influenced in mixer.InfluencedDatas)
        {
            if (influenced is null || (uint)influenced.soundSubType >= (uint)_dynamicVolums.Length) continue;
            // One record per slot and influenced sub-type: a slot plays one sound at a time and its records leave
            // the stacks when that sound ends, before the slot plays again.
            var records = slot.Influences ??= new DynamicSoundData?[_dynamicVolums.Length];
            var record = records[(int)influenced.soundSubType] ??= new DynamicSoundData();
            record.soundSubType = row.SoundSubType;
            record.soundRes = slot;
            record.adjustValue = 1f - influenced.adjustValue;
            _dynamicVolums[(int)influenced.soundSubType].Add(record);
        }
        OnChangedDynamicVolumes(slot);
    }

    /// <summary>Withdraws a slot's influence from every stack and re-applies the ducked volumes.</summary>
    public void OnSoundRemoved(SoundRes? res)
    {
        if (res?.Table is null) return;
        var removed = false;
        foreach (var stack in _dynamicVolums)
            if (stack is not null && stack.Remove(res)) removed = true;
        if (removed) OnChangedDynamicVolumes(res);
    }

    /// <summary>Re-applies the volumes of the music and the playing slots that the slot's sub-type influences.</summary>
    public void OnChangedDynamicVolumes(SoundRes? res)
    {
        if (res?.Table is not { } row || MixerOf(row.SoundSubType) is not { } mixer) return;
        if (mixer.Contains(SoundSubType.BGM) && BGMRes is { HasSource: true })
            BGMRes.Audio!.Volume = GetDynamicVolume(SoundSubType.BGM) * BGMRes.volume * BackgroundVolume * MasterVolume;
        foreach (var slot in _soundList)
        {
            if (!slot.IsPlaying || slot.Table is not { } slotRow || !mixer.Contains(slotRow.SoundSubType)) continue;
            slot.Audio!.Volume = slot.volume * GetVolume(slot.ResType, true) * GetDynamicVolume(slotRow.SoundSubType);
        }
    }

    /// <summary>
    /// Fades <paramref name="source"/> out over <paramref name="time"/> seconds of scaled time from the base volume of
    /// its slot's row (else the template of <paramref name="soundType"/>); it does not stop the source.
    /// </summary>
    public async Task SoundFadeOut(SOUND_TYPE soundType, AudioSource? source, float time)
    {
        if (source is null) return;
        float baseVolume = TemplateOf(soundType)?.Volume ?? 1f;
        if (ReferenceEquals(BGMRes?.Audio, source) && BGMRes!.Table is { } bgmRow) baseVolume = bgmRow.Volume;
        else
        {
            foreach (var slot in _soundList)
                if (ReferenceEquals(slot.Audio, source) && slot.Table is { } row) baseVolume = row.Volume;
        }
        var elapsed = 0f;
        await Tasks.NextFrame();
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (!EngineObject.Exists(source)) return;
            var k = time > 0f ? 1f - elapsed / time : 0f;
            source.Volume = Math.Max(0f, baseVolume * FinalBackgroundVolume * k);
            if (elapsed > time) return;
            await Tasks.NextFrame();
        }
    }
}
