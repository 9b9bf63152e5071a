using System.Numerics;
using Engine;
using ZarvoAsset;

/// <summary>
/// One parallax layer: a strip of tiles that moves left at its speed while the game is not paused and, when
/// looping, carries the leftmost tile to the right end once it has left the view (at most one tile a frame).
/// </summary>
public class ScrollingBackground : SceneObject
{
    public const float TileSpacing = 12.79f;

    public Vector2 direction = new(-1, 0);
    public bool isLooping;
    public List<SpriteRenderer> ListSpriteRenderer = new();
    public bool start;

    Vector3 _startLocalPosition;

    protected override void Awake() => _startLocalPosition = Transform.LocalPosition;

    protected override void Start()
    {
        if (isLooping) SortTiles();
    }

    /// <summary>Back to where the stage put the layer, keeping its height and depth.</summary>
    public void ResetPosition()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_startLocalPosition.X, p.Y, p.Z);
    }

    public void Set(string? Background1, string? Background2, float speed, string? strColor)
    {
        if (string.IsNullOrEmpty(Background1) || string.IsNullOrEmpty(Background2))
        {
            GameObject.SetActive(false);
            return;
        }
        var colour = HtmlColour.Parse(strColor, $"layer '{Name}'");
        GameObject.SetActive(true);
        var front = PooledTexture(Background1);
        var rear = PooledTexture(Background2);
        if (front == null || rear == null)
        {
            Log.Warn($"layer '{Name}': texture '{(front == null ? Background1 : Background2)}' was not preloaded; layer hidden");
            GameObject.SetActive(false);
            return;
        }
        var sprites = new[] { new Sprite(front), new Sprite(rear) };
        for (int i = 0; i < ListSpriteRenderer.Count; i++)
        {
            var tile = ListSpriteRenderer[i];
            if (i < 4) tile.Transform.LocalPosition = new Vector3(TileSpacing * i, 0, 0);
            tile.Sprite = sprites[i % 2];
            tile.Color = colour;
        }
        mSpeed = speed;
        SortTiles();
    }

    static Texture? PooledTexture(string name) => Asset.Exist ? Asset.Instance.GetAsset(name) as Texture : null;

    void SortTiles() => ListSpriteRenderer.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));

    protected override void Update()
    {
        if (Pause) return;
        Transform.LocalPosition += new Vector3(Speed * direction.X * Time.DeltaTime, 0, 0);
        if (!isLooping || ListSpriteRenderer.Count == 0 || Camera.Main is not { } camera) return;
        var first = ListSpriteRenderer[0];
        var p = first.Transform.Position;
        if (p.X >= camera.Transform.Position.X || first.IsVisibleFrom(camera)) return;
        var last = ListSpriteRenderer[^1];
        first.Transform.Position = new Vector3(last.Transform.Position.X + last.WorldBounds.Width, p.Y, p.Z);
        ListSpriteRenderer.RemoveAt(0);
        ListSpriteRenderer.Add(first);
    }
}
