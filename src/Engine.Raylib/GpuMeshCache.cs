/*
 * Maps each engine mesh to its GPU copy and the version it was made from, so that drawing costs
 * only a lookup while nothing changes. TryGet is the way in: a new mesh goes through Sound and
 * Upload, a known one with another version through Refresh, which either overwrites the buffers or
 * falls back to Upload. Both paths use Fill to convert the data, one vertex at a time through
 * Write. The frame numbers given to TryGet and Evict must come from the same counter, since their
 * difference decides what is unloaded. Uploading and unloading need the window's graphics context,
 * so Dispose belongs before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Keeps one uploaded copy of every engine mesh that is drawn. A mesh is uploaded on first use and again
/// when its version changes (in place when the sizes match); meshes not drawn for a while are unloaded.
/// Triangles are turned round on the way, as the camera's z mirror needs (see <see cref="RenderMath"/>).
/// Meshes with more vertices than 16-bit indices reach are uploaded as plain triangle lists.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents keep separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds mesh and version together, so a bad mesh is logged again only after its version
    /// changes.
    /// </summary>
    private readonly HashSet<(EngineMesh, int)> _reported = new();
    /// <summary>
    /// Scratch list lent to GpuEviction, which needs it empty and leaves it empty; kept to avoid an
    /// allocation per call.
    /// </summary>
    private readonly List<EngineMesh> _evict = new();

    /// <summary>
    /// A class rather than a struct, so changes made through a looked-up entry stay without storing
    /// it back in the dictionary.
    /// </summary>
    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsedFrame;
        public bool Indexed;
        public bool HasUvs;
        public bool HasColors;
        public bool HasTangents;
        public int IndexCount;
    }

    /// <summary>
    /// Includes entries whose mesh became empty or unsound and which hold no GPU copy until a later
    /// version is good.
    /// </summary>
    public int Count => _entries.Count;

    /// <summary>Uploads (first or changed) since <see cref="BeginFrame"/>.</summary>
    public int UploadsLastFrame { get; private set; }

    /// <summary>Starts counting the uploads of a new frame.</summary>
    public void BeginFrame() => UploadsLastFrame = 0;

    /// <summary>The uploaded mesh for drawing, or false when the mesh is empty or unsound (reported once).</summary>
    public bool TryGet(EngineMesh mesh, int frame, out RlMesh gpu)
    {
        gpu = default;
        if (_entries.TryGetValue(mesh, out var entry))
        {
            // Stamped before the refresh, so an entry that fails it still counts as used this
            // frame.
            entry.LastUsedFrame = frame;
            if (entry.Version != mesh.Version && !Refresh(mesh, entry)) return false;
            gpu = entry.Gpu;
            // Zero vertices mark an entry that Refresh emptied; it answers false here without
            // being validated again.
            return entry.Gpu.VertexCount > 0;
        }
        if (!Sound(mesh)) return false;
        entry = new Entry { LastUsedFrame = frame };
        Upload(mesh, entry);
        _entries[mesh] = entry;
        gpu = entry.Gpu;
        return true;
    }

    /// <summary>Unloads meshes not drawn in the last frames; how many.</summary>
    public int Evict(int frame) =>
        GpuEviction.Evict(_entries, frame, static entry => entry.LastUsedFrame, static entry => Raylib.UnloadMesh(entry.Gpu), _evict);

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    /// <summary>
    /// An empty mesh is refused silently, as it is no error; only a failed validation is logged.
    /// </summary>
    private bool Sound(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        var problem = mesh.Validate();
        if (problem is null) return true;
        if (_reported.Add((mesh, mesh.Version))) Log.Error($"Not drawn: {problem}.", mesh);
        return false;
    }

    private bool Refresh(EngineMesh mesh, Entry entry)
    {
        if (!Sound(mesh))
        {
            // Recording the bad version stops TryGet from refreshing on each draw; the zeroed copy
            // below stops the freed one from being drawn or unloaded again.
            entry.Version = mesh.Version;
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = default;
            return false;
        }
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        // Writing in place needs the same buffers at the same sizes, so the counts and the set of
        // optional streams must all match. Unindexed meshes always take the full upload.
        var sameLayout = entry.Gpu.VertexCount > 0 && indexed && entry.Indexed
            && entry.Gpu.VertexCount == mesh.VertexCount && entry.IndexCount == mesh.Triangles.Length
            && entry.HasUvs == (mesh.Uvs.Length > 0) && entry.HasColors == (mesh.Colors.Length > 0)
            && entry.HasTangents == (mesh.Tangents.Length > 0);
        if (sameLayout)
        {
            Fill(mesh, ref entry.Gpu, indexed: true);
            var n = mesh.VertexCount;
            // Sizes are in bytes: three floats make 12 per vertex, so 100 vertices send 1200.
            // Texture coordinates take 8, colours 4, tangents 16 and each index 2.
            Raylib.UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexVertices, entry.Gpu.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexNormals, entry.Gpu.Normals, n * 12, 0);
            if (entry.HasUvs) Raylib.UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexTexCoords, entry.Gpu.TexCoords, n * 8, 0);
            if (entry.HasColors) Raylib.UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexColors, entry.Gpu.Colors, n * 4, 0);
            if (entry.HasTangents) Raylib.UpdateMeshBuffer(entry.Gpu, RlMesh.VboIdIndexTangents, entry.Gpu.Tangents, n * 16, 0);
            Rlgl.UpdateVertexBufferElements(entry.Gpu.VboId[RlMesh.VboIdIndexIndices], entry.Gpu.Indices, entry.IndexCount * 2, 0);
            entry.Version = mesh.Version;
            UploadsLastFrame++;
            mesh.UploadCount++;
            return true;
        }
        // An entry emptied earlier has nothing to unload.
        if (entry.Gpu.VertexCount > 0) Raylib.UnloadMesh(entry.Gpu);
        Upload(mesh, entry);
        return true;
    }

    private void Upload(EngineMesh mesh, Entry entry)
    {
        UploadsLastFrame++;
        mesh.UploadCount++;
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var gpu = new RlMesh();
        // Without indices each triangle corner gets its own vertex: 65,536 vertices with 300,000
        // indices become 300,000 vertices, while 65,535 vertices still go indexed.
        var n = indexed ? mesh.VertexCount : mesh.Triangles.Length;
        gpu.VertexCount = n;
        gpu.TriangleCount = mesh.TriangleCount;
        // Allocated with Raylib's own allocator because UnloadMesh frees these arrays. They stay
        // after the upload, and Refresh refills them.
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        if (mesh.Uvs.Length > 0) gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        if (mesh.Colors.Length > 0) gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (mesh.Tangents.Length > 0) gpu.Tangents = (float*)Raylib.MemAlloc((uint)(n * 16));
        if (indexed) gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Triangles.Length * 2));
        Fill(mesh, ref gpu, indexed);
        // Fills in the buffer ids on the struct, so it is copied into the entry only afterwards.
        Raylib.UploadMesh(ref gpu, mesh.IsDynamic);
        entry.Gpu = gpu;
        entry.Version = mesh.Version;
        entry.Indexed = indexed;
        entry.HasUvs = mesh.Uvs.Length > 0;
        entry.HasColors = mesh.Colors.Length > 0;
        entry.HasTangents = mesh.Tangents.Length > 0;
        entry.IndexCount = mesh.Triangles.Length;
    }

    /// <summary>Writes the mesh into the CPU-side arrays of <paramref name="gpu"/>, which are already sized for it.</summary>
    private static void Fill(EngineMesh mesh, ref RlMesh gpu, bool indexed)
    {
        // Normals whose count does not match the vertices are ignored and computed instead.
        var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : Derived(mesh);
        var tris = mesh.Triangles;
        if (indexed)
        {
            for (var i = 0; i < mesh.VertexCount; i++) Write(mesh, normals, ref gpu, i, i);
            for (var t = 0; t < tris.Length; t += 3)
            {
                // Clockwise in the engine, counter-clockwise for the backend.
                gpu.Indices[t] = (ushort)tris[t];
                gpu.Indices[t + 1] = (ushort)tris[t + 2];
                gpu.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        else
        {
            for (var t = 0; t < tris.Length; t += 3)
            {
                // The same turn as above, made by swapping the source corners: indices 7, 8, 9 are
                // written as vertices 7, 9, 8.
                Write(mesh, normals, ref gpu, t, tris[t]);
                Write(mesh, normals, ref gpu, t + 1, tris[t + 2]);
                Write(mesh, normals, ref gpu, t + 2, tris[t + 1]);
            }
        }
    }

    /// <summary>
    /// Copies vertex src of the mesh to slot dst; the two differ only in the unindexed layout. A
    /// null array marks a stream the mesh lacks.
    /// </summary>
    private static void Write(EngineMesh mesh, Vector3[] normals, ref RlMesh gpu, int dst, int src)
    {
        var p = mesh.Vertices[src];
        gpu.Vertices[dst * 3] = p.X;
        gpu.Vertices[dst * 3 + 1] = p.Y;
        gpu.Vertices[dst * 3 + 2] = p.Z;
        var nrm = normals[src];
        gpu.Normals[dst * 3] = nrm.X;
        gpu.Normals[dst * 3 + 1] = nrm.Y;
        gpu.Normals[dst * 3 + 2] = nrm.Z;
        if (gpu.TexCoords != null)
        {
            var uv = mesh.Uvs[src];
            gpu.TexCoords[dst * 2] = uv.X;
            gpu.TexCoords[dst * 2 + 1] = uv.Y;
        }
        if (gpu.Tangents != null)
        {
            var t = mesh.Tangents[src];
            gpu.Tangents[dst * 4] = t.X;
            gpu.Tangents[dst * 4 + 1] = t.Y;
            gpu.Tangents[dst * 4 + 2] = t.Z;
            gpu.Tangents[dst * 4 + 3] = t.W;
        }
        if (gpu.Colors != null)
        {
            var c = (Color32)mesh.Colors[src];
            gpu.Colors[dst * 4] = c.R;
            gpu.Colors[dst * 4 + 1] = c.G;
            gpu.Colors[dst * 4 + 2] = c.B;
            gpu.Colors[dst * 4 + 3] = c.A;
        }
    }

    /// <summary>
    /// Sums the face normals at each shared vertex and normalizes, which gives smooth shading. It
    /// reads the engine's corner order, before Fill turns it. A vertex in no triangle, or whose
    /// faces cancel out, gets straight up, as a zero vector cannot be normalized.
    /// </summary>
    private static Vector3[] Derived(EngineMesh mesh)
    {
        var normals = new Vector3[mesh.VertexCount];
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var face = EngineMesh.FaceNormal(mesh.Vertices[tris[t]], mesh.Vertices[tris[t + 1]], mesh.Vertices[tris[t + 2]]);
            normals[tris[t]] += face;
            normals[tris[t + 1]] += face;
            normals[tris[t + 2]] += face;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
