using System.Numerics;
using Engine;

namespace Sample;

/// <summary>
/// Moves the parts of the code-built unlock effect on the game clock from the moment it is switched on: the flash
/// swells and fades, the ring widens and fades, the rays turn and breathe, the sparks fly out and fade. Its layer is
/// put over the canvas it plays in each time. Main thread.
/// </summary>
public sealed class UnlockBurstMotion : Component
{
    private float _elapsed;

    public Image? Flash { get; set; }
    public Image? Ring { get; set; }
    public Image? Rays { get; set; }
    public List<Image> Sparks { get; } = [];

    /// <summary>Seconds the whole show lasts (the effect's own time ends it).</summary>
    public float Duration { get; set; } = 1.5f;

    /// <summary>How far the sparks fly, in canvas units.</summary>
    public float SparkReach { get; set; } = 90f;

    /// <summary>The effect's own layer: drawn just above the canvas it plays in, so the page's later parts do not cover it.</summary>
    public Canvas? Layer { get; set; }

    public override void OnEnable()
    {
        _elapsed = 0f;
        if (Layer is { } layer && layer.ParentCanvas?.RootCanvas is { } under) layer.SortingOrder = under.SortingOrder + 1;
        Pose(0f);
    }

    public override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        Pose(Math.Clamp(_elapsed / Duration, 0f, 1f));
    }

    private void Pose(float t)
    {
        if (Flash is { } flash)
        {
            float f = Math.Clamp(t / 0.45f, 0f, 1f);
            flash.Transform.LocalScale = new Vector3(0.4f + 1.2f * Easing.Evaluate(Ease.OutCubic, f));
            flash.Alpha = 0.85f * (1f - f);
        }

        if (Ring is { } ring)
        {
            float r = Math.Clamp(t / 0.7f, 0f, 1f);
            ring.Transform.LocalScale = new Vector3(0.5f + 1.6f * Easing.Evaluate(Ease.OutCubic, r));
            ring.Alpha = 1f - r * r;
        }

        if (Rays is { } rays)
        {
            rays.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * MathF.PI * 0.6f);
            rays.Transform.LocalScale = new Vector3(0.8f + 0.25f * MathF.Sin(t * MathF.PI));
            rays.Alpha = MathF.Sin(t * MathF.PI) * 0.9f;
        }

        for (int i = 0; i < Sparks.Count; i++)
        {
            var spark = Sparks[i];
            float angle = i * MathF.Tau / Sparks.Count;
            float s = Math.Clamp((t - 0.05f) / 0.75f, 0f, 1f);
            float d = SparkReach * Easing.Evaluate(Ease.OutQuad, s);
            RectTransform.Of(spark.SceneObject).AnchoredPosition = new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d);
            spark.Alpha = s <= 0f ? 0f : 1f - s;
        }
    }
}
