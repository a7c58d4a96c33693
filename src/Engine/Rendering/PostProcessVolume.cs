using System.Numerics;

namespace Engine;

/// <summary>
/// A place where a <see cref="PostProcessProfile"/> applies: everywhere (<see cref="IsGlobal"/>) or inside a box of
/// <see cref="Size"/> around its transform's position, faded in over <see cref="BlendDistance"/> outside it. Cameras read
/// the volumes on the layers of their <see cref="CameraPipelineData.VolumeLayerMask"/> when their
/// <see cref="CameraPipelineData.RenderPostProcessing"/> is on; volumes blend from the lowest
/// <see cref="Priority"/> up (<see cref="PostProcessLook.Evaluate"/>).
/// </summary>
public sealed class PostProcessVolume : Component
{
    // The runtime's enabled volumes, in enabling order: a new runtime starts with none.
    private sealed class State
    {
        public readonly List<PostProcessVolume> Enabled = new();
    }

    private static List<PostProcessVolume> EnabledList => RuntimeServices.Of<State>().Enabled;

    public PostProcessProfile? Profile { get; set; }

    public bool IsGlobal { get; set; } = true;

    /// <summary>Size of the box (world axes, around the transform's position) of a local volume.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance outside the box over which the volume fades out (0: a hard edge).</summary>
    public float BlendDistance { get; set; }

    /// <summary>0..1: how much of the profile the volume gives at full strength.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Volumes of higher priority blend over those of lower priority; ties in enabling order.</summary>
    public float Priority { get; set; }

    /// <summary>Every enabled volume, in the order they were enabled.</summary>
    public static IReadOnlyList<PostProcessVolume> AllEnabled => EnabledList;

    /// <summary>How much the volume gives at <paramref name="point"/>: its weight inside, fading to 0 at the blend distance.</summary>
    public float WeightAt(Vector3 point)
    {
        var weight = Math.Clamp(Weight, 0f, 1f);
        if (IsGlobal || weight <= 0f) return weight;
        var half = Vector3.Abs(Size) * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(point - Transform.Position) - half, Vector3.Zero).Length();
        if (outside <= 0f) return weight;
        if (!(BlendDistance > 0f) || outside >= BlendDistance) return 0f;
        return weight * (1f - outside / BlendDistance);
    }

    public override void OnEnable()
    {
        var enabled = EnabledList;
        enabled.RemoveAll(static v => !Exists(v));
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    public override void OnDisable() => EnabledList.Remove(this);

    public override void OnDestroyed() => EnabledList.Remove(this);
}
