using System.Numerics;

namespace Engine;

/// <summary>
/// The physics step, once a frame between input and Update: every FixedUpdate, then bodies move and are
/// pushed out of solids, then overlaps are found and the hooks run. Ends are reported before beginnings, then
/// lasting and new contacts in the order the colliders were enabled; both objects of a pair hear of it.
/// A pair whose collider was switched off, or whose object was deactivated or destroyed, ends at the next step.
/// </summary>
internal static class PhysicsWorld
{
    enum Phase { Enter, Stay, Exit }

    struct Pair
    {
        public long Key;
        public Collider2D A, B;
        public bool Trigger;
        public Vector2 Point;
        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
    }

    static readonly List<Collider2D> ColliderList = new();
    static readonly List<Rigidbody2D> BodyList = new();
    static readonly List<Collider2D> Sorted = new();
    static readonly List<Collider2D> OwnColliders = new();
    static List<Pair> _previous = new(), _current = new();
    static HashSet<long> _previousKeys = new(), _currentKeys = new();
    static int _nextId;
    static bool _installed;

    /// <summary>Every collider taking part now, in the order they were enabled.</summary>
    internal static IReadOnlyList<Collider2D> Colliders => ColliderList;

    /// <summary>A new host: forget every collider, body and contact; gravity goes back to its default.</summary>
    internal static void Reset()
    {
        if (!_installed)
        {
            Runtime.PhysicsPhase += Step;
            _installed = true;
        }
        ColliderList.Clear();
        BodyList.Clear();
        Sorted.Clear();
        OwnColliders.Clear();
        _previous.Clear(); _current.Clear();
        _previousKeys.Clear(); _currentKeys.Clear();
        _nextId = 0;
        Physics2D.Gravity = Physics2D.DefaultGravity;
        Physics2D.ResetLayerCollisions();
    }

    internal static void Add(Collider2D c)
    {
        c.Id = _nextId++;
        ColliderList.Add(c);
    }

    internal static void Remove(Collider2D c) => ColliderList.Remove(c);
    internal static void Add(Rigidbody2D b) => BodyList.Add(b);
    internal static void Remove(Rigidbody2D b) => BodyList.Remove(b);

    static void Step()
    {
        Runtime.RunFixedUpdates();
        MoveBodies(Time.FixedDeltaTime);
        FindPairs();
        Dispatch();
    }

    static void MoveBodies(float dt)
    {
        if (BodyList.Count == 0) return;
        var bodies = BodyList.ToArray();
        foreach (var b in bodies) if (b.IsActiveAndEnabled) b.Advance(dt);
        foreach (var b in bodies)
            if (b.IsActiveAndEnabled && b.BodyType == RigidbodyType2D.Dynamic) PushOutOfSolids(b);
    }

    static void PushOutOfSolids(Rigidbody2D body)
    {
        var go = body.GameObject;
        OwnColliders.Clear();
        foreach (var c in ColliderList)
            if (c.GameObject == go && !c.IsTrigger) OwnColliders.Add(c);
        for (int pass = 0; pass < 4; pass++)
        {
            bool pushed = false;
            foreach (var own in OwnColliders)
            {
                own.Refresh();
                foreach (var other in ColliderList)
                {
                    if (other.GameObject == go || other.IsTrigger || Physics2D.GetIgnoreLayerCollision(go.Layer, other.GameObject.Layer)) continue;
                    other.Refresh();
                    if (!own.BoundsOverlap(other, 0)) continue;
                    float s = own.SeparationTo(other, 0, out var n, out _);
                    if (s >= -Geometry2D.Tolerance) continue;
                    var otherBody = other.AttachedRigidbody;
                    bool shared = otherBody is { BodyType: RigidbodyType2D.Dynamic };
                    var offset = n * (shared ? s / 2 : s);
                    body.PushOut(offset, n);
                    if (shared) otherBody!.PushOut(-offset, -n);
                    own.Refresh();
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    static void FindPairs()
    {
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();

        Sorted.Clear();
        foreach (var c in ColliderList)
        {
            c.Refresh();
            if (c.PieceCount > 0) Sorted.Add(c);
        }
        Sorted.Sort(static (a, b) => a.MinX != b.MinX ? a.MinX.CompareTo(b.MinX) : a.Id.CompareTo(b.Id));
        const float margin = Physics2D.ContactOffset;
        for (int i = 0; i < Sorted.Count; i++)
        {
            var a = Sorted[i];
            for (int j = i + 1; j < Sorted.Count && Sorted[j].MinX <= a.MaxX + margin; j++)
            {
                var b = Sorted[j];
                if (!a.BoundsOverlap(b, margin) || a.GameObject == b.GameObject) continue;
                if (Physics2D.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // Solids touch with a report only when a dynamic body is involved; a controller reports its own touches.
                if (!trigger && !IsDynamic(a) && !IsDynamic(b)) continue;
                float limit = trigger ? 0 : margin;
                if (a.SeparationTo(b, limit, out var n, out var p) <= limit) AddPair(a, b, trigger, p, n);
            }
        }
        foreach (var c in ColliderList)
        {
            if (c is not CharacterController cc) continue;
            foreach (var t in cc.Touches)
                if (t.Other.IsActiveAndEnabled) AddPair(cc, t.Other, t.Trigger, t.Point, -t.Normal);
            cc.Touches.Clear();
        }
    }

    static bool IsDynamic(Collider2D c) => c.AttachedRigidbody is { BodyType: RigidbodyType2D.Dynamic };

    static void AddPair(Collider2D a, Collider2D b, bool trigger, Vector2 point, Vector2 normal)
    {
        if (a.Id > b.Id) { (a, b) = (b, a); normal = -normal; }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_currentKeys.Add(key)) return;
        _current.Add(new Pair { Key = key, A = a, B = b, Trigger = trigger, Point = point, Normal = normal });
    }

    static void Dispatch()
    {
        foreach (var p in _previous)
            if (!_currentKeys.Contains(p.Key)) Send(p, Phase.Exit);
        _current.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            bool lasting = _previousKeys.Contains(p.Key);
            if (p.A.IsActiveAndEnabled && p.B.IsActiveAndEnabled)
            {
                Send(p, lasting ? Phase.Stay : Phase.Enter);
                continue;
            }
            // An earlier hook of this step switched one side off: a lasting pair ends now, a new one never began.
            if (lasting) Send(p, Phase.Exit);
            _currentKeys.Remove(p.Key);
            _current.RemoveAt(i--);
        }
    }

    static void Send(in Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            Deliver(p.A.GameObject, phase, p.B, null);
            Deliver(p.B.GameObject, phase, p.A, null);
            return;
        }
        Deliver(p.A.GameObject, phase, p.B, new Collision2D(p.B, p.A, p.Point, -p.Normal));
        Deliver(p.B.GameObject, phase, p.A, new Collision2D(p.A, p.B, p.Point, p.Normal));
    }

    /// <summary>
    /// Calls the hook on every live component of the object, switched-off ones too: switching a component off
    /// stops its frame steps, not what it hears about its object (a planet paused by a tap still sees the edge).
    /// </summary>
    static void Deliver(GameObject go, Phase phase, Collider2D other, Collision2D? collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Awoken) continue;
            try
            {
                if (collision == null)
                {
                    if (phase == Phase.Enter) c.OnTriggerEnter2D(other);
                    else if (phase == Phase.Stay) c.OnTriggerStay2D(other);
                    else c.OnTriggerExit2D(other);
                }
                else if (phase == Phase.Enter) c.OnCollisionEnter2D(collision);
                else if (phase == Phase.Stay) c.OnCollisionStay2D(collision);
                else c.OnCollisionExit2D(collision);
            }
            catch (Exception e)
            {
                string kind = collision == null ? "Trigger" : "Collision";
                Log.Error($"{c.GetType().Name}.On{kind}{phase}2D on '{go.Name}'", e);
            }
        }
    }
}
