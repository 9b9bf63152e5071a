using System.Numerics;
using Engine;

/// <summary>
/// The toy template "Prefabs/Toy", built in code: a capsule controller whose foot is the object's position, the
/// avatar builder (the avatar grows under the toy), the steering arrow and the blackout mask, both hidden.
/// </summary>
public static class ToyTemplate
{
    public const string Path = GameMain.ToyTemplate;

    /// <summary>Where a new toy starts: on the ground, left of the view's middle.</summary>
    public static readonly Vector3 StartPosition = new(-3.5f, LevelStage.GroundTop, 0);

    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.1f;

    /// <summary>Drawn over the field, under the display.</summary>
    public const int MaskOrder = 200;

    /// <summary>The mask spans this many units each way, so its hole can wander anywhere in the view and it still covers it.</summary>
    const float MaskSize = 48;
    const int MaskPixels = 512;
    const float HoleRadius = 2.2f;

    public static void Register() => Prefabs.Register(Path, Build);

    static GameObject Build(Transform? parent)
    {
        var go = new GameObject("Toy", parent);
        go.Transform.Position = StartPosition;
        var capsule = go.AddComponent<CharacterController>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector2(0, CapsuleHeight / 2 + capsule.SkinWidth);
        var toy = go.AddComponent<ToyController>();
        toy.assembleToy = go.AddComponent<AssembleToy>();

        var arrow = new GameObject("spriteDir", go.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, CapsuleHeight / 2, 0);
        var arrowSprite = new GameObject("arrow", arrow.Transform).AddComponent<SpriteRenderer>();
        arrowSprite.Sprite = ArrowSprite();
        arrowSprite.Transform.LocalPosition = new Vector3(0.9f, 0, 0);
        arrowSprite.SortingLayer = SortingLayers.Player;
        arrowSprite.SortingOrder = 2;
        arrow.SetActive(false);
        toy.spriteDir = arrow;

        var mask = new GameObject("Mask", go.Transform).AddComponent<SpriteRenderer>();
        mask.Sprite = MaskSprite();
        mask.Transform.LocalScale = new Vector3(MaskSize * 100 / MaskPixels, MaskSize * 100 / MaskPixels, 1);
        mask.SortingLayer = SortingLayers.Player;
        mask.SortingOrder = MaskOrder;
        mask.GameObject.SetActive(false);
        toy.Mask = mask.GameObject;
        return go;
    }

    // ---- the two pictures the art set has no file for ----

    static Texture? _arrow, _mask;

    static ToyTemplate() => Runtime.Resetting += () => _arrow = _mask = null;

    /// <summary>A wedge pointing right (angle 0), drawn once.</summary>
    static Sprite ArrowSprite()
    {
        if (_arrow is not { IsDisposed: false })
        {
            const int w = 48, h = 32;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float half = h / 2f * (1 - (x + 0.5f) / w);
                    if (MathF.Abs(y + 0.5f - h / 2f) > half) continue;
                    int i = (y * w + x) * 4;
                    px[i] = 255; px[i + 1] = 250; px[i + 2] = 220; px[i + 3] = 230;
                }
            _arrow = Texture.FromPixels(w, h, px);
        }
        return new Sprite(_arrow);
    }

    /// <summary>Night all round a soft round hole in the middle.</summary>
    static Sprite MaskSprite()
    {
        if (_mask is not { IsDisposed: false })
        {
            const int s = MaskPixels;
            float hole = HoleRadius / MaskSize * s, soft = hole * 0.35f;
            var px = new byte[s * s * 4];
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(s / 2f));
                    float dark = Math.Clamp((d - (hole - soft)) / soft, 0, 1);
                    int i = (y * s + x) * 4;
                    px[i] = 8; px[i + 1] = 8; px[i + 2] = 20;
                    px[i + 3] = (byte)(dark * 245);
                }
            _mask = Texture.FromPixels(s, s, px);
        }
        return new Sprite(_mask);
    }
}
