using System.Numerics;
using Engine;

/// <summary>The start platform: when it starts it snaps to the left edge of the view.</summary>
public class Platform : Component
{
    protected override void Start()
    {
        if (Camera.Main is not { } camera) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(camera.ViewportToWorldPoint(Vector3.Zero).X, p.Y, p.Z);
    }
}
