using System.Numerics;

namespace Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A light body for the colliders on its object. In each physics step a body moves to the point given by
/// <see cref="MovePosition"/>, or else by its velocity (a dynamic one also falls with gravity × scale);
/// then a dynamic body is pushed out of every solid collider it overlaps (half each with another dynamic
/// body) and loses the part of its velocity that went into it. Bodies do not turn, bounce or rub.
/// Contacts of a dynamic body with solid colliders raise the collision hooks.
/// </summary>
public sealed class Rigidbody2D : Component
{
    Vector2? _target;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    public float GravityScale { get; set; } = 1;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step (the last call of a frame wins).</summary>
    public void MovePosition(Vector2 position) => _target = position;

    internal void Advance(float dt)
    {
        if (BodyType == RigidbodyType2D.Static) { _target = null; return; }
        if (_target is { } target)
        {
            _target = null;
            Position = target;
            return;
        }
        if (BodyType == RigidbodyType2D.Dynamic) Velocity += Physics2D.Gravity * GravityScale * dt;
        if (Velocity != Vector2.Zero) Position += Velocity * dt;
    }

    /// <summary>Takes the body back out of what it ran into, and stops its motion in the direction <paramref name="into"/> it.</summary>
    internal void PushOut(Vector2 offset, Vector2 into)
    {
        Position += offset;
        float speed = Vector2.Dot(Velocity, into);
        if (speed > 0) Velocity -= into * speed;
    }

    protected internal override void OnEnable() => PhysicsWorld.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);
}
