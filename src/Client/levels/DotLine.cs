using System.Numerics;
using Engine;

/// <summary>
/// A line that lights up, fades back and removes itself: colour to the end colour in 0.5 s, then after 1 s back in
/// 2 s, then the object is destroyed. It drifts left all the while, also during the game's pause.
/// </summary>
public class DotLine : SceneObject
{
    public Vector2 direction = new(-1, 0);
    public LineRenderer? lr;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    protected override void OnEnable()
    {
        Tweens.Value(startColor, endColor, 0.5f, SetColour).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(HalfColor);
    }

    void SetColour(Color c)
    {
        if (lr == null) return;
        lr.StartColor = c;
        lr.EndColor = c;
    }

    public void HalfColor() =>
        Tweens.Value(endColor, startColor, 2f, SetColour).SetEase(Ease.Linear).SetDelay(1f).SetLink(GameObject).OnComplete(AnimationEnd);

    public void AnimationEnd() => GameObject.Destroy(GameObject);

    protected override void Update() => Transform.LocalPosition += new Vector3(Speed * direction.X * Time.DeltaTime, 0, 0);
}
