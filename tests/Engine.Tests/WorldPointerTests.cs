/*
 * Checks without a window how taps reach objects in the world, and how world points map to the
 * screen and into UI rectangles. The tapped objects carry a ClickProbe, whose entries such as
 * "planet.down" gather in one static Journal that the tests compare. Tap positions come from
 * WorldToScreenPoint, so they follow the camera. The host is stepped after a scene is built or a
 * planet moved, before the next tap.
 */
using System.Numerics;

namespace Engine.Tests;

public class WorldPointerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the shared Journal is emptied before each one
    /// and entries do not carry over.
    /// </summary>
    public WorldPointerTests() => ClickProbe.Journal.Clear();

    /// <summary>
    /// The object's name matters: it becomes the prefix of the entries its ClickProbe writes to the
    /// Journal.
    /// </summary>
    static SpriteRenderer Planet(string name, Vector2 at, Texture tex)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(tex);
        go.AddComponent<ClickProbe>();
        return sr;
    }

    static Texture Square() => Texture.FromPixels(100, 100, Enumerable.Repeat((byte)255, 100 * 100 * 4).ToArray());

    [Fact]
    public void Taps_reach_world_sprites_through_the_UI_and_the_game_can_ask_whether_the_UI_was_hit()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var tex = Square();
        var planet = Planet("planet", new Vector2(1, 0), tex);
        // The in-level display covers the screen; only its image at the top catches the pointer.
        var canvas = UiKit.NewCanvas();
        var full = UiKit.Rect("display", canvas.Transform, 1280, 720);
        // The bar covers y 260 to 360 above the centre, the top 100 of 720. The first tap, at the
        // height of the centre, passes well below it.
        UiKit.Image("bar", full, 1280, 100, 0, 310);
        host.Step();

        var screen = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(1, 0, 0));
        // Starts as true so that the later Assert.False also proves that the probe saw the press
        // and asked.
        bool overUi = true;
        new GameObject("game").AddComponent<Probe>().OnUpdate = _ => { if (Input.GetMouseButtonDown(0)) overUi = EventSystem.IsPointerOverUI(); };
        UiKit.Tap(host, screen);
        Assert.Equal(["planet.down", "planet.up", "planet.click"], ClickProbe.Journal);
        Assert.False(overUi);

        // Under the bar the UI is hit, and the world still hears the tap: the game decides.
        ClickProbe.Journal.Clear();
        // At 100 pixels a unit, 3.2 units is 320 above the centre, inside the bar's 260 to 360.
        planet.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        host.Step();
        UiKit.Tap(host, RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 3.2f, 0)));
        Assert.True(overUi);
        Assert.Contains("planet.down", ClickProbe.Journal);
    }

    [Fact]
    public void The_front_sprite_takes_the_tap_and_a_release_elsewhere_is_no_click()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var tex = Square();
        Planet("back", Vector2.Zero, tex);
        var front = Planet("front", new Vector2(0.5f, 0), tex);
        // The tap at x 0.25 falls between the two centres, where the sprites overlap, so the
        // sorting order has to decide who gets it.
        front.SortingOrder = 3;
        host.Step();

        var at = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0.25f, 0, 0));
        UiKit.Tap(host, at);
        Assert.Equal(["front.down", "front.up", "front.click"], ClickProbe.Journal);

        ClickProbe.Journal.Clear();
        host.Input.Press(at);
        host.Step();
        // The pointer moves 500 pixels away before the release. The sprite that took the press
        // still hears the up, but no click follows. Press, move and release each get a frame of
        // their own.
        host.Input.MoveTo(at + new Vector2(500, 0));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(["front.down", "front.up"], ClickProbe.Journal);
    }

    [Fact]
    public void A_pickable_tap_area_without_a_sprite_is_hit_too()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var area = new GameObject("tapArea");
        area.AddComponent<ClickProbe>();
        var circle = area.AddComponent<CircleArea>();
        // The object has neither sprite nor collider, so this registration is what lets the event
        // system find it.
        EventSystem.RegisterPickable(circle);
        host.Step();

        UiKit.Tap(host, RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0.4f, 0.4f, 0)));
        // This point is about 1.27 from the centre and misses the circle of radius 1, while (0.4,
        // 0.4) at about 0.57 hits. The Journal therefore holds just one tap.
        UiKit.Tap(host, RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0.9f, 0.9f, 0)));
        Assert.Equal(["tapArea.down", "tapArea.up", "tapArea.click"], ClickProbe.Journal);
    }

    sealed class CircleArea : Component, IWorldPickable
    {
        /// <summary>
        /// The edge counts as inside, and the radius stays 1 whatever the object's scale.
        /// </summary>
        public bool ContainsWorldPoint(Vector2 world) => (world - new Vector2(Transform.Position.X, Transform.Position.Y)).Length() <= 1;
    }

    [Fact]
    public void A_label_placed_at_a_world_point_lands_over_it_on_the_screen()
    {
        // The small screen, the moved camera and the off-centre panel are deliberate offsets: a
        // conversion that left one of them out would miss the expected point.
        using var host = new HeadlessHost(width: 960, height: 540);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(2, 1, 0);
        var canvas = UiKit.NewCanvas();
        var panel = UiKit.Rect("panel", canvas.Transform, 600, 400, 100, -50);
        var label = UiKit.Rect("label", panel, 50, 20);
        host.Step();

        var world = new Vector3(3.5f, -0.25f, 0);
        Assert.True(RectTransformUtility.WorldToLocalPointInRectangle(cam, world, panel, out var local));
        // The label is a child of the panel, so the point in the panel's own space can be used
        // directly as its local position.
        label.LocalPosition = new Vector3(local, 0);
        var expected = RectTransformUtility.WorldToScreenPoint(cam, world);
        var actual = UiKit.ScreenOf(label);
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} vs {actual}");
    }
}
