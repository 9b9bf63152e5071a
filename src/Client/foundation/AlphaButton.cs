using Engine;

/// <summary>Makes the image on its object ignore presses on its nearly transparent pixels (round and odd-shaped buttons).</summary>
public class AlphaButton : Component
{
    public const float Threshold = 0.3f;

    protected override void Start()
    {
        if (GetComponent<UIImage>() is { } image) image.AlphaHitTestMinimumThreshold = Threshold;
    }
}
