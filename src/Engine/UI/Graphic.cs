using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws on an interface rectangle: a colour, a raycast-target flag and triangles (or glyphs)
/// built in the rectangle's local space. The local geometry is rebuilt only after <see cref="SetVerticesDirty"/>
/// (a property or the rectangle's size changed); the canvas places it on screen when it rebuilds its draw list.
/// One graphic per object.
/// </summary>
public abstract class Graphic : UiElement, IComponentCopy
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private bool _verticesDirty = true;
    private UiMaterial? _material;
    private Color _stateTint = Color.White;
    private (int Transform, float Alpha, Canvas? Canvas, int Projection, int Mesh, Color Tint) _placedKey;
    private bool _placed;
    private readonly List<UiVertex> _placedVertices = new();

    /// <summary>The local geometry (valid after <see cref="UpdateGeometry"/>).</summary>
    protected UiMesh Mesh { get; } = new();

    /// <summary>Changes whenever the local geometry is rebuilt.</summary>
    protected int MeshVersion { get; private set; }

    /// <summary>
    /// True when what was placed on screen last time still holds: same pose, alpha, canvas projection, geometry and
    /// tint. Otherwise remembers the new key and answers false (the caller places anew).
    /// </summary>
    /// <remarks>The world matrix is read only when the placement is redone (<paramref name="localToWorld"/>, else default).</remarks>
    private protected bool PlacementHolds(Canvas canvas, float alpha, out Matrix4x4 localToWorld)
    {
        int version = Transform.Version;
        if (_placed && version == _placedKey.Transform && alpha == _placedKey.Alpha && ReferenceEquals(canvas, _placedKey.Canvas)
            && canvas.ProjectionVersion == _placedKey.Projection && MeshVersion == _placedKey.Mesh && _stateTint.Equals(_placedKey.Tint))
        {
            localToWorld = default;
            return true;
        }
        localToWorld = RectTransform.LocalToWorld;
        _placedKey = (version, alpha, canvas, canvas.ProjectionVersion, MeshVersion, _stateTint);
        _placed = true;
        var r = RectTransform.Rect;
        PlacedQuad = (Corner(canvas, localToWorld, r.X, r.Y), Corner(canvas, localToWorld, r.X, r.YMax),
            Corner(canvas, localToWorld, r.XMax, r.YMax), Corner(canvas, localToWorld, r.XMax, r.Y));
        return false;
    }

    /// <summary>
    /// True when <paramref name="screen"/> (pixels from the bottom left) falls on what this graphic covers as a mask's
    /// shape: inside its placed rectangle and, for a textured graphic, where the texture is opaque.
    /// </summary>
    internal bool ShapeContains(Vector2 screen)
    {
        var (a, b, _, d) = PlacedQuad;
        // The point in the rectangle's own share (0..1 across, 0..1 up), through the inverse of its two edges.
        Vector2 across = d - a, up = b - a, p = screen - a;
        float det = across.X * up.Y - across.Y * up.X;
        if (MathF.Abs(det) < 1e-6f) return false;
        float s = (p.X * up.Y - p.Y * up.X) / det, t = (across.X * p.Y - across.Y * p.X) / det;
        if (s < 0f || s > 1f || t < 0f || t > 1f) return false;
        return CoversAt(new Vector2(s, t));
    }

    /// <summary>Whether the graphic covers the point at <paramref name="share"/> of its rectangle (0..1 each way); a plain fill covers all of it.</summary>
    protected virtual bool CoversAt(Vector2 share) => true;

    /// <summary>The rectangle's screen corners (lower-left, upper-left, upper-right, lower-right) as last placed.</summary>
    internal (Vector2 A, Vector2 B, Vector2 C, Vector2 D) PlacedQuad { get; private set; }

    private static Vector2 Corner(Canvas canvas, in Matrix4x4 m, float x, float y) => canvas.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0f), m));

    internal override void Attached(RectTransform rect)
    {
        if (rect.Graphic is not null && !rect.Graphic.IsDestroyed)
            Log.Error($"'{rect.Name}' already has a graphic; the second one is not drawn.", this);
        else rect.Graphic = this;
    }

    /// <summary>Tint (multiplied into the texture; its alpha into the canvas groups' alpha).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>The tint of a control's selection state, multiplied into <see cref="Color"/> when drawn.</summary>
    public Color StateTint
    {
        get => _stateTint;
        internal set
        {
            if (_stateTint == value) return;
            _stateTint = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/> times <paramref name="alpha"/>.</summary>
    protected Color DrawColor(Color color, float alpha)
    {
        var c = color * _stateTint;
        return c with { A = c.A * alpha };
    }

    /// <summary>When true, pointer raycasts stop at this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>An optional material copy with int properties (a stencil mask drawn as a plain graphic).</summary>
    public UiMaterial? Material { get => _material; set { _material = value; MarkCanvasDirty(); } }

    /// <summary>The texture the triangles sample (null: plain colour).</summary>
    public virtual ITexture? MainTexture => null;

    /// <summary>Raised after the local geometry was rebuilt.</summary>
    public event Action? GeometryChanged;

    /// <summary>
    /// A copy of a template takes its look (colour, raycast target, material, the tint its control's state gave it and
    /// what the kind of graphic adds in <see cref="CopyTo"/>); the geometry is built anew for it.
    /// </summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var g = (Graphic)copy;
        g._color = _color;
        g._raycastTarget = _raycastTarget;
        g._material = _material;
        g._stateTint = _stateTint;
        // The room its template made (prepared at load) comes along, so showing the copy allocates no more than it would.
        g.Mesh.EnsureCapacity(Mesh.Capacity);
        g._placedVertices.EnsureCapacity(_placedVertices.Capacity);
        CopyTo(g, map);
        g.SetVerticesDirty();
        g.MarkCanvasDirty();
    }

    /// <summary>Copies what this kind of graphic adds to its base into <paramref name="copy"/> (a fresh graphic of the same type).</summary>
    private protected virtual void CopyTo(Graphic copy, CloneMap map) { }

    /// <summary>Marks the local geometry for a rebuild before the next draw list.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        // New geometry of the same size and texture is patched into the canvas's list; any other is listed anew.
        MarkPlacementsDirty();
    }

    /// <inheritdoc />
    public override void OnEnable() => MarkCanvasDirty();

    /// <inheritdoc />
    public override void OnDisable() => MarkCanvasDirty();

    /// <summary>Local triangles as built now (tests and tools).</summary>
    public UiMesh LocalMesh
    {
        get
        {
            UpdateGeometry();
            return Mesh;
        }
    }

    /// <summary>Rebuilds the local geometry when it is dirty.</summary>
    public void UpdateGeometry()
    {
        if (!_verticesDirty) return;
        _verticesDirty = false;
        Mesh.Clear();
        MeshVersion++;
        Populate(RectTransform.Rect);
        GeometryChanged?.Invoke();
    }

    /// <summary>
    /// Builds the local geometry now and makes room to place it, so the first draw of a graphic made hidden at load
    /// allocates nothing; answers the vertices and glyphs it will draw.
    /// </summary>
    internal virtual (int Vertices, int Glyphs) Prepare()
    {
        UpdateGeometry();
        _placedVertices.EnsureCapacity(Mesh.Count);
        return (Mesh.Count, 0);
    }

    /// <summary>Makes room to place <paramref name="vertices"/> vertices (a graphic whose geometry is empty at its preparation).</summary>
    private protected void ReservePlacement(int vertices) => _placedVertices.EnsureCapacity(vertices);

    /// <summary>Builds the local triangles for <paramref name="rect"/> into <see cref="Mesh"/>.</summary>
    protected abstract void Populate(UiRect rect);

    /// <summary>
    /// Places this graphic on screen through <paramref name="canvas"/> (again only when something moved) and, with
    /// <paramref name="draw"/>, appends its draw to <paramref name="list"/>. Its rectangle is laid out.
    /// </summary>
    internal virtual void Emit(UiDrawList list, Canvas canvas, float alpha, bool clipped, UiRect clip, bool draw = true)
    {
        UpdateGeometry();
        if (!PlacementHolds(canvas, alpha, out var localToWorld)) Place(canvas, localToWorld, alpha);
        if (!draw) return;
        int first = list.VertexCount;
        list.AddVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_placedVertices));
        list.AddCommand(new UiDrawCommand(UiDrawKind.Triangles, first, list.VertexCount - first, MainTexture, clipped, clip, this, null));
    }

    /// <summary>
    /// Places this graphic again where it was listed (command <paramref name="command"/>, or -1 when it drew
    /// nothing) when it moved or its geometry changed; false when the new placement does not fit the listed one (a
    /// different count or texture), so the canvas must list everything again.
    /// </summary>
    internal virtual bool Replace(UiDrawList list, Canvas canvas, float alpha, bool draw, int command)
    {
        UpdateGeometry();
        if (PlacementHolds(canvas, alpha, out var localToWorld)) return true;
        Place(canvas, localToWorld, alpha);
        if (!draw) return true;
        if (command < 0) return _placedVertices.Count == 0;
        return list.ReplaceVertices(command, this, MainTexture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_placedVertices));
    }

    private void Place(Canvas canvas, in Matrix4x4 localToWorld, float alpha)
    {
        _placedVertices.Clear();
        for (int i = 0; i < Mesh.Count; i++)
        {
            var v = Mesh[i];
            var screen = canvas.WorldToScreen(Vector3.Transform(new Vector3(v.Position, 0f), localToWorld));
            _placedVertices.Add(new UiVertex(screen, v.Uv, DrawColor(v.Color, alpha)));
        }
    }
}
