using Engine;

namespace Game.Race.Actors;

/// <summary>What every vehicle component answers about itself.</summary>
public interface IComponentIdentity
{
    Type GetComponentType();

    ComponentBase GetComponent();
}

/// <summary>Runs once per physics step, in the order of <see cref="ComponentBase.FixedUpdateOrder"/>.</summary>
public interface IFixedUpdate : IComponentIdentity
{
    void OnFixedUpdate();
}

/// <summary>Runs once per frame, in the order of <see cref="ComponentBase.UpdateOrder"/>.</summary>
public interface IUpdate : IComponentIdentity
{
    void OnUpdate();
}

/// <summary>Runs once per frame after all frame work, in add order.</summary>
public interface ILateUpdate : IComponentIdentity
{
    void OnLateUpdate();
}

/// <summary>A contact of the actor's body begins (only contacts with at least one point arrive).</summary>
public interface ICollisionEnter : IComponentIdentity
{
    void OnCollisionEnter(Contact contact);
}

/// <summary>A contact of the actor's body lasts through a physics step.</summary>
public interface ICollisionStay : IComponentIdentity
{
    void OnCollisionStay(Contact contact);
}

public interface ITriggerEnter : IComponentIdentity
{
    void OnTriggerEnter(Collider other);
}

public interface ITriggerStay : IComponentIdentity
{
    void OnTriggerStay(Collider other);
}

public interface ITriggerExit : IComponentIdentity
{
    void OnTriggerExit(Collider other);
}

/// <summary>The actor's object is being destroyed.</summary>
public interface IDestroy : IComponentIdentity
{
    void Destroy();
}

/// <summary>
/// A vehicle component: a plain object owned by one actor, created by <see cref="ActorBase.AddComponent{T}"/>, which
/// links it to its owner, sets its two sort orders and calls <see cref="Init"/>. The actor calls it through the
/// interfaces it implements.
/// </summary>
public abstract class ComponentBase : IComponentIdentity
{
    /// <summary>Sort order in the physics-step dispatch (ascending; equal orders keep add order).</summary>
    public int FixedUpdateOrder;

    /// <summary>Sort order in the frame dispatch (ascending; equal orders keep add order).</summary>
    public int UpdateOrder;

    protected ActorBase? _owner;
    protected ActorVehicle? _vehicle;
    protected ActorUser? _user;

    public ActorBase? Owner => _owner;

    /// <summary>The owner when it is a vehicle actor, else null.</summary>
    public ActorVehicle? Vehicle => _vehicle;

    /// <summary>The owner when it is a race user, else null.</summary>
    public ActorUser? User => _user;

    public virtual Type GetComponentType() => GetType();

    public virtual ComponentBase GetComponent() => this;

    /// <summary>Reads constants and links; runs inside <see cref="ActorBase.AddComponent{T}"/>.</summary>
    public virtual void Init()
    {
    }

    public virtual void Refresh() => Init();

    public void SetOwner(ActorBase owner, int fixedupdateOrder, int updateOrder)
    {
        _owner = owner;
        _vehicle = owner as ActorVehicle;
        _user = owner as ActorUser;
        FixedUpdateOrder = fixedupdateOrder;
        UpdateOrder = updateOrder;
        Init();
    }

    public void SetSortOrderOfFixedUpdate(int inOrder) => FixedUpdateOrder = inOrder;

    public void SetSortOrderOfUpdate(int inOrder) => UpdateOrder = inOrder;
}

/// <summary>Orders physics-step components by <see cref="ComponentBase.FixedUpdateOrder"/>.</summary>
public sealed class FixedUpdateComparer : IComparer<IFixedUpdate>
{
    public static readonly FixedUpdateComparer Instance = new();

    public int Compare(IFixedUpdate? x, IFixedUpdate? y) =>
        Sign(x?.GetComponent().FixedUpdateOrder ?? 0, y?.GetComponent().FixedUpdateOrder ?? 0);

    internal static int Sign(int a, int b) => a > b ? 1 : a < b ? -1 : 0;
}

/// <summary>Orders frame components by <see cref="ComponentBase.UpdateOrder"/>.</summary>
public sealed class UpdateComparer : IComparer<IUpdate>
{
    public static readonly UpdateComparer Instance = new();

    public int Compare(IUpdate? x, IUpdate? y) =>
        FixedUpdateComparer.Sign(x?.GetComponent().UpdateOrder ?? 0, y?.GetComponent().UpdateOrder ?? 0);
}
