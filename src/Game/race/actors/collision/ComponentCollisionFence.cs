using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// A locally simulated race vehicle touching a track fence: at most one response every 0.1 s of real time; a
/// running drift ends on the first touch. Vehicles simulated elsewhere take their pose from the sync.
/// </summary>
public class ComponentCollisionFence : ComponentCollisionFenceBase, ICollisionEnter, ICollisionStay
{
    public virtual void OnCollisionEnter(Contact contact) => OnContact(contact, true);

    public virtual void OnCollisionStay(Contact contact) => OnContact(contact, false);

    private void OnContact(Contact contact, bool enter)
    {
        if (TryTakeContact(contact, enter, out var info)) ImplCollisionImpuse(info);
    }
}
