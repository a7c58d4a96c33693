/*
 * Initialize gathers the variant children and must run before Play, which picks the side to show
 * and starts the clock that OnFrame advances. Every ending goes through Hide: the timer, an
 * outside deactivation seen by OnDisable, or a missing variant. The _isActive and _isReplaying
 * flags tell OnDisable whether a deactivation is a real end.
 */
using Engine;
using Game.Core;

namespace Game.Race.Presentation;

/// <summary>
/// A hand-timed effect built from plain objects: children named "Me" show for the focused vehicle, "Other" for the
/// rest. Not looping, it ends after <see cref="Duration"/> seconds of frame time; it also ends when someone else
/// deactivates it while it plays (except in the frame after a <see cref="Replay"/>, which restarts it that way).
/// </summary>
public sealed class EffectManual : EffectBase
{
    public const string OBJECT_NAME_ME = "Me";
    public const string OBJECT_NAME_OTHER = "Other";

    public bool _isLoop;
    public float _duration = 1f;
    private bool _isActive;
    private bool _isMe;
    private bool _isReplaying;
    private bool _hasOnlyMe;
    private bool _hasOnlyOther;
    private float _elapsedTime;
    private int _replayFrame;
    private readonly List<SceneObject> _meObjects = [];
    private readonly List<SceneObject> _otherObjects = [];

    public override bool IsLoop => _isLoop;

    public override EffectType Type => EffectType.Manual;

    public float Duration { get => _duration; set => _duration = value; }

    public bool IsActive => _isActive;

    public bool IsMe => _isMe;

    public override void Initialize(string name)
    {
        base.Initialize(name);
        _meObjects.Clear();
        _otherObjects.Clear();
        OrvanUtility.FindAllGameObjectByNameRecursive(SceneObject, OBJECT_NAME_ME, _meObjects);
        OrvanUtility.FindAllGameObjectByNameRecursive(SceneObject, OBJECT_NAME_OTHER, _otherObjects);
        foreach (var o in _meObjects) o.SetActive(false);
        foreach (var o in _otherObjects) o.SetActive(false);
        _isActive = false;
        _isReplaying = false;
        _hasOnlyMe = _meObjects.Count > 0 && _otherObjects.Count == 0;
        _hasOnlyOther = _otherObjects.Count > 0 && _meObjects.Count == 0;
    }

    /// <summary>
    /// True when the effect has children only for the other side, e.g. isMe is true and just
    /// "Other" objects exist; Play and Replay then hide at once. With neither kind of child it is
    /// false, so the effect plays for both sides.
    /// </summary>
    private bool OnlyOtherVariant => (_isMe && _hasOnlyOther) || (!_isMe && _hasOnlyMe);

    public override void Play(bool isMe, Action? hideCallback)
    {
        base.Play(isMe, hideCallback);
        _isReplaying = false;
        _isMe = isMe;
        _isActive = true;
        _elapsedTime = 0f;
        if (OnlyOtherVariant)
        {
            Hide();
            return;
        }

        SceneObject.SetActive(true);
        foreach (var o in _meObjects) OrvanUtility.SetActive(isMe, o);
        foreach (var o in _otherObjects) OrvanUtility.SetActive(!isMe, o);
    }

    public override void Replay()
    {
        // Must be set before the object is toggled below, or OnDisable would take the switch-off
        // for an outside stop and call Hide. OnFrame clears it once the frame count has moved past
        // _replayFrame.
        _isReplaying = true;
        _replayFrame = Time.FrameCount;
        _elapsedTime = 0f;
        if (OnlyOtherVariant)
        {
            Hide();
            return;
        }

        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    public override void OnFrame()
    {
        if (_isReplaying && Time.FrameCount > _replayFrame) _isReplaying = false;
        if (_isLoop) return;
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime >= _duration) Hide();
    }

    public override void OnDisable()
    {
        if (_isActive && !_isReplaying) Hide();
    }

    public override void Hide()
    {
        // Cleared before the base call so that, should the object be deactivated there, OnDisable
        // does not enter Hide again.
        _isActive = false;
        base.Hide();
    }
}
