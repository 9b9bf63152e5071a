using System.Numerics;
using Engine;

/// <summary>A decoration that drifts from one random point of the field to the next, for as long as it lives.</summary>
public class Base : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 1;

    static readonly Random Dice = new();

    protected override void OnEnable() => MoveOn();

    void MoveOn()
    {
        Tweens.Kill(Transform);
        var target = new Vector3(
            RandomBetween(ConstrainedCamera.RestrictBackPosition.X, ConstrainedCamera.RestrictFrontPosition.X),
            RandomBetween(3.5f, 6f), 0);
        var p = Transform.Position;
        float distance = Vector3.Distance(new Vector3(p.X, p.Y, 0), target);
        Transform.MoveTo(target, speed > 0 ? distance / speed : 0).OnComplete(MoveOn);
    }

    static float RandomBetween(float a, float b) => a + (float)Dice.NextDouble() * (b - a);
}
