/*
 * Builds one-collider game objects for the physics tests and records the contact hooks they
 * receive. Box and Circle go through Shape, which places the object before it adds the collider;
 * Controller follows the same order for a character controller. Log attaches a ContactLog to an
 * object that already exists. These logs append to one static list, so lines from several objects
 * interleave in the order the hooks are called.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Small scene pieces for the physics tests: shapes placed in the world and a journal of contact hooks.</summary>
static class PhysicsFixtures
{
    public static T Shape<T>(string name, float x, float y, Action<T>? setup = null, bool trigger = false, float rotation = 0,
        Vector3? scale = null) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.LocalRotation = rotation;
        if (scale is { } s) go.Transform.LocalScale = s;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        // Runs last, so the callback gets a collider that is already placed and attached, and it
        // can still override the trigger flag set just above.
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider2D Box(string name, float x, float y, float w, float h, bool trigger = false, float rotation = 0) =>
        Shape<BoxCollider2D>(name, x, y, b => b.Size = new Vector2(w, h), trigger, rotation);

    public static CircleCollider2D Circle(string name, float x, float y, float r, bool trigger = false) =>
        Shape<CircleCollider2D>(name, x, y, c => c.Radius = r, trigger);

    public static CharacterController Controller(string name, float x, float y, float radius = 0.3f, float height = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        return cc;
    }

    public static ContactLog Log(Component c) => c.GameObject.AddComponent<ContactLog>();

    public static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}

/// <summary>Writes every trigger and collision hook its object receives, with the frame number.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Shared by the logs of all objects, and nothing in this class empties it, so a test that
    /// compares the whole list has to clear it first. A line reads like "3 ball enter zone".
    /// </summary>
    public static readonly List<string> Lines = new();
    /// <summary>
    /// Null until the first contact; the exit hook leaves it alone, so it still holds the last
    /// touching collision after the two have parted.
    /// </summary>
    public Collision2D? LastCollision;

    void Write(string what, Component other) => Lines.Add($"{Time.FrameCount} {Name} {what} {other.Name}");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Write("enter", other);
    protected internal override void OnTriggerStay2D(Collider2D other) => Write("stay", other);
    protected internal override void OnTriggerExit2D(Collider2D other) => Write("exit", other);
    protected internal override void OnCollisionEnter2D(Collision2D c) { LastCollision = c; Write("hit", c.Collider); }
    protected internal override void OnCollisionStay2D(Collision2D c) { LastCollision = c; Write("touch", c.Collider); }
    protected internal override void OnCollisionExit2D(Collision2D c) => Write("part", c.Collider);
}
