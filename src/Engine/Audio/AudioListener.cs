namespace Engine;

/// <summary>
/// The ears of the scene, usually on the camera. Spatial sources are attenuated by their distance to the active
/// listener and panned by where they lie in its frame (its right axis is the right speaker). The active listener is
/// the most recently enabled one that is still active; with none, spatial sources are heard as flat ones.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> _enabled = new();

    /// <summary>The listener the mixer hears through, or null.</summary>
    public static AudioListener? Active
    {
        get
        {
            for (var i = _enabled.Count - 1; i >= 0; i--)
            {
                if (_enabled[i].IsActiveAndEnabled) return _enabled[i];
            }
            return null;
        }
    }

    public override void OnEnable()
    {
        _enabled.RemoveAll(static l => !Exists(l));
        _enabled.Remove(this);
        _enabled.Add(this);
    }

    public override void OnDisable() => _enabled.Remove(this);

    public override void OnDestroyed() => _enabled.Remove(this);
}
