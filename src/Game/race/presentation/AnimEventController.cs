using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The clip blend times of an object animated with legacy clips, asked by the legacy scheduler. Blend entries come
/// from the object's blend table; once the tables are loaded (<see cref="CompleteLoad"/>), every clip of the
/// object's clip player without an entry gets the default blend of 0.2 s. Before that every blend is 0. The clip
/// event table (effects, sounds and objects timed on clips) is not read yet. Main thread.
/// </summary>
public sealed class AnimEventController : Component
{
    public const float DefaultBlend = 0.2f;

    private readonly Dictionary<string, float> _blendDic = new(StringComparer.Ordinal);

    /// <summary>Base name of the object's tables.</summary>
    public string ObjectName { get; set; } = "";

    public bool IsLoaded { get; private set; }

    public IReadOnlyDictionary<string, float> BlendDic => _blendDic;

    /// <summary>Takes the loaded blend table and gives every other clip of the clip player the default blend.</summary>
    public void CompleteLoad(IReadOnlyDictionary<string, float>? blends)
    {
        _blendDic.Clear();
        if (blends is not null)
            foreach (var (k, v) in blends) _blendDic[k] = v;
        if (SceneObject.GetComponent<ClipAnimation>() is { } anim)
            foreach (var state in anim.States) _blendDic.TryAdd(state.Clip.Name, DefaultBlend);
        IsLoaded = true;
    }

    /// <summary>Blend seconds of a clip; 0 for an empty name, an unknown clip, or before loading.</summary>
    public float GetBlend(string? clipName) =>
        IsLoaded && !string.IsNullOrEmpty(clipName) && _blendDic.TryGetValue(clipName, out var b) ? b : 0f;

    public void SetBlend(string clipName, float seconds) => _blendDic[clipName] = seconds;
}
