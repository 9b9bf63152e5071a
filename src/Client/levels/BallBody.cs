/*
 * Drives the look of one planet: Awake gives the planet sprite and the two rings random start
 * angles, and Update turns them a little further each frame. The setters change picture, skill
 * icon, draw order, ring tint and opacity on the same four renderers, which must be assigned
 * before Update or a setter runs. CopyLookTo hands the current look to another body.
 */
using Engine;

/// <summary>
/// The visible planet: sprite between an inner (back) and an outer (front) ring, and a skill icon, all slowly
/// spinning. Its position is the planet's visible position, which the toy and the landing query use.
/// </summary>
public class BallBody : Component
{
    public SpriteRenderer spRenderer = null!;
    public SpriteRenderer InnerRing = null!;
    public SpriteRenderer OuterRing = null!;
    public SpriteRenderer spSkill = null!;
    public Ball? ball;
    public float innerAngle;
    public float outerAngle;
    public float ballSpriteAngle;

    static readonly Random Dice = new();

    protected override void Awake()
    {
        innerAngle = Dice.Next(0, 360);
        outerAngle = Dice.Next(0, 360);
        ballSpriteAngle = Dice.Next(0, 360);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Scaling by frame time keeps the spin independent of frame rate: the planet turns fully
        // in 18 s, the rings in 36 s, in opposite directions.
        ballSpriteAngle += 20 * dt;
        innerAngle -= 10 * dt;
        outerAngle += 10 * dt;
        spRenderer.Transform.LocalRotation = ballSpriteAngle;
        InnerRing.Transform.LocalRotation = innerAngle;
        OuterRing.Transform.LocalRotation = outerAngle;
    }

    public void SetSprite(Texture? tex)
    {
        if (tex == null) return;
        spRenderer.Sprite = new Sprite(tex);
    }

    public void SetSkill(string? path)
    {
        // An empty path or a texture that fails to load leaves the icon as it was, neither
        // replaced nor hidden.
        if (string.IsNullOrEmpty(path) || Resources.LoadTexture(path) is not { } tex) return;
        spSkill.Sprite = new Sprite(tex);
        spSkill.GameObject.SetActive(true);
    }

    public void SetSortLayer(int order)
    {
        InnerRing.SortingOrder = order;
        spRenderer.SortingOrder = order;
        OuterRing.SortingOrder = order;
    }

    public void SetRingColor(Color colour)
    {
        // Only the tint changes; each ring keeps its own alpha, so recolouring during a fade does
        // not make it opaque.
        InnerRing.Color = colour.WithAlpha(InnerRing.Color.A);
        OuterRing.Color = colour.WithAlpha(OuterRing.Color.A);
    }

    public void SetAlpha(float a)
    {
        foreach (var r in new[] { spRenderer, InnerRing, OuterRing, spSkill }) r.Color = r.Color.WithAlpha(a);
    }

    /// <summary>The split twin: same picture, rings, icon, order and alpha.</summary>
    public void CopyLookTo(BallBody twin)
    {
        twin.spRenderer.Sprite = spRenderer.Sprite;
        twin.spRenderer.Color = spRenderer.Color;
        twin.spRenderer.Enabled = spRenderer.Enabled;
        twin.InnerRing.Color = InnerRing.Color;
        twin.OuterRing.Color = OuterRing.Color;
        twin.InnerRing.GameObject.SetActive(InnerRing.GameObject.ActiveSelf);
        twin.OuterRing.GameObject.SetActive(OuterRing.GameObject.ActiveSelf);
        twin.spSkill.Sprite = spSkill.Sprite;
        twin.spSkill.Color = spSkill.Color;
        twin.spSkill.GameObject.SetActive(spSkill.GameObject.ActiveSelf);
        // The three angles are not copied, so the twin spins from its own.
        twin.SetSortLayer(spRenderer.SortingOrder);
    }
}
