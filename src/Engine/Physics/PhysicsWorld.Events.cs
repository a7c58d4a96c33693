/*
 * Turns the solid contacts and trigger overlaps of a simulation step into enter, stay and exit
 * hooks on components. CollectContacts reads the solver's active contacts and CollectTriggers
 * searches the tree around the trigger colliders; both report what touches through Touch, which
 * keeps one pooled record per collider pair and marks it with the current _stamp. Dispatch has to
 * follow them under the same stamp, because it takes a held record without that stamp as a pair
 * that has parted. It sorts the resulting events, delivers them to both sides and only then
 * returns the ended records to the pool.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Surfaces closer than this count as touching.</summary>
    internal const float ContactTolerance = 0.01f;

    /// <summary>
    /// The state of one touching pair, held from its first touch until its exit has been delivered,
    /// then reused for another pair. A is the collider with the lower InstanceId, so the pair has
    /// one record whichever side reports it.
    /// </summary>
    private sealed class PairRecord
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Refreshed at the first touch of a step and otherwise left alone, so an exit still
        /// reaches the bodies the colliders had when they last touched.
        /// </summary>
        public RigidBody? BodyA, BodyB;
        public long Key;
        /// <summary>
        /// The _stamp of the last step in which the pair touched; comparing it with the current one
        /// tells a live pair from an ended one.
        /// </summary>
        public int Seen;
        /// <summary>
        /// Stays true between steps while the pair touches; Touch reads it to tell an enter from a
        /// stay, and Gather clears it when it issues the exit.
        /// </summary>
        public bool Active;
        public bool IsNew;
        public readonly Contact ForA = new();
        public readonly Contact ForB = new();
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private readonly struct PairEvent(PairRecord pair, EventKind kind, bool trigger)
    {
        public readonly PairRecord Pair = pair;
        public readonly EventKind Kind = kind;
        public readonly bool Trigger = trigger;
    }

    private readonly Dictionary<long, PairRecord> _contactPairs = new();
    private readonly Dictionary<long, PairRecord> _triggerPairs = new();
    private readonly Stack<PairRecord> _pairPool = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // Pieces one trigger query has room for from the start (a trigger among a full grid, its walls and the road).
    private const int CandidatesReserved = 256;
    /// <summary>
    /// Triggers come before contacts, then lower keys first: a trigger pair with key 9 precedes a
    /// contact pair with key 3. Keys are unique within a table, so the order of delivery does not
    /// depend on the order in which the dictionaries enumerate.
    /// </summary>
    private static readonly Comparison<PairEvent> EventOrder = (x, y) =>
        x.Trigger != y.Trigger ? (x.Trigger ? -1 : 1) : x.Pair.Key.CompareTo(y.Pair.Key);

    /// <summary>
    /// Lets the tree query append to a list without a delegate. The struct holds only the list
    /// reference, so a copy of it still fills the same list.
    /// </summary>
    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Packs the first id into the high 32 bits and the second into the low 32: ids 3 and 7 give 3
    /// * 4294967296 + 7 = 12884901895. The uint cast keeps a negative second id from spreading its
    /// sign over the high half. Callers pass the lower id first, or the same pair would get two
    /// keys.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>
    /// Finds or creates the pair's record and marks it as touching in this step. swapped is true
    /// when x became side B, which the caller needs to hand its per-side data to the right Contact.
    /// </summary>
    private PairRecord Touch(Dictionary<long, PairRecord> pairs, Collider x, Collider y, out bool swapped)
    {
        swapped = x.InstanceId > y.InstanceId;
        var a = swapped ? y : x;
        var b = swapped ? x : y;
        long key = PairKey(a, b);
        if (!pairs.TryGetValue(key, out var rec))
        {
            if (_pairPool.Count == 0) GrowPairPool();
            rec = _pairPool.Pop();
            rec.A = a;
            rec.B = b;
            rec.Key = key;
            rec.Active = false;
            rec.Seen = 0;
            pairs.Add(key, rec);
        }
        // Only the first touch of a step resets the record; later ones, from other parts or
        // triangles of the same colliders, must keep the points gathered so far.
        if (rec.Seen != _stamp)
        {
            rec.Seen = _stamp;
            // Has to be read before Active is set on the next line, or no pair would ever count as
            // new.
            rec.IsNew = !rec.Active;
            rec.Active = true;
            rec.BodyA = a.Proxy?.Body;
            rec.BodyB = b.Proxy?.Body;
            rec.ForA.ThisCollider = a; rec.ForA.Collider = b;
            rec.ForB.ThisCollider = b; rec.ForB.Collider = a;
            rec.ForA.Clear();
            rec.ForB.Clear();
            // Measured from the velocities before the step, as the solve has already changed the
            // current ones. Stays and exits skip this, so they keep the value from the enter.
            if (rec.IsNew)
            {
                var va = a.Proxy?.PreStepVelocity ?? Vector3.Zero;
                var vb = b.Proxy?.PreStepVelocity ?? Vector3.Zero;
                rec.ForA.RelativeVelocity = va - vb;
                rec.ForB.RelativeVelocity = vb - va;
            }
        }
        return rec;
    }

    /// <summary>Room in the pair tables for <paramref name="count"/> touching pairs and as many pair records, made now.</summary>
    private void ReservePairs(int count)
    {
        _contactPairs.EnsureCapacity(count);
        _triggerPairs.EnsureCapacity(count / 2);
        // A step's events are at most one per held pair; the trigger query finds at most the bodies a pair touches.
        _events.EnsureCapacity(count + count / 2);
        _candidates.EnsureCapacity(CandidatesReserved);
        while (_pairPool.Count < count) _pairPool.Push(new PairRecord());
    }

    /// <summary>
    /// Records come in batches as large as the pairs already held (at least 16), so the pool, like the pair tables,
    /// doubles: a race reaches its peak of touching pairs after a few growths, not one allocation per new peak.
    /// </summary>
    private void GrowPairPool()
    {
        // With 40 contact pairs and 10 trigger pairs held, 50 records are made; with 3 pairs held,
        // 16.
        int batch = Math.Max(16, _contactPairs.Count + _triggerPairs.Count);
        for (int i = 0; i < batch; i++) _pairPool.Push(new PairRecord());
    }

    /// <summary>
    /// Merges the solver's contact sets into one record per collider pair; a collider made of
    /// several parts, or a mesh with a set per triangle, can supply several sets for the same pair.
    /// </summary>
    private void CollectContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        if (FramePhaseClock.Enabled) FramePhaseClock.ContactPairs += contacts.Length;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Key2 may be a triangle's contact id rather than a piece's own id; TryGetPart
            // resolves both kinds. Sets whose ids belong to no known piece are skipped.
            if (!TryGetPart(cd.Key.Key1, out var p1) || !TryGetPart(cd.Key.Key2, out var p2)) continue;
            var c1 = p1.Owner;
            var c2 = p2.Owner;
            if (c1 == c2) continue;
            var pos1 = cd.Body1.Data.Position;
            var pos2 = cd.Body2.Data.Position;
            PairRecord? rec = null;
            bool swapped = false;
            for (int k = 0; k < 4; k++)
            {
                // A contact counts when it is valid now or pushed in this step's solve: one the solve pushed apart
                // loses its validity bit in the same step, yet its impulse was applied.
                if ((cd.UsageMask & ((1u << k) | (1u << (k + 4)))) == 0) continue;
                ref var c = ref ContactAt(ref cd, k);
                var n = Conv.V(c.Normal);
                var w1 = Conv.V(pos1 + c.RelativePosition1);
                var w2 = Conv.V(pos2 + c.RelativePosition2);
                // Negative while the surfaces overlap: with n = (0, 1, 0), w1 at height 0 and w2
                // at height -0.02, this gives -0.02.
                float separation = Vector3.Dot(w2 - w1, n);
                float impulse = c.Impulse;
                // Speculative points can exist while the surfaces are still apart. One 0.03 apart
                // without impulse is skipped, but one that was pushed in the solve counts at any
                // distance.
                if (separation > ContactTolerance && impulse <= 0f) continue;
                // Deferred until a point qualifies, so a set with only distant points neither
                // starts a pair nor keeps one alive.
                rec ??= Touch(_contactPairs, c1, c2, out swapped);
                // The simulation's normal pushes the second shape along it: that side is pushed along n.
                var forFirst = new ContactPoint { Point = (w1 + w2) * 0.5f, Normal = -n, Separation = separation, Impulse = impulse };
                var forSecond = new ContactPoint { Point = forFirst.Point, Normal = n, Separation = separation, Impulse = impulse };
                var toA = swapped ? forSecond : forFirst;
                var toB = swapped ? forFirst : forSecond;
                rec.ForA.AddPoint(toA);
                rec.ForB.AddPoint(toB);
                // The sum goes on after AddPoint has run out of room at MaxPoints, so the total
                // also covers points that are not listed. An impulse of 5 along n = (0, 1, 0) adds
                // (0, -5, 0) for the first collider and (0, 5, 0) for the second.
                rec.ForA.Impulse += toA.Normal * impulse;
                rec.ForB.Impulse += toB.Normal * impulse;
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Finds overlaps by a box query for each part of a trigger, then cheap filters, then an exact
    /// shape test on what is left.
    /// </summary>
    private void CollectTriggers()
    {
        var sink = new ListSink(_candidates);
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Proxy is null) continue;
            var tBody = t.Proxy.Body;
            int tLayer = t.Layer;
            for (int p = 0; p < t.Parts.Count; p++)
            {
                var tp = t.Parts[p].Shape;
                var box = tp.WorldBoundingBox;
                _candidates.Clear();
                _world.DynamicTree.Query(ref sink, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderPart op) continue;
                    var o = op.Owner;
                    if (o == t || o.Proxy is null) continue;
                    var oBody = o.Proxy.Body;
                    // Two colliders without a body do not report each other.
                    if (tBody is null && oBody is null) continue;
                    // Colliders that share a proxy belong together and must not trigger one
                    // another.
                    if (o.Proxy == t.Proxy) continue;
                    if (!Physics.TriggerMatrix.Meets(tLayer, o.Layer)) continue;
                    // One overlapping part is enough, so a pair already marked in this step skips
                    // the exact test. This also covers two triggers that find each other, since
                    // the key is built in the same id order from either side.
                    if (_triggerPairs.TryGetValue(t.InstanceId < o.InstanceId ? PairKey(t, o) : PairKey(o, t), out var seen) && seen.Seen == _stamp) continue;
                    var os = op.Shape;
                    if (tp is MeshPart || os is MeshPart)
                    {
                        // Two meshes are not tested against each other, as Overlaps needs one
                        // convex piece. It tests single triangles, so a piece inside a closed mesh
                        // that touches no triangle is not reported.
                        if (tp is MeshPart && os is MeshPart) continue;
                        if (!(tp is MeshPart m1 ? Overlaps(m1, os) : Overlaps((MeshPart)os, tp))) continue;
                        Touch(_triggerPairs, t, o, out _);
                        continue;
                    }
                    var ja = tp.RigidBody;
                    var jb = os.RigidBody;
                    var qa = ja.Orientation; var qb = jb.Orientation;
                    var pa = ja.Position; var pb = jb.Position;
                    if (!NarrowPhase.Overlap(in tp, in os, in qa, in qb, in pa, in pb)) continue;
                    Touch(_triggerPairs, t, o, out _);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Gathers all events before the first hook runs, so hooks are not called while a pair table is
    /// being enumerated.
    /// </summary>
    private void Dispatch()
    {
        _events.Clear();
        Gather(_triggerPairs, trigger: true);
        Gather(_contactPairs, trigger: false);
        if (_events.Count == 0) return;
        _events.Sort(EventOrder);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            Deliver(pair.A, pair.BodyA, e, pair.B, pair.ForA);
            Deliver(pair.B, pair.BodyB, e, pair.A, pair.ForB);
        }
        // Ended records are recycled only after all deliveries, because the hooks read their
        // Contact objects. Clearing the references keeps the pool from holding on to colliders and
        // bodies.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind != EventKind.Exit) continue;
            var pairs = e.Trigger ? _triggerPairs : _contactPairs;
            pairs.Remove(e.Pair.Key);
            e.Pair.A = e.Pair.B = null!;
            e.Pair.BodyA = e.Pair.BodyB = null;
            e.Pair.ForA.ThisCollider = e.Pair.ForA.Collider = null!;
            e.Pair.ForB.ThisCollider = e.Pair.ForB.Collider = null!;
            _pairPool.Push(e.Pair);
        }
        _events.Clear();
    }

    /// <summary>
    /// Makes one event per pair: enter or stay if it has the current stamp, exit if it was active
    /// but was not touched. It changes records but not the table, which keeps the enumeration
    /// valid.
    /// </summary>
    private void Gather(Dictionary<long, PairRecord> pairs, bool trigger)
    {
        foreach (var rec in pairs.Values)
        {
            if (rec.Seen == _stamp) _events.Add(new PairEvent(rec, rec.IsNew ? EventKind.Enter : EventKind.Stay, trigger));
            else if (rec.Active)
            {
                rec.Active = false;
                // An exit therefore carries no points and zero impulse; RelativeVelocity is left
                // as it was.
                rec.ForA.Clear();
                rec.ForB.Clear();
                _events.Add(new PairEvent(rec, EventKind.Exit, trigger));
            }
        }
    }

    /// <summary>
    /// Notifies the collider's own object, then its body's object if that is a different one, so an
    /// object holding both is told once. If the collider no longer exists, its body is not told
    /// either.
    /// </summary>
    private static void Deliver(Collider self, RigidBody? body, in PairEvent e, Collider other, Contact contact)
    {
        if (!EngineObject.Exists(self)) return;
        var so = self.SceneObject;
        DeliverTo(so, e, other, contact);
        if (body is not null && EngineObject.Exists(body) && body.SceneObject != so) DeliverTo(body.SceneObject, e, other, contact);
    }

    private static void DeliverTo(SceneObject so, in PairEvent e, Collider other, Contact contact)
    {
        // Checked again here because a hook that ran earlier in this dispatch may have destroyed
        // the object.
        if (!EngineObject.Exists(so)) return;
        var flag = (e.Trigger, e.Kind) switch
        {
            (true, EventKind.Enter) => ComponentHooks.TriggerEnter,
            (true, EventKind.Stay) => ComponentHooks.TriggerStay,
            (true, _) => ComponentHooks.TriggerExit,
            (false, EventKind.Enter) => ComponentHooks.ContactEnter,
            (false, EventKind.Stay) => ComponentHooks.ContactStay,
            _ => ComponentHooks.ContactExit,
        };
        // The count is read again on each pass, as a hook may add or remove components.
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var comp = so.GetComponentAt(i);
            if ((comp.OverriddenHooks & flag) == 0 || !comp.IsActiveAndEnabled) continue;
            long w = EngineRuntime.WatchStart();
            try
            {
                switch (flag)
                {
                    case ComponentHooks.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case ComponentHooks.TriggerStay: comp.OnTriggerStay(other); break;
                    case ComponentHooks.TriggerExit: comp.OnTriggerExit(other); break;
                    case ComponentHooks.ContactEnter: comp.OnContactEnter(contact); break;
                    case ComponentHooks.ContactStay: comp.OnContactStay(contact); break;
                    default: comp.OnContactExit(contact); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, comp);
            }
            EngineRuntime.WatchEnd(e.Trigger ? "physics: trigger hook" : "physics: contact hook", comp, w);
        }
    }
}
