/*
 * Checks 2D collider geometry and the queries built on it against values worked out by hand:
 * signed gaps, point and circle overlaps, raycasts and world taps. The two theories take their
 * cases from tables of factories instead of finished colliders, because each test first opens its
 * own HeadlessHost and the shapes have to be created inside it. The remaining tests build small
 * scenes and check which collider wins when layers, draw order, distance or disabled state come
 * into play.
 */
using System.Numerics;
using static Engine.Tests.PhysicsFixtures;

namespace Engine.Tests;

public class PhysicsShapeTests
{
    /// <summary>
    /// Covers the square from 0 to 2 except its upper right quarter. A test that used the convex
    /// hull instead would count part of that notch as solid.
    /// </summary>
    static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>Two shapes and the signed gap between them (negative: how deep they overlap).</summary>
    public static TheoryData<string, Func<Collider2D>, Func<Collider2D>, float> Pairs => new()
    {
        { "circle apart from circle", () => Circle("a", 0, 0, 0.5f), () => Circle("b", 1.5f, 0, 0.5f), 0.5f },
        { "circle into circle", () => Circle("a", 0, 0, 0.5f), () => Circle("b", 0.8f, 0, 0.5f), -0.2f },
        { "circle beside a box face", () => Box("a", 0, 0, 1, 1), () => Circle("b", 1.2f, 0, 0.5f), 0.2f },
        { "circle off a box corner", () => Box("a", 0, 0, 1, 1), () => Circle("b", 0.5f + 0.6f, 0.5f + 0.8f, 0.5f), 0.5f },
        { "circle centre inside a box", () => Box("a", 0, 0, 2, 2), () => Circle("b", 0.7f, 0, 0.5f), -0.8f },
        { "circle at the corner of a box turned 45 degrees", () => Box("a", 0, 0, 1, 1, rotation: 45), () => Circle("b", MathF.Sqrt(0.5f) + 0.6f, 0, 0.5f), 0.1f },
        { "box onto box", () => Box("a", 0, 0, 2, 1), () => Box("b", 0, 0.9f, 1, 1), -0.1f },
        { "box above box", () => Box("a", 0, 0, 2, 1), () => Box("b", 0.5f, 1.25f, 1, 1), 0.25f },
        { "turned box corner into box", () => Box("a", 0, 0, 2, 2), () => Box("b", 1 + MathF.Sqrt(0.5f) - 0.1f, 0, 1, 1, rotation: 45), -0.1f },
        { "capsule standing on a box", () => Box("a", 0, 0, 4, 1), () => Shape<CapsuleCollider2D>("b", 0, 0.5f + 1 + 0.05f, c => c.Size = new Vector2(1, 2)), 0.05f },
        { "capsule side against a box", () => Box("a", 0, 0, 1, 4), () => Shape<CapsuleCollider2D>("b", 0.5f + 0.25f - 0.05f, 0, c => c.Size = new Vector2(0.5f, 2)), -0.05f },
        { "lying capsule above a circle", () => Circle("a", 0, 0, 1), () => Shape<CapsuleCollider2D>("b", 0, 1.5f, c => { c.Size = new Vector2(3, 0.6f); c.Direction = CapsuleDirection2D.Horizontal; }), 0.2f },
        { "capsules crossing (parted only past an end)", () => Shape<CapsuleCollider2D>("a", 0, 0, c => c.Size = new Vector2(0.2f, 3)), () => Shape<CapsuleCollider2D>("b", 0, 0, c => c.Size = new Vector2(0.2f, 3), rotation: 90), -1.6f },
        { "circle in the notch of a concave polygon", () => Shape<PolygonCollider2D>("a", 0, 0, p => p.Points = LShape), () => Circle("b", 1.6f, 1.6f, 0.3f), 0.3f },
        { "circle into the arm of a concave polygon", () => Shape<PolygonCollider2D>("a", 0, 0, p => p.Points = LShape), () => Circle("b", 2.2f, 0.5f, 0.3f), -0.1f },
        { "clockwise triangle over a box", () => Shape<PolygonCollider2D>("a", 0, 1.5f, p => p.Points = [new(0, 0), new(1, 1), new(1, 0)]), () => Box("b", 0, 0, 4, 1), 1f },
        { "circle grows with its object's scale", () => Shape<CircleCollider2D>("a", 0, 0, c => c.Radius = 0.5f, scale: new Vector3(2, 1, 1)), () => Circle("b", 1, 0, 0.25f), -0.25f },
        { "box stretched by its object", () => Shape<BoxCollider2D>("a", 0, 0, b => b.Offset = new Vector2(0.5f, 0), scale: new Vector3(3, 1, 1)), () => Circle("b", 3.5f, 0, 0.25f), 0.25f },
        { "controller capsule above a box", () => Box("a", 0, 0, 2, 1), () => Controller("b", 0, 0.5f + 0.5f + 0.1f), 0.1f },
    };

    /// <summary>
    /// Expected gaps follow from the sizes. Off the box corner the circle is offset by (0.6, 0.8),
    /// a distance of 1, less radius 0.5 gives 0.5. With its centre at 0.7 inside a box whose face
    /// is at 1, it must travel 0.3 plus its radius 0.5, so -0.8. The crossed capsules have half
    /// length 1.5 and half width 0.1, and sliding one past the other's end takes 1.6. Under scale
    /// (2, 1, 1) a circle takes the larger factor, so radius 0.5 becomes 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Gap_between_shapes_is_exact(string name, Func<Collider2D> first, Func<Collider2D> second, float gap)
    {
        using var host = new HeadlessHost();
        var a = first();
        var b = second();
        // Refresh is called on both by hand before measuring, since the gap is asked for directly
        // and not through a Physics2D query.
        a.Refresh();
        b.Refresh();
        Assert.True(MathF.Abs(a.SeparationTo(b, 10, out _, out _) - gap) < 1e-4f, $"{name}: {a.SeparationTo(b, 10, out _, out _)} vs {gap}");
        // The gap must not depend on which shape asks, so the pair is measured the other way round
        // as well; this also runs each mixed pair, such as box and circle, from both sides.
        Assert.True(MathF.Abs(b.SeparationTo(a, 10, out _, out _) - gap) < 1e-4f, $"{name} (swapped)");
    }

    /// <summary>
    /// Moves only the parent, so the child box's own local position stays the same, and calls no
    /// Refresh: OverlapPoint has to notice the change by itself. The box reaches 0.5 from its
    /// centre, so 0.4 is inside before the move and 5.4 after it. Widening Size to 3 moves the edge
    /// to 6.5, which takes in 6.4.
    /// </summary>
    [Fact]
    public void Shapes_follow_their_transform_after_it_moves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var box = Box("box", 0, 0, 1, 1);
        box.Transform.SetParent(parent.Transform);
        Assert.True(box.OverlapPoint(new Vector2(0.4f, 0)));
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(box.OverlapPoint(new Vector2(0.4f, 0)));
        Assert.True(box.OverlapPoint(new Vector2(5.4f, 0)));
        box.Size = new Vector2(3, 1);
        Assert.True(box.OverlapPoint(new Vector2(6.4f, 0)));
    }

    [Fact]
    public void Overlap_point_and_circle_see_only_the_masked_layers_and_live_colliders()
    {
        using var host = new HeadlessHost();
        var ground = Box("ground", 0, 0, 4, 1);
        var zone = Box("zone", 0, 0, 1, 1, trigger: true);
        zone.GameObject.Layer = 5;
        // Both count here, so a trigger is found by point queries just like a solid collider.
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero).Length);
        Assert.Same(ground, Physics2D.OverlapPoint(Vector2.Zero, ~(1 << 5)));
        Assert.Same(zone, Physics2D.OverlapPoint(Vector2.Zero, 1 << 5));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.6f)));
        // The box top is at 0.5 and the circle's centre at 0.8, so the distance is 0.3: radius
        // 0.31 just reaches it and 0.29 just falls short.
        Assert.Same(ground, Physics2D.OverlapCircle(new Vector2(1.5f, 0.8f), 0.31f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 0.8f), 0.29f));

        // Covers both ways a collider can drop out: its component disabled, and its whole object
        // deactivated.
        ground.Enabled = false;
        zone.GameObject.SetActive(false);
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero));
    }

    [Fact]
    public void Overlap_point_puts_the_frontmost_drawn_object_first()
    {
        using var host = new HeadlessHost();
        // Later planets draw over earlier ones by sorting order; a tap where two overlap goes to the one on top.
        var low = Circle("low", 0, 0, 1);
        var high = Circle("high", 0.5f, 0, 1);
        // The renderer sits on a child of the low circle, not on the collider's own object, so the
        // order 5 has to be found below it to beat the 2 on the other circle. The tap at 0.25 lies
        // inside both.
        var body = new GameObject("body", low.Transform).AddComponent<SpriteRenderer>();
        body.SortingOrder = 5;
        high.GameObject.AddComponent<SpriteRenderer>().SortingOrder = 2;
        Assert.Same(low, Physics2D.OverlapPoint(new Vector2(0.25f, 0)));

        // With no renderer on either, depth decides: the one moved to z = -1 comes before the one
        // at z = 0, although both cover the same area.
        var bare1 = Circle("near", 10, 0, 1);
        var bare2 = Circle("far", 10, 0, 1);
        bare1.Transform.Position = new Vector3(10, 0, -1);
        Assert.Equal([bare1, bare2], Physics2D.OverlapPointAll(new Vector2(10, 0)));
    }

    /// <summary>
    /// Distances are in world units whatever the length of the direction: the "circle" ray has
    /// direction (0, 2) and still reports 2, from the origin to the edge at y = 3 - 1. For the
    /// off-centre circle the ray passes 0.6 below the centre, so half the chord is 0.8, the hit is
    /// at 3 - 0.8 = 2.2 and the normal is (-0.8, -0.6). The slope is the line x + y = 5, met at y =
    /// 5 after 15. A ray that starts inside hits at 0, with a normal facing back along it.
    /// </summary>
    public static TheoryData<string, Func<Collider2D>, Vector2, Vector2, float, float, Vector2> Rays => new()
    {
        { "box face", () => Box("t", 5, 0, 2, 2), Vector2.Zero, Vector2.UnitX, 100, 4, -Vector2.UnitX },
        { "box top from above", () => Box("t", 0, 0, 2, 2), new(0.3f, 5), -Vector2.UnitY, 100, 4, Vector2.UnitY },
        { "circle", () => Circle("t", 0, 3, 1), Vector2.Zero, new(0, 2), float.PositiveInfinity, 2, -Vector2.UnitY },
        { "circle off centre", () => Circle("t", 3, 0.6f, 1), Vector2.Zero, Vector2.UnitX, 100, 2.2f, Vector2.Normalize(new Vector2(-0.8f, -0.6f)) },
        { "capsule side", () => Shape<CapsuleCollider2D>("t", 4, 0, c => c.Size = new Vector2(1, 3)), Vector2.Zero, Vector2.UnitX, 100, 3.5f, -Vector2.UnitX },
        { "polygon slope", () => Shape<PolygonCollider2D>("t", 0, 0, p => p.Points = [new(-5, 0), new(5, 0), new(-5, 10)]), new(0, 20), -Vector2.UnitY, 100, 15, Vector2.Normalize(new Vector2(1, 1)) },
        { "starting inside", () => Box("t", 0, 0, 2, 2), Vector2.Zero, Vector2.UnitX, 100, 0, -Vector2.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_reports_distance_point_and_normal(string name, Func<Collider2D> target, Vector2 origin, Vector2 dir, float max,
        float distance, Vector2 normal)
    {
        using var host = new HeadlessHost();
        var c = target();
        var hit = Physics2D.Raycast(origin, dir, max);
        Assert.True(hit.Hit, name);
        Assert.Same(c, hit.Collider);
        Assert.True(MathF.Abs(hit.Distance - distance) < 1e-3f, $"{name}: distance {hit.Distance}");
        // The direction is normalized here because a case may pass a longer one, while the
        // distance counts world units.
        Assert.True(Vector2.Distance(hit.Point, origin + Vector2.Normalize(dir) * distance) < 1e-3f, $"{name}: point {hit.Point}");
        Assert.True(Vector2.Distance(hit.Normal, normal) < 1e-3f, $"{name}: normal {hit.Normal}");
    }

    [Fact]
    public void Raycast_misses_past_its_distance_beside_shapes_and_outside_its_mask_and_takes_the_nearest()
    {
        using var host = new HeadlessHost();
        var far = Box("far", 10, 0, 1, 1);
        var near = Circle("near", 5, 0, 0.5f);
        // The circle's near edge is at 4.5, so a ray of length 4 stops short of it. The three
        // misses below come from a wrong direction, an empty mask and a target behind the origin.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4).Hit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).Hit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, 0).Hit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX).Hit);
        // The far box was created first, so this result comes from distance and not from creation
        // order.
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        near.GameObject.Layer = 3;
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, ~(1 << 3)).Collider);
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100, 1 << 3).Collider);
        Assert.False(Physics2D.Raycast(new Vector2(0, 0.51f), Vector2.UnitX, 100, 1 << 3).Hit);
    }

    sealed class Tappable : Component, IWorldPointerDownHandler, IWorldClickHandler
    {
        public readonly List<string> Heard = new();
        public void OnWorldPointerDown() => Heard.Add("down");
        public void OnWorldClick() => Heard.Add("click");
    }

    /// <summary>
    /// The back circle spans x from -1 to 1 and the front one from -0.5 to 1.5. So 0.2 lies in both
    /// and goes to the front, while -0.8 lies only in the back one. The calls return the collider
    /// that was hit, or null over empty space, and the handlers write down what reached them.
    /// </summary>
    [Fact]
    public void A_world_tap_reaches_the_handlers_of_the_frontmost_object_only()
    {
        using var host = new HeadlessHost();
        var back = Circle("back", 0, 0, 1).GameObject.AddComponent<Tappable>();
        var front = Circle("front", 0.5f, 0, 1);
        front.GameObject.AddComponent<SpriteRenderer>().SortingOrder = 1;
        var tap = front.GameObject.AddComponent<Tappable>();
        // A planet switches its own frame step off for a moment after a tap; the next tap must still reach it.
        tap.Enabled = false;

        Assert.Same(front, WorldPointer.PointerDown(new Vector2(0.2f, 0)));
        Assert.Same(front, WorldPointer.Click(new Vector2(0.2f, 0)));
        Assert.Same(back.GetComponent<CircleCollider2D>(), WorldPointer.PointerDown(new Vector2(-0.8f, 0)));
        Assert.Null(WorldPointer.Click(new Vector2(5, 5)));
        Assert.Equal(["down", "click"], tap.Heard);
        // The back object hears just the press at -0.8; the two taps at 0.2 did not pass through
        // the front one.
        Assert.Equal(["down"], back.Heard);
    }
}
