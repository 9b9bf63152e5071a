using System.Numerics;
using Engine;

/// <summary>
/// Places the four edge objects around the view and publishes the play field's back and front bounds; zooms out
/// to 4.0 and back to 3.6 when the toy flies over the top. When it starts it places the edges once.
/// </summary>
public class ConstrainedCamera : Component
{
    public const float ZoomNear = 3.6f;
    public const float ZoomFar = 4.0f;
    public const float ZoomStepTime = 0.3f;

    public Camera? targetCamera;
    public Vector3 offset, min, max;
    public float smoothing = 5;
    public GameObject? BackBlack, FrontBlack, TopBlack, BallBlack;

    /// <summary>Back (left) bound of the play field: one unit left of the view.</summary>
    public static Vector3 RestrictBackPosition;

    /// <summary>Front (right) bound of the play field: one unit right of the view.</summary>
    public static Vector3 RestrictFrontPosition;

    public float Speed = 5;
    public bool Moving;
    public bool isZoomOut;
    public float Zoom = 4;

    static ConstrainedCamera()
    {
        Runtime.Resetting += () => RestrictBackPosition = RestrictFrontPosition = Vector3.Zero;
    }

    protected override void Start()
    {
        SetBlackPosition(0);
        EventDispatcher.AddEventListener(EventDispatcherType.ZoomOut, ZoomOut);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void SetBlackPosition(float z)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var bottomLeft = camera.ViewportToWorldPoint(new Vector3(0, 0, z));
        var bottomRight = camera.ViewportToWorldPoint(new Vector3(1, 0, z));
        var topMiddle = camera.ViewportToWorldPoint(new Vector3(0.5f, 1, z));

        Place(BackBlack, bottomLeft + new Vector3(-2, 0, 0));
        RestrictBackPosition = bottomLeft + new Vector3(-1, 0, 0);
        Place(FrontBlack, bottomRight + new Vector3(2, 0, 0));
        Place(BallBlack, bottomRight + new Vector3(-1.5f, 0, 0));
        RestrictFrontPosition = bottomRight + new Vector3(1, 0, 0);
        Place(TopBlack, topMiddle + new Vector3(0, 1, 0));
    }

    static void Place(GameObject? edge, Vector3 at)
    {
        if (edge != null) edge.Transform.Position = at;
    }

    /// <summary>One cycle out and back in (0.6 s); a request during a cycle is dropped.</summary>
    public void ZoomOut()
    {
        if (isZoomOut) return;
        isZoomOut = true;
        Tweens.Float(ZoomNear, ZoomFar, ZoomStepTime, v => CameraSizeUpdate(v))
            .SetEase(Ease.Linear).SetLink(GameObject).OnComplete(() => ZoomIn(true));
    }

    public void ZoomIn(bool on)
    {
        Tweens.Float(ZoomFar, ZoomNear, ZoomStepTime, v => CameraSizeUpdate(v))
            .SetEase(Ease.Linear).SetLink(GameObject).OnComplete(() => ZoomComplete(true));
    }

    public void CameraSizeUpdate(object param)
    {
        if (targetCamera != null) targetCamera.OrthographicSize = (float)param;
        SetBlackPosition(0);
    }

    public void ZoomComplete(bool no) => isZoomOut = false;

    public void StartMoveCamera() => Moving = true;
}
