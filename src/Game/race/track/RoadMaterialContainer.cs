namespace Game.Race.Track;

/// <summary>The track's road surfaces: per road renderer, the wheel-dust effect and road sound names.</summary>
public sealed class RoadMaterialContainer
{
    private readonly Dictionary<int, (string dust, string sfx)> _roads = [];

    public string BaseDustName { get; set; } = string.Empty;

    public string BaseSfxName { get; set; } = string.Empty;

    public void Set(int roadInstanceId, string dustName, string sfxName) => _roads[roadInstanceId] = (dustName, sfxName);

    /// <summary>Empty for id 0; the base name for a road not listed.</summary>
    public string GetDustName(int roadInstanceId) =>
        roadInstanceId == 0 ? string.Empty : _roads.TryGetValue(roadInstanceId, out var r) ? r.dust : BaseDustName;

    public string GetSfxName(int roadInstanceId) =>
        roadInstanceId == 0 ? string.Empty : _roads.TryGetValue(roadInstanceId, out var r) ? r.sfx : BaseSfxName;
}
