/*
 * Initialize reads the run time from the graph once, Play restarts the graph and the clock, and
 * OnFrame hides the effect when the clock passes that time.
 */
using Engine;
using Game.Core;

namespace Game.Race.Presentation;

/// <summary>An effect-graph effect: it runs for the graph's "Duration" value, or loops until hidden when the graph has none.</summary>
public sealed class EffectVFX : EffectBase
{
    public const string PROTERTI_DURATION = "Duration";

    private VisualEffect? _vfx;
    private float _totalDuration;
    private float _accDuration;

    /// <summary>
    /// Zero doubles as the "no duration" mark: without a graph or the property, Initialize logs an
    /// error and leaves 0, so OnFrame never ends the effect and only a Hide from elsewhere does.
    /// </summary>
    public override bool IsLoop => _totalDuration == 0f;

    public override EffectType Type => EffectType.VFX;

    public override void Initialize(string name)
    {
        base.Initialize(name);
        _vfx = SceneObject.GetComponent<VisualEffect>();
        if (_vfx is not null && _vfx.HasFloat(PROTERTI_DURATION)) _totalDuration = _vfx.GetFloat(PROTERTI_DURATION);
        else Debug.LogError("[EffectVFX] Not found Duation property : " + SceneObject.Name);
        _accDuration = 0f;
    }

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        SceneObject.SetActive(true);
        _accDuration = 0f;
        _vfx?.Play();
    }

    public override void OnFrame()
    {
        if (IsLoop) return;
        _accDuration += Time.DeltaTime;
        if (_totalDuration < _accDuration) Hide();
    }
}
