using Engine;

namespace Game.Race.Track;

/// <summary>
/// A trigger volume on the track that introduces the vehicles passing through it to the track manager, so that
/// collider lookups find their trackers.
/// </summary>
public sealed class TriggerObject : Component
{
    public enum TriggerPropertyType
    {
        Default = 0,
        Right = 1,
        Left = 2,
        Mat_grass = 3,
        Slip = 4,
        MAX = 5,
    }

    private TriggerPropertyType _triggerProperty;

    /// <summary>Scene value; the race does not read it.</summary>
    public TriggerPropertyType TriggerProperty { get => _triggerProperty; set => _triggerProperty = value; }

    public override void OnTriggerEnter(Collider other)
    {
        var track = TrackManager.Instance;
        var go = other.SceneObject;
        if (track.GetCollisionMovingTarget(go) is null) track.AddCollisionMovingTarget(go);
    }
}

/// <summary>A marker for objects placed on the terrain; no data or behaviour.</summary>
public sealed class TerrainAttachComponent : Component
{
}

/// <summary>Settings of the mesh-reduction step run when tracks are authored; the race reads none of them.</summary>
public sealed class OptimizeMesh : Component
{
    public const string OPTIMIZE_LEVEL_NAME = "_LV_";

    public float Quality { get; set; } = 0.4f;
    public int LodLevel { get; set; }
    public MeshRenderer? Renderer { get; set; }
    public Mesh? Mesh { get; set; }
    public string Path { get; set; } = string.Empty;
}
