namespace Engine;

/// <summary>Draws <see cref="Mesh"/> with a material; see <see cref="Renderer"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly List<MeshRenderer> _enabled = new();

    public Mesh? Mesh { get; set; }

    public override Mesh? DrawMesh => Mesh;

    /// <summary>Every enabled mesh renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => _enabled;

    // As in the base: listed without a scan, dead ones of a torn-down runtime dropped once after each teardown.
    private bool _listed;
    private static int _prunedAtTeardown;

    public override void OnEnable()
    {
        base.OnEnable();
        if (_prunedAtTeardown != EngineRuntime.Teardowns)
        {
            _prunedAtTeardown = EngineRuntime.Teardowns;
            _enabled.RemoveAll(static c => !Exists(c));
        }
        if (_listed) return;
        _enabled.Add(this);
        _listed = true;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Unlist();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Unlist();
    }

    private void Unlist()
    {
        if (!_listed) return;
        _listed = false;
        RemoveLast(_enabled, this);
    }
}
