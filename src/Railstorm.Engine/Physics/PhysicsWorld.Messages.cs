/*
 * Turns the overlaps and contacts of a physics step into enter, stay and exit calls on components.
 * GatherTriggers finds overlaps by testing boxes and then shapes, while GatherCollisions reads the
 * contacts the physics library already holds. Both stamp the pairs they meet in a dictionary, and
 * CollectExits ends the pairs left with an older stamp, so _stamp must change between steps.
 * Messages wait in one list until Deliver walks it, which keeps handlers from running in the
 * middle of the gathering loops.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railstorm.Engine;

// Contact messages: trigger and collision enters, stays and exits, gathered then delivered.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Order matters: Deliver treats CollisionEnter and the kinds after it as solid contacts, so
    /// trigger kinds must stay in front.
    /// </summary>
    private enum MessageKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    /// <summary>
    /// What is remembered of a pair between steps. Being in the dictionary is what makes the next
    /// meeting a stay instead of an enter.
    /// </summary>
    private struct ContactState
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// Value of _stamp when the pair was last confirmed; any other value at the end of
        /// gathering means the contact is over.
        /// </summary>
        public int Stamp;

        // Poses the overlap was last tested at; unchanged poses keep the answer.
        public int VersionA;
        public int VersionB;
    }

    /// <summary>
    /// One message for one receiver, so a pair queues two. Velocity, contact and count keep their
    /// defaults for trigger messages and for exits of either sort.
    /// </summary>
    private struct PendingMessage
    {
        public MessageKind Kind;
        public Collider Receiver;
        public Collider Other;
        public Vector3 RelativeVelocity;
        public ContactPoint Contact;
        public int ContactCount;
    }

    /// <summary>
    /// The smaller id goes in the high half, so (7, 3) and (3, 7) both give 3 &lt;&lt; 32 | 7. The
    /// uint cast stops a negative low id from sign-extending over the high half.
    /// </summary>
    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private void GatherTriggers()
    {
        var tree = _world.DynamicTree;
        // A trigger nobody hears pairs only with colliders that hear; when none of those is near, its tree walk
        // through a pack of other deaf triggers (bullets' feelers) would find nothing.
        _hearerBoxes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is { } s && HearsTriggers(c)) _hearerBoxes.Add(s.WorldBoundingBox);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            // Relies on _triggers holding only colliders that have a shape; a null would throw
            // just below.
            var shape = trigger.Shape!;
            bool hears = HearsTriggers(trigger);
            var box = shape.WorldBoundingBox;
            if (!hears && !NearAny(_hearerBoxes, box)) continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, in box);
            // Triggers live in one tree per layer, so the mask leaves just the layers that hold
            // triggers and that this trigger's layer collides with.
            QueryTriggers(ref sink, (uint)_triggerLayers & _layerCollisions[trigger.GameObject.Layer], in box);
            SortCandidates();
            for (int k = 0; k < _candidates.Count; k++)
            {
                // The box query also finds the trigger itself.
                if (_candidates[k] is not ColliderShape other || other == shape) continue;
                var oc = other.Owner;
                if (oc.GameObject == trigger.GameObject) continue;
                if (oc.Body is not null && oc.Body == trigger.Body) continue;
                // Solid candidates came from the shared tree with no layer filter, so the layer
                // test is still needed here.
                if (!LayersCollide(trigger, oc)) continue;
                // Nobody on either side would hear of this overlap (bullets' feelers packed together, say).
                if (!hears && !HearsTriggers(oc)) continue;
                long key = PairKey(trigger.InstanceId, oc.InstanceId);
                // Looks up without adding, so a pair that fails the overlap test below leaves no
                // entry behind and cannot cause a false stay or exit.
                ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                bool exists = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state);
                // Two triggers find each other, once from each side; without this the second
                // meeting would queue a stay on top of the first one's messages.
                if (exists && state.Stamp == _stamp) continue;
                int versionA = PoseVersion(trigger), versionB = PoseVersion(oc);
                // The stored A and B follow whichever side was the trigger last time, so versions
                // are compared straight or crosswise. Only overlapping pairs are stored, hence
                // unchanged poses mean they still overlap.
                bool unchanged = exists && state.A == trigger && state.VersionA == versionA && state.VersionB == versionB
                    || exists && state.B == trigger && state.VersionB == versionA && state.VersionA == versionB;
                // A known pair that fails here keeps its old stamp, and CollectExits ends it.
                if (!unchanged && !Overlaps(shape, other)) continue;
                // Points the ref at a fresh entry; until then it is a null ref that must not be
                // read or written.
                if (!exists) state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out _);
                bool entering = !exists;
                state.A = trigger;
                state.B = oc;
                state.VersionA = versionA;
                state.VersionB = versionB;
                state.Stamp = _stamp;
                // The first step of an overlap gives an enter alone; stays begin with the next
                // step.
                var kind = entering ? MessageKind.TriggerEnter : MessageKind.TriggerStay;
                Queue(kind, trigger, oc, default, default, 0);
                Queue(kind, oc, trigger, default, default, 0);
            }
        }
        _candidates.Clear();
        CollectExits(_triggerPairs, MessageKind.TriggerExit);
    }

    private static bool NearAny(List<JBoundingBox> boxes, in JBoundingBox box)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            // Touching counts, as it does for the tree.
            if (b.Min.X <= box.Max.X && b.Max.X >= box.Min.X && b.Min.Y <= box.Max.Y && b.Max.Y >= box.Min.Y
                && b.Min.Z <= box.Max.Z && b.Max.Z >= box.Min.Z) return true;
        }
        return false;
    }

    private static bool DirectHears(Collider c)
    {
        foreach (var x in c.GameObject.Components) if (x is ITriggerEnter or ITriggerStay or ITriggerExit) return true;
        if (c.Body?.GameObject is { } b) foreach (var x in b.Components) if (x is ITriggerEnter or ITriggerStay or ITriggerExit) return true;
        return false;
    }

    /// <summary>Whether trigger messages about <paramref name="c"/> reach anyone: on its object or its body's.</summary>
    private static bool HearsTriggers(Collider c) =>
        c.GameObject.TriggerHearers > 0 || c.Body?.GameObject is { TriggerHearers: > 0 };

    /// <summary>Changes whenever the collider's volume may have moved or changed.</summary>
    private static int PoseVersion(Collider c) =>
        c.Body is { } rb && rb.Transform != c.Transform
            ? HashCode.Combine(c.SeenVersion, c.SeenBodyVersion, rb.SeenVersion, c.ShapeVersion)
            : HashCode.Combine(c.SeenVersion, c.Body?.SeenVersion ?? 0, c.ShapeVersion);

    /// <summary>
    /// Reports each pair of colliders once a step, from the first arbiter with live contacts that
    /// names it. The same arbiter can turn up under both of its bodies, and the stamp drops the
    /// repeat.
    /// </summary>
    private void GatherCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can exist with no contact point in use. Skipping it leaves the pair
                // unstamped, so a contact that was lasting ends.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_shapesById.TryGetValue(data.Key.Key1, out var s1) || !_shapesById.TryGetValue(data.Key.Key2, out var s2)) continue;
                var c1 = s1.Owner;
                var c2 = s2.Owner;
                long key = PairKey(c1.InstanceId, c2.InstanceId);
                ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_collisionPairs, key, out bool exists);
                if (exists && state.Stamp == _stamp) continue;
                bool entering = !exists;
                state.A = c1;
                state.B = c2;
                state.Stamp = _stamp;

                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                int count = 0;
                ContactPoint first = default;
                // The low four mask bits tell which contact slots are in use. With mask 1010 in
                // binary, slots 1 and 3 count: the point comes from Contact1 and the count is 2.
                for (int n = 0; n < 4; n++)
                {
                    if ((data.UsageMask & (1u << n)) == 0) continue;
                    if (count == 0)
                    {
                        var contact = n switch
                        {
                            0 => data.Contact0,
                            1 => data.Contact1,
                            2 => data.Contact2,
                            _ => data.Contact3,
                        };
                        // The contact stores its place as an offset from body 1, so that body's
                        // position is added to get a world point.
                        first = new ContactPoint((b1.Position + contact.RelativePosition1).ToV(), contact.Normal.ToV(), 0f);
                    }
                    count++;
                }
                // Bodies are those of the arbiter; map each collider to its side.
                bool c1OnBody1 = ShapeBody(s1) == b1;
                // Velocities from before the solver acted: the speed at which they met.
                var v1 = c1.Body?.PreStepVelocity ?? Vector3.Zero;
                // A collider without a body counts as standing still.
                var v2 = c2.Body?.PreStepVelocity ?? Vector3.Zero;
                var kind = entering ? MessageKind.CollisionEnter : MessageKind.CollisionStay;
                var normal = first.Normal;
                // Jitter's normal points from body 1 to body 2; each side gets it pointing towards itself.
                var towardsC1 = c1OnBody1 ? -normal : normal;
                // If c1 moves at (10, 0, 0) and c2 has no body, c1 is told (-10, 0, 0) and c2 (10,
                // 0, 0); the normals are opposite too.
                Queue(kind, c1, c2, v2 - v1, new ContactPoint(first.Point, towardsC1, 0f), count);
                Queue(kind, c2, c1, v1 - v2, new ContactPoint(first.Point, -towardsC1, 0f), count);
            }
        }
        CollectExits(_collisionPairs, MessageKind.CollisionExit);
    }

    /// <summary>
    /// The collider's own body wins over the one of the rigidbody it is attached to; null when it
    /// has neither.
    /// </summary>
    private static RigidBody? ShapeBody(ColliderShape s) => s.Owner.OwnBody ?? s.Owner.Body?.Body;

    /// <summary>
    /// Must run after every pair of the step has been stamped. Ended pairs are removed, so if the
    /// two meet again it is a new enter.
    /// </summary>
    private void CollectExits(Dictionary<long, ContactState> pairs, MessageKind exit)
    {
        _staleKeys.Clear();
        foreach (var (key, state) in pairs)
        {
            if (state.Stamp == _stamp) continue;
            _staleKeys.Add(key);
            Queue(exit, state.A, state.B, default, default, 0);
            Queue(exit, state.B, state.A, default, default, 0);
        }
        foreach (var key in _staleKeys) pairs.Remove(key);
        _staleKeys.Clear();
    }

    private void Queue(MessageKind kind, Collider receiver, Collider other, Vector3 relativeVelocity, ContactPoint contact, int count)
    {
        // Only the receiver is checked: when one collider of a pair is destroyed, the survivor
        // still gets its exit, with the destroyed one as the other side.
        if (receiver.IsDestroyed) return;
        _messages.Add(new PendingMessage
        {
            Kind = kind,
            Receiver = receiver,
            Other = other,
            RelativeVelocity = relativeVelocity,
            Contact = contact,
            ContactCount = count,
        });
    }

    private void Deliver()
    {
        for (int i = 0; i < _messages.Count; i++)
        {
            var m = _messages[i];
            var receiver = m.Receiver;
            // Checked again because a handler earlier in this list may have destroyed the receiver
            // since it was queued.
            if (receiver.IsDestroyed) continue;
            var go = receiver.GameObject;
            if (go.IsDestroyed) continue;
            var collision = m.Kind >= MessageKind.CollisionEnter
                ? new Collision(receiver, m.Other, m.RelativeVelocity, m.Contact, m.ContactCount)
                : default;
            DeliverTo(go, in m, in collision);
            var bodyObject = receiver.Body?.GameObject;
            // A rigidbody's object also hears of colliders carried by other objects, after the
            // collider's own object. The inequality keeps a message from arriving twice when both
            // are the same.
            if (bodyObject is not null && bodyObject != go && !bodyObject.IsDestroyed) DeliverTo(bodyObject, in m, in collision);
        }
        _messages.Clear();
    }

    private void DeliverTo(GameObject go, in PendingMessage m, in Collision collision)
    {
        var components = go.Components;
        // Components added by a handler join in; removal waits for the end of the frame.
        for (int r = 0; r < components.Count; r++)
        {
            var component = components[r];
            // A component destroyed by an earlier handler can still be in the list.
            if (component.IsDestroyed) continue;
            try
            {
                switch (m.Kind)
                {
                    case MessageKind.TriggerEnter: (component as ITriggerEnter)?.OnTriggerEnter(m.Other); break;
                    case MessageKind.TriggerStay: (component as ITriggerStay)?.OnTriggerStay(m.Other); break;
                    case MessageKind.TriggerExit: (component as ITriggerExit)?.OnTriggerExit(m.Other); break;
                    case MessageKind.CollisionEnter: (component as ICollisionEnter)?.OnCollisionEnter(collision); break;
                    case MessageKind.CollisionStay: (component as ICollisionStay)?.OnCollisionStay(collision); break;
                    case MessageKind.CollisionExit: (component as ICollisionExit)?.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) when (e is not EngineCallbackException)
            {
                // One failing handler does not keep the message from the remaining components; an
                // EngineCallbackException is not caught and leaves Deliver as well.
                Runtime.ReportException(e, component);
            }
        }
    }
}
