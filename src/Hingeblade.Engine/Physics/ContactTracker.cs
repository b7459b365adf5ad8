using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Turns the solver's per-sub-step contacts into one round of callbacks per physics step: a collider pair that touched
/// at any sub-step of this step counts as touching. Begin, stay and end (enter and exit for triggers) follow from
/// comparing with the previous step. Pairs and their <see cref="Collision2D"/> objects are pooled.
/// </summary>
internal sealed class ContactTracker
{
    private readonly GameWorld _world;
    // Sized with the solver's lists (PhysicsWorld2D.ReservedContacts), so the first touches in play grow nothing.
    private readonly Dictionary<long, ContactPair> _byKey = new(PhysicsWorld2D.ReservedContacts, PairKeyComparer.Instance);
    private readonly List<ContactPair> _pairs = new(PhysicsWorld2D.ReservedContacts);
    private readonly Stack<ContactPair> _pool = new();
    private readonly Dictionary<Contact, ContactPair> _triggerContacts = new(PhysicsWorld2D.ReservedContacts / 4);
    private readonly List<Event> _events = new(PhysicsWorld2D.ReservedContacts);
    private readonly List<ContactPair> _ended = new(PhysicsWorld2D.ReservedContacts / 4);
    private bool _dispatching;

    public ContactTracker(GameWorld world)
    {
        _world = world;
        for (int i = 0; i < PooledPairs; i++) _pool.Push(new ContactPair());
    }

    // A stage's worth of touching pairs, made with the world.
    private const int PooledPairs = 64;

    public int PairCount => _pairs.Count;

    /// <summary>
    /// The smaller id goes in the high half, so both argument orders give one key: ids 3 and 7
    /// always make (3 &lt;&lt; 32) | 7. The uint cast stops sign extension from overwriting the
    /// high half.
    /// </summary>
    public static long Key(Collider2D a, Collider2D b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    private ContactPair Get(Collider2D a, Collider2D b, bool trigger)
    {
        long key = Key(a, b);
        if (_byKey.TryGetValue(key, out var pair)) return pair;
        pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        // A is the collider with the lower id, whatever order the solver reports, so stored
        // normals need one fixed direction only.
        if (a._id > b._id) (a, b) = (b, a);
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.IsTrigger = trigger;
        // Matches no real step, so a pair counts as touching only once its caller has stamped it.
        pair.Stamp = int.MinValue;
        pair.WasTouching = false;
        pair.TriggerContactCount = 0;
        pair.PointCount = 0;
        pair.LastContact = null;
        _byKey.Add(key, pair);
        _pairs.Add(pair);
        return pair;
    }

    /// <summary>
    /// Each call overwrites the points, so callbacks see those of the last solid contact recorded
    /// for the pair, even when several fixtures touch.
    /// </summary>
    public void RecordSolid(Contact contact, Collider2D a, Collider2D b, int step)
    {
        var pair = Get(a, b, trigger: false);
        pair.Stamp = step;
        pair.LastContact = contact;
        contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        // The solver's normal points from fixture A to fixture B; store it pointing toward the pair's A.
        var towardA = pair.A == a ? -normal.ToNumerics() : normal.ToNumerics();
        int count = Math.Min(contact.Manifold.PointCount, 2);
        pair.PointCount = count;
        for (int i = 0; i < count; i++) pair.Points[i] = new ContactPoint2D(points[i].ToNumerics(), towardA);
    }

    public void TriggerBegin(Contact contact, Collider2D a, Collider2D b, int step)
    {
        var pair = Get(a, b, trigger: true);
        // One pair can have several overlapping fixtures, so contacts are counted and the overlap
        // lasts until the count returns to zero.
        pair.TriggerContactCount++;
        pair.Stamp = step;
        _triggerContacts[contact] = pair;
    }

    /// <summary>False when the contact was not a counted trigger contact.</summary>
    public bool TriggerEnd(Contact contact)
    {
        if (!_triggerContacts.Remove(contact, out var pair)) return false;
        // The stamp is left alone: an overlap that begins and ends within step 10 still raises
        // enter in step 10, and exit follows in step 11.
        pair.TriggerContactCount--;
        return true;
    }

    /// <summary>
    /// After the last sub-step: triggers still overlapping count for this step, and so do solid contacts between
    /// bodies that fell asleep (the solver stops updating those, but they still touch).
    /// </summary>
    public void EndStep(int step)
    {
        foreach (var pair in _pairs)
        {
            if (pair.IsTrigger)
            {
                if (pair.TriggerContactCount > 0) pair.Stamp = step;
            }
            else if (pair.Stamp == step - 1 && StillResting(pair))
            {
                pair.Stamp = step;
            }
        }
    }

    private static bool StillResting(ContactPair pair)
    {
        var contact = pair.LastContact;
        if (contact is null || !contact.IsTouching || !contact.Enabled) return false;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Contacts are pooled by the solver: make sure this one still joins our two colliders.
        if (fa is null || fb is null) return false;
        var a = fa.Tag as Collider2D;
        var b = fb.Tag as Collider2D;
        if (!((a == pair.A && b == pair.B) || (a == pair.B && b == pair.A))) return false;
        // A static body never counts as a mover, so a sleeping box on a static floor still rests;
        // once the box is awake, the solver has to report the contact itself.
        return !IsAwakeMover(fa.Body) && !IsAwakeMover(fb.Body);
    }

    private static bool IsAwakeMover(nkast.Aether.Physics2D.Dynamics.Body body) =>
        body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    public void Dispatch(int step)
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            _events.Clear();
            _ended.Clear();
            // Ended pairs leave the list in the same pass, the others keeping their order: removing them one by one
            // shifted the list each time, quadratic when a crowd lets go of the floor at once.
            int kept = 0;
            for (int i = 0; i < _pairs.Count; i++)
            {
                var pair = _pairs[i];
                bool now = pair.Stamp == step;
                if (now && !pair.WasTouching) _events.Add(new Event(pair, Kind.Begin));
                else if (now && !pair.IsTrigger) _events.Add(new Event(pair, Kind.Stay));
                else if (!now && pair.WasTouching) _events.Add(new Event(pair, Kind.End));
                pair.WasTouching = now;
                if (now)
                {
                    _pairs[kept++] = pair;
                }
                else
                {
                    _ended.Add(pair);
                    _byKey.Remove(pair.Key);
                }
            }
            _pairs.RemoveRange(kept, _pairs.Count - kept);

            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Raise(e.Pair, e.Kind, e.Pair.A, e.Pair.B, e.Pair.ForA, flip: false);
                Raise(e.Pair, e.Kind, e.Pair.B, e.Pair.A, e.Pair.ForB, flip: true);
            }
            foreach (var pair in _ended) _pool.Push(pair);
        }
        finally
        {
            _ended.Clear();
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Raise(ContactPair pair, Kind kind, Collider2D self, Collider2D other, Collision2D collision, bool flip)
    {
        if (!self.IsLive) return;
        var rb = self._rigidbody;
        bool bodyApart = rb is not null && rb.GameObject != self.GameObject;
        // Resting crowds make thousands of stays a step that no behaviour listens to: those end here.
        if (!Hears(self.GameObject) && !(bodyApart && Hears(rb!.GameObject))) return;
        if (!pair.IsTrigger)
        {
            collision.Collider = self;
            collision.OtherCollider = other;
            collision.SetPoints(pair.Points.AsSpan(0, pair.PointCount), flip);
            collision.RelativeVelocity = VelocityOf(other) - VelocityOf(self);
        }
        CallOn(self.GameObject, kind, pair.IsTrigger, other, collision);
        if (bodyApart && self.IsLive) CallOn(rb!.GameObject, kind, pair.IsTrigger, other, collision);
    }

    private static bool Hears(GameObject go)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._hearsContacts && c.IsLive) return true;
        }
        return false;
    }

    private static Vector2 VelocityOf(Collider2D c) => c._body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;

    private void CallOn(GameObject go, Kind kind, bool trigger, Collider2D other, Collision2D collision)
    {
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { _hearsContacts: true } b || !b.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Begin when trigger: b.OnTriggerEnter(other); break;
                    case Kind.End when trigger: b.OnTriggerExit(other); break;
                    case Kind.Begin: b.OnContactBegin(collision); break;
                    case Kind.Stay: b.OnContactStay(collision); break;
                    case Kind.End: b.OnContactEnd(collision); break;
                }
            }
            catch (Exception ex) when (!_world.StrictErrors)
            {
                _world.Log.Exception(ex, b.ToString());
            }
        }
    }

    private enum Kind : byte { Begin, Stay, End }

    private readonly record struct Event(ContactPair Pair, Kind Kind);

    private sealed class ContactPair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public long Key;
        public bool IsTrigger;
        public int Stamp;
        public bool WasTouching;
        public int TriggerContactCount;
        public int PointCount;
        public Contact? LastContact;
        public readonly ContactPoint2D[] Points = new ContactPoint2D[2];
        public readonly Collision2D ForA = new();
        public readonly Collision2D ForB = new();
    }
}
