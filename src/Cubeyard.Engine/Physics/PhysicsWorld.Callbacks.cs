/*
 * Turns overlaps and contacts found during a physics step into trigger and collision callbacks on
 * behaviours. Step calls ScanTriggers once Jitter has stepped and poses are written back, then
 * DeliverContacts, then DeliverTriggers. Contacts arrive earlier, through handlers that
 * ListenForContacts hooks to each rigid body, and wait in contactEvents. Trigger pairs persist
 * from step to step in pairs and pairsByKey, which must hold the same pairs. Game code runs only
 * in the two delivery passes, after the scan has finished with the shared query list.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// Trigger and collision callbacks. After each step every trigger asks the tree what its box
/// touches and tests those shapes exactly; pairs are remembered between steps to tell enter, stay
/// and exit apart. A pair whose collider was disabled or destroyed is simply not found again, so it
/// gets its exit at the next step and nothing after. Collisions come from Jitter's contact events,
/// gathered during the step and delivered after it.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private enum Phase { Enter, Stay, Exit }

    /// <summary>
    /// A class, not a struct, so that Touch can update seenStep through the dictionary and have the
    /// list see the same change.
    /// </summary>
    private sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        /// <summary>
        /// The bodies at the time of entering. Delivery falls back on them when a collider has
        /// since been detached, so its former body still hears the exit.
        /// </summary>
        public Rigidbody? aBody, bBody;
        public int seenStep;
    }

    private readonly struct TriggerEvent
    {
        public readonly Phase phase;
        public readonly TriggerPair pair;
        public TriggerEvent(Phase phase, TriggerPair pair) { this.phase = phase; this.pair = pair; }
    }

    private readonly struct ContactEvent
    {
        public readonly bool begin;
        public readonly Collider a, b;
        /// <summary>
        /// Velocity of b's body minus that of a's, or zero when the contact ends.
        /// </summary>
        public readonly Vector3 relativeVelocity;
        public ContactEvent(bool begin, Collider a, Collider b, Vector3 relativeVelocity)
        {
            this.begin = begin;
            this.a = a;
            this.b = b;
            this.relativeVelocity = relativeVelocity;
        }
    }

    private readonly Dictionary<(long, long), TriggerPair> pairsByKey = new();
    private readonly List<TriggerPair> pairs = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly List<ContactEvent> contactEvents = new();

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int triggerPairCount => pairs.Count;

    private void ScanTriggers()
    {
        // Step has already raised stepCount, so this number is new to every pair kept from the
        // previous scan.
        int step = stepCount;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider? t = triggers[i];
            // An empty slot or a trigger without a shape finds nothing, so its old pairs run out
            // below.
            if (t?.shape is not { } ts) continue;
            // This is the candidates list that every query refills; no other query may run before
            // the inner loop ends.
            List<IDynamicTreeProxy> touching = Touching(ts);
            for (int j = 0; j < touching.Count; j++)
            {
                if (touching[j] is not ColliderShape os || os == ts) continue;
                Collider o = os.collider;
                // Two triggers meet once: the one made first does the test.
                if (o.isTrigger && o.instanceId < t.instanceId) continue;
                // Colliders of one rigid body do not trigger each other; two static ones, both
                // attached to null, still can.
                if (t.attachedTo is not null && t.attachedTo == o.attachedTo) continue;
                if (!settings.Collides(t.gameObject.layer, o.gameObject.layer)) continue;
                if (!Overlapping(ts, os)) continue;
                Touch(t, o, step);
            }
        }
        // Closes up the list in place, keeping its order. With pairs P, Q, R and Q not seen, R
        // moves to index 1, kept ends at 2 and one entry is cut from the tail.
        int kept = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            TriggerPair p = pairs[i];
            if (p.seenStep == step) { pairs[kept++] = p; continue; }
            pairsByKey.Remove(Key(p.a, p.b));
            triggerEvents.Add(new TriggerEvent(Phase.Exit, p));
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    /// <summary>
    /// Smaller id first, so the order of the arguments does not matter: ids 7 and 3 give (3, 7)
    /// either way.
    /// </summary>
    private static (long, long) Key(Collider a, Collider b) => a.instanceId < b.instanceId ? (a.instanceId, b.instanceId) : (b.instanceId, a.instanceId);

    private void Touch(Collider trigger, Collider other, int step)
    {
        var key = Key(trigger, other);
        if (pairsByKey.TryGetValue(key, out TriggerPair? pair))
        {
            pair.seenStep = step;
            triggerEvents.Add(new TriggerEvent(Phase.Stay, pair));
            return;
        }
        pair = new TriggerPair { a = trigger, b = other, aBody = trigger.attachedTo, bBody = other.attachedTo, seenStep = step };
        pairsByKey.Add(key, pair);
        pairs.Add(pair);
        triggerEvents.Add(new TriggerEvent(Phase.Enter, pair));
    }

    private void DeliverTriggers()
    {
        // Callbacks may register or remove colliders; the events were all gathered first.
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            TriggerEvent e = triggerEvents[i];
            TriggerPair p = e.pair;
            SendTrigger(p.a, p.a.attachedTo ?? p.aBody, p.b, e.phase);
            SendTrigger(p.b, p.b.attachedTo ?? p.bBody, p.a, e.phase);
        }
        triggerEvents.Clear();
    }

    private static void SendTrigger(Collider self, Rigidbody? body, Collider other, Phase phase)
    {
        SendTrigger(self.gameObject, other, phase);
        // A collider on a child object also reports to its rigid body's object; the comparison
        // keeps a shared object from being told twice.
        if (body is not null && body.gameObject != self.gameObject) SendTrigger(body.gameObject, other, phase);
    }

    private static void SendTrigger(GameObject go, Collider other, Phase phase)
    {
        ref ComponentList list = ref go.components;
        int n = list.Count;
        // n is fixed beforehand, so components added by a callback wait for the next event; the
        // second test guards against a list that shrank meanwhile.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Jitter's contact events for one rigid body's Jitter body; both bodies of a pair raise them, one of them records.</summary>
    private void ListenForContacts(Rigidbody rb, JRigidBody b)
    {
        // The world is looked up when the event fires, so a body that has left its world records
        // nothing.
        b.BeginCollide += arbiter => rb.world?.RecordContact(rb, arbiter, true);
        b.EndCollide += arbiter => rb.world?.RecordContact(rb, arbiter, false);
    }

    private void RecordContact(Rigidbody rb, Arbiter arbiter, bool begin)
    {
        if (disposed || rb.body is not { } self) return;
        JRigidBody other = arbiter.Body1 == self ? arbiter.Body2 : arbiter.Body1;
        // Of two rigid bodies the one with the lower id records: for 4 and 9, the call for 9
        // returns here. Static bodies carry no Rigidbody tag, so the rigid body touching them
        // records.
        if (other.Tag is Rigidbody otherRb && otherRb.world == this && otherRb.instanceId < rb.instanceId) return;
        var key = arbiter.Handle.Data.Key;
        Collider? mine = ColliderOf(self, key.Key1, key.Key2);
        Collider? theirs = ColliderOf(other, key.Key1, key.Key2);
        if (mine is null || theirs is null) return;
        Vector3 relative = begin ? (other.Velocity - self.Velocity).ToV() : Vector3.zero;
        contactEvents.Add(new ContactEvent(begin, mine, theirs, relative));
    }

    /// <summary>The collider whose shape on the body is one of the pair's (a static group carries many).</summary>
    private static Collider? ColliderOf(JRigidBody body, ulong shape1, ulong shape2)
    {
        foreach (RigidBodyShape shape in body.Shapes)
            if (shape is ColliderShape s && (s.ShapeId == shape1 || s.ShapeId == shape2)) return s.collider;
        return null;
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < contactEvents.Count; i++)
        {
            ContactEvent e = contactEvents[i];
            SendContact(e.a, new Collision(e.b, e.b.attachedTo, e.relativeVelocity), e.begin);
            // The sign flips because each side gets the other's velocity relative to its own: if a
            // rests and b falls at (0, -3, 0), a receives (0, -3, 0) and b receives (0, 3, 0).
            SendContact(e.b, new Collision(e.a, e.a.attachedTo, -e.relativeVelocity), e.begin);
        }
        contactEvents.Clear();
    }

    private static void SendContact(Collider self, Collision collision, bool begin)
    {
        SendContact(self.gameObject, collision, begin);
        if (self.attachedTo is { } body && body.gameObject != self.gameObject) SendContact(body.gameObject, collision, begin);
    }

    private static void SendContact(GameObject go, Collision collision, bool begin)
    {
        ref ComponentList list = ref go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (begin) b.OnCollisionEnter(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
