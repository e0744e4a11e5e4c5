/*
 * Keeps static lists of the registered colliders and bodies and runs the fixed step over them.
 * Simulate integrates the bodies, tests the collider pairs, has Resolve separate solid ones at
 * once, and records what touches. Report then compares these pairs with the step before by key,
 * and Send and Deliver carry enter, stay or exit to the receivers. Ray casts walk the same
 * collider list on demand. Reset clears the lists, pairs, ids, ignored layers and gravity.
 */
namespace Engine;

/// <summary>
/// The engine's physics: after every fixed step's behaviours it moves the bodies, pushes colliding shapes apart,
/// then reports triggers and collisions (enter, stay, exit), in the order the colliders were first enabled.
/// </summary>
public static class Physics
{
    private static readonly List<Collider> Colliders = new();
    private static readonly List<Rigidbody> Bodies = new();
    /// <summary>
    /// One bit mask per layer. Both layers of a pair carry each other's bit, so a lookup may start
    /// from either.
    /// </summary>
    private static readonly uint[] IgnoredLayers = new uint[LayerMask.LayerCount];
    /// <summary>
    /// The pairs of the latest step; it swaps places with _previous each step, so both lists are
    /// reused.
    /// </summary>
    private static List<TouchingPair> _touching = new();
    private static List<TouchingPair> _previous = new();
    private static readonly HashSet<long> PreviousKeys = new();
    private static readonly HashSet<long> CurrentKeys = new();
    private static readonly List<Collider> ColliderScratch = new();
    private static readonly List<Rigidbody> BodyScratch = new();
    private static long _nextId;

    private readonly record struct TouchingPair(Collider A, Collider B, Contact Contact, bool Trigger, Vector3 RelativeVelocity)
    {
        /// <summary>
        /// Packs both ids in one number: 3 and 5 give 3 * 2^32 + 5. A has the lower id because the
        /// collider list is sorted by it, so a pair keeps its key from step to step. B's id must
        /// fit in 32 bits.
        /// </summary>
        public long Key => (A.PhysicsId << 32) | B.PhysicsId;
    }

    public const int AllLayers = -1;

    public static Vector3 Gravity { get; set; } = DefaultGravity;

    private static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    /// <summary>Keeps colliders of the two layers from touching (and their triggers from firing), or lets them again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns negative layers into huge numbers, so one comparison checks both ends of
        // the range.
        if ((uint)layer1 >= LayerMask.LayerCount || (uint)layer2 >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore)
        {
            IgnoredLayers[layer1] |= 1u << layer2;
            IgnoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredLayers[layer1] &= ~(1u << layer2);
            IgnoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Layers out of range answer false here instead of throwing.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < LayerMask.LayerCount && (uint)layer2 < LayerMask.LayerCount && (IgnoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>; a ray starting inside a collider does not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        bool any = false;
        var dir = direction.Normalized;
        // Rejects a direction that did not normalise to about unit length; the distances below
        // rely on it.
        if (dir.SqrMagnitude() < 0.5f) return false;
        foreach (var c in Colliders.ToArray())
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!ContactGeometry.Raycast(c.GetWorldShape(), origin, dir, maxDistance, out float d, out var n)) continue;
            // At equal distance the earlier collider in the list wins.
            if (any && d >= hit.Distance) continue;
            hit = new RaycastHit(c, origin + dir * d, n, d);
            any = true;
        }
        return any;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = true) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        if (ray.Direction.SqrMagnitude() < 0.5f) return Array.Empty<RaycastHit>();
        foreach (var c in Colliders.ToArray())
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (ContactGeometry.Raycast(c.GetWorldShape(), ray.Origin, ray.Direction, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
        }
        // A stable sort keeps equal distances in collider order.
        return hits.OrderBy(h => h.Distance).ToArray();
    }

    /// <summary>
    /// The collider must be active, its layer's bit must be set in the mask, and triggers pass only
    /// when asked for.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0;

    internal static void Register(Collider collider)
    {
        // The id is given once and kept while the collider is switched off, so enabling it again
        // puts it back in its old place in the order.
        if (collider.PhysicsId == 0) collider.PhysicsId = ++_nextId;
        if (Colliders.Contains(collider)) return;
        // Searches from the end, where a new collider with the highest id belongs. With ids 1, 2,
        // 4 in the list, 3 goes in before 4.
        int index = Colliders.Count;
        while (index > 0 && Colliders[index - 1].PhysicsId > collider.PhysicsId) index--;
        Colliders.Insert(index, collider);
    }

    internal static void Unregister(Collider collider) => Colliders.Remove(collider);

    internal static void Register(Rigidbody body)
    {
        if (!Bodies.Contains(body)) Bodies.Add(body);
    }

    internal static void Unregister(Rigidbody body) => Bodies.Remove(body);

    internal static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        _touching.Clear();
        _previous.Clear();
        PreviousKeys.Clear();
        CurrentKeys.Clear();
        Array.Clear(IgnoredLayers);
        Gravity = DefaultGravity;
        _nextId = 0;
    }

    /// <summary>One fixed step: move, push apart, report.</summary>
    internal static void Simulate(float dt)
    {
        // Snapshots, because a callback or a body may switch colliders on or off; reused so a steady step allocates nothing.
        BodyScratch.Clear();
        BodyScratch.AddRange(Bodies);
        foreach (var body in BodyScratch)
        {
            // Bodies move before any pair is tested, so contacts are found at this step's
            // positions.
            if (body.IsActiveAndEnabled) body.Integrate(dt, Gravity);
        }
        ColliderScratch.Clear();
        ColliderScratch.AddRange(Colliders);
        var colliders = ColliderScratch;
        (_previous, _touching) = (_touching, _previous);
        // After the swap this list holds the pairs from two steps ago; last step's are in
        // _previous and must survive for Report.
        _touching.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.IsActiveAndEnabled) continue;
            var bodyA = a.AttachedRigidbody;
            // Starting after i visits each pair once, with the lower id as A.
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!b.IsActiveAndEnabled) continue;
                var bodyB = b.AttachedRigidbody;
                if (bodyA is null && bodyB is null) continue;
                // Colliders carried by the same body are parts of one object and don't touch each
                // other.
                if (bodyA is not null && ReferenceEquals(bodyA, bodyB)) continue;
                if (GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) continue;
                // Built for each pair rather than once per step, because Resolve may already have
                // moved either body in an earlier pair.
                var shapeA = a.GetWorldShape();
                var shapeB = b.GetWorldShape();
                if (!shapeA.Bounds().Intersects(shapeB.Bounds())) continue;
                if (!ContactGeometry.TryContact(shapeA, shapeB, out var contact)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // Read before Resolve changes the velocities, so callbacks learn how fast the two
                // met and not what was left afterwards.
                var relative = (bodyB?.Velocity ?? Vector3.Zero) - (bodyA?.Velocity ?? Vector3.Zero);
                if (!trigger)
                {
                    // Only a pair with a moving body collides; kinematic bodies go through each other and static shapes.
                    if ((bodyA?.InverseMass ?? 0f) + (bodyB?.InverseMass ?? 0f) <= 0f) continue;
                    Resolve(bodyA, bodyB, contact);
                }
                _touching.Add(new TouchingPair(a, b, contact, trigger, relative));
            }
        }
        // Callbacks run only after every pair is resolved, so they can't disturb the loop above.
        if (_touching.Count > 0 || _previous.Count > 0) Report();
    }

    /// <summary>
    /// Splits the push and the velocity change by inverse mass: with 1 and 3 and a depth of 0.4, a
    /// moves 0.1 and b moves 0.3. The caller ensures that the sum is above 0, as it is divided by
    /// here.
    /// </summary>
    private static void Resolve(Rigidbody? a, Rigidbody? b, Contact contact)
    {
        float invA = a?.InverseMass ?? 0f;
        float invB = b?.InverseMass ?? 0f;
        float total = invA + invB;
        var n = contact.Normal;
        var correction = n * contact.Depth;
        if (a is not null && invA > 0f) a.Transform.Position -= correction * (invA / total);
        if (b is not null && invB > 0f) b.Transform.Position += correction * (invB / total);
        var va = a?.Velocity ?? Vector3.Zero;
        var vb = b?.Velocity ?? Vector3.Zero;
        float approach = Vector3.Dot(vb - va, n);
        // Bodies already moving apart keep their velocities; an impulse here would pull them back
        // together.
        if (approach >= 0f) return;
        // Just enough to stop the approach, with no bounce. Closing at 4 with inverse masses 1 and
        // 1 gives an impulse of 2, and each velocity changes by 2 along the normal. Sliding motion
        // is left alone.
        float impulse = -approach / total;
        if (a is not null && invA > 0f) a.Velocity = va - n * (impulse * invA);
        if (b is not null && invB > 0f) b.Velocity = vb + n * (impulse * invB);
    }

    /// <summary>
    /// A pair in the current list is an enter if its key is new and a stay otherwise; one found
    /// only in the previous list is an exit. Key sets avoid searching the lists for each pair.
    /// </summary>
    private static void Report()
    {
        PreviousKeys.Clear();
        foreach (var p in _previous) PreviousKeys.Add(p.Key);
        CurrentKeys.Clear();
        foreach (var p in _touching) CurrentKeys.Add(p.Key);
        // Triggers first, then collisions, as the frame's callbacks come in that order.
        for (int pass = 0; pass < 2; pass++)
        {
            bool triggers = pass == 0;
            foreach (var p in _touching)
            {
                if (p.Trigger != triggers) continue;
                bool entered = !PreviousKeys.Contains(p.Key);
                Send(p, entered ? Phase.Enter : Phase.Stay);
            }
            foreach (var p in _previous)
            {
                if (p.Trigger != triggers || CurrentKeys.Contains(p.Key)) continue;
                // A collider switched off or destroyed leaves without a word.
                if (!p.A.IsActiveAndEnabled || !p.B.IsActiveAndEnabled) continue;
                Send(p, Phase.Exit);
            }
        }
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    private static void Send(TouchingPair p, Phase phase)
    {
        if (p.Trigger)
        {
            Deliver<ITriggerReceiver>(p.A, r => Trigger(r, p.B, phase));
            Deliver<ITriggerReceiver>(p.B, r => Trigger(r, p.A, phase));
            return;
        }
        // The contact normal runs from A to B, so A gets it negated and B as it is: each hears a
        // normal pointing towards itself. The relative velocity is likewise the other's minus its
        // own. An exit reuses the contact of the last step in which the pair touched.
        var forA = new Collision(p.B, p.Contact.Point, -p.Contact.Normal, p.RelativeVelocity);
        var forB = new Collision(p.A, p.Contact.Point, p.Contact.Normal, -p.RelativeVelocity);
        Deliver<ICollisionReceiver>(p.A, r => Collide(r, forA, phase));
        Deliver<ICollisionReceiver>(p.B, r => Collide(r, forB, phase));
    }

    private static void Trigger(ITriggerReceiver r, Collider other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Enter: r.OnTriggerEnter(other); break;
            case Phase.Stay: r.OnTriggerStay(other); break;
            default: r.OnTriggerExit(other); break;
        }
    }

    private static void Collide(ICollisionReceiver r, Collision c, Phase phase)
    {
        switch (phase)
        {
            case Phase.Enter: r.OnCollisionEnter(c); break;
            case Phase.Stay: r.OnCollisionStay(c); break;
            default: r.OnCollisionExit(c); break;
        }
    }

    // The collider's own object hears it, and the body's object when the body sits on a parent.
    private static void Deliver<T>(Collider collider, Action<T> call) where T : class
    {
        // An earlier callback in the same report may have destroyed the collider, so this is
        // checked for each delivery.
        if (collider.IsDestroyed) return;
        var own = collider.GameObject;
        DeliverTo(own, call);
        var body = collider.AttachedRigidbody;
        if (body is not null && !ReferenceEquals(body.GameObject, own)) DeliverTo(body.GameObject, call);
    }

    private static void DeliverTo<T>(GameObject go, Action<T> call) where T : class
    {
        if (go.IsDestroyed) return;
        // Works on a copy, because a callback may add or remove components.
        foreach (var component in go.ComponentList.ToArray())
        {
            // Checked just before each call, so a behaviour that an earlier receiver switched off
            // is skipped.
            if (component is not T receiver || component is not Behaviour { IsActiveAndEnabled: true }) continue;
            // An exception in one receiver is logged and the others still hear the event.
            try { call(receiver); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
