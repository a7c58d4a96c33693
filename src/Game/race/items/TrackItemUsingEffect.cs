using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The small effect played at a vehicle while its item is used: the "Me" child for the focused vehicle, "Other" for
/// the rest; it stops itself after its duration (in its first frame for a duration of 0) and goes back to its pool
/// through the stop callback. Pooled; main thread.
/// </summary>
public sealed class TrackItemUsingEffect : Component
{
    public const string ME_NAME = "Me";
    public const string OTHER_NAME = "Other";

    public float _duration;

    private bool _isInitialized;
    private float _elapedTime;
    private SceneObject? _meObj, _otherObj;
    private Action<string, TrackItemUsingEffect>? _stopCallback;

    public bool IsInitialized => _isInitialized;

    public void Initialize()
    {
        _meObj = Find(Transform, ME_NAME);
        _otherObj = Find(Transform, OTHER_NAME);
        _isInitialized = true;
    }

    private static SceneObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == name) return c.SceneObject;
            if (Find(c, name) is { } deeper) return deeper;
        }

        return null;
    }

    public void OnPlay(ActorVehicle owner, Transform? parent, Action<string, TrackItemUsingEffect>? stopCallback)
    {
        Transform.SetParent(parent, keepWorld: false);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        _stopCallback = stopCallback;
        bool me = owner.IsFocused;
        _meObj?.SetActive(me);
        _otherObj?.SetActive(!me);
        SceneObject.SetActive(true);
        _elapedTime = 0f;
    }

    public override void OnFrame()
    {
        if (!_isInitialized) return;
        _elapedTime += Time.DeltaTime;
        if (_elapedTime >= _duration) OnStop();
    }

    public void OnStop()
    {
        SceneObject.SetActive(false);
        var callback = _stopCallback;
        _stopCallback = null;
        callback?.Invoke(SceneObject.Name, this);
    }
}
