using Engine;

/// <summary>Scrolls a raw image's texture in place (clouds, stripes): the texture repeats at one texture pixel per unit.</summary>
public class RawImageUV : Component
{
    public RawImage? target;
    /// <summary>Texture widths (heights) per second.</summary>
    public float SpeedX, SpeedY;
    public float ox, oy;
    public float wc, hc;

    protected override void Start()
    {
        target ??= GetComponent<RawImage>();
        if (target?.Texture is not { } texture || target.Transform is not RectTransform rt) return;
        texture.Repeat = true;
        wc = rt.Rect.Width / texture.Width;
        hc = rt.Rect.Height / texture.Height;
    }

    protected override void Update()
    {
        if (target == null) return;
        // C#'s remainder keeps the dividend's sign, so a backward scroll stays in (-1, 0].
        ox = (ox + Time.DeltaTime * SpeedX) % 1f;
        oy = (oy + Time.DeltaTime * SpeedY) % 1f;
        target.UvRect = new Rect(ox, oy, wc, hc);
    }
}
