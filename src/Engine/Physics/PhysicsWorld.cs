using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The rigid-body simulation of one engine runtime: keeps the simulated bodies in step with the scene's bodies and
/// colliders, integrates, and reports contacts and trigger overlaps through the component hooks.
/// </summary>
/// <remarks>
/// Order of one step: body and collider changes are picked up, transform writes become body poses, forces apply,
/// the simulation integrates, poses are written back to transforms, then the hooks run. Hooks run trigger events
/// first, then contact events; within each, enter, stay and exit are interleaved per pair in ascending pair order
/// (pairs are ordered by the instance ids of their two colliders); each pair's lower-id collider hears first.
/// </remarks>
internal sealed partial class PhysicsWorld : IPhysicsStepper, IDisposable
{
    private readonly World _world;
    // Room from the start for a race's colliders, triggers and bodies (32 cars with their parts, props, item objects).
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _triggers = new(256);
    private readonly List<RigidBody> _bodies = new(512);
    private readonly List<ConstantForce> _constantForces = new();
    private readonly List<BodyProxy> _proxies = new(512);
    private readonly List<MeshCollider> _meshColliders = new();
    private readonly List<BodyProxy> _sweepStale = new(64);
    private readonly List<Collider> _movingColliders = new();
    private bool _structureDirty;
    // Counts collider registrations and removals (caches of the collider set compare it).
    private int _registrations;
    private int _seenHierarchyVersion;
    private readonly Dictionary<ulong, IColliderPart> _parts = new();
    private Vector3 _appliedGravity = new(float.NaN);
    private int _stamp;

    public PhysicsWorld(object? runtime)
    {
        Runtime = runtime;
        _world = new World
        {
            AllowDeactivation = false,
            BroadPhaseFilter = new LayerFilter(this),
            // Contacts solved in a fixed order: the regular solver's reordering pass solves them in an order that
            // differs from run to run, so a seeded race (pieces of a broken wall tumbling on the road, cars meeting
            // them) came out differently each time it was run.
            SolveMode = SolveMode.Deterministic,
        };
        _world.DynamicTree.Filter = SamePartFilter;
        // Static leaves never move; re-optimising the tree every step buys nothing.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        JitterSets.ReserveWorld(_world, _reservedBodies = JitterSets.WorldBodies);
        ReservePairs(PairsReserved);
        WarmNarrowPhase();
        // The mesh pair set's comparer is made at the set's first use in optimised code (its type lookups, 80 B): now.
        _ = EqualityComparer<(ulong, ulong)>.Default;
        // The contact manifold's table is made at the first car-against-mesh contact: now.
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }

    /// <summary>Touching collider pairs the contact and trigger tables have room for from the start (a full grid of cars against the road, the walls and each other).</summary>
    public const int PairsReserved = 128;

    /// <summary>
    /// The penetration solver keeps its working heap per thread and makes it at its first deep contact: one query of
    /// two boxes inside each other here makes it with the world, on the thread that steps it, not at the first crash.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        var box = new ConvexSupport { Kind = 0, HalfExtents = new JVector(1f, 1f, 1f) };
        var other = box;
        var turn = Jitter2.LinearMath.JQuaternion.Identity;
        var at = JVector.Zero;
        var near = new JVector(0.1f, 0.05f, 0f);
        _ = NarrowPhase.MprEpa(in box, in other, in turn, in turn, in at, in near, out _, out _, out _, out _, 0f);
    }

    // Moving bodies the simulation's contact sets have room for (more are made room for as bodies register).
    private int _reservedBodies;

    /// <summary>The runtime this world serves (compared by reference to notice a new runtime).</summary>
    public object? Runtime { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public int StepCount => _stamp;

    internal World Simulation => _world;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _world.Dispose();
    }

    // ---- registration -------------------------------------------------------------------------------------------

    public void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        c.PhysicsSlot = _colliders.Count;
        _colliders.Add(c);
        if (c is MeshCollider mc) _meshColliders.Add(mc);
        _structureDirty = true;
        _registrations++;
        if (c.IsTrigger) AddTrigger(c);
        Attach(c, FindBody(c));
    }

    public void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        RemoveAt(_colliders, c.PhysicsSlot, static (x, i) => x.PhysicsSlot = i);
        c.PhysicsSlot = -1;
        if (c is MeshCollider mc) _meshColliders.Remove(mc);
        _structureDirty = true;
        _registrations++;
        if (c.TriggerSlot >= 0) RemoveTrigger(c);
        c.World = null;
    }

    public void Register(RigidBody b)
    {
        if (b.World is not null) return;
        b.World = this;
        b.PhysicsSlot = _bodies.Count;
        _bodies.Add(b);
        _structureDirty = true;
        if (_bodies.Count > _reservedBodies) JitterSets.ReserveWorld(_world, _reservedBodies += JitterSets.WorldBodies);
        BodyProxy proxy;
        if (b.ParkedProxy is { } parked && ReferenceEquals(parked.World, this) && parked.J.IsValid)
        {
            // A pooled object switched back on (a trap, a projectile) takes the body it had.
            b.ParkedProxy = null;
            proxy = parked;
        }
        else
        {
            var j = _world.CreateRigidBody();
            JitterSets.Reserve(j);
            proxy = new BodyProxy(this, j, b, null);
        }
        b.Proxy = proxy;
        AddProxy(proxy);
        proxy.ApplyFlags();
        // A kept body was put to sleep as static; it wakes, with the shapes it takes below, at the next step.
        if (!ReferenceEquals(proxy.J.Tag, proxy) || !proxy.J.IsActive) proxy.J.SetActivationState(true);
        proxy.PullPoseFromTransform();
        if (!b.IsKinematic)
        {
            proxy.Velocity = b.StoredVelocity;
            proxy.AngularVelocity = b.StoredAngularVelocity;
        }
        // Colliders below this body now belong to it.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c is MeshCollider) continue;
            var owner = FindBody(c);
            if (owner == b) { Detach(c); Attach(c, b); }
        }
        proxy.UpdateMass();
    }

    public void Unregister(RigidBody b)
    {
        if (b.World != this || b.Proxy is null) return;
        var proxy = b.Proxy;
        // The colliders move to whatever body is left above them, through a scratch list (no step runs meanwhile).
        var moving = _movingColliders;
        moving.Clear();
        moving.AddRange(proxy.Colliders);
        foreach (var c in moving) Detach(c);
        ParkBody(proxy, b);
        b.Proxy = null;
        RemoveAt(_bodies, b.PhysicsSlot, static (x, i) => x.PhysicsSlot = i);
        b.PhysicsSlot = -1;
        _structureDirty = true;
        b.World = null;
        foreach (var c in moving) if (c.IsActiveAndEnabled) Attach(c, FindBody(c));
        moving.Clear();
    }

    public void Register(ConstantForce f)
    {
        if (f.World is not null) return;
        f.World = this;
        f.PhysicsSlot = _constantForces.Count;
        _constantForces.Add(f);
    }

    public void Unregister(ConstantForce f)
    {
        if (f.World != this) return;
        RemoveAt(_constantForces, f.PhysicsSlot, static (x, i) => x.PhysicsSlot = i);
        f.PhysicsSlot = -1;
        f.World = null;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger && c.TriggerSlot < 0) AddTrigger(c);
        else if (!c.IsTrigger && c.TriggerSlot >= 0) RemoveTrigger(c);
        c.Proxy?.MarkMassDirty();
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        RemoveAt(_triggers, c.TriggerSlot, static (x, i) => x.TriggerSlot = i);
        c.TriggerSlot = -1;
    }

    private static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        if ((uint)slot >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    private void AddProxy(BodyProxy p)
    {
        p.Slot = _proxies.Count;
        _proxies.Add(p);
    }

    private void RemoveProxy(BodyProxy p)
    {
        RemoveAt(_proxies, p.Slot, static (x, i) => x.Slot = i);
        p.Slot = -1;
        if (p.SweepStale)
        {
            _sweepStale.Remove(p);
            p.SweepStale = false;
        }
        if (p.J.IsValid) _world.Remove(p.J);
    }

    /// <summary>The nearest enabled body on the collider's object or its ancestors; mesh colliders are always static.</summary>
    internal static RigidBody? FindBody(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
            {
                if (so.GetComponentAt(i) is RigidBody rb && rb.IsActiveAndEnabled) return rb;
            }
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? body)
    {
        if (c.Parts.Count == 0 || c is MeshCollider) RebuildParts(c);
        BodyProxy proxy;
        if (body?.Proxy is { } bp)
        {
            proxy = bp;
        }
        else if (c.ParkedProxy is { } parked && ReferenceEquals(parked.World, this) && parked.J.IsValid)
        {
            // A static collider switched back on takes its kept body (a gimmick's colliders go on and off all race).
            c.ParkedProxy = null;
            proxy = parked;
            AddProxy(proxy);
            proxy.ApplyFlags();
            proxy.PullPoseFromTransform();
        }
        else
        {
            var j = _world.CreateRigidBody();
            JitterSets.Reserve(j, isStatic: true, isMesh: c is MeshCollider);
            proxy = new BodyProxy(this, j, null, c);
            AddProxy(proxy);
            proxy.ApplyFlags();
            proxy.PullPoseFromTransform();
        }
        c.Proxy = proxy;
        proxy.Colliders.Add(c);
        proxy.Fit(c);
        foreach (var part in c.Parts)
        {
            proxy.J.AddShape(part.Shape, MassInertiaUpdateMode.Preserve);
            _parts[part.Shape.ShapeId] = part;
            if (part is MeshPart mp) { _meshParts.Add(mp); _meshPartsVersion++; }
            // Bodies never fall asleep here (events must run every step), so the simulation would keep static
            // pieces in the tree's moving set and refit all of them every step. Static pieces only move when
            // their transform is written, which re-inserts them explicitly.
            if (proxy.IsStatic) _world.DynamicTree.DeactivateProxy(part.Shape);
        }
        proxy.MarkMassDirty();
    }

    private void Detach(Collider c)
    {
        var proxy = c.Proxy;
        if (proxy is null) return;
        foreach (var part in c.Parts)
        {
            _parts.Remove(part.Shape.ShapeId);
            if (part is MeshPart mp)
            {
                _meshParts.Remove(mp);
                _meshPartsVersion++;
                ForgetMeshRayGroupsOf(mp);
            }
            if (part.Shape.RigidBody is not null && proxy.J.IsValid) proxy.J.RemoveShape(part.Shape, MassInertiaUpdateMode.Preserve);
        }
        proxy.Colliders.Remove(c);
        c.Proxy = null;
        if (!proxy.IsStatic) proxy.MarkMassDirty();
        else if (ReferenceEquals(proxy.StaticOwner, c) && proxy.Colliders.Count == 0) Park(proxy, c);
        else RemoveProxy(proxy);
    }

    /// <summary>
    /// Takes a static collider's body out of the step but keeps it, without shapes, in the simulation for the
    /// collider's next attach (see <see cref="ReleaseParked"/>); a body already kept is let go first.
    /// </summary>
    private void Park(BodyProxy proxy, Collider c)
    {
        RemoveAt(_proxies, proxy.Slot, static (x, i) => x.Slot = i);
        proxy.Slot = -1;
        if (proxy.SweepStale)
        {
            _sweepStale.Remove(proxy);
            proxy.SweepStale = false;
        }
        if (c.ParkedProxy is { } older && !ReferenceEquals(older, proxy)) ReleaseParked(older);
        c.ParkedProxy = proxy;
    }

    /// <summary>
    /// Takes a switched-off rigid body's simulated body out of the step but keeps it, without shapes and held still,
    /// for the component's next switch-on (a pooled object goes on and off all race); destroying the component lets it go.
    /// </summary>
    private void ParkBody(BodyProxy proxy, RigidBody b)
    {
        RemoveAt(_proxies, proxy.Slot, static (x, i) => x.Slot = i);
        proxy.Slot = -1;
        if (proxy.SweepStale)
        {
            _sweepStale.Remove(proxy);
            proxy.SweepStale = false;
        }
        if (!proxy.J.IsValid) return;
        proxy.J.Velocity = JVector.Zero;
        proxy.J.AngularVelocity = JVector.Zero;
        proxy.J.MotionType = MotionType.Static;
        if (b.ParkedProxy is { } older && !ReferenceEquals(older, proxy)) ReleaseParked(older);
        b.ParkedProxy = proxy;
    }

    /// <summary>Lets a kept body go (its component was destroyed).</summary>
    internal void ReleaseParked(BodyProxy proxy)
    {
        if (!IsDisposed && proxy.J.IsValid) _world.Remove(proxy.J);
    }

    /// <summary>A continuous body's velocity changed: its swept bounds are refreshed once before the next step.</summary>
    internal void SweepChanged(BodyProxy p) => _sweepStale.Add(p);

    private static void RebuildParts(Collider c)
    {
        c.Parts.Clear();
        c.FitValid = false;
        c.CreateParts();
    }

    // ---- the step -----------------------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (IsDisposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        _stamp++;
        long t = FramePhaseClock.Start();
        long w = EngineRuntime.WatchStart();
        SyncIn(dt);
        FramePhaseClock.Stop(FramePhase.PhysicsSyncIn, t);
        EngineRuntime.WatchEnd("physics: sync in", w);
        _world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));
        _stepDt = dt;
        _meshPairsThisStep.Clear();
        t = FramePhaseClock.Start();
        w = EngineRuntime.WatchStart();
        // Single-threaded: the mesh pair filter works in this world's scratch lists.
        _world.Step(dt, multiThread: false);
        FramePhaseClock.Stop(FramePhase.PhysicsSolver, t);
        EngineRuntime.WatchEnd("physics: solver", w);
        if (t != 0) FramePhaseClock.AddSolver(_world.DebugTimings);
        t = FramePhaseClock.Start();
        w = EngineRuntime.WatchStart();
        SyncOut();
        FramePhaseClock.Stop(FramePhase.PhysicsSyncOut, t);
        EngineRuntime.WatchEnd("physics: sync out", w);
        t = FramePhaseClock.Start();
        w = EngineRuntime.WatchStart();
        CollectContacts();
        EngineRuntime.WatchEnd("physics: contacts", w);
        w = EngineRuntime.WatchStart();
        CollectTriggers();
        FramePhaseClock.Stop(FramePhase.PhysicsCollect, t);
        EngineRuntime.WatchEnd("physics: triggers", w);
        t = FramePhaseClock.Start();
        w = EngineRuntime.WatchStart();
        Dispatch();
        FramePhaseClock.Stop(FramePhase.PhysicsDispatch, t);
        EngineRuntime.WatchEnd("physics: dispatch", w);
    }

    private void SyncIn(float dt)
    {
        var gravity = Physics.Gravity;
        if (gravity != _appliedGravity)
        {
            // Half of gravity is applied as a velocity change before the step and half by the simulation, which
            // makes a free fall follow ½·g·t² exactly at any step length.
            _world.Gravity = Conv.J(gravity * 0.5f);
            _appliedGravity = gravity;
        }

        SyncStructure();

        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            // The game corrects its cars' poses every step: a small correction keeps the body's contacts.
            if (p.Transform.Version != p.WrittenVersion) p.PullPoseFromTransform(keepContactsOnSmallMove: true, dt);
            for (int k = 0; k < p.Colliders.Count; k++)
            {
                var c = p.Colliders[k];
                if (c.SyncedGeometryVersion != c.GeometryVersion) { p.MarkMassDirty(); }
                else if (c.SyncedTransformVersion != c.Transform.Version) p.Refit(c);
            }
            if (p.MassDirty) p.UpdateMass();
            ApplyMaterial(p);
        }

        for (int i = 0; i < _constantForces.Count; i++)
        {
            var f = _constantForces[i];
            if (!f.SceneObject.TryGetComponent<RigidBody>(out var rb) || rb.Proxy is null) continue;
            var rot = rb.Proxy.ObjectRotation;
            rb.PendingForce += f.Force + Vector3.Transform(f.RelativeForce, rot);
            rb.PendingTorque += f.Torque + Vector3.Transform(f.RelativeTorque, rot);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = b.Proxy!;
            p.ApplyDamping(dt);
            if (b.IsKinematic)
            {
                b.PendingForce = b.PendingTorque = Vector3.Zero;
                if (b.HasMoveTarget) AimKinematic(p, b, dt);
                p.PreStepVelocity = p.Velocity;
                continue;
            }
            p.PreStepVelocity = p.Velocity;
            var v = p.J.Velocity;
            if (b.UseGravity) v += Conv.J(gravity * (0.5f * dt));
            var force = b.PendingForce;
            var torque = b.PendingTorque;
            b.PendingForce = b.PendingTorque = Vector3.Zero;
            if (force != Vector3.Zero)
            {
                // Same split as gravity: half now, half through the simulation's force accumulator.
                v += Conv.J(force * (0.5f * dt / b.Mass));
                var half = Conv.J(force * 0.5f);
                p.J.AddForce(half, true);
            }
            p.Velocity = Conv.V(v);
            if (torque != Vector3.Zero)
            {
                p.AngularVelocity += p.ApplyInverseInertia(torque * (0.5f * dt));
                p.J.Torque += Conv.J(torque * 0.5f);
            }
        }

        // Continuous bodies sweep their bounds by their velocity: once per step for those whose velocity changed. A body
        // listed twice (its velocity changed again after a pose pull refreshed it), or refreshed since with nothing
        // changed, is not stale any more: a second refresh would find the same bounds.
        for (int i = 0; i < _sweepStale.Count; i++)
        {
            var p = _sweepStale[i];
            if (p.SweepStale) p.RefreshBounds(dt);
        }
        _sweepStale.Clear();
    }

    /// <summary>
    /// Colliders whose owning body changed (bodies or colliders added or removed, re-parenting) move over; the walk
    /// runs only after such a change. Mesh colliders rebuild when their source, geometry or scale changed.
    /// </summary>
    private void SyncStructure()
    {
        int hierarchy = Transform.HierarchyVersion;
        if (_structureDirty || hierarchy != _seenHierarchyVersion)
        {
            _structureDirty = false;
            _seenHierarchyVersion = hierarchy;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                // A re-parented object may have changed a collider's place on its body.
                c.FitValid = false;
                var want = FindBody(c);
                if (want != c.Proxy?.Body || c.Proxy is null)
                {
                    Detach(c);
                    Attach(c, want);
                }
            }
        }

        for (int i = 0; i < _meshColliders.Count; i++)
        {
            var mc = _meshColliders[i];
            if (mc.Proxy is null || !(mc.SourceChanged || mc.SyncedGeometryVersion != mc.GeometryVersion || mc.NeedsRebuild(mc.Transform.LossyScale))) continue;
            if (mc.SourceChanged) mc.RefreshFromSource();
            Detach(mc);
            Attach(mc, null);
        }
    }

    private static void AimKinematic(BodyProxy p, RigidBody b, float dt)
    {
        var pos = p.ObjectPosition;
        var rot = p.ObjectRotation;
        p.Velocity = (b.MoveTargetPosition - pos) / dt;
        var delta = Conv.SafeRotation(b.MoveTargetRotation * Quaternion.Inverse(rot));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(Math.Max(0f, 1f - delta.W * delta.W));
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        p.AngularVelocity = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt) : Vector3.Zero;
    }

    private static void ApplyMaterial(BodyProxy p)
    {
        // The simulation keeps one friction and restitution per body: the first solid collider's material decides.
        for (int k = 0; k < p.Colliders.Count; k++)
        {
            var c = p.Colliders[k];
            if (c.IsTrigger) continue;
            var m = c.EffectiveMaterial;
            if (p.J.Friction != m.Friction) p.J.Friction = m.Friction;
            if (p.J.Restitution != m.Bounciness) p.J.Restitution = m.Bounciness;
            return;
        }
    }

    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = b.Proxy!;
            if (b.IsKinematic)
            {
                if (b.HasMoveTarget)
                {
                    b.HasMoveTarget = false;
                    var rot = Conv.SafeRotation(b.MoveTargetRotation);
                    p.J.Orientation = Conv.J(rot);
                    var t = p.Transform;
                    t.SetPositionAndRotation(b.MoveTargetPosition, rot);
                    p.PullPoseFromTransform();
                }
                p.Velocity = Vector3.Zero;
                p.AngularVelocity = Vector3.Zero;
                foreach (var c in p.Colliders) c.SyncedTransformVersion = c.Transform.Version;
                continue;
            }
            p.PushPoseToTransform();
        }
    }

    // ---- filters ------------------------------------------------------------------------------------------------

    private static bool SamePartFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody == sb.RigidBody) return false;
        return true;
    }

    /// <summary>
    /// Solid contacts only between solid colliders whose layers meet. Pairs with a mesh are answered here, triangle
    /// by triangle, and never reach the simulation's own shape test.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderPart a || proxyB is not IColliderPart b) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!Physics.CollisionMatrix.Meets(ca.Layer, cb.Layer)) return false;
            var ma = a as MeshPart;
            var mb = b as MeshPart;
            if (ma is null && mb is null) return true;
            if (ma is null) owner.CollideWithMesh(a.Shape, mb!);
            else if (mb is null) owner.CollideWithMesh(b.Shape, ma);
            return false;
        }
    }
}
