using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Hud;

/// <summary>A user shown on a minimap: its account, transform, index, team, actor type and rank.</summary>
public class MinimapObject
{
    private ActorVehicle? _user;

    public ActorVehicle? User => _user;

    public void Initialize(ActorVehicle user) => _user = user;

    private bool HasUser => _user is not null && EngineObject.Exists(_user);

    public virtual long AccountIdx => HasUser ? _user!.UserInfo.No : 0;

    public virtual Transform? Transform => HasUser ? _user!.Transform : null;

    public byte UserIndex => HasUser ? _user!.UserIndex : (byte)255;

    public TeamType TeamType => HasUser ? _user!.UserInfo.TeamType : 0;

    public ActorType ActorType => HasUser ? _user!.Type : 0;

    public int DriverSerialNo => HasUser ? _user!.UserInfo.DriverInfo?.SerialNo ?? 0 : 0;

    public int Rank => GetRank();

    public int GetRank() => HasUser && _user!.Driving is { } d ? d.CurRank : -1;

    /// <summary>The same user (account and user index) as <paramref name="other"/>.</summary>
    public virtual bool IsVaild(MinimapObject other) => HasUser && _user!.UserInfo.No == other.AccountIdx && _user.UserIndex == other.UserIndex;

    /// <summary>Shows this object's own picture on an icon whose parts are hidden; false leaves the car marks to the icon.</summary>
    public virtual bool InitIcon(MinimapIcon icon) => false;
}
