/*
 * Close turns the clip's length into a countdown that OnFrame runs down by Time.DeltaTime; the
 * callback runs after deactivation on both paths.
 */
using Engine;

namespace Game.UI;

/// <summary>Plays a closing clip and then deactivates its object; without the clip it deactivates at once. Main thread only.</summary>
public sealed class AnimObjClosing : Component
{
    private bool _isClosing;
    private ClipAnimation? _anim;
    private float _animLength;
    private Action? _onClosed;

    /// <summary>The closing clip's state name (authoring).</summary>
    public string CloseAnimName { get; set; } = string.Empty;

    public bool IsClosing => _isClosing;

    public override void OnCreate() => _anim = GetComponent<ClipAnimation>();

    /// <summary>
    /// Drops a close still pending, so an object hidden mid-clip and enabled again does not
    /// deactivate itself or run the old callback.
    /// </summary>
    public override void OnEnable()
    {
        _onClosed = null;
        _isClosing = false;
    }

    public void Close(Action? closeCallback = null)
    {
        _anim ??= GetComponent<ClipAnimation>();
        if (_anim?[CloseAnimName] is { } state)
        {
            _onClosed = closeCallback;
            _isClosing = true;
            _animLength = state.Length;
            _anim.Play(CloseAnimName);
            return;
        }
        SceneObject.SetActive(false);
        closeCallback?.Invoke();
    }

    public override void OnFrame()
    {
        if (!_isClosing) return;
        _animLength -= Time.DeltaTime;
        // Zero still waits a frame: 0.5 in steps of 0.25 goes 0.25, 0, -0.25 and ends on the
        // third.
        if (_animLength >= 0f) return;
        _isClosing = false;
        // Taken and cleared before the invoke, so a callback that calls Close again keeps its
        // newly stored one.
        var closed = _onClosed;
        _onClosed = null;
        SceneObject.SetActive(false);
        closed?.Invoke();
    }
}
