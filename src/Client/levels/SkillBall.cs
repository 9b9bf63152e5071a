/*
 * SetInfo gives the ball its id, speed, picture and place, and Update then moves it each frame by
 * Speed times the frame time.
 */
using System.Numerics;
using Engine;

/// <summary>A skill picture that scrolls along its own x axis, backwards, at the scene speed, pause or not.</summary>
public class SkillBall : SceneObject
{
    public int SkillID;
    public SpriteRenderer? spriteRenderer;

    protected override void Update()
    {
        var m = Transform.WorldMatrix;
        var ownX = new Vector2(m.M11, m.M12);
        // A zero x scale leaves no direction, and normalising a zero vector would give NaN.
        if (ownX == Vector2.Zero) return;
        Transform.Translate(new Vector3(Vector2.Normalize(ownX) * (-Speed * Time.DeltaTime), 0));
    }

    public void SetInfo(int id, float x, float y, float speed)
    {
        Speed = speed;
        SkillID = id;
        var row = SkillManager.Instance.GetItem(id);
        // An unknown id leaves the new speed and id set but picture and place unchanged.
        if (row == null)
        {
            Log.Error($"skill {id} is not exist");
            return;
        }
        if (spriteRenderer != null && !string.IsNullOrEmpty(row.icon) && Resources.LoadSprite(row.icon) is { } sprite)
            spriteRenderer.Sprite = sprite;
        Transform.Position = new Vector3(x, y, 0);
    }
}
