using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// One view of the directing rig. <see cref="Awake"/> decides whether it may be used, <see cref="Play"/> attaches the
/// rig, <see cref="Update"/> runs once per fixed step while playing, <see cref="Stop"/> restores a changed time scale.
/// </summary>
public abstract class DirectingCameraBase
{
    protected RaceDirectingCamera _parent = null!;
    protected float _elapasedTime;
    protected bool _initialized;
    protected bool _isPlaying;
    protected Action<RaceDirectingCamera.DirectingCameraType>? _endCallback;

    public bool Initialized => _initialized;

    public bool IsPlaying => _isPlaying;

    public float ElapsedTime => _elapasedTime;

    public void SetDirectionEndCallback(Action<RaceDirectingCamera.DirectingCameraType>? callback) => _endCallback = callback;

    public virtual bool Awake(RaceDirectingCamera parent)
    {
        _parent = parent;
        _initialized = false;
        _isPlaying = false;
        return true;
    }

    public virtual void Play()
    {
        _initialized = true;
        _isPlaying = true;
        _elapasedTime = 0f;
    }

    public virtual void Stop()
    {
        _isPlaying = false;
        _parent.RestoreTimeScale();
    }

    public virtual bool Update()
    {
        if (!_initialized || !_isPlaying) return false;
        _elapasedTime += Time.FixedDeltaTime;
        return true;
    }

    public abstract RaceDirectingCamera.DirectingCameraType GetDirectingCameraType();

    /// <summary>Puts the race camera under <paramref name="targetCamTransform"/> at the given local pose.</summary>
    public virtual void SetCamera(Transform targetCamTransform, Vector3 localPosition, Quaternion localRotation)
    {
        if (RaceStorage.MainCamera is not RaceCamera { } camera || !EngineObject.Exists(camera)) return;
        var t = camera.Transform;
        t.SetParent(targetCamTransform, keepWorld: false);
        t.SetLocalPositionAndRotation(localPosition, localRotation == default ? Quaternion.Identity : localRotation);
    }

    /// <summary>Parents the rig under <paramref name="parent"/>, the camera under the rig, and plays the view's clip.</summary>
    protected void AttachRig(SceneObject? parent, string? clipName)
    {
        var rig = _parent.Transform;
        if (parent is not null) rig.SetParent(parent.Transform, keepWorld: false);
        rig.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        SetCamera(rig, Vector3.Zero, default);
        var anim = _parent.Animation;
        if (anim is null || string.IsNullOrEmpty(clipName)) return;
        anim.Clip = anim.GetClip(clipName);
        anim.Play(clipName);
    }

    /// <summary>Stops the rig's animation when it is this view's clip.</summary>
    protected void StopClip(string? clipName)
    {
        var anim = _parent.Animation;
        if (anim?.Clip is { } clip && clip.Name == clipName) anim.Stop();
    }
}
