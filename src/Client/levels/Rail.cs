using System.Numerics;
using Engine;

/// <summary>The crossing gate by the map's track: two seconds after it starts, its arm drops with a bounce.</summary>
public class Rail : Component
{
    public GameObject image = null!;

    protected override void Start() => Invoke(up, 2f);

    public void up()
    {
        Transform.LocalRotateTo(-87, 0.6f).SetEase(Ease.OutBounce).OnComplete(complete);
        float r = image.Transform.LocalRotation * MathF.PI / 180f;
        var ownX = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        image.Transform.LocalMoveBy(ownX, 0.3f).SetEase(Ease.Linear);
    }

    public void complete() { }

    /// <summary>A post with a striped arm standing upright; the arm is the object that turns.</summary>
    public static Rail Build(Transform parent, float x, float y)
    {
        ModeWidgets.Image("RailPost", parent, 12, 70, x, y - 10, new Color(0.4f, 0.4f, 0.45f));
        var arm = ModeWidgets.Rect("Rail", parent, 0, 0, x, y + 20);
        var rail = arm.GameObject.AddComponent<Rail>();
        var bar = ModeWidgets.Image("Image", arm, 10, 130, 0, 65, new Color(0.95f, 0.3f, 0.3f));
        for (int i = 0; i < 3; i++) ModeWidgets.Image("Stripe", bar.Transform, 10, 18, 0, -40 + 40 * i, Color.White);
        rail.image = bar.GameObject;
        return rail;
    }
}
