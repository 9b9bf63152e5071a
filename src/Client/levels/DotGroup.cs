using Engine;

/// <summary>A dot of a dot group; a colour animation drives it through <see cref="colorUpdate"/>.</summary>
public class Dot : Component
{
    public SpriteRenderer? spriteRenderer;

    protected override void Start() => spriteRenderer = GetComponent<SpriteRenderer>();

    public void colorUpdate(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
    }
}

/// <summary>Gathers dots under the first of them and fades the group in.</summary>
public class DotGroup : Component
{
    protected override void Start() =>
        EventDispatcher.AddEventListener<List<GameObject>>(EventDispatcherType.AddDotGroup, AddDotGroup);

    public void AddDotGroup(List<GameObject> listGo)
    {
        if (listGo.Count == 0) return;
        var first = listGo[0];
        for (int i = 1; i < listGo.Count; i++)
        {
            listGo[i].Transform.SetParent(first.Transform);
            listGo[i].SetActive(true);
        }
        first.FadeTreeTo(1f, 0.5f);
    }
}

public class DotGroupRecord
{
    public int Count;
    public List<GameObject> listDot = new();
}
