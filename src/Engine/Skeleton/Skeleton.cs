using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A bone's current local pose and its transform to skeleton space (row vectors, as the engine's transforms).</summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    /// <summary>Bone space to skeleton space, valid after <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public string Name => Data.Name;
    public Vector2 WorldPosition => new(WorldMatrix.M31, WorldMatrix.M32);
    /// <summary>World rotation in degrees (the direction of the bone's x axis).</summary>
    public float WorldRotation => MathF.Atan2(WorldMatrix.M12, WorldMatrix.M11) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY)
                  * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                  * Matrix3x2.CreateTranslation(X, Y);
        WorldMatrix = Parent == null ? local : local * Parent.WorldMatrix;
    }
}

/// <summary>A slot's current colour, attachment and mesh deform.</summary>
public sealed class Slot
{
    Attachment? _attachment;
    readonly List<float> _deform = new();

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public Color Color { get; set; }

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public string Name => Data.Name;

    /// <summary>What the slot shows, or null. A new attachment drops the deform unless it deforms from the same mesh.</summary>
    public Attachment? Attachment
    {
        get => _attachment;
        set
        {
            if (_attachment == value) return;
            if (value is not MeshAttachment m || _attachment is not MeshAttachment old || m.DeformSource != old.DeformSource)
                _deform.Clear();
            _attachment = value;
        }
    }

    /// <summary>Deformed mesh vertices (x, y pairs); empty when the mesh shows its setup vertices.</summary>
    public List<float> Deform => _deform;
    internal Span<float> DeformSpan => CollectionsMarshal.AsSpan(_deform);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }
}

/// <summary>
/// One posed instance of skeleton data. Slots draw in list order (first drawn first). Call
/// <see cref="UpdateWorldTransform"/> after changing bones; animation state does so through its owner.
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] _bones;
    readonly Slot[] _slots;

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;
    public Skin? Skin { get; private set; }
    public Color Color { get; set; } = Color.White;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones) _bones[b.Index] = new Bone(b, b.Parent == null ? null : _bones[b.Parent.Index]);
        _slots = data.Slots.Select(s => new Slot(s, _bones[s.Bone.Index], this)).ToArray();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Data.Name == name);

    /// <summary>
    /// Shows a skin by name: every slot with a default attachment takes that attachment from this skin, or from
    /// the "default" skin when this one lacks it, or shows nothing when neither has it; slots without a default
    /// attachment show nothing. Null clears the skin. An unknown name is refused.
    /// </summary>
    public void SetSkin(string? name)
    {
        if (name == null) { SetSkin((Skin?)null); return; }
        SetSkin(Data.FindSkin(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no skin '{name}'", nameof(name)));
    }

    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in _slots)
        {
            slot.Deform.Clear();
            slot.Attachment = slot.Data.AttachmentName == null ? null : GetAttachment(slot.Data.Index, slot.Data.AttachmentName);
        }
    }

    /// <summary>An attachment of the current skin, else of the "default" skin; null when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    public Attachment? GetAttachment(string slotName, string name) =>
        FindSlot(slotName) is { } slot ? GetAttachment(slot.Data.Index, name) : null;

    /// <summary>Shows the named attachment in a slot (null shows nothing); false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null) { slot.Attachment = null; return true; }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a == null) return false;
        slot.Attachment = a;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.SetToSetupPose();
    }

    /// <summary>Works out every bone's skeleton-space transform; parents come before children in the list.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones) b.UpdateWorld();
    }
}
