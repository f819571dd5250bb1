/*
 * Runs a world of colliders and rigid bodies held in static lists that Register fills and that
 * Compact prunes once MarkDirty has been called. Step copies the active colliders into s_states,
 * and TestPair works on those copies, with Overlap measuring a pair and Resolve separating it.
 * Contacts are remembered between steps as sets of pair keys, so enter and exit events come from
 * comparing this step's set with the last one. Events are queued while pairs are tested and reach
 * component hooks only at the end of the step. Raycast stands apart from this and reads the live
 * colliders, not the copies.
 */
using System.Numerics;

namespace Orla;

/// <summary>
/// The physics world: gravity, the fixed-step integration of <see cref="RigidBody"/> objects, contacts between
/// colliders and ray casts. Each physics step (see <see cref="Engine.Step"/>): bodies integrate; every pair of
/// active colliders with a rigid body on at least one side is tested; solid pairs that overlap are pushed apart
/// (static and kinematic sides do not move) and lose their approaching velocity; then enter and exit hooks run on
/// both objects, for pairs that started or stopped touching in this step. Hooks run after all pairs are resolved,
/// so they may move, create or destroy objects freely.
/// </summary>
public static class Physics
{
    /// <summary>Distance within which resting solid colliders still count as touching.</summary>
    public const float TouchTolerance = 0.01f;

    private static readonly List<Collider> s_colliders = new();
    private static readonly List<RigidBody> s_bodies = new();
    private static readonly Predicate<Collider> s_deadCollider = static c => c.IsDestroyed;
    private static readonly Predicate<RigidBody> s_deadBody = static b => b.IsDestroyed;
    private static readonly uint[] s_layerMasks = CreateLayerMasks();
    /// <summary>
    /// Scratch snapshots for one step, filled from index 0 by GatherColliders. The array doubles
    /// when full and is kept between steps.
    /// </summary>
    private static ColliderState[] s_states = new ColliderState[64];

    // The reports of the contact being announced, filled anew for each (see Collision); valid while its hooks run.
    private static readonly ContactPoint[] s_contactA = new ContactPoint[1];
    private static readonly ContactPoint[] s_contactB = new ContactPoint[1];
    private static readonly Collision s_collisionA = new();
    private static readonly Collision s_collisionB = new();
    /// <summary>
    /// Keys of solid pairs that touched in the previous step; s_touchingNext collects those of the
    /// current one. Step swaps the two sets at its end, so both are reused. The overlapping sets do
    /// the same for trigger pairs.
    /// </summary>
    private static HashSet<long> s_touching = new();
    private static HashSet<long> s_touchingNext = new();
    private static HashSet<long> s_overlapping = new();
    private static HashSet<long> s_overlappingNext = new();
    /// <summary>
    /// Colliders behind each key that is touching or overlapping. A key holds only ids, so an exit
    /// needs this record to find whom to tell. Entries are added on enter and removed on exit.
    /// </summary>
    private static readonly Dictionary<long, PairRecord> s_pairs = new();
    private static readonly List<ContactEvent> s_events = new();
    private static readonly List<long> s_scratchKeys = new();
    private static bool s_dirty;

    /// <summary>Acceleration of gravity in units per second squared (default (0, −9.81, 0)).</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of colliders known to the physics (active or not).</summary>
    public static int ColliderCount => s_colliders.Count;

    /// <summary>
    /// What the pair tests need to know of one collider, read once per step so that transforms and
    /// parents are not walked again for each pair. It is passed by ref because Resolve moves it
    /// along with the body.
    /// </summary>
    private struct ColliderState
    {
        public Collider Collider;
        public RigidBody? Body;
        public AxisBox Bounds;
        public bool IsSphere;
        public Vector3 SphereCenter;
        public float Radius;
        /// <summary>
        /// True only with an active, non-kinematic body. A kinematic body still makes contacts, but
        /// weighs nothing in Resolve and so is not pushed.
        /// </summary>
        public bool Dynamic;
        public int Layer;
    }

    private readonly struct PairRecord
    {
        public PairRecord(Collider a, Collider b, bool trigger)
        {
            A = a;
            B = b;
            Trigger = trigger;
        }

        public Collider A { get; }

        public Collider B { get; }

        public bool Trigger { get; }
    }

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public ContactPoint Contact;
        public Vector3 ImpactVelocity;
    }

    /// <summary>Allows or stops contacts between objects of two layers (both ways). All layers interact by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is not in [0, 31].</exception>
    public static void SetLayersInteract(int layerA, int layerB, bool interact)
    {
        // The cast to uint turns a negative layer into a very large number, so one comparison
        // rejects both ends of the range.
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        }

        if (interact)
        {
            // Both rows are written to keep the table symmetric; TestPair looks up only one of
            // them.
            s_layerMasks[layerA] |= 1u << layerB;
            s_layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            s_layerMasks[layerA] &= ~(1u << layerB);
            s_layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>True when objects of the two layers make contacts.</summary>
    public static bool LayersInteract(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (s_layerMasks[layerA] & (1u << layerB)) != 0;

    /// <summary>
    /// The nearest collider hit by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>, among active colliders on layers in <paramref name="layerMask"/>;
    /// triggers only with <paramref name="hitTriggers"/>. A ray starting inside a shape hits it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        // A direction shorter than about 1e-6 cannot be normalized reliably, so it counts as a
        // miss.
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        // Starts at the range limit and shrinks with each hit, so one comparison handles both the
        // maximum distance and the nearest hit. At equal distance the collider later in the list
        // wins.
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!c.IsActiveAndEnabled || (c.IsTrigger && !hitTriggers) || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            float dist;
            Vector3 normal;
            // Both helpers expect a unit direction, which makes their result a distance in world
            // units. Spheres are tested exactly, other shapes by their world box.
            bool ok = c is SphereCollider s
                ? RaySphere(origin, dir, s.WorldCenter, s.WorldRadius, out dist, out normal)
                : RayBox(origin, dir, c.Bounds, out dist, out normal);
            if (ok && dist <= best)
            {
                best = dist;
                hit = new RayHit(c, origin + dir * dist, normal, dist);
                found = true;
            }
        }

        return found;
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RayHit, float, int, bool)"/>, without the hit details.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    internal static void Register(Collider c) => s_colliders.Add(c);

    internal static void Register(RigidBody b) => s_bodies.Add(b);

    internal static void MarkDirty() => s_dirty = true;

    /// <summary>
    /// Drops destroyed colliders and bodies in one pass over each list, and does nothing unless
    /// MarkDirty was called since the last pass. Until it runs, ColliderCount still includes the
    /// destroyed ones.
    /// </summary>
    internal static void Compact()
    {
        if (!s_dirty)
        {
            return;
        }

        s_colliders.RemoveAll(s_deadCollider);
        s_bodies.RemoveAll(s_deadBody);
        s_dirty = false;
    }

    /// <summary>
    /// Returns the world to its starting state, including gravity and layer rules. Open contacts
    /// are forgotten without exit hooks, and queued events are dropped.
    /// </summary>
    internal static void Reset()
    {
        s_colliders.Clear();
        s_bodies.Clear();
        s_touching.Clear();
        s_touchingNext.Clear();
        s_overlapping.Clear();
        s_overlappingNext.Clear();
        s_pairs.Clear();
        s_events.Clear();
        Gravity = new Vector3(0f, -9.81f, 0f);
        var fresh = CreateLayerMasks();
        // The mask array is readonly, so the defaults are copied into it rather than replacing it.
        Array.Copy(fresh, s_layerMasks, fresh.Length);
        s_dirty = false;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    internal static void Step(float dt)
    {
        // Bodies move first, so that the snapshots taken next describe where the colliders are
        // after this step's motion.
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var b = s_bodies[i];
            if (b.IsActiveAndEnabled)
            {
                b.Integrate(dt);
            }
        }

        int n = GatherColliders();
        s_touchingNext.Clear();
        s_overlappingNext.Clear();
        for (int i = 0; i < n; i++)
        {
            // Starting at i + 1 tests each pair once and never a collider against itself. With n
            // colliders that is n(n − 1)/2 tests, for example 4950 for 100.
            for (int j = i + 1; j < n; j++)
            {
                TestPair(ref s_states[i], ref s_states[j]);
            }
        }

        // Exits must be collected before the swap below, while the first set still holds the
        // previous step and the second the current one.
        CollectExits(s_touching, s_touchingNext, EventKind.CollisionExit);
        CollectExits(s_overlapping, s_overlappingNext, EventKind.TriggerExit);
        (s_touching, s_touchingNext) = (s_touchingNext, s_touching);
        (s_overlapping, s_overlappingNext) = (s_overlappingNext, s_overlapping);
        // Clears the used slots so that the array does not keep colliders and bodies reachable
        // after they are gone.
        for (int i = 0; i < n; i++)
        {
            s_states[i] = default;
        }

        DispatchEvents();
    }

    /// <summary>
    /// Fills s_states with the active colliders and returns how many there are; slots past that
    /// count are not to be read.
    /// </summary>
    private static int GatherColliders()
    {
        int n = 0;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (n == s_states.Length)
            {
                Array.Resize(ref s_states, n * 2);
            }

            // The reference is taken after any resize, since one taken earlier would point into
            // the old array.
            ref var s = ref s_states[n++];
            s.Collider = c;
            s.Body = c.SceneObject.GetComponentInParent<RigidBody>(false);
            // An inactive body counts as no body, so its collider acts as a static one for this
            // step.
            if (s.Body is { IsActiveAndEnabled: false })
            {
                s.Body = null;
            }

            s.Dynamic = s.Body is { IsKinematic: false };
            s.Layer = c.SceneObject.Layer;
            if (c is SphereCollider sphere)
            {
                s.IsSphere = true;
                s.SphereCenter = sphere.WorldCenter;
                s.Radius = sphere.WorldRadius;
                // The sphere gets an enclosing box too, so that BoundsNear can reject pairs of any
                // shape in the same way.
                s.Bounds = new AxisBox(s.SphereCenter, new Vector3(s.Radius));
            }
            else
            {
                s.IsSphere = false;
                s.Bounds = c.Bounds;
            }
        }

        return n;
    }

    /// <summary>
    /// Decides whether two colliders are in contact, from the cheapest test to the dearest, then
    /// separates solid pairs and queues an enter event for a new contact. It works on the positions
    /// left by pairs resolved earlier in the step.
    /// </summary>
    private static void TestPair(ref ColliderState a, ref ColliderState b)
    {
        if (a.Body == null && b.Body == null)
        {
            return;
        }

        // Colliders that belong to the same body move together and must not push each other apart.
        if (a.Body != null && a.Body == b.Body)
        {
            return;
        }

        if ((s_layerMasks[a.Layer] & (1u << b.Layer)) == 0)
        {
            return;
        }

        bool trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
        // Solid pairs may be up to TouchTolerance apart and still touch, so a body resting on a
        // surface does not enter and exit over tiny gaps. Triggers need a real overlap or exact
        // touch.
        float margin = trigger ? 0f : TouchTolerance;
        if (!BoundsNear(a.Bounds, b.Bounds, margin))
        {
            return;
        }

        // Normal points from b towards a; depth > 0 means overlap.
        if (!Overlap(ref a, ref b, out var normal, out float depth, out var point))
        {
            return;
        }

        long key = PairKey(a.Collider, b.Collider);
        if (trigger)
        {
            // Near boxes do not prove an overlap: two spheres can sit corner to corner with
            // crossing boxes and still be apart, which gives a negative depth.
            if (depth < 0f)
            {
                return;
            }

            s_overlappingNext.Add(key);
            if (!s_overlapping.Contains(key))
            {
                s_pairs[key] = new PairRecord(a.Collider, b.Collider, true);
                s_events.Add(new ContactEvent { Kind = EventKind.TriggerEnter, A = a.Collider, B = b.Collider });
            }

            return;
        }

        if (depth < -TouchTolerance)
        {
            return;
        }

        // Read before Resolve changes the velocities, so that the hook is told the speed of the
        // impact and not what is left of it.
        var relative = (a.Body?.Velocity ?? Vector3.Zero) - (b.Body?.Velocity ?? Vector3.Zero);
        // Within the tolerance but not overlapping, the pair is recorded as touching and neither
        // position nor velocity changes.
        if (depth > 0f)
        {
            Resolve(ref a, ref b, normal, depth);
        }

        // Added on every step the contact lasts, because a key missing from this set is what
        // CollectExits reads as an exit.
        s_touchingNext.Add(key);
        if (!s_touching.Contains(key))
        {
            s_pairs[key] = new PairRecord(a.Collider, b.Collider, false);
            s_events.Add(new ContactEvent
            {
                Kind = EventKind.CollisionEnter,
                A = a.Collider,
                B = b.Collider,
                Contact = new ContactPoint(point, normal, -depth),
                ImpactVelocity = relative,
            });
        }
    }

    /// <summary>
    /// Pushes the pair apart along the normal and stops its approach, both shared by inverse mass.
    /// A side that is not dynamic has weight 0, so the other side takes the whole correction.
    /// </summary>
    private static void Resolve(ref ColliderState a, ref ColliderState b, Vector3 normal, float depth)
    {
        float wa = a.Dynamic ? 1f / a.Body!.Mass : 0f;
        float wb = b.Dynamic ? 1f / b.Body!.Mass : 0f;
        float total = wa + wb;
        // Neither side can be pushed, as with a kinematic body against a static collider. The
        // contact is still reported by TestPair.
        if (total <= 0f)
        {
            return;
        }

        if (wa > 0f)
        {
            // The lighter side moves further. With masses 1 and 3 and a depth of 0.4, the weights
            // are 1 and 1/3, so a moves 0.3 and b moves 0.1, before Constrain.
            var move = a.Body!.Constrain(normal * (depth * wa / total));
            a.Body.Transform.Position += move;
            // The snapshot follows the body, so later pairs in this step test this collider at its
            // new place.
            a.Bounds = new AxisBox(a.Bounds.Center + move, a.Bounds.Extents);
            a.SphereCenter += move;
        }

        if (wb > 0f)
        {
            var move = b.Body!.Constrain(-normal * (depth * wb / total));
            b.Body.Transform.Position += move;
            b.Bounds = new AxisBox(b.Bounds.Center + move, b.Bounds.Extents);
            b.SphereCenter += move;
        }

        // Inelastic: remove the approaching part of the relative velocity, shared by inverse mass.
        var va = a.Body?.Velocity ?? Vector3.Zero;
        var vb = b.Body?.Velocity ?? Vector3.Zero;
        // The normal points from b to a, so a negative value means that the two are closing in.
        // Sides already parting keep their velocities.
        float approach = Vector3.Dot(va - vb, normal);
        if (approach < 0f)
        {
            // Both sides end with the same speed along the normal. With masses 1 and 3, a at −4
            // and b at rest, the impulse is 4 / (4/3) = 3, which leaves both at −1, before
            // Constrain.
            float impulse = -approach / total;
            if (wa > 0f)
            {
                a.Body!.Velocity = a.Body.Constrain(va + normal * (impulse * wa));
            }

            if (wb > 0f)
            {
                b.Body!.Velocity = b.Body.Constrain(vb - normal * (impulse * wb));
            }
        }
    }

    /// <summary>
    /// Box test with slack: the boxes may be up to margin apart on each axis and still pass.
    /// </summary>
    private static bool BoundsNear(AxisBox a, AxisBox b, float margin) =>
        MathF.Abs(a.Center.X - b.Center.X) <= a.Extents.X + b.Extents.X + margin
        && MathF.Abs(a.Center.Y - b.Center.Y) <= a.Extents.Y + b.Extents.Y + margin
        && MathF.Abs(a.Center.Z - b.Center.Z) <= a.Extents.Z + b.Extents.Z + margin;

    /// <summary>
    /// Measures the pair and leaves the verdict to the caller, which goes by the depth: positive
    /// for overlap, negative for a gap.
    /// </summary>
    private static bool Overlap(ref ColliderState a, ref ColliderState b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var d = a.SphereCenter - b.SphereCenter;
            float dist = d.Length();
            // Centres that coincide give no direction, so the pair is separated along the world's
            // up axis instead of dividing by zero.
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = a.Radius + b.Radius - dist;
            point = b.SphereCenter + normal * b.Radius;
            return true;
        }

        if (a.IsSphere || b.IsSphere)
        {
            bool aSphere = a.IsSphere;
            var center = aSphere ? a.SphereCenter : b.SphereCenter;
            float radius = aSphere ? a.Radius : b.Radius;
            var box = aSphere ? b.Bounds : a.Bounds;
            // For a centre outside the box this is the nearest surface point; for one inside it is
            // the centre itself, which makes the distance 0 and leads to the second branch below.
            var closest = box.ClosestPoint(center);
            var d = center - closest;
            float dist = d.Length();
            Vector3 towardSphere;
            if (dist > 1e-6f)
            {
                towardSphere = d / dist;
                depth = radius - dist;
            }
            else
            {
                // Centre inside the box: leave through the nearest face.
                BoxAxis(center - box.Center, box.Extents, out towardSphere, out float inside);
                // The sphere must travel to the face and then clear it by its radius: a radius of
                // 0.5 with the centre 0.2 inside gives a depth of 0.7.
                depth = radius + inside;
            }

            point = closest;
            // The direction found leads from box to sphere, so it is turned round when the sphere
            // is b, to keep the normal pointing towards a.
            normal = aSphere ? towardSphere : -towardSphere;
            return true;
        }

        var delta = a.Bounds.Center - b.Bounds.Center;
        // Overlap per axis. Two unit cubes 0.9 apart in height and otherwise aligned give (1, 0.1,
        // 1), so they separate along Y by 0.1. Ties prefer X, then Y.
        var overlap = a.Bounds.Extents + b.Bounds.Extents - Vector3.Abs(delta);
        // The axis of least overlap separates them fastest.
        if (overlap.X <= overlap.Y && overlap.X <= overlap.Z)
        {
            normal = new Vector3(delta.X >= 0f ? 1f : -1f, 0f, 0f);
            depth = overlap.X;
        }
        else if (overlap.Y <= overlap.Z)
        {
            normal = new Vector3(0f, delta.Y >= 0f ? 1f : -1f, 0f);
            depth = overlap.Y;
        }
        else
        {
            normal = new Vector3(0f, 0f, delta.Z >= 0f ? 1f : -1f);
            depth = overlap.Z;
        }

        // Corners of the region the two boxes share; its middle places the contact point on the
        // two axes across the normal.
        var lo = Vector3.Max(a.Bounds.Min, b.Bounds.Min);
        var hi = Vector3.Min(a.Bounds.Max, b.Bounds.Max);
        var mid = (lo + hi) * 0.5f;
        // On the face of b that a rests against.
        var face = b.Bounds.Center + normal * Vector3.Dot(b.Bounds.Extents, Vector3.Abs(normal));
        point = new Vector3(normal.X != 0f ? face.X : mid.X, normal.Y != 0f ? face.Y : mid.Y, normal.Z != 0f ? face.Z : mid.Z);
        return true;
    }

    /// <summary>
    /// Finds the face nearest to a point inside a box, given relative to the box's centre. It
    /// returns that face's outward normal and the distance to it; a point at the exact centre of a
    /// cube leaves through +X.
    /// </summary>
    private static void BoxAxis(Vector3 local, Vector3 extents, out Vector3 normal, out float distanceToFace)
    {
        var gap = extents - Vector3.Abs(local);
        if (gap.X <= gap.Y && gap.X <= gap.Z)
        {
            normal = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f);
            distanceToFace = gap.X;
        }
        else if (gap.Y <= gap.Z)
        {
            normal = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f);
            distanceToFace = gap.Y;
        }
        else
        {
            normal = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
            distanceToFace = gap.Z;
        }
    }

    /// <summary>
    /// Queues an exit for each pair in the previous set that is absent from the current one.
    /// Besides colliders that moved apart, this covers those switched off, since GatherColliders
    /// leaves them out.
    /// </summary>
    private static void CollectExits(HashSet<long> before, HashSet<long> now, EventKind kind)
    {
        if (before.Count == 0)
        {
            return;
        }

        foreach (var key in before)
        {
            if (!now.Contains(key))
            {
                s_scratchKeys.Add(key);
            }
        }

        for (int i = 0; i < s_scratchKeys.Count; i++)
        {
            var key = s_scratchKeys[i];
            // The record is removed even when a collider was destroyed, but then no exit is queued
            // for either side.
            if (s_pairs.Remove(key, out var pair) && !pair.A.IsDestroyed && !pair.B.IsDestroyed)
            {
                s_events.Add(new ContactEvent { Kind = kind, A = pair.A, B = pair.B });
            }
        }

        s_scratchKeys.Clear();
    }

    private static void DispatchEvents()
    {
        if (s_events.Count == 0)
        {
            return;
        }

        // Exits first: a collider that leaves one trigger and enters another in the same step hears them in that order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s_events.Count; i++)
            {
                // Works on a copy of the event and reads the count anew each time, so a Reset
                // called from a hook simply ends the loop.
                var e = s_events[i];
                bool exit = e.Kind is EventKind.TriggerExit or EventKind.CollisionExit;
                if (exit == (pass == 0))
                {
                    Dispatch(e);
                }
            }
        }

        s_events.Clear();
    }

    private static void Dispatch(ContactEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerExit:
                SendTrigger(e.A, e.B, e.Kind == EventKind.TriggerEnter);
                SendTrigger(e.B, e.A, e.Kind == EventKind.TriggerEnter);
                break;
            default:
                bool enter = e.Kind == EventKind.CollisionEnter;
                ContactPoint[] contactsA = Array.Empty<ContactPoint>(), contactsB = Array.Empty<ContactPoint>();
                if (enter)
                {
                    contactsA = s_contactA;
                    contactsB = s_contactB;
                    contactsA[0] = e.Contact;
                    // The second side sees the same point and gap with the normal reversed, so
                    // that for each receiver it points towards its own object. The velocity is
                    // reversed below for the same reason.
                    contactsB[0] = e.Contact with { Normal = -e.Contact.Normal };
                }

                // On exit the contact list is empty and the velocity is zero, because CollectExits
                // sets neither in the event.
                s_collisionA.Set(e.A, e.B, contactsA, e.ImpactVelocity);
                s_collisionB.Set(e.B, e.A, contactsB, -e.ImpactVelocity);
                SendCollision(e.A, s_collisionA, enter);
                SendCollision(e.B, s_collisionB, enter);
                break;
        }
    }

    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        // Checked again for each side, since hooks run earlier in this dispatch may have destroyed
        // either collider.
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        ForEachReceiver(self, other, enter ? Receiver.TriggerEnter : Receiver.TriggerExit, null);
    }

    private static void SendCollision(Collider self, Collision collision, bool enter)
    {
        if (self.IsDestroyed || collision.OtherCollider.IsDestroyed)
        {
            return;
        }

        ForEachReceiver(self, collision.OtherCollider, enter ? Receiver.CollisionEnter : Receiver.CollisionExit, collision);
    }

    private enum Receiver
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    // Hooks go to the collider's object and, when different, to the object of its rigid body.
    private static void ForEachReceiver(Collider self, Collider other, Receiver kind, Collision? collision)
    {
        var obj = self.SceneObject;
        Deliver(obj, other, kind, collision);
        // Looked up after the first delivery, so a change of parent made by those hooks is taken
        // into account.
        var body = obj.GetComponentInParent<RigidBody>(false);
        if (body != null && body.SceneObject != obj)
        {
            Deliver(body.SceneObject, other, kind, collision);
        }
    }

    private static void Deliver(SceneObject obj, Collider other, Receiver kind, Collision? collision)
    {
        var list = obj._components;
        int count = list.Count;
        // The count is fixed beforehand, so components added by a hook do not get this event; the
        // second condition keeps the index valid if a hook removes some.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // An exception in one component's hook is logged, and the remaining components and
            // events still get their turn.
            try
            {
                switch (kind)
                {
                    case Receiver.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Receiver.TriggerExit: c.OnTriggerExit(other); break;
                    case Receiver.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Receiver.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, kind + " of " + Lifecycle.Describe(c) + " failed");
            }
        }
    }

    /// <summary>
    /// Puts the smaller id in the high 32 bits, so the key is the same whichever way round the pair
    /// is given: ids 7 and 3 both ways give 3 × 2^32 + 7. The uint cast stops a sign from spilling
    /// into the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a._colliderId, y = b._colliderId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the distance t along a unit direction. From 5 units away, aimed
    /// at the centre of a sphere of radius 1, b = −5 and c = 24, so the root term is 1 and the
    /// distance 4.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        // The origin is inside or on the sphere. The normal points outwards from the centre, or
        // back along the ray when the origin is the centre.
        if (c <= 0f)
        {
            distance = 0f;
            normal = m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) : -dir;
            return true;
        }

        float b = Vector3.Dot(m, dir);
        float disc = b * b - c;
        // With the origin outside, a positive b means that the sphere lies behind the ray, and a
        // negative disc that the line passes it by.
        if (b > 0f || disc < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(origin + dir * distance - center);
        return true;
    }

    /// <summary>
    /// Clips the ray against the box's three pairs of planes. It hits if the latest entry is not
    /// after the earliest exit, and the axis entered last gives the face that was struck.
    /// </summary>
    private static bool RayBox(Vector3 origin, Vector3 dir, AxisBox box, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (box.Contains(origin))
        {
            normal = -dir;
            return true;
        }

        float tMin = 0f, tMax = float.PositiveInfinity;
        var min = box.Min;
        var max = box.Max;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to these planes never crosses them, so it misses unless it already
            // runs between them. This also avoids a division by nearly zero.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float sign = -1f;
            // Entry must come before exit. From x = −3 along +X into a box from −1 to 1, t is 2
            // and 4 and the normal −X; from x = 3 along −X the values arrive as 4 and 2, so they
            // swap and the normal becomes +X.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = axis;
                hitSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        distance = tMin;
        normal = hitAxis switch
        {
            0 => new Vector3(hitSign, 0f, 0f),
            1 => new Vector3(0f, hitSign, 0f),
            _ => new Vector3(0f, 0f, hitSign),
        };
        return true;
    }

    /// <summary>
    /// One row per layer with every bit set, so all 32 layers interact until SetLayersInteract
    /// clears a bit.
    /// </summary>
    private static uint[] CreateLayerMasks()
    {
        var masks = new uint[32];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }
}
