namespace Engine;

/// <summary>Whether a renderer casts shadows of the main light (<see cref="ShadowPass.Casts"/> says which renderers do).</summary>
public enum ShadowCasting
{
    Off,
    On,
}

/// <summary>
/// Something drawn with a mesh and a material at its object's transform, for every camera whose culling mask holds
/// the object's layer. <see cref="WillRenderObject"/> is raised once per camera that is about to draw it, on the main
/// thread while that camera's draw list is built (<see cref="Camera.Current"/> is that camera), so a handler may
/// change materials, property blocks or other cameras' matrices for this draw.
/// </summary>
public abstract class Renderer : Component
{
    // The runtime's enabled renderers: a new runtime starts with none.
    private sealed class State
    {
        public readonly List<Renderer> Enabled = new();
    }

    private Material? _shared;
    private bool _ownsInstance;
    private ShaderProperties? _block;

    /// <summary>The material shared with other renderers. Changing it changes every renderer that uses it.</summary>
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

    /// <summary>Drawn into the main light's shadow map when opaque and lit; see <see cref="ShadowCasting"/>.</summary>
    public bool CastShadows { get; set; } = true;

    public ShadowCasting ShadowCastingMode
    {
        get => CastShadows ? ShadowCasting.On : ShadowCasting.Off;
        set => CastShadows = value != ShadowCasting.Off;
    }

    /// <summary>Whether the main light's shadows fall on this renderer (lit materials only).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Which baked light map this renderer samples (-1 = none); recorded for the backend.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) of this renderer's area in its light map; recorded for the backend.</summary>
    public System.Numerics.Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>Per-renderer overrides of material values, or null. Read by every draw of this renderer.</summary>
    public ShaderProperties? PropertyBlock => _block;

    /// <summary>Raised per camera about to draw this renderer (see the class summary).</summary>
    public event Action<Camera>? WillRenderObject;

    /// <summary>Every enabled renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllEnabledRenderers => RuntimeServices.Of<State>().Enabled;

    /// <summary>The mesh to draw now, in the object's own space, or null for nothing.</summary>
    public abstract Mesh? DrawMesh { get; }

    /// <summary>The world-space box round the mesh.</summary>
    public Bounds WorldBounds => DrawMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    /// <summary>Copies <paramref name="block"/> into this renderer's overrides (null or empty removes them).</summary>
    public void SetPropertyBlock(ShaderProperties? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new ShaderProperties();
        _block.CopyFrom(block);
    }

    /// <summary>
    /// Makes room in this renderer's overrides for <paramref name="count"/> values while it loads, so that a later
    /// <see cref="SetPropertyBlock"/> of that many allocates nothing (empty overrides draw as none).
    /// </summary>
    public void ReservePropertyBlock(int count) => (_block ??= new ShaderProperties()).EnsureCapacity(count);

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(ShaderProperties block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_block is null) block.Clear();
        else block.CopyFrom(_block);
    }

    /// <summary>True when the renderer has something to draw now.</summary>
    public bool CanDraw => Visible && IsActiveAndEnabled && SharedMaterial is not null && DrawMesh is not null;

    internal void RaiseWillRender(Camera camera) => WillRenderObject?.Invoke(camera);

    // The enabled list this renderer is in: an enable finds it without a scan of every renderer (a destroyed renderer
    // is disabled first and so leaves the list by itself; the list of a runtime that ended goes with it).
    private List<Renderer>? _listedIn;

    public override void OnEnable()
    {
        var enabled = RuntimeServices.Of<State>().Enabled;
        if (ReferenceEquals(_listedIn, enabled)) return;
        enabled.Add(this);
        _listedIn = enabled;
    }

    public override void OnDisable() => Unlist();

    public override void OnDestroyed() => Unlist();

    private void Unlist()
    {
        if (_listedIn is not { } list) return;
        _listedIn = null;
        RemoveLast(list, this);
    }

    /// <summary>
    /// Removes <paramref name="item"/> (listed once) keeping the order of the rest, searching from the end: the
    /// renderers switched off soonest are mostly the ones switched on last (blinking, pooled effects and items).
    /// </summary>
    internal static void RemoveLast<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
