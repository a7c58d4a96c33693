namespace Engine;

/// <summary>
/// The ears of the scene, usually on the camera. Spatial sources are attenuated by their distance to the active
/// listener and panned by where they lie in its frame (its right axis is the right speaker). The active listener is
/// the most recently enabled one that is still active; with none, spatial sources are heard as flat ones.
/// </summary>
public sealed class AudioListener : Component
{
    // The runtime's enabled listeners, the latest last: a new runtime starts with none.
    private sealed class State
    {
        public readonly List<AudioListener> Enabled = new();
    }

    private static List<AudioListener> EnabledList => RuntimeServices.Of<State>().Enabled;

    /// <summary>The listener the mixer hears through, or null.</summary>
    public static AudioListener? Active
    {
        get
        {
            var enabled = EnabledList;
            for (var i = enabled.Count - 1; i >= 0; i--)
            {
                if (enabled[i].IsActiveAndEnabled) return enabled[i];
            }
            return null;
        }
    }

    public override void OnEnable()
    {
        var enabled = EnabledList;
        enabled.RemoveAll(static l => !Exists(l));
        enabled.Remove(this);
        enabled.Add(this);
    }

    public override void OnDisable() => EnabledList.Remove(this);

    public override void OnDestroyed() => EnabledList.Remove(this);
}
