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
