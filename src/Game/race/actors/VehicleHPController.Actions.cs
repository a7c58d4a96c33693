using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

public sealed partial class VehicleHPController
{
    /// <summary>What an HP change of one result does; the plain action does nothing.</summary>
    public class ActionBase(VehicleHPController parent)
    {
        protected readonly VehicleHPController _parent = parent;

        public virtual void Execute(ActorUser? attacker, DamageInfo damageInfo) { }
    }

    /// <summary>The local player hears of the hit; the racer enters its damage state.</summary>
    public sealed class ActionDamage(VehicleHPController parent) : ActionBase(parent)
    {
        // The notice's flag, boxed once: the player's every hit would box it anew.
        private static readonly object NotExploding = false;

        public override void Execute(ActorUser? attacker, DamageInfo damageInfo)
        {
            var owner = _parent._owner;
            if (owner.IsMe) VehicleNotify.SendKept(VehicleEvent.eType.DAMAGE, owner, NotExploding);
            owner.EnterActionState(ActorUser.ActionState.Damage, damageInfo);
        }
    }

    /// <summary>The racer explodes.</summary>
    public sealed class ActionExplosion(VehicleHPController parent) : ActionBase(parent)
    {
        public override void Execute(ActorUser? attacker, DamageInfo damageInfo) =>
            _parent._owner.EnterActionState(ActorUser.ActionState.Explosion, damageInfo, attacker!);
    }
}
