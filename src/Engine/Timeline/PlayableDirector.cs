namespace Engine;

/// <summary>On which clock a <see cref="PlayableDirector"/> advances.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Every frame, by scaled time (before clip animation).</summary>
    GameTime,

    /// <summary>Every fixed step, by the step length (after the fixed-step hooks, before physics).</summary>
    FixedStep,

    /// <summary>Every frame, by unscaled time.</summary>
    UnscaledGameTime,

    /// <summary>Only when told (<see cref="PlayableDirector.Time"/>, <see cref="PlayableDirector.Evaluate"/>).</summary>
    Manual,
}

/// <summary>What a director does at the end of its playable.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops at the duration (the final state stays).</summary>
    None,

    /// <summary>Holds the final state and keeps playing.</summary>
    Hold,

    /// <summary>Starts again from 0.</summary>
    Loop,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: play, pause, stop and a time to read or seek. Tracks are evaluated in order each
/// time the director moves; signals fire once per pass, in time order within a track. A director that reaches the
/// end with <see cref="DirectorWrapMode.None"/> evaluates its last moment, stops and raises <see cref="Stopped"/>.
/// Main thread only.
/// </summary>
public sealed class PlayableDirector : Component, IComponentCopy
{
    private double _time;
    private double _evaluated = -1;
    private bool _playing;
    private bool _paused;

    public TimelineAsset? Asset { get; set; }

    public DirectorUpdateMode UpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public DirectorWrapMode WrapMode { get; set; } = DirectorWrapMode.None;

    /// <summary>Plays when the component becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The playable's length in seconds (0 without an asset).</summary>
    public double Duration => Asset?.Duration ?? 0;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the playable. Setting it seeks and evaluates there (signals in between do not fire).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Duration);
            EvaluateAt(_time, fire: false);
        }
    }

    /// <summary>A numbered signal of a <see cref="SignalTrack"/> was reached.</summary>
    public event Action<PlayableDirector, int>? Signal;

    /// <summary>The director stopped (by <see cref="Stop"/> or at its end).</summary>
    public event Action<PlayableDirector>? Stopped;

    public void Play()
    {
        if (Asset is null) { Log.Warning($"'{Name}' has no timeline to play.", this); return; }
        if (_playing) { _paused = false; return; }
        _playing = true;
        _paused = false;
        _time = 0;
        _evaluated = -1;
        EvaluateAt(0, fire: true);
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void Resume()
    {
        if (_playing) _paused = false;
    }

    /// <summary>Stops and goes back to 0; tracks put their targets at rest.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _time = 0;
        _evaluated = -1;
        EndTracks();
        RaiseStopped();
    }

    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var d = (PlayableDirector)copy;
        d.Asset = Asset;
        d.UpdateMode = UpdateMode;
        d.WrapMode = WrapMode;
        d.PlayOnAwake = PlayOnAwake;
    }

    /// <summary>Evaluates the tracks at the current time (signals do not fire).</summary>
    public void Evaluate() => EvaluateAt(_time, fire: false);

    public override void OnEnable()
    {
        EngineRuntime.Current.Directors.Add(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        Stop();
        EngineRuntime.Current.Directors.Remove(this);
    }

    internal void RaiseSignal(int number)
    {
        try { Signal?.Invoke(this, number); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    /// <summary>One tick of <paramref name="dt"/> seconds of the director's clock.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _paused || Asset is null) return;
        double duration = Duration;
        double next = _time + dt;
        if (next < duration)
        {
            _time = next;
            EvaluateAt(next, fire: true);
            return;
        }
        switch (WrapMode)
        {
            case DirectorWrapMode.Loop when duration > 0:
                EvaluateAt(duration, fire: true);
                _time = next % duration;
                _evaluated = -1;
                EvaluateAt(_time, fire: true);
                break;
            case DirectorWrapMode.Hold:
                _time = duration;
                EvaluateAt(duration, fire: true);
                break;
            default:
                _time = duration;
                EvaluateAt(duration, fire: true);
                _playing = false;
                EndTracks();
                RaiseStopped();
                break;
        }
    }

    private void EvaluateAt(double time, bool fire)
    {
        var asset = Asset;
        if (asset is null) return;
        double previous = _evaluated;
        _evaluated = time;
        var tracks = asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i].Muted) continue;
            try { tracks[i].Evaluate(this, previous, time, fire); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    private void EndTracks()
    {
        if (Asset is null) return;
        foreach (var t in Asset.Tracks)
        {
            try { t.OnStop(this); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    private void RaiseStopped()
    {
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }
}
