using Engine;

namespace Game.Race.Track;

/// <summary>
/// A gimmick effect registered with the track manager. The gimmick subsystem derives its effects from this and
/// fills in what they do; the base does nothing.
/// </summary>
public class GimmickEffect : Component
{
    protected int _id;

    public int Id { get => _id; set => _id = value; }

    /// <summary>The track is being left: drop listeners and pending work.</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>End this gimmick's hold on a racer.</summary>
    public virtual void ReceiveEnd(object user)
    {
    }

    /// <summary>Back to the start state (race preview).</summary>
    public virtual void ResetGimmick()
    {
    }
}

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
