namespace Engine;

/// <summary>A bone's setup pose: local to its parent, y up, rotation in degrees counter-clockwise.</summary>
public sealed class BoneData
{
    public int Index { get; internal init; }
    public string Name { get; internal init; } = "";
    public BoneData? Parent { get; internal init; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;
    public float Length { get; internal set; }
}

/// <summary>A slot's setup: the bone it follows, its colour and the attachment it shows by default.</summary>
public sealed class SlotData
{
    public int Index { get; internal init; }
    public string Name { get; internal init; } = "";
    public BoneData Bone { get; internal init; } = null!;
    public Color Color { get; internal set; } = Color.White;
    /// <summary>Name of the attachment shown after setting a skin; null shows nothing.</summary>
    public string? AttachmentName { get; internal set; }
}

/// <summary>Attachments by slot and name. A skeleton shows the attachments of one skin at a time.</summary>
public sealed class Skin
{
    readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public string Name { get; }
    public Skin(string name) { Name = name; }

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => _attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        _attachments.Select(kv => (kv.Key.Slot, kv.Key.Name, kv.Value));
}

/// <summary>
/// Everything read from one skeleton document: bones (parents before children), slots in draw order,
/// skins and animations. Shared by every skeleton made from it; never changed after loading.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    public string Name { get; internal set; } = "";
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public List<Skin> Skins { get; } = new();
    public List<Animation> Animations { get; } = new();
    /// <summary>The scale the document was read at (lengths in the file times this give skeleton units).</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The skin named "default", where a slot's attachment is looked for when the chosen skin lacks it.</summary>
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public BoneData? FindBone(string name) => Bones.Find(b => b.Name == name);
    public SlotData? FindSlot(string name) => Slots.Find(s => s.Name == name);
    public Skin? FindSkin(string name) => Skins.Find(s => s.Name == name);
    public Animation? FindAnimation(string name) => Animations.Find(a => a.Name == name);

    /// <summary>Reads a skeleton document at a scale, resolving regions through <paramref name="atlases"/> in order.</summary>
    public static SkeletonData FromJson(string json, IReadOnlyList<Atlas> atlases, float scale = 1, string source = "skeleton") =>
        SkeletonReader.Read(SkeletonJson.Parse(json, source), atlases, scale, source);
}
