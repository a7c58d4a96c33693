using Engine;

namespace Game.Race.Track;

/// <summary>A further trigger collider of a jump link: forwards its contacts to the nearest link above it.</summary>
public sealed class JumpLinkTriggerChild : Component
{
    private JumpLinkTrigger? _parent;

    public override void OnCreate() => _parent = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<JumpLinkTrigger>(includeInactive: true);

    public override void OnTriggerEnter(Collider other) => _parent?.OnTriggerEnter(other);

    public override void OnTriggerStay(Collider other) => _parent?.OnTriggerStay(other);
}
