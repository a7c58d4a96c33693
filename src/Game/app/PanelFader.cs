using Engine;

namespace Game.App;

/// <summary>
/// A panel's appear and disappear clips: the panel's canvas group fades in over <see cref="AppearLength"/> and out
/// over <see cref="DisappearLength"/> seconds of scaled time. <see cref="IsPlaying"/> holds while a clip runs.
/// Main thread.
/// </summary>
public sealed class PanelFader : Component
{
    private CanvasGroup? _group;
    private float _time;
    private float _length;
    private bool _appear;

    public float AppearLength { get; set; } = 0.5f;

    public float DisappearLength { get; set; } = 0.5f;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip that played last (true: appear).</summary>
    public bool LastWasAppear => _appear;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void Play(bool appear)
    {
        _appear = appear;
        _time = 0f;
        _length = appear ? AppearLength : DisappearLength;
        IsPlaying = true;
        Group.Alpha = appear ? 0f : 1f;
        if (_length <= 0f) Finish();
    }

    public override void OnFrame()
    {
        if (!IsPlaying) return;
        _time += Time.DeltaTime;
        if (_time >= _length)
        {
            Finish();
            return;
        }
        var k = _time / _length;
        Group.Alpha = _appear ? k : 1f - k;
    }

    private void Finish()
    {
        IsPlaying = false;
        Group.Alpha = _appear ? 1f : 0f;
    }
}
