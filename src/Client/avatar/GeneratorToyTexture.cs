using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Renders dressed avatars into sprites for UI images, one task at a time, in the order they were queued.
/// When things run: the frame step picks the first task while none is rendering and asks this object's builder for
/// its avatar; once the avatar exists, the camera renders it at the end of that frame and the image gets a new
/// sprite; the next task is picked in the following frame. A build that fails or a render that gives no picture
/// drops its task (logged), so the queue never stalls.
/// </summary>
public sealed class GeneratorToyTexture : Component
{
    public sealed class TaskParam
    {
        public int ModelID;
        public int Dir;
        public List<int> componentList = new();
    }

    /// <summary>The object layer the snapshot rig sits in; the main camera leaves it out.</summary>
    public const int SnapshotLayer = 8;
    public const int SnapshotSize = 256;

    static Camera? cameraGenerator;
    static AssembleToy? assembleToy;
    static GeneratorToyTexture? msInstance;

    public static GeneratorToyTexture? Instance => msInstance;

    /// <summary>The queued tasks, in queue order; an image has at most one.</summary>
    public readonly OrderedDictionary<UIImage, TaskParam> taskList = new();
    public bool Rendering;

    /// <summary>Turns what the camera sees into a new texture, or null; tests swap in their own.</summary>
    public Func<Camera, Texture?> Capture { get; set; } = CaptureCamera;

    // The texture each image last got from us: the only kind we ever free.
    readonly Dictionary<UIImage, Texture> _made = new();
    UIImage? _current;

    protected override void Awake() => msInstance = this;

    protected override void OnDestroy()
    {
        if (msInstance == this) msInstance = null;
        if (assembleToy != null) assembleToy.CreateFailed -= OnBuildFailed;
    }

    protected override void Start()
    {
        cameraGenerator = GetComponent<Camera>();
        assembleToy = GetComponent<AssembleToy>();
        if (cameraGenerator != null) cameraGenerator.Enabled = true;
        else Log.Error($"snapshot renderer '{Name}' has no camera");
        if (assembleToy != null) assembleToy.CreateFailed += OnBuildFailed;
        else Log.Error($"snapshot renderer '{Name}' has no avatar builder");
    }

    /// <summary>Queues a snapshot of an outfit for <paramref name="image"/>; the task keeps <paramref name="list"/> itself, not a copy.</summary>
    public bool AddRenderTask(UIImage image, List<int> list, int modelID, int dir) =>
        AddRenderTask(image, new TaskParam { ModelID = modelID, Dir = dir, componentList = list });

    /// <summary>Queues a prepared task; refused (logged, false) while the image still has one queued.</summary>
    public bool AddRenderTask(UIImage image, TaskParam param)
    {
        if (taskList.ContainsKey(image))
        {
            Log.Error($"snapshot for '{image.Name}' refused: it already has one queued");
            return false;
        }
        taskList.Add(image, param);
        return true;
    }

    protected override void Update()
    {
        if (Rendering || assembleToy == null || cameraGenerator == null) return;
        // A picture destroyed while waiting (its tile rebuilt) needs no snapshot.
        while (taskList.Count > 0 && taskList.GetAt(0).Key.IsDestroyed) taskList.RemoveAt(0);
        if (taskList.Count == 0) return;
        foreach (var gone in _made.Keys.Where(i => i.IsDestroyed).ToList())
        {
            _made[gone].Dispose();
            _made.Remove(gone);
        }
        Rendering = true;
        var (image, task) = taskList.GetAt(0);
        _current = image;
        assembleToy.Create(task.componentList, task.ModelID, task.Dir, () => OnBuilt(image));
    }

    void OnBuilt(UIImage image)
    {
        try
        {
            var avatar = assembleToy!.skeletonAnimation!;
            avatar.Transform.LocalPosition = new Vector3(0, -1, 2);
            avatar.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            avatar.State!.SetAnimation(0, "idel", true);
            avatar.TimeScale = 1;
            // A new skeleton steps only from the next frame on; pose it now so the picture shows the idle pose.
            avatar.State.Apply(avatar.Skeleton!);
            avatar.Skeleton!.UpdateWorldTransform();
        }
        catch (Exception e)
        {
            Log.Error($"snapshot for '{image.Name}' dropped: the avatar could not be posed", e);
            Done(image);
            return;
        }
        if (StartCoroutine(RenderStep(image)).Finished) Done(image);
    }

    void OnBuildFailed()
    {
        if (!Rendering || _current == null) return;
        Log.Error($"snapshot for '{_current.Name}' dropped: its avatar could not be built");
        Done(_current);
    }

    IEnumerator RenderStep(UIImage image)
    {
        cameraGenerator!.Enabled = true;
        yield return WaitForEndOfFrame.Instance;
        var texture = Capture(cameraGenerator);
        if (texture == null) Log.Error($"snapshot for '{image.Name}' gave no picture");
        else if (image.IsDestroyed) texture.Dispose();
        else
        {
            if (_made.TryGetValue(image, out var old) && image.Sprite?.Texture == old) old.Dispose();
            _made[image] = texture;
            image.Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f));
        }
        Done(image);
    }

    void Done(UIImage image)
    {
        taskList.Remove(image);
        if (_current == image) _current = null;
        Rendering = false;
    }

    static Texture? CaptureCamera(Camera camera) =>
        camera.Render() ? camera.TargetTexture!.ToTexture("snapshot") : null;

    /// <summary>
    /// The snapshot rig: camera, builder and renderer on one object far from the play field, in its own layer, its
    /// camera seeing only that layer through a transparent background.
    /// </summary>
    public static GeneratorToyTexture Build(Transform? parent)
    {
        return Runtime.Build(() =>
        {
            var go = new GameObject("GeneratorToyTexture", parent) { Layer = SnapshotLayer };
            go.Transform.LocalPosition = new Vector3(-1000, -1000, 0);
            var camera = go.AddComponent<Camera>();
            camera.IsMain = false;
            camera.TargetTexture = new RenderTarget(SnapshotSize, SnapshotSize);
            camera.OrthographicSize = 1;
            camera.BackgroundColor = new Color(0, 0, 0, 0);
            camera.CullingMask = 1 << SnapshotLayer;
            go.AddComponent<AssembleToy>();
            return go.AddComponent<GeneratorToyTexture>();
        });
    }
}
