namespace Engine;

/// <summary>A named set of timelines; its duration is its last key's time.</summary>
public sealed class Animation
{
    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines { get; }
    public float Duration { get; }

    public Animation(string name, IReadOnlyList<Timeline> timelines)
    {
        Name = name;
        Timelines = timelines;
        Duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);
    }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation (already wrapped or clamped).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in Timelines) t.Apply(skeleton, time);
    }
}

/// <summary>
/// Keys sorted by time. Between two keys a value moves linearly, or holds when the earlier key is stepped;
/// before the first key it holds the first value and after the last key the last one.
/// </summary>
public abstract class Timeline
{
    readonly float[] _times;
    readonly bool[] _stepped;

    protected Timeline(float[] times, bool[] stepped)
    {
        if (times.Length == 0 || stepped.Length != times.Length) throw new ArgumentException("a timeline needs keys");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("timeline keys must be in time order");
        _times = times;
        _stepped = stepped;
    }

    public float Duration => _times[^1];
    public int KeyCount => _times.Length;

    /// <summary>The key at or before <paramref name="time"/> and how far towards the next key the value has moved.</summary>
    protected (int Key, float Alpha) Locate(float time)
    {
        var t = _times;
        if (time <= t[0]) return (0, 0);
        int last = t.Length - 1;
        if (time >= t[last]) return (last, 0);
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        if (_stepped[lo]) return (lo, 0);
        float span = t[lo + 1] - t[lo];
        return (lo, span <= 0 ? 0 : (time - t[lo]) / span);
    }

    public abstract void Apply(Skeleton skeleton, float time);
}

/// <summary>Keys with one or two numbers each.</summary>
public abstract class ValueTimeline : Timeline
{
    readonly float[] _values;
    readonly int _stride;

    protected ValueTimeline(float[] times, bool[] stepped, float[] values, int stride) : base(times, stepped)
    {
        if (values.Length != times.Length * stride) throw new ArgumentException("timeline values do not match its keys");
        _values = values;
        _stride = stride;
    }

    protected float Value(int key, float alpha, int component)
    {
        float a = _values[key * _stride + component];
        if (alpha == 0) return a;
        float b = _values[(key + 1) * _stride + component];
        return a + (b - a) * alpha;
    }
}

/// <summary>Degrees added to the bone's setup rotation.</summary>
public sealed class RotateTimeline : ValueTimeline
{
    public int BoneIndex { get; }
    public RotateTimeline(int boneIndex, float[] times, bool[] stepped, float[] angles) : base(times, stepped, angles, 1) { BoneIndex = boneIndex; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (k, a) = Locate(time);
        bone.Rotation = bone.Data.Rotation + Value(k, a, 0);
    }
}

/// <summary>An offset added to the bone's setup position.</summary>
public sealed class TranslateTimeline : ValueTimeline
{
    public int BoneIndex { get; }
    public TranslateTimeline(int boneIndex, float[] times, bool[] stepped, float[] xy) : base(times, stepped, xy, 2) { BoneIndex = boneIndex; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (k, a) = Locate(time);
        bone.X = bone.Data.X + Value(k, a, 0);
        bone.Y = bone.Data.Y + Value(k, a, 1);
    }
}

/// <summary>Factors multiplying the bone's setup scale.</summary>
public sealed class ScaleTimeline : ValueTimeline
{
    public int BoneIndex { get; }
    public ScaleTimeline(int boneIndex, float[] times, bool[] stepped, float[] xy) : base(times, stepped, xy, 2) { BoneIndex = boneIndex; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (k, a) = Locate(time);
        bone.ScaleX = bone.Data.ScaleX * Value(k, a, 0);
        bone.ScaleY = bone.Data.ScaleY * Value(k, a, 1);
    }
}

/// <summary>
/// Vertex offsets added to a mesh's setup vertices. It moves the slot's mesh when that mesh is the keyed one or a
/// copy of it, so a mesh laid over another region keeps moving the same way.
/// </summary>
public sealed class DeformTimeline : Timeline
{
    readonly float[][] _offsets;

    public int SlotIndex { get; }
    public MeshAttachment Attachment { get; }

    public DeformTimeline(int slotIndex, MeshAttachment attachment, float[] times, bool[] stepped, float[][] offsets) : base(times, stepped)
    {
        int n = attachment.Vertices.Length;
        if (offsets.Length != times.Length || offsets.Any(o => o.Length != n))
            throw new ArgumentException($"deform of '{attachment.Name}': each key needs {n} numbers");
        SlotIndex = slotIndex;
        Attachment = attachment;
        _offsets = offsets;
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var slot = skeleton.Slots[SlotIndex];
        if (slot.Attachment is not MeshAttachment mesh || mesh.DeformSource != Attachment) return;
        var setup = mesh.Vertices;
        var deform = slot.Deform;
        if (deform.Count != setup.Length)
        {
            deform.Clear();
            for (int i = 0; i < setup.Length; i++) deform.Add(0);
        }
        var span = slot.DeformSpan;
        var (k, a) = Locate(time);
        var from = _offsets[k];
        if (a == 0)
        {
            for (int i = 0; i < span.Length; i++) span[i] = setup[i] + from[i];
            return;
        }
        var to = _offsets[k + 1];
        for (int i = 0; i < span.Length; i++) span[i] = setup[i] + from[i] + (to[i] - from[i]) * a;
    }
}
