using Engine;
using Game.Core;

namespace Game.Race.Cameras;

/// <summary>
/// Plays a track's preview video into a UI image, with a skip button shown a few seconds into play and the owner's
/// fade asked for near the end. The owner calls <see cref="Initialize"/>, <see cref="Play"/> and then polls
/// <see cref="CheckRun"/> every frame until it answers false. A clip source plays the clip set on the player (its
/// address); the other sources play <see cref="mobileInfo"/>'s clip name. Main thread only.
/// </summary>
public sealed class PreviewVideoPlayer : Component
{
    public enum EClipSource { Clip = 0, Streaming = 1, CDN = 2 }

    /// <summary>One clip's facts.</summary>
    public sealed class ClipInfo
    {
        public float ClipLength;
        public string ClipGuid = string.Empty;
        public string ClipName = string.Empty;
    }

    public VideoPlayer? _player;
    public RawImage? _videoTarget;
    public EClipSource _clipSource;
    public ClipInfo pcInfo = new();
    public ClipInfo mobileInfo = new();
    public Button? btnSkip;
    public float skipTime = 3f;

    private string? _clipUrl;
    private bool _readyDone, _playStarted, _playRequested;
    private float _remainTiming;
    private bool _hasError, _interrupted;
    private float _fadeBeginRemainTime;
    private Action<Action?>? _fadeInvoker;
    // Counts the plays (and the preparations): a skip button timer of an earlier play shows nothing.
    private int _playGeneration;

    public ClipInfo CurClipInfo => mobileInfo;

    public bool UseClip => _clipSource == EClipSource.Clip;

    public bool IsValid => !_hasError && _player is not null
        && (UseClip ? !string.IsNullOrEmpty(_player.Url) : !string.IsNullOrEmpty(mobileInfo.ClipName));

    public float ClipLength => mobileInfo.ClipLength;

    public string? ClipUrl => _clipUrl;

    public bool HasError => _hasError;

    public bool IsSkipped => _interrupted;

    public float RemainTime => _remainTiming;

    /// <summary>Prepares playback; the fade is asked for while fewer than <paramref name="beginRemainTime"/> seconds are left.</summary>
    public void Initialize(float beginRemainTime, Action<Action?>? fadeInvoker)
    {
        Enabled = false;
        if (btnSkip is not null)
        {
            btnSkip.SceneObject.SetActive(false);
            btnSkip.OnClick.RemoveAllListeners();
            btnSkip.OnClick.AddListener(OnClickSkip);
        }
        _fadeInvoker = fadeInvoker;
        _interrupted = _hasError = false;
        _playStarted = _playRequested = false;
        _playGeneration++;
        _fadeBeginRemainTime = beginRemainTime;
        if (!UseClip)
        {
            _readyDone = false;
            _remainTiming = mobileInfo.ClipLength;
            if (string.IsNullOrEmpty(mobileInfo.ClipName))
            {
                Log.Error("Empty clip name");
                _hasError = true;
                return;
            }
            var path = mobileInfo.ClipName.StartsWith('/') ? mobileInfo.ClipName : "/" + mobileInfo.ClipName;
            PointPlayerAt(path);
            return;
        }

        // A clip source plays the clip set on the player.
        _readyDone = true;
        if (_player is null) return;
        _clipUrl = string.IsNullOrEmpty(_player.Url) ? null : _player.Url;
        if (_player.Length > 0) mobileInfo.ClipLength = (float)_player.Length;
        _remainTiming = mobileInfo.ClipLength;
        if (_videoTarget is not null) _videoTarget.Texture = _player.OutputTexture;
    }

    private void PointPlayerAt(string path)
    {
        if (string.IsNullOrEmpty(path) || _player is null)
        {
            Log.Error("ClipUrl is empty");
            _hasError = true;
            _readyDone = true;
            return;
        }
        _clipUrl = path;
        _player.Url = path;
        _player.Stop();
        _player.Prepared -= OnPrepared;
        _player.Prepared += OnPrepared;
        _player.Prepare();
    }

    private void OnPrepared(VideoPlayer player)
    {
        player.Prepared -= OnPrepared;
        if (_videoTarget is not null) _videoTarget.Texture = player.OutputTexture;
        mobileInfo.ClipLength = (float)player.Length;
        _readyDone = true;
    }

    /// <summary>Asks for playback once; it starts when the player is ready.</summary>
    public void Play()
    {
        if (_playRequested) return;
        _playRequested = true;
        if (_readyDone && !string.IsNullOrEmpty(_clipUrl)) StartPlay();
    }

    private void StartPlay()
    {
        _remainTiming = mobileInfo.ClipLength;
        _playStarted = true;
        _player?.Play();
        if (btnSkip is null) return;
        int generation = ++_playGeneration;
        TimeUtil.CoTimerAsync(skipTime, () => ShowSkip(generation));
    }

    /// <summary>The skip button comes once the play's timer ends, unless the video was skipped or prepared again meanwhile.</summary>
    private void ShowSkip(int generation)
    {
        if (generation != _playGeneration || _interrupted || !EngineObject.Exists(this)) return;
        btnSkip?.SceneObject.SetActive(true);
    }

    /// <summary>The owner's per-frame poll: reports the seconds left and answers whether the video still runs.</summary>
    public bool CheckRun(Action<float>? updateRemainTimeCallbacl)
    {
        if (!_readyDone || !_playRequested)
        {
            updateRemainTimeCallbacl?.Invoke(mobileInfo.ClipLength);
            return true;
        }
        if (string.IsNullOrEmpty(_clipUrl))
        {
            _fadeInvoker?.Invoke(null);
            return false;
        }
        if (_playStarted) _remainTiming -= Time.UnscaledDeltaTime;
        else StartPlay();
        updateRemainTimeCallbacl?.Invoke(_remainTiming);
        if (_remainTiming < _fadeBeginRemainTime) _fadeInvoker?.Invoke(null);
        return !_interrupted && _remainTiming > 0f;
    }

    /// <summary>The skip button's action: hides it and ends the video at the next poll.</summary>
    public void OnClickSkip()
    {
        btnSkip?.SceneObject.SetActive(false);
        _interrupted = true;
    }
}
