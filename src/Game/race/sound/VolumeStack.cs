using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Sound;

/// <summary>
/// The influences on one sound sub-type: at most one per influencing sub-type. Its <see cref="Volume"/> is the
/// product of the factors of the influences whose slot still plays a sound of that sub-type. Main thread only.
/// </summary>
public sealed class VolumeStack
{
    /// <summary>The sub-types a stack can meet: every named value, <see cref="SoundSubType.Max"/> included.</summary>
    public const int SubTypeCount = (int)SoundSubType.Max + 1;

    private readonly DynamicSoundData?[] _volumeStack = new DynamicSoundData?[SubTypeCount];

    /// <summary>
    /// Adds or replaces the influence of <c>data.soundSubType</c>. Refused when the data, its slot, source or clip is
    /// missing, or when the held influence of that sub-type is still alive and ends at or after the new one.
    /// </summary>
    public bool Add(DynamicSoundData? data)
    {
        if (data?.soundRes is not { } res || !EngineObject.Exists(res.Audio) || res.Audio!.Clip is null) return false;
        var key = (int)data.soundSubType;
        if ((uint)key >= (uint)_volumeStack.Length) return false;
        var held = _volumeStack[key];
        if (held?.soundRes is { } heldRes && EngineObject.Exists(heldRes.Audio) && heldRes.Audio!.Clip is not null && heldRes.EndTime >= res.EndTime)
            return false;
        _volumeStack[key] = data;
        return true;
    }

    /// <summary>Removes the influence held under the slot's row sub-type when it is this slot's.</summary>
    public bool Remove(SoundRes? res)
    {
        if (res?.Table is null) return false;
        var key = (int)res.Table.SoundSubType;
        if ((uint)key >= (uint)_volumeStack.Length) return false;
        if (_volumeStack[key] is not { } held || !ReferenceEquals(held.soundRes, res)) return false;
        _volumeStack[key] = null;
        return true;
    }

    /// <summary>The factor now: 1 without live influences, else the product of the live ones, clamped to 0..1.</summary>
    public float Volume
    {
        get
        {
            var v = 1f;
            for (var i = 0; i < _volumeStack.Length; i++)
            {
                if (_volumeStack[i] is not { soundRes: { } res } entry) continue;
                if (!res.IsPlaying || res.Table is null || (int)res.Table.SoundSubType != i) continue;
                v *= entry.adjustValue;
            }
            return Math.Clamp(v, 0f, 1f);
        }
    }
}
