using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vellora.Host.Physics;

// Contact reports after each step: trigger overlaps first, then collision contacts.
// Everything is gathered before the first callback runs, so a callback that moves, removes or freezes
// bodies cannot disturb what this step reports.
public sealed partial class PhysicsWorld
{
    private struct TriggerHit
    {
        public ColliderEntry Trigger;
        public ColliderEntry Other;
    }

    private struct ContactPair
    {
        public long Key;
        public ColliderEntry A;
        public ColliderEntry B;
        public int First;
        public int Count;
    }

    // a pair's place in the reports: by its colliders, then by where the engine keeps it
    private struct PairOrder
    {
        public long Key;
        public int Index;
    }

    /// <summary>A shape near a trigger that it may report: its collider is neither the trigger's own nor on its body or an ignored layer.</summary>
    internal struct Neighbour
    {
        public ColliderEntry Other;
        public RigidBodyShape Shape;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Into;
        public void Add(in IDynamicTreeProxy item) => Into.Add(item);
    }

    private static readonly Comparison<ColliderEntry> seqOrder = (x, y) => x.Seq.CompareTo(y.Seq);
    // sized for a busy shaft up front, so a run does not grow them frame by frame
    private readonly List<IDynamicTreeProxy> proxyHits = new(64);
    private readonly List<ColliderEntry> overlapScratch = new(64);
    private readonly List<TriggerHit> triggerHits = new(64);
    private readonly List<ContactPair> pairs = new(256);
    private readonly List<ContactPair> found = new(256);
    private PairOrder[] pairOrder = new PairOrder[256];
    private readonly List<ContactPoint> rawPoints = new(512);
    private readonly List<ContactPoint> points = new(512);
    private readonly List<Arbiter> doomed = new();
    private readonly Collision collision = new();

    internal void ReportContacts()
    {
        if (disposed || world is null) return;
        try
        {
            GatherTriggers();
            GatherContacts();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Failed("contact reports", ex);
            triggerHits.Clear();
            pairs.Clear();
            return;
        }
        if (triggerHits.Count == 0 && pairs.Count == 0) return;

        inCallbacks = true;
        try
        {
            foreach (var h in triggerHits)
                DeliverTrigger(h.Trigger, h.Other);
            foreach (var p in pairs)
            {
                Deliver(p.A, p.B, p.First, p.Count, flip: false);
                Deliver(p.B, p.A, p.First, p.Count, flip: true);
            }
        }
        finally
        {
            inCallbacks = false;
            triggerHits.Clear();
            pairs.Clear();
        }
    }

    /// <summary>
    /// A trigger's neighbours within this reach are looked up once and kept: nothing from outside can reach a
    /// static trigger until some body has moved further than this, or a static collider moved. A trigger that
    /// rides a body looks twice as far, as it and what it meets may each have come this far.
    /// </summary>
    private const float TriggerReach = 1f;
    private bool neighboursKnown;

    private enum ReachAnswer : byte { Unknown, Stayed, Left }
    /// <summary>Whether a body left its reach, found as the step's results were carried back; used once.</summary>
    private ReachAnswer reachLeftThisStep;

    /// <summary>Every collider overlapping each trigger, found in the broad phase whatever the bodies' motion or sleep.</summary>
    private void GatherTriggers()
    {
        triggerHits.Clear();
        var reach = reachLeftThisStep;
        reachLeftThisStep = ReachAnswer.Unknown;
        if (neighboursKnown && (reach == ReachAnswer.Unknown ? AnyBodyLeftItsReach() : reach == ReachAnswer.Left)) neighboursKnown = false;
        if (!neighboursKnown) FindNeighbours();
        foreach (var t in triggers)
        {
            // every trigger with shapes on a body or of its own had its neighbours found
            if (!t.BuiltTrigger || t.Shapes.Count == 0 || t.Body is null || !t.NearKnown) continue;
            overlapScratch.Clear();
            for (int k = 0; k < t.Shapes.Count; k++)
            {
                var ts = t.Shapes[k];
                var box = ts.WorldBoundingBox;
                foreach (var n in t.Near[k])
                {
                    var o = n.Other;
                    if (overlapScratch.Contains(o)) continue;
                    var os = n.Shape;
                    if (os.RigidBody is not { IsValid: true }) continue;
                    var ob = os.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(in box, in ob)) continue;
                    ref var da = ref ts.RigidBody.Data;
                    ref var db = ref os.RigidBody.Data;
                    if (NarrowPhase.Overlap(in ts, in os, in da.Orientation, in db.Orientation, in da.Position, in db.Position))
                        overlapScratch.Add(o);
                }
            }
            overlapScratch.Sort(seqOrder);
            foreach (var o in overlapScratch) triggerHits.Add(new TriggerHit { Trigger = t, Other = o });
        }
    }

    // a body further than the reach from where it was when the neighbours were found, or turned, may have come into reach
    private bool AnyBodyLeftItsReach()
    {
        foreach (var b in bodies)
            if (LeftReach(b, in b.Body.Data)) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool LeftReach(BodyEntry b, in RigidBodyData d)
    {
        var moved = d.Position - b.NearPosition;
        if (moved.LengthSquared() > TriggerReach * TriggerReach) return true;
        return !b.TurnsFreely && !Same(d.Orientation, b.NearOrientation);
    }

    private void FindNeighbours()
    {
        neighboursKnown = true;
        foreach (var b in bodies)
        {
            ref var d = ref b.Body.Data;
            b.NearPosition = d.Position;
            b.NearOrientation = d.Orientation;
        }
        var tree = world!.DynamicTree;
        foreach (var t in triggers)
        {
            if (t.Body is null || t.Shapes.Count == 0)
            {
                t.NearKnown = false;
                continue;
            }
            RoomForNeighbours(t);
            t.NearKnown = true;
            var reach = new JVector(t.StaticBody != null ? TriggerReach : 2 * TriggerReach);
            for (int k = 0; k < t.Shapes.Count; k++)
            {
                var near = t.Near[k];
                near.Clear();
                var box = t.Shapes[k].WorldBoundingBox;
                var wide = new JBoundingBox(box.Min - reach, box.Max + reach);
                proxyHits.Clear();
                var sink = new ProxySink { Into = proxyHits };
                tree.Query(ref sink, in wide);
                // what it could never report until the neighbours are found again is left out now
                foreach (var proxy in proxyHits)
                {
                    if (proxy is not IOwnedShape owned) continue;
                    var o = owned.Owner;
                    if (o == t || o.Body == t.Body || (o.Owner != null && o.Owner == t.Owner)) continue;
                    if (ignored[t.Layer * 32 + o.Layer]) continue;
                    near.Add(new Neighbour { Other = o, Shape = (RigidBodyShape)proxy });
                }
            }
        }
    }

    /// <summary>
    /// Makes a trigger's neighbour lists when its shapes are built, a frame where the scene changed anyway: the
    /// search that fills them runs in whatever later frame a body leaves its reach, often a steady one.
    /// </summary>
    private static void RoomForNeighbours(ColliderEntry t)
    {
        int n = t.Shapes.Count;
        var had = t.Near;
        if (had.Length >= n) return;
        var near = new List<Neighbour>[n];
        for (int k = 0; k < n; k++)
            // room for a whole ball coming near, so a run does not grow them frame by frame
            near[k] = k < had.Length ? had[k] : new List<Neighbour>(128);
        t.Near = near;
    }

    /// <summary>The trigger neighbours are looked up again before the next reports (shapes were built, a static moved).</summary>
    private void ForgetNeighbours() => neighboursKnown = false;

    /// <summary>Every touching pair of colliders once, with its contact points, in a fixed order.</summary>
    private void GatherContacts()
    {
        pairs.Clear();
        found.Clear();
        rawPoints.Clear();
        points.Clear();
        // the engine keeps every contact, awake or asleep, in one list: each pair of shapes is there once
        var all = world!.RawData.Contacts;
        for (int k = 0; k < all.Length; k++)
        {
            ref var cd = ref all[k];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!colliderByShapeId.TryGetValue(cd.Key.Key1, out var a) || !colliderByShapeId.TryGetValue(cd.Key.Key2, out var c)) continue;
            if (a == c) continue;
            // most touching pairs are the ball's nodes on the walls: nobody on either side would hear of them
            if (!Heard(a) && !Heard(c)) continue;
            bool aFirst = a.Seq < c.Seq;
            int first = rawPoints.Count;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            AddPoint(ref cd.Contact0, mask, ContactData.MaskContact0, p1, p2, aFirst);
            AddPoint(ref cd.Contact1, mask, ContactData.MaskContact1, p1, p2, aFirst);
            AddPoint(ref cd.Contact2, mask, ContactData.MaskContact2, p1, p2, aFirst);
            AddPoint(ref cd.Contact3, mask, ContactData.MaskContact3, p1, p2, aFirst);
            found.Add(new ContactPair
            {
                Key = PairKey(a.Seq, c.Seq),
                A = aFirst ? a : c,
                B = aFirst ? c : a,
                First = first,
                Count = rawPoints.Count - first,
            });
        }
        if (found.Count == 0) return;
        var order = SortPairs();

        // a mesh collider meets another collider through several triangles: one pair, all its points
        var raw = CollectionsMarshal.AsSpan(rawPoints);
        for (int r = 0; r < order.Length; r++)
        {
            var p = found[order[r].Index];
            int start = points.Count;
            points.AddRange(raw.Slice(p.First, p.Count));
            if (pairs.Count > 0 && pairs[^1].Key == p.Key)
            {
                var merged = pairs[^1];
                merged.Count += p.Count;
                pairs[^1] = merged;
                continue;
            }
            p.First = start;
            pairs.Add(p);
        }
    }

    // whether a report to this side reaches anyone: no listener starts while the step's reports are delivered
    private static bool Heard(ColliderEntry side)
    {
        var obj = side.Object;
        if (obj.HasContactListener) return true;
        var bodyObj = side.Owner?.Component.SceneObject;
        return bodyObj != null && bodyObj != obj && bodyObj.HasContactListener;
    }

    // a step has a handful of touching pairs, mostly already in order: their keys are sorted in place, apart
    // from the pairs themselves, whose collider references would make every move a checked copy
    private ReadOnlySpan<PairOrder> SortPairs()
    {
        int n = found.Count;
        if (pairOrder.Length < n) pairOrder = new PairOrder[Math.Max(n, pairOrder.Length * 2)];
        var span = pairOrder.AsSpan(0, n);
        for (int i = 0; i < n; i++) span[i] = new PairOrder { Key = found[i].Key, Index = i };
        for (int i = 1; i < n; i++)
        {
            var p = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Key > p.Key)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = p;
        }
        return span;
    }

    // Points are stored as seen from the pair's lower collider: the normal points from the other side towards it.
    private void AddPoint(ref ContactData.Contact ct, uint mask, uint bit, in JVector pos1, in JVector pos2, bool body1IsA)
    {
        if ((mask & bit) == 0) return;
        var w1 = pos1 + ct.RelativePosition1;
        var w2 = pos2 + ct.RelativePosition2;
        var n = ct.Normal;
        // the engine pushes body 1 against the normal and body 2 along it
        var towardA = body1IsA ? -Conv.V(n) : Conv.V(n);
        float separation = JVector.Dot(w2 - w1, n);
        rawPoints.Add(new ContactPoint((Conv.V(w1) + Conv.V(w2)) * 0.5f, towardA, separation));
    }

    private void DeliverTrigger(ColliderEntry trigger, ColliderEntry other)
    {
        var host = scene.Host;
        var obj = trigger.Object;
        if (Gone(trigger) || Gone(other)) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Started && Hears(c, Component.CallbacksTrigger) && c.IsActiveAndEnabled) host.InvokeTrigger(c, other.Component);
        }
        var bodyObj = trigger.Owner?.Component.SceneObject;
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed)
        {
            comps = bodyObj.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Started && Hears(c, Component.CallbacksTrigger) && c.IsActiveAndEnabled) host.InvokeTrigger(c, other.Component);
            }
        }
    }

    private void Deliver(ColliderEntry self, ColliderEntry other, int first, int count, bool flip)
    {
        var obj = self.Object;
        if (Gone(self) || Gone(other) || !Heard(self)) return;
        var bodyObj = self.Owner?.Component.SceneObject;

        collision.SceneObject = other.Object;
        collision.Collider = other.Component;
        collision.RigidBody = other.Owner?.Component;
        collision.contacts.Clear();
        for (int i = first; i < first + count; i++)
        {
            var p = points[i];
            collision.contacts.Add(flip ? p with { Normal = -p.Normal } : p);
        }
        DeliverTo(obj);
        if (bodyObj != null && bodyObj != obj && !bodyObj.IsDestroyed) DeliverTo(bodyObj);
    }

    // a collider switched off, or its object deactivated, by an earlier report of this step hears no more
    private static bool Gone(ColliderEntry c) =>
        !c.Component.Enabled || c.Object.IsDestroyed || !c.Object.ActiveInHierarchy;

    // only components whose class has its own handler are told: the rest would hear a call that does nothing
    private static bool Hears(Component c, byte callback) => (Scene.CallbacksOf(c) & callback) != 0;

    private void DeliverTo(SceneObject obj)
    {
        var host = scene.Host;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Started && Hears(c, Component.CallbacksContact) && c.IsActiveAndEnabled) host.InvokeContact(c, collision);
        }
    }

    /// <summary>Removes existing contacts between collider pairs that may no longer touch.</summary>
    private void RemoveArbiters(Func<ColliderEntry, ColliderEntry, bool> shouldRemove)
    {
        doomed.Clear();
        foreach (var b in bodies)
        {
            foreach (var arbiter in b.Body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (!colliderByShapeId.TryGetValue(cd.Key.Key1, out var a) || !colliderByShapeId.TryGetValue(cd.Key.Key2, out var c)) continue;
                if (shouldRemove(a, c) && !doomed.Contains(arbiter)) doomed.Add(arbiter);
            }
        }
        foreach (var arbiter in doomed) world!.Remove(arbiter);
        doomed.Clear();
    }
}
