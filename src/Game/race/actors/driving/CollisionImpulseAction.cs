namespace Game.Race.Actors;

/// <summary>A collision's side, carried for whoever reacts to it.</summary>
public sealed class CollisionImpulseAction : ImpulseAction
{
    public CollisionType CollisionType;

    public override bool IsFinished => true;
}
