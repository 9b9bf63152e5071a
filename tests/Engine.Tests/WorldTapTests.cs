using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Pointer presses reach the colliders under them through the event system, in the window as in tests.</summary>
public class WorldTapTests
{
    sealed class Tappable : Component, IWorldPointerDownHandler, IWorldClickHandler
    {
        public readonly List<string> Heard = new();
        public void OnWorldPointerDown() => Heard.Add("down");
        public void OnWorldClick() => Heard.Add("click");
    }

    [Fact]
    public void A_press_reaches_the_collider_under_it_and_a_release_on_the_same_one_clicks_it()
    {
        using var host = new HeadlessHost();
        new GameObject("camera").AddComponent<Camera>().MakeMain();
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(1, 0, 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var target = go.AddComponent<Tappable>();
        var on = new Vector2(640 + 100, 360);                 // one unit right of the view's centre, 100 pixels a unit

        host.Input.QueueTap(on);
        host.Step(3);
        Assert.Equal(["down", "click"], target.Heard);

        host.Input.QueueDrag(on, new Vector2(200, 600), 3);   // released off the collider: no click
        host.Input.QueueTap(new Vector2(100, 100));           // nothing there
        host.Step(8);
        Assert.Equal(["down", "click", "down"], target.Heard);
    }
}
