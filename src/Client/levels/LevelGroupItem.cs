using System.Numerics;
using Engine;

/// <summary>
/// One page of the level map: a turning planet with a round track, five level buttons at the five stations
/// of the track, and a train whose pivot sits at the planet's centre (its z rotation puts the train at a station).
/// </summary>
public class LevelGroupItem : Component
{
    public const float Width = 760, Height = 600;
    // The train runs close round the planet and the levels stand well outside its track, so the train at a
    // station never covers that level's name.
    const float TrackRadius = 148, LevelRadius = 250;

    public List<LevelButton> listButton = new();
    public UIImage imageLevel = null!;
    public Sequence? sequence;
    public Transform trainPivot = null!;
    public int currentStation;

    /// <summary>Places a point of the track, as the train stands there with its pivot turned to <paramref name="degrees"/>.</summary>
    static Vector2 OnTrack(float degrees, float radius)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(r) * radius, MathF.Cos(r) * radius);
    }

    /// <summary>The page template: a copy is made for every page of the map.</summary>
    public static LevelGroupItem Build(Transform parent, IReadOnlyList<float> stationAngles, Action<LevelButton> onLevelClick)
    {
        var root = ModeWidgets.Rect("LevelGroupItem", parent, Width, Height);
        var page = root.GameObject.AddComponent<LevelGroupItem>();
        var track = ModeWidgets.Image("Track", root, TrackRadius * 2 + 18, TrackRadius * 2 + 18, 0, 0, new Color(1, 1, 1, 0.16f));
        track.Sprite = Ring;
        page.imageLevel = ModeWidgets.Image("Planet", root, 250, 250, 0, 0, Color.White);
        var pivot = ModeWidgets.Rect("TrainPivot", root, 10, 10);
        page.trainPivot = pivot;
        var train = ModeWidgets.Rect("Train", pivot, 120, 60, 0, TrackRadius);
        PropSkeletons.Get("train", data =>
        {
            if (train.GameObject.IsDestroyed) return;
            var anim = SkeletonAnimation.NewObject(data, "TrainSkeleton", train);
            anim.Skeleton!.SetSkin(SkeletonData.DefaultSkinName);
            // The train's art faces smaller x; on the map it runs clockwise, to the right at the top of the track.
            anim.Transform.LocalScale = new Vector3(-0.22f, 0.22f, 1);
            anim.Transform.LocalPosition = new Vector3(0, -6, 0);
        });
        for (int b = 0; b < stationAngles.Count; b++)
        {
            var at = OnTrack(stationAngles[b], LevelRadius);
            var button = LevelButton.Build(root, at.X, at.Y, onLevelClick);
            button.levelGroupItem = page;
            page.listButton.Add(button);
        }
        return page;
    }

    static Sprite? _ring;

    static LevelGroupItem() => Runtime.Resetting += () => _ring = null;

    /// <summary>A thin ring, drawn once a run, for the track under every page.</summary>
    static Sprite Ring => _ring ??= DrawRing();

    static Sprite DrawRing()
    {
        const int size = 256;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - size / 2f + 0.5f) * (x - size / 2f + 0.5f) + (y - size / 2f + 0.5f) * (y - size / 2f + 0.5f));
            float a = Math.Clamp(3f - MathF.Abs(d - (size / 2f - 6)), 0, 1);
            int i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(a * 255);
        }
        return new Sprite(Texture.FromPixels(size, size, pixels));
    }
}
