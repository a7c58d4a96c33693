using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// Readies a scene camera and keeps one audio listener on while scenes change through the loading scene: a new
/// scene's camera keeps its listener off until every other counted listener is gone. The count is process-wide and
/// each controller adds and removes only its own. The render pipeline's post-processing has no counterpart here, so
/// only the listener part runs. Main thread.
/// </summary>
public sealed class LumetraCameraController : Component
{
    private static int _audioListenerRefCount;

    /// <summary>Controllers whose listener is counted as enabled.</summary>
    public static int AudioListenerRefCount => _audioListenerRefCount;

    public SceneType TargetScene = SceneType.None;

    private AudioListener? _audioListener;
    private bool _audioListenerEnabled;
    private bool _checking;

    static LumetraCameraController() => StaticServices.Register(() => _audioListenerRefCount = 0);

    public bool IsListenerCounted => _audioListenerEnabled;

    public override void OnCreate() => _audioListener = GetComponent<AudioListener>();

    public override void OnEnable()
    {
        if (_audioListener is { Enabled: true })
        {
            _audioListenerEnabled = true;
            _audioListenerRefCount++;
        }
        else _audioListenerEnabled = false;
        _checking = true;
    }

    public override void OnDisable()
    {
        if (_audioListener is not null && _audioListenerEnabled)
        {
            _audioListenerEnabled = false;
            _audioListenerRefCount--;
        }
        _checking = false;
    }

    /// <summary>Switches the own listener, keeping the shared count in step.</summary>
    public void SetEnableAudioListener(bool enable)
    {
        if (enable == _audioListenerEnabled || _audioListener is null) return;
        _audioListenerEnabled = enable;
        _audioListener.Enabled = enable;
        if (SceneObject.ActiveInHierarchy) _audioListenerRefCount += enable ? 1 : -1;
    }

    /// <summary>The listener check, once per frame until it settles.</summary>
    public override void OnFrame()
    {
        if (!_checking) return;
        if (_audioListener is null || TargetScene == SceneType.Loading)
        {
            _checking = false;
            return;
        }
        if (LoadingSceneController.Instance is null)
        {
            SetEnableAudioListener(true);
            _checking = false;
            return;
        }
        SetEnableAudioListener(false);
        if (_audioListenerRefCount != 0) return;
        SetEnableAudioListener(true);
        _checking = false;
    }
}
