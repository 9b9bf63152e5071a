using Engine;

/// <summary>
/// On a list row inside a scroll view: hands the row's drags to the outer scroll view, and while a drag lasts the
/// row's image stops catching the pointer, so the release is not taken for a tap on the row.
/// </summary>
public class GDragEventDispatcher : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? anotherScrollRect;
    public Graphic? thisRaycast;

    protected override void Start()
    {
        if (anotherScrollRect != null) thisRaycast = GetComponent<UIImage>();
    }

    public void OnBeginDrag(PointerEventData data)
    {
        anotherScrollRect?.OnBeginDrag(data);
        if (thisRaycast != null) thisRaycast.RaycastTarget = false;
    }

    public void OnDrag(PointerEventData data) => anotherScrollRect?.OnDrag(data);

    public void OnEndDrag(PointerEventData data)
    {
        anotherScrollRect?.OnEndDrag(data);
        if (thisRaycast != null) thisRaycast.RaycastTarget = true;
    }
}
