using System.Numerics;
using Engine;

/// <summary>
/// The aiming guide: the predicted flight of a jump from the toy towards a point, one dot per 0.05 s of flight,
/// ending with the first dot at height 0 or below. Dots are made on demand and never destroyed; put-away dots
/// wait in the pool, hidden and without parent.
/// </summary>
public class Parabola : Component
{
    const float DotInterval = 0.05f;

    /// <summary>With gravity that does not pull down, the path would never reach the ground; it stops here.</summary>
    public const int MaxDotsWithoutFall = 200;

    /// <summary>Template path of one dot, set by whoever places the guide.</summary>
    public string? dot;

    /// <summary>Dots in use, in path order.</summary>
    public List<GameObject> listDot = new();

    /// <summary>Spare dots.</summary>
    public List<GameObject> listDotPool = new();

    /// <summary>Redraws the dots for a jump towards the world point <paramref name="pointer"/>.</summary>
    public void doJump(Vector2 pointer)
    {
        DotDisappear();
        // No toy (between runs) or no jump settings: nothing to predict.
        if (GameMain.Instance?.toyController is not { } toy || PlayerData.Instance is not { } player) return;

        var p0 = toy.Transform.Position;
        float theta = MathF.Atan2(pointer.Y - p0.Y, pointer.X - p0.X);
        var v0 = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0) * player.JumpSpeed;
        var g = new Vector3(Physics2D.Gravity, 0);
        bool comesDown = g.Y < 0;

        var pos = p0;
        float t = 0;
        while (CreateDot() is { } d)
        {
            t += DotInterval;
            pos += (v0 + g * t) * DotInterval;
            d.Transform.SetParent(Transform);
            d.Transform.Position = pos;
            d.SetActive(true);
            listDot.Add(d);
            if (pos.Y <= 0 || (!comesDown && listDot.Count >= MaxDotsWithoutFall)) break;
        }
    }

    /// <summary>Puts every dot in use away.</summary>
    public void DotDisappear()
    {
        foreach (var d in listDot)
        {
            if (d.IsDestroyed) continue;
            d.Transform.SetParent(null);
            d.SetActive(false);
            listDotPool.Add(d);
        }
        listDot.Clear();
    }

    /// <summary>A spare dot, or a new one from the template when none is left.</summary>
    public GameObject? CreateDot()
    {
        while (listDotPool.Count > 0)
        {
            var spare = listDotPool[0];
            listDotPool.RemoveAt(0);
            // A scene change takes parentless dots with it; such a dot cannot come back.
            if (!spare.IsDestroyed) return spare;
        }
        if (string.IsNullOrEmpty(dot))
        {
            Log.Error($"Parabola '{Name}': no dot template set");
            return null;
        }
        return Prefabs.Instantiate(dot);
    }
}
