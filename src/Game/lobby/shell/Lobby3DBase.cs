using Engine;

namespace Game.Lobby.Shell;

/// <summary>
/// The base of a 3D lobby area model. Stand-in for the 3D lobby's area base until it is built: a model that serves
/// areas of the lobby and has no camera, driver or vehicle of its own.
/// </summary>
public abstract class Lobby3DBase : Component
{
    public virtual Camera? Cam => null;

    public virtual float CamDist => 0f;

    public virtual System.Numerics.Vector3 CamAngles => System.Numerics.Vector3.Zero;

    public abstract void Initialize(Lobby3DController parent);
}
