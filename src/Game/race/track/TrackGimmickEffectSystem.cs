using Game.Race.Actors;

namespace Game.Race.Track;

/// <summary>
/// The track gimmick effects acting on one racer; the gimmick effects build their work into it. Stand-in until the
/// gimmick effects are built.
/// </summary>
public sealed class TrackGimmickEffectSystem(ActorUser user)
{
    public ActorUser User { get; } = user;
}
