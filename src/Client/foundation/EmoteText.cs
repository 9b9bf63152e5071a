using System.Numerics;
using Engine;

/// <summary>
/// A text with inline emotes and links: [1#smile] shows emote "smile" of sheet 1, [-3#Tom] a blue underlined "[Tom]"
/// that reports clicks. The text is turned into an output text on every change (emotes become empty placeholders);
/// the emotes are drawn by the <see cref="SpriteGraphic"/> children, one per sheet, whose meshes are set here each time
/// the geometry is built. Sheets are gathered once, when the text is first enabled or started.
/// </summary>
public partial class EmoteText : Text, IPointerClickHandler
{
    /// <summary>One sheet's child graphic and the mesh it shows.</summary>
    sealed class SheetMesh(SpriteGraphic graphic)
    {
        public readonly SpriteGraphic Graphic = graphic;
        public readonly List<Vector2> Vertices = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> Triangles = new();

        public void Clear()
        {
            Vertices.Clear();
            UV.Clear();
            Triangles.Clear();
        }
    }

    static readonly Color LinkBlue = new(0, 0, 1, 1);

    string _OutputText = "";
    /// <summary>The emotes of the output text by the vertex index of their placeholder.</summary>
    Dictionary<int, SpriteTagInfo> _SpriteInfo = new();
    Dictionary<int, List<SpriteTagInfo>> _DrawSpriteInfo = new();
    Dictionary<int, List<SpriteTagInfo>> _OldDrawSpriteInfo = new();
    List<HrefInfo> _ListHrefInfos = new();
    readonly Dictionary<int, Dictionary<string, SpriteInforGroup>> _IndexSpriteInfo = new();
    readonly Dictionary<int, SheetMesh> _IndexSpriteGraphic = new();
    readonly Dictionary<int, Dictionary<EmoteText, MeshInfo>> _TextMeshInfo = new();
    readonly UIVertex[] m_TempVerts = new UIVertex[4];
    readonly List<UIVertex> _layoutVerts = new();
    /// <summary>Every drawn vertex position of the last build, in local units; index = vertex index of the output text.</summary>
    readonly List<Vector2> _positions = new();
    readonly HashSet<int> _placed = new();

    float _animationTime;
    int _AnimationIndex;

    /// <summary>Raised with the link's name and id when a link is clicked.</summary>
    public event Action<string, int>? OnHrefClick;

    /// <summary>The emotes keep their first frame.</summary>
    public bool _IsStatic;
    /// <summary>Animation steps per second; every emote of the text steps together.</summary>
    public float _AnimationSpeed = 5;

    internal string OutputText => _OutputText;
    internal IReadOnlyDictionary<int, SpriteTagInfo> SpriteInfo => _SpriteInfo;
    internal IReadOnlyList<HrefInfo> Links => _ListHrefInfos;
    internal int AnimationIndex => _AnimationIndex;

    protected override string LayoutText => _OutputText;

    protected override void OnEnable()
    {
        base.OnEnable();
        Initialize();
        ActiveText();
    }

    // Again at start: sheet graphics added under the text after it was enabled are found here.
    protected override void Start()
    {
        Initialize();
        ActiveText();
    }

    /// <summary>
    /// Gathers sheet graphics added under the text since it was enabled and lays the text out again now, so its
    /// preferred sizes count the emotes before the first frame does (a bubble sized at once needs that).
    /// </summary>
    public void Refresh()
    {
        Initialize();
        SetVerticesDirty();
    }

    public void ActiveText()
    {
        SupportRichText = true;
        AlignByGeometry = true;
        SetVerticesDirty();
    }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        _OutputText = GetOutputText();
    }

    protected override void Update()
    {
        if (!_IsStatic) DrawSpriteAnimation();
    }

    /// <summary>Gathers the sheets of the active sprite graphics below, in tree order; the first graphic of a sheet number wins.</summary>
    void Initialize()
    {
        if (_IndexSpriteInfo.Count > 0) return;
        foreach (var graphic in GameObject.GetComponentsInChildren<SpriteGraphic>())
        {
            if (graphic.m_spriteAsset is not { } sheet || _IndexSpriteInfo.ContainsKey(sheet.ID)) continue;
            _IndexSpriteGraphic[sheet.ID] = new SheetMesh(graphic);
            var byName = new Dictionary<string, SpriteInforGroup>(StringComparer.Ordinal);
            foreach (var group in sheet.listSpriteGroup)
                if (group.listSpriteInfor.Count > 0) byName.TryAdd(group.tag, group);
            _IndexSpriteInfo[sheet.ID] = byName;
            _TextMeshInfo[sheet.ID] = new Dictionary<EmoteText, MeshInfo>();
        }
    }

    /// <summary>Builds the glyphs, places the emotes, and adds the link underlines after the text.</summary>
    protected override void OnPopulateMesh(UIMesh toFill)
    {
        var fonts = Font ?? FontSet.Default;
        if (fonts.Cjk == null && fonts.Latin == null) return;
        var layout = PopulateLayout();
        _layoutVerts.Clear();
        for (int i = 0; i < layout.Vertices.Count - 4; i++) _layoutVerts.Add(layout.Vertices[i]);
        int count = _layoutVerts.Count;

        foreach (var key in _SpriteInfo.Keys)
        {
            if (key + 4 > count) continue;
            for (int k = 0; k < 4; k++) _layoutVerts[key + k] = _layoutVerts[key + k] with { UV = Vector2.Zero };
        }

        float unitsPerPixel = 1 / PixelsPerUnit;
        var offset = Vector2.Zero;
        if (count > 0)
        {
            var first = _layoutVerts[0].Position * unitsPerPixel;
            offset = PixelAdjustPoint(first) - first;
        }
        _positions.Clear();
        for (int v = 0; v + 3 < count; v += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                m_TempVerts[k] = _layoutVerts[v + k];
                m_TempVerts[k].Position = m_TempVerts[k].Position * unitsPerPixel + offset;
                _positions.Add(m_TempVerts[k].Position);
            }
            toFill.AddQuad(m_TempVerts, layout.TextureOf(v / 4));
        }

        _placed.Clear();
        foreach (var (key, emote) in _SpriteInfo)
        {
            if (key + 4 > _positions.Count) continue;
            for (int k = 0; k < 4; k++) emote._Pos[k] = new Vector3(_positions[key + k], 0);
            _placed.Add(key);
        }
        UpdateDrawnEmotes();
        AddLinks(toFill, layout);
    }

    void UpdateDrawnEmotes()
    {
        _OldDrawSpriteInfo = _DrawSpriteInfo;
        _DrawSpriteInfo = new Dictionary<int, List<SpriteTagInfo>>();
        // Text order: a placeholder further on has a larger index. Emotes cut off by the rectangle are not drawn.
        foreach (var key in _SpriteInfo.Keys.Order())
        {
            if (!_placed.Contains(key)) continue;
            var emote = _SpriteInfo[key];
            if (!_DrawSpriteInfo.TryGetValue(emote._ID, out var list)) _DrawSpriteInfo[emote._ID] = list = new List<SpriteTagInfo>();
            list.Add(emote);
        }

        foreach (var sheet in _OldDrawSpriteInfo.Keys)
        {
            if (_DrawSpriteInfo.ContainsKey(sheet)) continue;
            if (_TextMeshInfo.TryGetValue(sheet, out var texts) && texts.Remove(this)) RedrawSheet(sheet);
        }

        foreach (var (sheet, emotes) in _DrawSpriteInfo)
        {
            if (!_IndexSpriteGraphic.ContainsKey(sheet) || !_TextMeshInfo.TryGetValue(sheet, out var texts)) continue;
            var info = new MeshInfo
            {
                _Vertices = new Vector3[emotes.Count * 4],
                _UV = new Vector2[emotes.Count * 4],
                _Triangles = new int[emotes.Count * 6],
            };
            for (int e = 0; e < emotes.Count; e++)
            {
                info._Tag.Add(emotes[e]._Tag);
                for (int k = 0; k < 4; k++)
                {
                    info._Vertices[e * 4 + k] = emotes[e]._Pos[k];
                    info._UV[e * 4 + k] = emotes[e]._UV[k];
                }
            }
            if (texts.TryGetValue(this, out var old) && info.SamePlacement(old)) continue;
            texts[this] = info;
            RedrawSheet(sheet);
        }
    }

    /// <summary>Puts every text's emotes of one sheet into its mesh and hands it to the sheet's graphic.</summary>
    void RedrawSheet(int sheet)
    {
        if (!_IndexSpriteGraphic.TryGetValue(sheet, out var target) || !_TextMeshInfo.TryGetValue(sheet, out var texts)) return;
        target.Clear();
        int quad = 0;
        foreach (var (text, info) in texts)
        {
            if (text.IsDestroyed) continue;
            foreach (var v in info._Vertices) target.Vertices.Add(new Vector2(v.X, v.Y));
            target.UV.AddRange(info._UV);
            for (int e = 0; e < info._Tag.Count; e++, quad++)
            {
                int q = quad * 4;
                target.Triangles.AddRange([q, q + 1, q + 2, q, q + 2, q + 3]);
            }
        }
        if (target.Graphic.IsDestroyed) return;
        target.Graphic.SetMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(target.Vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(target.UV),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(target.Triangles));
        target.Graphic.RefreshMaterial();
    }

    /// <summary>Advances every animated emote one frame per step; time beyond a step is dropped, not carried.</summary>
    void DrawSpriteAnimation()
    {
        _animationTime += Time.DeltaTime * _AnimationSpeed;
        if (_animationTime < 1) return;
        _AnimationIndex++;
        foreach (var (sheet, target) in _IndexSpriteGraphic)
        {
            if (target.Graphic.m_spriteAsset is not { _IsStatic: false }) continue;
            if (!_TextMeshInfo.TryGetValue(sheet, out var texts) || texts.Count == 0) continue;
            var offered = _IndexSpriteInfo[sheet];
            foreach (var info in texts.Values)
            {
                for (int e = 0; e < info._Tag.Count; e++)
                {
                    if (!offered.TryGetValue(info._Tag[e], out var group) || group.listSpriteInfor.Count < 2) continue;
                    var frame = group.listSpriteInfor[_AnimationIndex % group.listSpriteInfor.Count];
                    for (int k = 0; k < 4; k++) info._UV[e * 4 + k] = frame.uv[k];
                }
            }
            RedrawSheet(sheet);
        }
        _animationTime = 0;
    }

    /// <summary>One box per line each link covers, and an underline under every box, after the text.</summary>
    void AddLinks(UIMesh toFill, TextLayout layout)
    {
        bool any = false;
        foreach (var link in _ListHrefInfos)
        {
            link.boxes.Clear();
            if (link.startIndex >= _positions.Count) continue;
            Vector2 min = _positions[link.startIndex], max = min;
            for (int i = link.startIndex; i < link.endIndex && i < _positions.Count; i++)
            {
                var p = _positions[i];
                if (p.X < min.X)
                {
                    // Further left than where the link began: it went on on the next line.
                    link.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                    min = max = p;
                }
                else
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            link.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
            any = true;
        }
        if (!any) return;

        var glyph = TextLayout.LayoutCharacter('_', layout.Settings);
        float thickness = 0.2f * FontSize;
        foreach (var link in _ListHrefInfos)
        {
            foreach (var box in link.boxes)
            {
                m_TempVerts[0] = Underline(glyph.TopLeft, box.X, box.Y + thickness);
                m_TempVerts[1] = Underline(glyph.TopRight, box.XMax, box.Y + thickness);
                m_TempVerts[2] = Underline(glyph.BottomRight, box.XMax, box.Y);
                m_TempVerts[3] = Underline(glyph.BottomLeft, box.X, box.Y);
                toFill.AddQuad(m_TempVerts, glyph.Texture);
            }
        }

        static UIVertex Underline(UIVertex from, float x, float y) => new(new Vector2(x, y), LinkBlue, from.UV);
    }

    /// <summary>The first box that holds the click raises <see cref="OnHrefClick"/>, once.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        // The boxes come with the geometry; make sure it is current for the text as it stands.
        _ = Mesh;
        if (!RectTransformUtility.ScreenPointToLocal(RectTransform, eventData.Position, out var local)) return;
        foreach (var link in _ListHrefInfos)
        {
            foreach (var box in link.boxes)
            {
                if (!box.Contains(local)) continue;
                OnHrefClick?.Invoke(link.name, link.id);
                return;
            }
        }
    }

    /// <summary>Takes this text's emotes out of every sheet.</summary>
    public void ClearAllSprites()
    {
        foreach (var sheet in _TextMeshInfo.Keys.ToList())
        {
            _TextMeshInfo[sheet] = new Dictionary<EmoteText, MeshInfo>();
            RedrawSheet(sheet);
        }
    }
}
