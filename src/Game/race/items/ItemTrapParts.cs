using Engine;

namespace Game.Race.Items;

/// <summary>
/// The parts a trap template gives its scene object, the same for the race's traps and the lobby world's: a warning
/// mark, the appearing part with its build-up clips, the armed part with its looping clip, the vanishing part with its
/// end clip, the trigger, and the two delays. Each trap kind reads them in its own way.
/// </summary>
public abstract class ItemTrapParts : Component
{
    public SceneObject? _warningRoot;
    public SceneObject? _beginRoot;
    /// <summary>The build-up's clips; its default clip is the build-up (its length then decides the build-up's).</summary>
    public ClipAnimation? _beginAnim;
    public SceneObject? _endRoot;
    public ClipAnimation? _endAnim;
    public string? _endAnimName;
    public SceneObject? _trapRoot;
    public ClipAnimation? _loopAnim;
    public string? _loopAnimName;
    public Collider? _collider;

    /// <summary>Extra time after the trap's delay before the trigger turns on, seconds.</summary>
    public float _colliderDelay;

    /// <summary>How long vanishing lasts, seconds; 0 takes the end clip's length.</summary>
    public float _destroyDelay;
}
