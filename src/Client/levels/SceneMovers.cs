using Engine;

/// <summary>Spins its object about z at a speed drawn once, when it starts, between the two bounds.</summary>
public class RotCandy : Component
{
    public float MinSpeed = 10;
    public float MaxSpeed = 30;
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void Start()
    {
        speed = MinSpeed + Spin.UnitInclusive() * (MaxSpeed - MinSpeed);
        Spin.StartAngle(Transform);
    }

    protected override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
}

/// <summary>Spins its object about z at a fixed speed, from a random start angle.</summary>
public class Rotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 30;

    protected override void Start() => Spin.StartAngle(Transform);

    protected override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
}

/// <summary>A marker component of the level scenes; it does nothing.</summary>
public class MoveCube : Component
{
}

static class Spin
{
    static readonly Random Dice = new();

    /// <summary>Spinners placed side by side must not turn in step, so each starts at a random whole angle.</summary>
    public static void StartAngle(Transform t) => t.LocalRotation += Dice.Next(0, 180);

    /// <summary>A real number from 0 to 1, both included.</summary>
    public static float UnitInclusive() => (float)(Dice.Next() / (double)(int.MaxValue - 1));
}
