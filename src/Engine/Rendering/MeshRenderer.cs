namespace Engine;

/// <summary>Draws <see cref="Mesh"/> with a material; see <see cref="Renderer"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly List<MeshRenderer> _enabled = new();

    public Mesh? Mesh { get; set; }

    public override Mesh? DrawMesh => Mesh;

    /// <summary>Every enabled mesh renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => _enabled;

    public override void OnEnable()
    {
        base.OnEnable();
        _enabled.RemoveAll(static c => !Exists(c));
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _enabled.Remove(this);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _enabled.Remove(this);
    }
}
