using System.Numerics;
using Engine;

/// <summary>
/// The planet template "Prefabs/Ball", built in code from the generated art: a body (back ring, planet,
/// front ring, skill icon), the pick and tap effects, the time planet's pointer, fog and star, a trigger circle
/// on the planet that meets the edge regions, and a tap circle on the body (the swing and split skills move the
/// body away from the planet, and the split twin gets a body and a tap circle of its own).
/// </summary>
public static class BallTemplate
{
    public const string Path = "Prefabs/Ball";

    /// <summary>Radius of the trigger and tap circles in world units, a little inside the drawn planet.</summary>
    public const float TapRadius = 0.8f;

    /// <summary>The generated planets are 256 pixels across; drawn at this scale they match the landing distance.</summary>
    public const float BodyScale = 0.7f;

    /// <summary>Drawn over every planet and under nothing of the level.</summary>
    const int SkillIconOrder = 150;

    public static void Register() => Prefabs.Register(Path, Build);

    static GameObject Build(Transform? parent)
    {
        var go = new GameObject("Ball", parent);
        var ball = go.AddComponent<Ball>();
        var area = go.AddComponent<CircleCollider2D>();
        area.Radius = TapRadius;
        area.IsTrigger = true;
        go.Layer = Physics2D.IgnoreRaycastLayer;

        ball.ballBody = BuildBody(go.Transform);
        ball.ballBody.ball = ball;

        ball.effect = Effect("effect", go.Transform, burst: 16, Color.FromBytes(255, 236, 160));
        ball.clickEffect = Effect("clickEffect", go.Transform, burst: 8, Color.White);

        var pivot = new GameObject("pivot", go.Transform);
        var pointer = new GameObject("pointer", pivot.Transform).AddComponent<SpriteRenderer>();
        pointer.Sprite = PointerSprite();
        pointer.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        ball.pivot = pivot.Transform;
        ball.pointer = pointer;
        pivot.SetActive(false);

        var fog = new GameObject("fog", go.Transform).AddComponent<SpriteRenderer>();
        fog.Sprite = FogSprite();
        fog.Color = Color.White.WithAlpha(0.35f);
        fog.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1);
        ball.fog = fog.GameObject;

        var star = new GameObject("star", go.Transform).AddComponent<SpriteRenderer>();
        star.Sprite = Resources.LoadSprite("item/icon_badge_star");
        star.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        star.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1);
        star.SortingOrder = SkillIconOrder;
        ball.star = star.GameObject;
        star.GameObject.SetActive(false);
        return go;
    }

    /// <summary>A planet body under <paramref name="parent"/>; the split effect makes its twin with this too.</summary>
    public static BallBody BuildBody(Transform parent)
    {
        var go = new GameObject("BallBody", parent);
        go.Transform.LocalScale = new Vector3(BodyScale, BodyScale, 1);
        var body = go.AddComponent<BallBody>();
        var tapArea = go.AddComponent<CircleCollider2D>();
        tapArea.Radius = TapRadius / BodyScale;
        tapArea.IsTrigger = true;
        go.AddComponent<BallTap>().body = body;
        body.InnerRing = Part("InnerRing", go.Transform, "ball/ring_back");
        body.spRenderer = Part("Sprite", go.Transform, "planet/planet_1");
        body.OuterRing = Part("OuterRing", go.Transform, "ball/ring_front");
        body.spSkill = Part("Skill", go.Transform, null);
        body.spSkill.SortingOrder = SkillIconOrder;
        body.spSkill.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        body.spSkill.GameObject.SetActive(false);
        return body;
    }

    static SpriteRenderer Part(string name, Transform parent, string? resource)
    {
        var renderer = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        if (resource != null) renderer.Sprite = Resources.LoadSprite(resource);
        return renderer;
    }

    static ParticleEffect Effect(string name, Transform parent, int burst, Color colour)
    {
        var fx = new GameObject(name, parent).AddComponent<ParticleEffect>();
        fx.Burst = burst;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0);
        fx.Speed = 2.5f;
        fx.Lifetime = 0.5f;
        fx.GameObject.SetActive(false);
        return fx;
    }

    // ---- the two small pictures the art set has no file for ----

    static Texture? _pointer, _fog;

    static BallTemplate() => Runtime.Resetting += () => _pointer = _fog = null;

    /// <summary>A slim upward wedge, drawn once: the time planet's clock hand.</summary>
    static Sprite PointerSprite()
    {
        if (_pointer is not { IsDisposed: false })
        {
            const int w = 12, h = 48;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                float half = (w / 2f) * (y + 1) / h;   // row 0 is the tip at the top
                for (int x = 0; x < w; x++)
                {
                    if (MathF.Abs(x + 0.5f - w / 2f) > half) continue;
                    int i = (y * w + x) * 4;
                    px[i] = 255; px[i + 1] = 214; px[i + 2] = 64; px[i + 3] = 255;
                }
            }
            _pointer = Texture.FromPixels(w, h, px);
        }
        return new Sprite(_pointer);
    }

    /// <summary>A soft white disc that fades to nothing at its rim.</summary>
    static Sprite FogSprite()
    {
        if (_fog is not { IsDisposed: false })
        {
            const int s = 64;
            var px = new byte[s * s * 4];
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(s / 2f)) / (s / 2f);
                    int i = (y * s + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(Math.Clamp(1 - d, 0, 1) * 200);
                }
            _fog = Texture.FromPixels(s, s, px);
        }
        return new Sprite(_fog);
    }
}

/// <summary>A tap on a planet's body, or on its split twin, is a tap on the planet.</summary>
public sealed class BallTap : Component, IWorldPointerDownHandler
{
    public BallBody body = null!;

    public void OnWorldPointerDown() => body.ball?.OnWorldPointerDown();
}
