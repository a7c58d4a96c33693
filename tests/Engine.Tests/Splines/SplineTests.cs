/*
 * Checks spline arc length, evaluation, tangents, roll, edits, degenerate input and nearest-point
 * search through the spline's public calls. Small builders make the shapes, and the theories pick
 * them by name through Named, so the test data stays plain strings and numbers. Expected values
 * come from plain geometry or from dense sampling of EvaluatePosition. Time runs from 0 to 1 over
 * the whole spline, and matrix products apply their left factor first, as System.Numerics does.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Splines;

public class SplineTests
{
    // Bezier handle length that approximates a quarter circle.
    private const float Kappa = 0.5522848f;

    /// <summary>
    /// Places four mirrored knots a quarter turn apart, going from +X towards +Z. The handle
    /// direction is the derivative of the radial one, so it stands at a right angle to the radius;
    /// for radius 20 it is 0.5522848 * 20 = 11.05 long.
    /// </summary>
    private static Spline Circle(float radius, Vector3 centre = default)
    {
        // Closing supplies the fourth quarter, from the knot at 270 degrees back to the one at 0.
        var s = new Spline { Closed = true };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var along = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * (Kappa * radius);
            s.Add(SplineKnot.Mirrored(centre + radial * radius, along, Vector3.UnitY));
        }

        return s;
    }

    private static Spline Line(Vector3 from, Vector3 to) => Spline.FromPoints([from, to]);

    // Uneven handles: the curve parameter runs far from evenly along it, so arc-length mapping matters.
    private static Spline Wiggle() => new(
    [
        new SplineKnot(new Vector3(0, 0, 0), Vector3.Zero, new Vector3(0, 0, 40), Vector3.UnitY),
        new SplineKnot(new Vector3(30, 5, 30), new Vector3(-2, 0, -2), new Vector3(25, 0, 0), Vector3.UnitY),
        new SplineKnot(new Vector3(60, 0, 10), new Vector3(0, 0, 4), Vector3.Zero, Vector3.UnitY),
    ]);

    /// <summary>
    /// The diagonal runs from (1,1,1) to (8,8,8), 7 on each axis, so its length is sqrt(3) * 7,
    /// about 12.12. The names must match the arms of Named.
    /// </summary>
    public static TheoryData<string, float> LengthCases => new()
    {
        { "line", 10f },
        { "circle", 2f * MathF.PI * 20f },
        { "diagonal", MathF.Sqrt(3f) * 7f },
    };

    /// <summary>
    /// Any name other than the three listed gives the wiggle, so a new shape needs its own arm
    /// here.
    /// </summary>
    private static Spline Named(string name) => name switch
    {
        "line" => Line(Vector3.Zero, new Vector3(0, 0, 10)),
        "circle" => Circle(20f),
        "diagonal" => Line(new Vector3(1, 1, 1), new Vector3(8, 8, 8)),
        _ => Wiggle(),
    };

    [Theory]
    [MemberData(nameof(LengthCases))]
    public void Length_matches_the_geometry_in_own_and_world_space(string name, float expected)
    {
        var s = Named(name);
        // Four bezier quarters overshoot a true circle by about 0.03 %.
        Assert.Equal(expected, s.GetLength(), expected * 5e-4f);

        // Turning and shifting keep distances, so the world length must equal the spline's own.
        var rigid = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(100, -3, 40);
        Assert.Equal(s.GetLength(), s.GetLength(rigid), 1e-3f);

        // The uniform scale doubles every distance whatever its direction, so the curved shape has
        // a simple expected length too.
        var scaled = Matrix4x4.CreateScale(2f) * rigid;
        Assert.Equal(2f * s.GetLength(), s.GetLength(scaled), s.GetLength() * 1e-4f);
    }

    [Theory]
    [InlineData("line")]
    [InlineData("circle")]
    [InlineData("wiggle")]
    public void Time_is_proportional_to_distance(string name)
    {
        var s = Named(name);
        float length = s.GetLength();
        const int steps = 400;
        float walked = 0f;
        var prev = s.EvaluatePosition(0f);
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            var p = s.EvaluatePosition(t);
            // Adds up straight chords between equal time steps. For the 10 long line, t = 0.25
            // must have walked 2.5, give or take 0.02; a curve stepped by its raw bezier parameter
            // would drift from that wherever the handles are uneven.
            walked += Vector3.Distance(prev, p);
            prev = p;
            // The chord sum trails the arc slightly; the walked share must follow t.
            Assert.Equal(t * length, walked, length * 2e-3f);
        }
    }

    [Fact]
    public void Tangent_is_unit_and_along_the_curve_and_up_is_perpendicular()
    {
        var s = Wiggle();
        // Both ends are included, since the outermost knots of the wiggle have a zero handle on
        // their unused side.
        for (int i = 0; i <= 50; i++)
        {
            float t = i / 50f;
            var sample = s.Evaluate(t);
            Assert.Equal(1f, sample.Tangent.Length(), 1e-4f);
            Assert.Equal(1f, sample.Up.Length(), 1e-4f);
            Assert.Equal(0f, Vector3.Dot(sample.Tangent, sample.Up), 1e-4f);

            // Clamping makes the difference one-sided at t = 0 and t = 1, but the two points stay
            // apart, so Normalize has a direction to work with.
            var a = s.EvaluatePosition(Math.Max(0f, t - 1e-3f));
            var b = s.EvaluatePosition(Math.Min(1f, t + 1e-3f));
            // A dot product of 0.999 allows about 2.6 degrees between the measured direction and
            // the tangent.
            Assert.True(Vector3.Dot(Vector3.Normalize(b - a), sample.Tangent) > 0.999f, $"tangent at t={t}");
            Assert.True(sample.Up.Y > 0.5f, $"up stays upward at t={t}");
        }
    }

    [Fact]
    public void Up_vector_follows_the_knots_roll()
    {
        // Leans the second knot's up vector 45 degrees towards X, at right angles to the Z
        // direction of travel, so it can be expected back unchanged at the end.
        var banked = Vector3.Normalize(new Vector3(1, 1, 0));
        var s = new Spline(
        [
            SplineKnot.Mirrored(Vector3.Zero, new Vector3(0, 0, 10), Vector3.UnitY),
            SplineKnot.Mirrored(new Vector3(0, 0, 30), new Vector3(0, 0, 10), banked),
        ]);

        Assert.Equal(Vector3.UnitY, s.Evaluate(0f).Up);
        var end = s.Evaluate(1f).Up;
        Assert.Equal(banked.X, end.X, 1e-5f);
        Assert.Equal(banked.Y, end.Y, 1e-5f);
        // Halfway, X must lie between 0.2 and 0.707: a roll that switched at a knot would give one
        // of the two end values instead.
        var middle = s.Evaluate(0.5f).Up;
        Assert.True(middle.X > 0.2f && middle.X < banked.X, "roll is blended between knots");
    }

    [Fact]
    public void World_evaluation_applies_the_matrix()
    {
        var s = Wiggle();
        // There is no scale in this matrix, so a transformed unit tangent stays unit length and
        // can be compared without normalizing.
        var m = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5, 1, -2);
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            var own = s.Evaluate(t);
            var world = s.Evaluate(t, m);
            Assert.True(Vector3.Distance(Vector3.Transform(own.Position, m), world.Position) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(own.Tangent, m), world.Tangent) < 1e-4f);
            Assert.True(Vector3.Distance(s.EvaluatePosition(t, m), world.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Closing_a_spline_adds_the_return_curve()
    {
        var square = Spline.FromPoints([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)]);
        float open = square.GetLength();
        // Four knots make three curves while open, and t = 1 is the last knot.
        Assert.Equal(3, square.CurveCount);
        Assert.True(Vector3.Distance(square.EvaluatePosition(1f), new Vector3(0, 0, 10)) < 1e-4f);

        square.Closed = true;
        Assert.Equal(4, square.CurveCount);
        // The return gap is 10 wide, so the closed length must grow by about that much; 9 leaves
        // some slack. Time 1 now means the first knot again.
        Assert.True(square.GetLength() > open + 9f);
        Assert.True(Vector3.Distance(square.EvaluatePosition(1f), square.EvaluatePosition(0f)) < 1e-4f);
    }

    [Fact]
    public void Edits_rebuild_the_length_and_are_announced()
    {
        var s = Line(Vector3.Zero, new Vector3(0, 0, 10));
        var seen = new List<(int, SplineModification)>();
        // Subscribed after the line is built, so only the edits below are recorded. The length is
        // read before the first edit to make a stale stored value show up.
        s.Changed += (_, index, kind) => seen.Add((index, kind));
        Assert.Equal(10f, s.GetLength(), 1e-4f);

        // A knot is replaced whole through the indexer. Its incoming handle becomes a third of the
        // new 20 long span, which keeps the curve straight and its length exactly the distance.
        s[1] = s[1] with { Position = new Vector3(0, 0, 20), TangentIn = new Vector3(0, 0, -20f / 3f) };
        Assert.Equal(20f, s.GetLength(), 1e-3f);
        s.Add(new SplineKnot(new Vector3(0, 0, 30)));
        s.Closed = true;
        s.RemoveAt(0);

        // Each edit reports once, in call order, with the index it touched: the added knot is 2,
        // and -1 stands for a change to the spline as a whole.
        Assert.Equal(
            [(1, SplineModification.KnotChanged), (2, SplineModification.KnotAdded), (-1, SplineModification.ClosedChanged), (0, SplineModification.KnotRemoved)],
            seen);
    }

    [Fact]
    public void Degenerate_splines_answer_without_failing()
    {
        var empty = new Spline();
        Assert.Equal(0f, empty.GetLength());
        Assert.Equal(Vector3.Zero, empty.Evaluate(0.5f).Position);
        // With no knots there is nothing to be near, so the distance is infinite and loses any
        // comparison with a real one.
        Assert.True(float.IsPositiveInfinity(empty.GetNearestPoint(Vector3.One).Distance));

        var single = new Spline([new SplineKnot(new Vector3(3, 0, 4))]);
        Assert.Equal(0f, single.GetLength());
        Assert.Equal(new Vector3(3, 0, 4), single.EvaluatePosition(0.7f));
        // The only knot at (3,0,4) is a 3-4-5 triangle away from the origin.
        Assert.Equal(5f, single.GetNearestPoint(Vector3.Zero).Distance, 1e-5f);

        var line = Line(Vector3.Zero, new Vector3(0, 0, 10));
        // Times outside 0 to 1 clamp to the nearer end, and NaN counts as the start.
        Assert.Equal(Vector3.Zero, line.EvaluatePosition(-3f));
        Assert.Equal(Vector3.Zero, line.EvaluatePosition(float.NaN));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), line.EvaluatePosition(7f)) < 1e-5f);

        // Two knots at one place with no handles: zero length, still a defined direction and position.
        var point = new Spline([new SplineKnot(Vector3.One), new SplineKnot(Vector3.One)]);
        Assert.Equal(0f, point.GetLength());
        Assert.Equal(Vector3.One, point.Evaluate(0.5f).Position);
        Assert.Equal(1f, point.Evaluate(0.5f).Tangent.Length(), 1e-5f);
    }

    [Fact]
    public void Knots_with_non_finite_numbers_are_refused()
    {
        var s = new Spline();
        Assert.Throws<ArgumentException>(() => s.Add(new SplineKnot(new Vector3(float.NaN, 0, 0))));
        Assert.Throws<ArgumentException>(() => Spline.FromPoints([Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0)]));
        // The refused knot must not have been stored before the exception was thrown.
        Assert.Equal(0, s.Count);
    }

    /// <summary>
    /// Covers queries outside, inside and beside the circle, two near its seam, and points past an
    /// open end: (0,0,25) must settle on the line's end at distance 15.
    /// </summary>
    public static TheoryData<string, Vector3> NearestCases => new()
    {
        { "circle", new Vector3(30, 0, 0) },
        { "circle", new Vector3(0, 4, -13) },
        { "circle", new Vector3(-14.1f, 0, 14.2f) },
        { "circle", new Vector3(19.9f, 0, -0.05f) },
        { "wiggle", new Vector3(20, 0, 40) },
        { "wiggle", new Vector3(61, 2, 9) },
        { "wiggle", new Vector3(-5, 0, -5) },
        { "wiggle", new Vector3(45, -3, 20) },
        { "line", new Vector3(2, 0, 3.3f) },
        { "line", new Vector3(0, 0, 25) },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_point_agrees_with_a_dense_search(string name, Vector3 query)
    {
        var s = Named(name);
        // The second matrix scales the axes unevenly, which can change which point is nearest, so
        // the search has to measure in world space and not in the spline's own.
        foreach (var m in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(1.5f, 1f, 0.8f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(3, 0, -7) })
        {
            var found = s.GetNearestPoint(query, m, 4, 2);

            float bestDistance = float.PositiveInfinity, bestT = 0f;
            const int samples = 40000;
            for (int i = 0; i <= samples; i++)
            {
                float t = (float)i / samples;
                float d = Vector3.Distance(query, s.EvaluatePosition(t, m));
                // The strict comparison keeps the earliest time on a tie, so a query straight out
                // from the circle's seam can yield 0 where the search answers 1.
                if (d < bestDistance)
                {
                    bestDistance = d;
                    bestT = t;
                }
            }

            Assert.Equal(bestDistance, found.Distance, 2e-3f);
            Assert.True(Vector3.Distance(found.Point, s.EvaluatePosition(found.T, m)) < 0.02f, "point and time agree");
            // A circle's seam: t = 0 and t = 1 are the same place.
            float dt = MathF.Abs(found.T - bestT);
            // Takes the shorter way round the loop: times 0.9995 and 0.0005 differ by 0.999
            // directly but only by 0.001 across the seam.
            if (s.Closed) dt = MathF.Min(dt, 1f - dt);
            Assert.True(dt < 2e-3f, $"t {found.T} vs {bestT}");
        }
    }

    [Fact]
    public void Nearest_point_search_allocates_nothing()
    {
        var s = Circle(200f);
        var m = Matrix4x4.CreateTranslation(10, 0, 10);
        // Both calls of the measured loop run once before it, so the window holds no first-call cost of either.
        s.GetNearestPoint(Vector3.Zero, m);
        s.Evaluate(0.5f, m);
        float sum = 0f;
        // The delegate and its captured variables are created before the measured call, so they do
        // not count against the loop.
        Action window = () =>
        {
            for (int i = 0; i < 200; i++) sum += s.GetNearestPoint(new Vector3(i, 0, -i), m).Distance + s.Evaluate(i / 200f, m).Position.X;
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.True(sum > 0f);
    }
}
