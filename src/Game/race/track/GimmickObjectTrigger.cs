using Engine;

namespace Game.Race.Track;

/// <summary>Names the gimmick a trigger collider belongs to.</summary>
public sealed class GimmickObjectTrigger : Component
{
    public GimmickBase? gimmick;

    /// <summary>The linked gimmick as <typeparamref name="T"/>; none when no gimmick is linked. A gimmick of another kind is a scene error.</summary>
    public T? GetGimmick<T>() where T : GimmickBase => gimmick is null ? null : (T)gimmick;
}
