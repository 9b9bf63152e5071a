using Engine;

/// <summary>
/// Base of everything that scrolls with a level. The three statics are shared by every scene object: the level
/// controller, the pause screen and the tutorial write them; each object reads them every frame.
/// </summary>
public class SceneObject : Component
{
    /// <summary>Multiplier of every scene object's speed.</summary>
    public static float SpeedUp = 1;

    /// <summary>Added to every scene object's speed after the multiplier.</summary>
    public static float SpeedAddition;

    /// <summary>The game's own pause: stops level motion, not engine time.</summary>
    public static bool Pause;

    static SceneObject()
    {
        // A new engine host is a new run: a pause or speed left by an earlier one must not carry over.
        Runtime.Resetting += () =>
        {
            SpeedUp = 1;
            SpeedAddition = 0;
            Pause = false;
        };
    }

    /// <summary>The object's own speed.</summary>
    public float mSpeed = 1;

    /// <summary>Reads the own speed with the shared factors applied; writing stores the own speed as given.</summary>
    public float Speed
    {
        get => mSpeed * SpeedUp + SpeedAddition;
        set => mSpeed = value;
    }
}
