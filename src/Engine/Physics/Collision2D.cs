using System.Numerics;

namespace Engine;

/// <summary>What a collision hook learns about a contact, seen from the object that receives it.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A world point of the contact.</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards the receiver (up when landing on a floor).</summary>
    public Vector2 Normal { get; }

    internal Collision2D(Collider2D other, Collider2D own, Vector2 point, Vector2 normal)
    {
        Collider = other;
        OtherCollider = own;
        Point = point;
        Normal = normal;
    }
}
