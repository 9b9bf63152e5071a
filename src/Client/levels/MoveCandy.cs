using System.Numerics;
using Engine;

/// <summary>
/// A planet-kind picture that scrolls left at the scene speed, pause or not. The position it moves is taken when
/// it starts, so a placement after the start is undone by the next frame.
/// </summary>
public class MoveCandy : SceneObject
{
    public SpriteRenderer? spriteRenderer;
    public Vector3 CenterPos;
    public int ID;
    public Vector3 vecTarget;
    /// <summary>While set the candy stands still.</summary>
    public bool fly;

    protected override void Start() => CenterPos = Transform.Position;

    protected override void Update()
    {
        if (fly) return;
        CenterPos.X -= Speed * Time.DeltaTime;
        Transform.Position = CenterPos;
    }

    public void SetInfo(int id, float x, float y, float speed)
    {
        Speed = speed;
        ID = id;
        var row = AssortTables.Instance.GetItem(id);
        // Without a row the candy keeps the picture its template gave it.
        if (row == null) Log.Warn($"MoveCandy: table assort has no row {id}");
        else if (spriteRenderer != null && !string.IsNullOrEmpty(row.icon) && Resources.LoadSprite(row.icon) is { } sprite)
            spriteRenderer.Sprite = sprite;
        Transform.Position = new Vector3(x, y, 0);
    }

    public void FlyComplete(bool noUse) => GameObject.SetActive(false);
}
