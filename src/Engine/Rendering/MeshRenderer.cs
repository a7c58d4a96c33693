namespace Engine;

/// <summary>Draws <see cref="Mesh"/> with a material; see <see cref="Renderer"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    // The runtime's enabled mesh renderers: a new runtime starts with none.
    private sealed class State
    {
        public readonly List<MeshRenderer> Enabled = new();
    }

    public Mesh? Mesh { get; set; }

    public override Mesh? DrawMesh => Mesh;

    /// <summary>Every enabled mesh renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => RuntimeServices.Of<State>().Enabled;

    // As in the base: the list it is in, found without a scan.
    private List<MeshRenderer>? _listedIn;

    public override void OnEnable()
    {
        base.OnEnable();
        var enabled = RuntimeServices.Of<State>().Enabled;
        if (ReferenceEquals(_listedIn, enabled)) return;
        enabled.Add(this);
        _listedIn = enabled;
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
        if (_listedIn is not { } list) return;
        _listedIn = null;
        RemoveLast(list, this);
    }
}
