using System.Numerics;

/// <summary>Points on linear, quadratic and cubic Bézier curves. t is taken as given: values outside 0..1 extrapolate.</summary>
public static class Bezier
{
    public static Vector3 BezierCurve(Vector3 P0, Vector3 P1, float t)
    {
        float s = 1 - t;
        return s * P0 + t * P1;
    }

    public static Vector3 BezierCurve(Vector3 P0, Vector3 P1, Vector3 P2, float t)
    {
        float s = 1 - t;
        return s * s * P0 + 2 * s * t * P1 + t * t * P2;
    }

    public static Vector3 BezierCurve(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3, float t)
    {
        float s = 1 - t;
        return s * s * s * P0 + 3 * s * s * t * P1 + 3 * s * t * t * P2 + t * t * t * P3;
    }
}
