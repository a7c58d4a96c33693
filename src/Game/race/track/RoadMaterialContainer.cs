using Engine;

namespace Game.Race.Track;

/// <summary>
/// The track's road surfaces: per road object, the wheel-dust effect and road sound names. Built at creation from
/// <see cref="RoadMaterials"/> (a road listed twice keeps its first names, each refused entry logged) and registered
/// with the track manager. Main thread only.
/// </summary>
public sealed class RoadMaterialContainer : Component
{
    public const string DUPLICATE_ERROR = "To add a duplicate (";

    private readonly Dictionary<int, string> _dustDic = [];
    private readonly Dictionary<int, string> _sfxDic = [];

    public string BaseDustName { get; set; } = string.Empty;

    public string BaseSfxName { get; set; } = string.Empty;

    /// <summary>The surfaces of the scene, read at creation.</summary>
    public List<RoadMaterial> RoadMaterials { get; } = [];

    public override void OnCreate()
    {
        foreach (var material in RoadMaterials)
        {
            foreach (var road in material.RoadList)
            {
                if (road is null || !road.IsAlive) continue;
                if (!_dustDic.TryAdd(road.InstanceId, material.DustName)) Log.Error(DUPLICATE_ERROR + road.Name + ")", this);
                if (!_sfxDic.TryAdd(road.InstanceId, material.SfxName)) Log.Error(DUPLICATE_ERROR + road.Name + ")", this);
            }
        }

        TrackManager.FindExisting()?.SetTrackMeterialContainer(this);
    }

    /// <summary>Empty for id 0; the base name for a road not listed.</summary>
    public string GetDustName(int roadInstanceId) =>
        roadInstanceId == 0 ? string.Empty : _dustDic.TryGetValue(roadInstanceId, out var n) ? n : BaseDustName;

    /// <summary>Adds every dust effect name the roads of this track can give (the base one included, empty ones left out).</summary>
    public void CollectDustNames(ISet<string> names)
    {
        if (!string.IsNullOrEmpty(BaseDustName)) names.Add(BaseDustName);
        foreach (var material in RoadMaterials)
            if (!string.IsNullOrEmpty(material.DustName)) names.Add(material.DustName);
        foreach (var name in _dustDic.Values)
            if (!string.IsNullOrEmpty(name)) names.Add(name);
    }

    public string GetSfxName(int roadInstanceId) =>
        roadInstanceId == 0 ? string.Empty : _sfxDic.TryGetValue(roadInstanceId, out var n) ? n : BaseSfxName;

    /// <summary>One surface: its dust effect, its wheel sound and the road objects made of it.</summary>
    public sealed class RoadMaterial
    {
        public string DustName = string.Empty;
        public string SfxName = string.Empty;
        public List<SceneObject?> RoadList = [];
    }
}
