/*
 * Drives one moving object through a trail's whole life: points laid, shaded, aged out and
 * cleared. The stages share that trail, so each check relies on the state the one before it left.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public sealed class TrailRendererTests : EngineTest
{
    [Fact]
    public void Points_are_laid_by_distance_expire_by_time_and_clear()
    {
        var o = new SceneObject("Comet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 1f;
        trail.WidthCurve = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        trail.WidthMultiplier = 2f;
        trail.ColorGradient = ColorGradient.Between(Color.White, Color.Clear);

        for (int i = 0; i < 30; i++)
        {
            o.Transform.Position = new Vector3(i * 0.25f, 0f, 0f); // a point every fourth frame
            Runtime.Step(Dt);
        }
        Assert.Equal(8, trail.PointCount); // 0.5 s at 60 fps, laid every 4 frames
        for (int i = 1; i < trail.PointCount; i++) Assert.Equal(1f, trail.GetPoint(i).X - trail.GetPoint(i - 1).X, 4);
        Assert.True(trail.GetPointAge(0) < 0.5f);
        // Halfway along, the curve gives 0.5, which the multiplier doubles to 1.
        Assert.Equal(1f, trail.WidthAt(0.5f), 4);
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 4);

        trail.Emitting = false;
        // 31 frames last about 0.517 s, past the 0.5 s lifetime, so even the newest point expires.
        Runtime.RunFrames(31, Dt);
        Assert.Equal(0, trail.PointCount);
        trail.Emitting = true;
        // The object stands still, yet an empty trail takes a first point.
        Runtime.Step(Dt);
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
