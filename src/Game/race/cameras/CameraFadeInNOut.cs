using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// One named full-screen colour fade of the directing rig: its alpha follows a curve over its length. Only one fade
/// runs at a time (the rig's running fade). Advanced and drawn once per frame by the rig; main thread.
/// </summary>
public sealed class CameraFadeInNOut
{
    public string FadeOutKey = RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY;
    public bool IsClone;
    public KeyframeCurve? _fadeOutCurve;
    public float _fadeoutTime = 2f;
    public Color _fadeOutColor = Color.White;

    private RaceDirectingCamera? _parent;
    private float _fadeAlpha = 1f;
    private bool _fadeDone = true;
    private float _fadeAccTime;
    private float _fadeStartTime;
    private Action? _endCallback;

    public float FadeOutTime => _fadeoutTime;

    public bool IsDone => _fadeDone;

    public float FadeAlpha => _fadeAlpha;

    public float ElapsedTime => _fadeAccTime;

    public Color CurrentColor => new(_fadeOutColor.R, _fadeOutColor.G, _fadeOutColor.B, _fadeAlpha);

    public void Init(RaceDirectingCamera camera)
    {
        _parent = camera;
        _fadeDone = true;
        _fadeAlpha = 1f;
        _fadeAccTime = 0f;
    }

    /// <summary>Takes curve, length, colour and parent of <paramref name="target"/>; idle afterwards.</summary>
    public void Copy(CameraFadeInNOut target)
    {
        _fadeOutCurve = target._fadeOutCurve;
        _fadeoutTime = target._fadeoutTime;
        _fadeOutColor = target._fadeOutColor;
        _parent = target._parent;
        _fadeAccTime = 0f;
        _fadeDone = true;
        _fadeAlpha = 1f;
    }

    /// <summary>Starts (or with ForcePlay restarts) the fade; Play leaves a running fade and its callback alone.</summary>
    public void StartFade(RaceDirectingCamera.PlayType playType, Action? endCallBack)
    {
        if (_parent is null) return;
        if (playType == RaceDirectingCamera.PlayType.Play && ReferenceEquals(_parent.CurrentFade, this)) return;
        _endCallback = endCallBack;
        _parent.CurrentFade = this;
        _fadeDone = false;
        _fadeAlpha = 1f;
        _fadeAccTime = 0f;
        _fadeStartTime = Time.TimeSinceStart;
    }

    /// <summary>
    /// One frame of the fade: its elapsed time is the game time since its start times the game's time scale now.
    /// Ends the fade and calls its callback once the length has elapsed.
    /// </summary>
    public void UpdateFadeOut(float gameTime, float timeScale)
    {
        if (_fadeDone) return;
        _fadeAccTime = (gameTime - _fadeStartTime) * timeScale;
        float length = _fadeoutTime;
        _fadeAlpha = _fadeOutCurve?.Evaluate(length > 0f ? _fadeAccTime / length : 1f) ?? 0f;
        if (_fadeAccTime < length) return;
        _fadeDone = true;
        if (_parent is not null && ReferenceEquals(_parent.CurrentFade, this)) _parent.CurrentFade = null;
        var callback = _endCallback;
        _endCallback = null;
        callback?.Invoke();
    }
}
