/*
 * Checks the shapes Mesh generates and the rules it keeps for data set from outside. Shapes gives
 * names to the theories and Build turns a name into a mesh, so each case works on a fresh one. The
 * geometry tests rest on one convention: a front face is clockwise, and FaceNormal then points out
 * of the solid. No engine runtime is needed here.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name needs an arm in Build, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "plane" };

    /// <summary>
    /// The box and the plane differ in size along their axes, so swapped axes show up in the bounds
    /// test.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "sphere" => Mesh.Sphere(0.5f, 12, 8),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "plane" => Mesh.Plane(4, 6, 3, 2),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_sound_and_every_face_fronts_outward_along_its_normals(string shape)
    {
        var mesh = Build(shape);

        // Validate returns null for a sound mesh and a message otherwise.
        Assert.Null(mesh.Validate());
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            // Checked first, because a zero normal would also fail the tests below, with a message
            // that blames the facing.
            Assert.True(face.Length() > 1e-7f, $"{shape}: degenerate triangle {i / 3}");
            // Clockwise front face: the face normal leaves the solid (or points up for the plane) ...
            var outward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            // The centroid serves as the outward direction because the solids are convex and
            // centred on the origin. The plane lies in y = 0, where a centroid says nothing about
            // up.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {i / 3} faces inward");
            // ... and agrees with the stored vertex normals.
            foreach (var index in t.AsSpan(i, 3))
                Assert.True(Vector3.Dot(face, mesh.Normals[index]) > 0, $"{shape}: normal of vertex {index} disagrees with its face");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in mesh.Uvs) Assert.InRange(uv.X, 0f, 1f);
    }

    [Theory]
    [InlineData("box", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    [InlineData("sphere", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("plane", -2f, 0f, -3f, 2f, 0f, 3f)]
    public void Shapes_have_the_bounds_their_size_asks_for(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // Shapes are centred, so each bound is half a size: the 2 by 1 by 3 box ends at 1, 0.5 and
        // 1.5.
        var bounds = Build(shape).Bounds;
        AssertNear(new Vector3(x0, y0, z0), bounds.Min);
        AssertNear(new Vector3(x1, y1, z1), bounds.Max);
    }

    [Fact]
    public void Mesh_from_vertex_lists_derives_smooth_normals_from_clockwise_faces()
    {
        // A roof of two faces seen from above: clockwise from +y means both normals have +y.
        var vertices = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(0, 1, 1), new Vector3(0, 1, -1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) };
        var mesh = Mesh.FromVertices(vertices, [0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5]);

        // Vertices 0 and 5 each belong to one slope only, so their normals are exactly that
        // slope's.
        AssertNear(Vector3.Normalize(new Vector3(-1, 1, 0)), mesh.Normals[0]);
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), mesh.Normals[5]);
        AssertNear(Vector3.UnitY, Vector3.Normalize(mesh.Normals[2] + mesh.Normals[3])); // the ridge leans to neither side
        // Vertex 2 touches two triangles of the left slope and one of the right, all equal in
        // area. Their sum leans left as (-1, 3, 0), so y is 3/√10, about 0.95. Vertex 3 leans
        // right by as much.
        Assert.True(mesh.Normals[2].Y > 0.9f);
        AssertNear(new Vector3(0, 0.5f, 0), mesh.Bounds.Center);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Bad_triangle_lists_are_refused_with_a_clear_message(int[] triangles, string fragment)
    {
        // Three vertices allow the indices 0 to 2.
        var mesh = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        var ex = Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
        Assert.Contains(fragment, ex.Message);
        // A refused list leaves the mesh as it was, here without triangles.
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void Validate_reports_attribute_arrays_that_do_not_match_the_vertices()
    {
        var mesh = Mesh.Box();
        Assert.Null(mesh.Validate());

        mesh.Colors = [Color.Red];
        Assert.Contains("colours", mesh.Validate());
        mesh.Colors = [];
        mesh.Normals = [];
        mesh.Uvs = [];
        // Shrinking the vertices does not throw, though the box's triangles now point past the
        // only one left; Validate is what finds it.
        mesh.Vertices = [Vector3.Zero];
        Assert.Contains("refers to vertex", mesh.Validate());
    }

    [Fact]
    public void Every_change_bumps_the_version_the_backend_uploads_by()
    {
        var mesh = Mesh.Plane();
        var seen = new HashSet<int> { mesh.Version };

        // Assigning equal contents still counts as a change.
        mesh.Vertices = [.. mesh.Vertices];
        Assert.True(seen.Add(mesh.Version));
        // Writing into the array passes no setter, so the mesh learns of it only through
        // MarkChanged.
        mesh.Vertices[0] = new Vector3(0, 5, 0);
        mesh.MarkChanged();
        Assert.True(seen.Add(mesh.Version));
        mesh.RecalculateNormals();
        Assert.True(seen.Add(mesh.Version));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
