using System.Numerics;
using Engine;

/// <summary>One emote sheet: a picture holding every frame of its emotes, and the emotes by name.</summary>
public class SpriteAsset
{
    /// <summary>The sheet's number in tags: [1#smile] names emote "smile" of sheet 1.</summary>
    public int ID;
    /// <summary>The sheet's emotes never animate, whatever their frame counts.</summary>
    public bool _IsStatic;
    /// <summary>The sheet's picture; null draws with the plain white texture.</summary>
    public Texture? texSource;
    public List<SpriteInforGroup> listSpriteGroup = new();
}

/// <summary>One emote: its frames (two or more animate), its height in text units and its width as a multiple of that.</summary>
public class SpriteInforGroup
{
    public string tag = "";
    public List<SpriteInfor> listSpriteInfor = new();
    public float width = 1;
    public float size = 24;
}

/// <summary>
/// One frame of an emote. Only <see cref="uv"/> is read when drawing: the frame's corners on the sheet in the
/// order top-left, top-right, bottom-right, bottom-left (v down), as the text layout orders a character's vertices.
/// </summary>
public class SpriteInfor
{
    public int ID;
    public string name = "";
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The frame's cell on the sheet, in pixels from the picture's top-left corner.</summary>
    public Rect rect;
    public Sprite? sprite;
    public string tag = "";
    public Vector2[] uv = new Vector2[4];
}

/// <summary>
/// Draws the emotes of one sheet for the emote text it sits under. It builds no geometry of its own (the text sets
/// its mesh, in the text's local units), so it must share the text's local frame: <see cref="AddTo"/> places it so.
/// </summary>
public class SpriteGraphic : MeshGraphic
{
    SpriteAsset? _asset;

    public SpriteGraphic()
    {
        // Clicks on a link must reach the text underneath, not stop at the emotes drawn over it.
        RaycastTarget = false;
    }

    public SpriteAsset? m_spriteAsset
    {
        get => _asset;
        set
        {
            _asset = value;
            RefreshMaterial();
        }
    }

    /// <summary>Takes the sheet's picture again (the plain white texture when there is none).</summary>
    public void RefreshMaterial() => Texture = _asset?.texSource;

    /// <summary>A new sheet graphic under <paramref name="text"/>, covering its rectangle with the same pivot, so the local frames coincide.</summary>
    public static SpriteGraphic AddTo(EmoteText text, SpriteAsset sheet)
    {
        var go = GameObject.CreateUI($"Sprites{sheet.ID}", text.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        rt.Pivot = text.RectTransform.Pivot;
        var graphic = go.AddComponent<SpriteGraphic>();
        graphic.m_spriteAsset = sheet;
        return graphic;
    }
}

/// <summary>One emote placed in an output text.</summary>
public class SpriteTagInfo
{
    public int _ID;
    public string _Tag = "";
    /// <summary>The placeholder's corners in the text's local space (top-left, top-right, bottom-right, bottom-left).</summary>
    public Vector3[] _Pos = new Vector3[4];
    public Vector2[] _UV = new Vector2[4];
    public Vector2 _Size;
}

/// <summary>One link of an output text: vertex indexes [startIndex, endIndex) of its bracketed name, and one box per line it covers.</summary>
public class HrefInfo
{
    public int id;
    public int startIndex;
    public int endIndex;
    public string name = "";
    public readonly List<Rect> boxes = new();
}

/// <summary>What one text puts into one sheet's mesh: four vertices, four texture coordinates and six triangle slots per emote.</summary>
public class MeshInfo
{
    public List<string> _Tag = new();
    public Vector3[] _Vertices = [];
    public Vector2[] _UV = [];
    public int[] _Triangles = [];

    // Positions closer than this are the same: a layout rebuilt with no change must not redraw the sheet.
    const float SameSquared = 1e-10f;

    /// <summary>Same emotes in the same order at the same places; texture coordinates are left out, so an animation frame survives a rebuild.</summary>
    public bool SamePlacement(MeshInfo? other)
    {
        if (other == null || other._Tag.Count != _Tag.Count || other._Vertices.Length != _Vertices.Length) return false;
        for (int i = 0; i < _Tag.Count; i++)
            if (!string.Equals(_Tag[i], other._Tag[i], StringComparison.Ordinal)) return false;
        for (int i = 0; i < _Vertices.Length; i++)
            if (Vector3.DistanceSquared(_Vertices[i], other._Vertices[i]) >= SameSquared) return false;
        return true;
    }
}
