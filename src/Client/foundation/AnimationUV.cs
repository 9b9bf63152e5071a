using System.Numerics;
using Engine;

/// <summary>
/// A flip-book on the sprite renderer of its object: the texture is a grid of <see cref="uvAnimationTileX"/> ×
/// <see cref="uvAnimationTileY"/> frames, rows counted from the top. Without <see cref="loop"/> it stops on the last frame.
/// </summary>
public class AnimationUV : Component
{
    public int uvAnimationTileX = 24;
    public int uvAnimationTileY = 1;
    public float framesPerSecond = 10;
    public bool loop;
    public bool play = true;
    public int index;
    public float offsettime;
    public bool Hidewhenstopplaying;

    SpriteRenderer? _renderer;

    protected override void Start()
    {
        offsettime = Time.Now;
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        int frames = uvAnimationTileX * uvAnimationTileY;
        if (frames <= 0) return;
        index = (int)((Time.Now - offsettime) * framesPerSecond);
        if (play)
        {
            index %= frames;
            var size = new Vector2(1f / uvAnimationTileX, 1f / uvAnimationTileY);
            int column = index % uvAnimationTileX, row = index / uvAnimationTileX;
            if (_renderer != null)
            {
                _renderer.TextureOffset = new Vector2(column * size.X, 1 - size.Y - row * size.Y);
                _renderer.TextureScale = size;
            }
        }
        if (!loop && index >= frames - 1)
        {
            play = false;
            if (Hidewhenstopplaying && _renderer != null) _renderer.Enabled = false;
        }
    }
}

/// <summary>Scrolls the texture of its object's sprite renderer sideways for ever, wrapping at the texture's edges.</summary>
public class AnimationUV2 : Component
{
    /// <summary>Texture widths per second; negative scrolls the other way.</summary>
    public float speed = 0.5f;

    SpriteRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_renderer == null) return;
        var offset = _renderer.TextureOffset;
        offset.X += speed * Time.DeltaTime;
        if (offset.X > 1) offset.X = 0;
        else if (offset.X < 0) offset.X = 1;
        _renderer.TextureOffset = offset;
    }
}
