namespace Engine;

/// <summary>
/// Draws <see cref="Mesh"/> with a material at its object's transform, for every camera whose culling
/// mask holds the object's layer.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> _enabled = new();

    private Material? _shared;
    private bool _ownsInstance;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The material shared with other renderers. Changing it changes every renderer that uses it.
    /// </summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsInstance = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material so changes stay local.
    /// Assigning sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_shared is not null && !_ownsInstance)
            {
                _shared = _shared.Clone();
                _ownsInstance = true;
            }
            return _shared;
        }
        set => SharedMaterial = value;
    }

    /// <summary>When false the renderer is skipped while staying enabled.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Recorded for later shadow support; nothing casts shadows yet.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The world-space box round the mesh.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>Every enabled renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => _enabled;

    public override void OnEnable()
    {
        // Objects of a runtime that was torn down never say goodbye: drop them here.
        _enabled.RemoveAll(static c => !Exists(c));
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    public override void OnDisable() => _enabled.Remove(this);

    public override void OnDestroyed() => _enabled.Remove(this);
}
