/*
 * Tests how an EmoteText turns tags such as [1#smile] and [-3#Tom] into placeholders and links,
 * how its sheets draw and animate the emotes, and how sheet files are parsed and cut. EmoteRig
 * builds a canvas with the text and its sheets; a test sets Value, then reads Mesh, which brings
 * sheet vertices and link boxes up to date, and then inspects or taps them. Indexes in SpriteInfo
 * and Links count vertices, four for each character of OutputText, so character 3 starts at 12.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Client.Tests;

/// <summary>A canvas with one emote text in a top-left-pivoted rectangle and the given sheets under it.</summary>
sealed class EmoteRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly EmoteText Text;
    public readonly List<SpriteGraphic> Sheets = new();

    public EmoteRig(Vector2 size, params SpriteAsset[] sheets)
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Bubble", canvas.Transform);
        var rt = (RectTransform)go.Transform;
        // Anchors and pivot at the top left put the text's own origin in its top-left corner, so
        // its y runs from 0 down to minus the height and points inside the text have negative y.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(100, -100);
        rt.SizeDelta = size;
        Text = go.AddComponent<EmoteText>();
        Text.FontSize = 24;
        // Sheets keeps the order of the arguments. The tests pass sheet ids 0 and 1 in that order,
        // so the list index and the number in a tag agree.
        foreach (var sheet in sheets) Sheets.Add(SpriteGraphic.AddTo(Text, sheet));
        // The sheets are gathered when the text starts.
        Host.Step();
    }

    public static SpriteAsset Sheet(int id, bool isStatic, params (string Tag, int Frames, float Size, float Width)[] emotes) =>
        new EmoteSheet(id, $"emote/test{id}", 16, isStatic, emotes.Select(e => new EmoteSheetEntry(e.Tag, e.Frames, e.Size, e.Width)).ToList())
            .ToAsset(null);

    /// <summary>Screen pixels (y up) of a point in the text's own space.</summary>
    public Vector2 ScreenOf(Vector2 local)
    {
        // The point goes from the text's space to world, back through the inverse canvas matrix
        // into canvas units, and by ScaleFactor to pixels, the unit Tap presses in.
        var canvas = Text.GetComponentInParent<Canvas>()!;
        Matrix3x2.Invert(canvas.Transform.WorldMatrix, out var inv);
        return Vector2.Transform(Text.RectTransform.TransformPoint(local), inv) * canvas.ScaleFactor;
    }

    public void Tap(Vector2 screen)
    {
        // Press and release get a step each, so the host sees the press in one frame and the
        // release in a later one; without the step between, the press could go unseen.
        Host.Input.Press(screen);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public class EmoteTextTests
{
    /// <summary>
    /// One character that replaces one "&lt;", so escaping keeps the text's length and does not
    /// move the vertex indexes.
    /// </summary>
    const char Lt = RichText.EscapedLessThan;
    const string Quad24 = "<quad size=24 width=1 />";

    static EmoteRig Rig(float width = 400, float height = 200) => new(new Vector2(width, height),
        EmoteRig.Sheet(0, false, ("x", 1, 24, 1), ("wide", 1, 30, 1.5f)),
        EmoteRig.Sheet(1, false, ("smile", 1, 24, 1), ("spin", 3, 24, 1)));

    /// <summary>
    /// Columns are input, OutputText, the SpriteInfo keys, and the links as id, name, startIndex
    /// and endIndex. A second placeholder after one of 24 characters has key 4 × 24 = 96. For
    /// [-3#Tom] the colour tag takes characters 0 to 11, so [Tom] fills 12 to 16: start 4 × 12 =
    /// 48, end 4 × 16 + 2 = 66. An empty number, -0 or 000 means sheet 0, and an emote tag that
    /// matches no sheet entry stays text.
    /// </summary>
    public static TheoryData<string, string, int[], string[]> OutputCases => new()
    {
        { "Hi [1#smile]!", $"Hi {Quad24}!", [12], [] },
        { "[9#smile]", "[9#smile]", [], [] },
        { "[1#nope] and [1#smile", "[1#nope] and [1#smile", [], [] },
        { "[-#x]", Quad24, [0], [] },
        { "[#x]", Quad24, [0], [] },
        { "[-0#x]", Quad24, [0], [] },
        { "[000#x]", Quad24, [0], [] },
        { "[0#wide]", "<quad size=30 width=1.5 />", [0], [] },
        { "[1#smile][1#smile]", Quad24 + Quad24, [0, 96], [] },
        { "[-3#Tom]", "<color=blue>[Tom]</color>", [], ["3 Tom 48 66"] },
        { "a[-12#Bo b]c", "a<color=blue>[Bo b]</color>c", [], ["12 Bo b 52 74"] },
        { "[1#[-2#Al]", "[1#[-2#Al]", [], [] },
        { "[[-2#Al]", "[<color=blue>[Al]</color>", [], ["2 Al 52 66"] },
        // Numbers beyond 32 bits, and a link id that would not fit once its sign is dropped, stay as typed.
        { "[99999999999#x] [-2147483648#Al]", "[99999999999#x] [-2147483648#Al]", [], [] },
        { "[-2147483647#Al]", "<color=blue>[Al]</color>", [], ["2147483647 Al 48 62"] },
        // Player markup shows as typed: only the tags above become markup, and indexes count the escaped text.
        { "<color=red>hi</color>", $"{Lt}color=red>hi{Lt}/color>", [], [] },
        { "<b>[1#smile]", $"{Lt}b>{Quad24}", [12], [] },
        { "[-1#<size=90>x</size>]", $"<color=blue>[{Lt}size=90>x{Lt}/size>]</color>", [], ["1 <size=90>x</size> 48 122"] },
        { "[1#<quad size=99 />]", $"[1#{Lt}quad size=99 />]", [], [] },
    };

    [Theory]
    [MemberData(nameof(OutputCases))]
    public void Tags_become_placeholders_and_links_and_everything_else_stays_as_typed(string input, string output, int[] emotes, string[] links)
    {
        using var rig = Rig();
        rig.Text.Value = input;
        Assert.Equal(output, rig.Text.OutputText);
        Assert.Equal(emotes, rig.Text.SpriteInfo.Keys.Order().ToArray());
        Assert.Equal(links, rig.Text.Links.Select(l => $"{l.id} {l.name} {l.startIndex} {l.endIndex}").ToArray());
        // The engine's markup reads exactly the placeholders and colour tags made here, nothing of the player's.
        var chars = new List<StyledChar>();
        RichText.Parse(output, true, 24, Color.White, chars);
        Assert.Equal(emotes, chars.Select((c, i) => (c, i)).Where(p => p.c.Kind == CharKind.Quad).Select(p => 4 * p.i).ToArray());
        // endIndex points two vertices into the last character: for 48 to 66, (66 + 2) / 4 = 17 is
        // the first character past the link, and 17 - 12 = 5 characters are checked, brackets
        // included.
        foreach (var link in rig.Text.Links)
            Assert.All(Enumerable.Range(link.startIndex / 4, (link.endIndex + 2) / 4 - link.startIndex / 4), i => Assert.True(chars[i].Tagged));
    }

    [Fact]
    public void The_tag_scan_finds_exactly_what_the_tag_pattern_matches()
    {
        // The pattern is the reference that Scan is held to. Its \d also takes digits outside
        // ASCII, hence ٣ in the alphabet; Singleline lets a name contain a line break; and .+?
        // needs one character before the closing bracket, so [#]] has the name "]".
        var pattern = new Regex(@"\[(\-{0,1}\d{0,})#(.+?)\]", RegexOptions.Singleline);
        var rng = new Random(1109);
        const string alphabet = "[[]]##--0179٣a\n<";
        var found = new List<EmoteTag>();
        for (int n = 0; n < 20000; n++)
        {
            var chars = new char[rng.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            // The found list is reused without being cleared here, so tags left from the text
            // before would fail the comparison.
            EmoteTag.Scan(text, found);
            var expected = pattern.Matches(text).Select(m => $"{m.Index}+{m.Length} {m.Groups[1].Value}#{m.Groups[2].Value}");
            Assert.Equal(expected, found.Select(t => $"{t.Index}+{t.Length} {t.Number}#{t.Name}"));
        }
    }

    [Fact]
    public void An_emote_is_drawn_by_its_sheet_over_its_placeholder()
    {
        using var rig = Rig();
        rig.Text.Value = "Hi [1#smile]!";
        var mesh = rig.Text.Mesh;

        var sheet = rig.Sheets[1];
        // The tag follows three characters, so its quad is vertices 12 to 15, in the order top
        // left, top right, bottom right, bottom left.
        var placeholder = Enumerable.Range(12, 4).Select(i => mesh.Vertices[i].Position).ToArray();
        Assert.Equal(placeholder, sheet.Vertices);
        Assert.Equal(24, placeholder[1].X - placeholder[0].X, 3);
        Assert.Equal(24, placeholder[0].Y - placeholder[3].Y, 3);
        // The text itself draws nothing there: no texture and no texture coordinates.
        Assert.Null(mesh.TextureOf(3));
        Assert.All(placeholder.Select((_, k) => mesh.Vertices[12 + k].UV), uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(rig.Text.SpriteInfo[12]._UV, sheet.UVs);
        Assert.Equal([0, 1, 2, 0, 2, 3], sheet.Triangles);
        Assert.Empty(rig.Sheets[0].Vertices);
        // A sheet without a picture draws plain white.
        Assert.Same(Graphics.White, sheet.MainTexture);

        rig.Text.Value = "[1#smile] [0#x] [1#spin]";
        _ = rig.Text.Mesh;
        Assert.Equal(8, rig.Sheets[1].Vertices.Count);
        Assert.Equal(12, rig.Sheets[1].Triangles.Count);
        Assert.Equal([4, 5, 6, 4, 6, 7], rig.Sheets[1].Triangles.Skip(6));
        Assert.Equal(4, rig.Sheets[0].Vertices.Count);

        // Bubbles size themselves from the output text: a lone emote is as wide as its picture, not its tag.
        rig.Text.Value = "[1#smile]";
        Assert.Equal(24, rig.Text.PreferredWidth, 1);

        rig.Text.Value = "no emotes now";
        _ = rig.Text.Mesh;
        Assert.Empty(rig.Sheets[0].Vertices);
        Assert.Empty(rig.Sheets[1].Vertices);
    }

    [Fact]
    public void A_link_broken_over_two_lines_has_two_boxes_and_two_underlines_and_reports_clicks_in_either()
    {
        // At font size 24 a line of 150 holds about six full-width characters, so the link,
        // starting as the third, has to wrap to the start of the next line.
        using var rig = Rig(width: 150);
        var clicks = new List<string>();
        rig.Text.OnHrefClick += (name, id) => clicks.Add($"{name} {id}");
        rig.Text.Value = "看看[-5#这是很长的链接]吧";
        var mesh = rig.Text.Mesh;

        var link = Assert.Single(rig.Text.Links);
        Assert.Equal(2, link.boxes.Count);
        Assert.True(link.boxes[1].YMax <= link.boxes[0].Y + 1, "the second box is on the line below");
        Assert.True(link.boxes[1].X < link.boxes[0].X);

        // The underlines are the last two quads, opaque blue, 0.2 of the font size tall, along each box's bottom.
        int n = mesh.Vertices.Count;
        // The index n - 8 + 4 × u picks the last two groups of four vertices. box.Y is the bottom
        // edge, and 4.8 is 24 × 0.2.
        for (int u = 0; u < 2; u++)
        {
            var quad = Enumerable.Range(n - 8 + 4 * u, 4).Select(i => mesh.Vertices[i]).ToArray();
            var box = link.boxes[u];
            Assert.All(quad, v => Assert.Equal(new Color(0, 0, 1, 1), v.Color));
            Near(new Vector2(box.X, box.Y + 4.8f), quad[0].Position);
            Near(new Vector2(box.XMax, box.Y + 4.8f), quad[1].Position);
            Near(new Vector2(box.XMax, box.Y), quad[2].Position);
            Near(new Vector2(box.X, box.Y), quad[3].Position);
        }

        rig.Tap(rig.ScreenOf(link.boxes[0].Center));
        rig.Tap(rig.ScreenOf(link.boxes[1].Center));
        // Ten units above the bottom of the 200-high rectangle, under both lines, so this tap must
        // add no click. The handler reports id 5, the tag's -5 without its sign.
        rig.Tap(rig.ScreenOf(new Vector2(2, -190)));
        Assert.Equal(["这是很长的链接 5", "这是很长的链接 5"], clicks);

        // A new text keeps only its own links.
        rig.Text.Value = "[-7#Ann] 你好";
        _ = rig.Text.Mesh;
        var only = Assert.Single(rig.Text.Links);
        Assert.Equal((7, "Ann"), (only.id, only.name));
        Assert.Single(only.boxes);
        rig.Tap(rig.ScreenOf(only.boxes[0].Center));
        Assert.Equal("Ann 7", clicks[^1]);
    }

    [Fact]
    public void Animated_emotes_step_together_through_their_frames_and_still_ones_stay()
    {
        using var rig = Rig();
        rig.Text.Value = "[1#spin][1#smile]";
        _ = rig.Text.Mesh;
        var spin = EmoteFrames(rig, 1, "spin");
        var smile = EmoteFrames(rig, 1, "smile")[0];
        Assert.Equal(spin[0], rig.Sheets[1].UVs.Take(4));

        var seen = new List<int>();
        for (int step = 1; step <= 4; step++)
        {
            int frameCount = Time.FrameCount;
            rig.Host.StepUntil(() => rig.Text.AnimationIndex == step);
            // Five steps a second at thirty frames a second (the first step's time began with the text).
            if (step > 1) Assert.Equal(6, Time.FrameCount - frameCount);
            var uvs = rig.Sheets[1].UVs;
            seen.Add(Array.FindIndex(spin, f => f.SequenceEqual(uvs.Take(4))));
            Assert.Equal(smile, uvs.Skip(4));
        }
        // AnimationIndex keeps counting past the last frame, and the frame shown is its remainder
        // by 3: steps 1 to 4 give 1, 2, 0, 1.
        Assert.Equal([1, 2, 0, 1], seen);

        // A rebuild with the emotes where they were keeps the frame shown.
        rig.Text.Color = new Color(1, 0, 0);
        _ = rig.Text.Mesh;
        Assert.Equal(spin[1], rig.Sheets[1].UVs.Take(4));
    }

    [Fact]
    public void A_still_text_and_a_still_sheet_never_change_frames()
    {
        using var rig = new EmoteRig(new Vector2(400, 100),
            EmoteRig.Sheet(0, true, ("spin", 3, 24, 1)), EmoteRig.Sheet(1, false, ("spin", 3, 24, 1)));
        rig.Text.Value = "[0#spin][1#spin]";
        _ = rig.Text.Mesh;
        var first0 = rig.Sheets[0].UVs.ToArray();
        rig.Host.Advance(1);
        Assert.Equal(first0, rig.Sheets[0].UVs);
        // A second is about five steps, which puts a three-frame emote on frame 2; an advance
        // worth six steps would bring it back to frame 0 and break this check.
        Assert.NotEqual(EmoteFrames(rig, 1, "spin")[0], rig.Sheets[1].UVs);

        rig.Text._IsStatic = true;
        var shown = rig.Sheets[1].UVs.ToArray();
        int index = rig.Text.AnimationIndex;
        rig.Host.Advance(1);
        Assert.Equal(index, rig.Text.AnimationIndex);
        Assert.Equal(shown, rig.Sheets[1].UVs);
    }

    [Fact]
    public void Emotes_and_links_cut_off_by_the_rectangle_draw_nothing()
    {
        // A height of 30 has room for one line at font size 24. The tags on the second line are
        // still parsed, so SpriteInfo and Links list them, but no sheet vertices or link boxes are
        // made.
        using var rig = Rig(width: 120, height: 30);
        rig.Text.Value = "第一行\n[1#smile][-4#Zed]";
        _ = rig.Text.Mesh;
        Assert.Single(rig.Text.SpriteInfo);
        Assert.Empty(rig.Sheets[1].Vertices);
        Assert.Empty(Assert.Single(rig.Text.Links).boxes);
    }

    [Fact]
    public void Clearing_all_sprites_empties_every_sheet_until_the_next_build()
    {
        using var rig = Rig();
        rig.Text.Value = "[0#x][1#smile]";
        _ = rig.Text.Mesh;
        rig.Text.ClearAllSprites();
        Assert.Empty(rig.Sheets[0].Vertices);
        Assert.Empty(rig.Sheets[1].Vertices);
        // The added space makes this a different text from the one cleared, so the check does not
        // depend on what setting an equal value does.
        rig.Text.Value = "[0#x] [1#smile]";
        _ = rig.Text.Mesh;
        Assert.Equal(4, rig.Sheets[1].Vertices.Count);
    }

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    static Vector2[][] EmoteFrames(EmoteRig rig, int sheet, string tag) =>
        rig.Sheets[sheet].m_spriteAsset!.listSpriteGroup.Single(g => g.tag == tag).listSpriteInfor.Select(f => f.uv).ToArray();

    [Theory]
    [InlineData("""{"id":0,"picture":"emote/a","cell":16,"emotes":[{"tag":"a","frames":0}]}""", "emote 1 (\"a\"): \"frames\" is 0")]
    [InlineData("""{"id":0,"picture":"emote/a","cell":16,"emotes":[{"tag":"a","frames":1},{"tag":"a","frames":1}]}""", "emote 2 (\"a\"): listed twice")]
    [InlineData("""{"id":0,"picture":"emote/a","cell":16,"emotes":[{"tag":"a]","frames":1}]}""", "cannot hold ']'")]
    [InlineData("""{"id":0,"picture":"../a","cell":16,"emotes":[{"tag":"a","frames":1}]}""", "picture '../a'")]
    [InlineData("""{"id":-1,"picture":"emote/a","cell":16,"emotes":[{"tag":"a","frames":1}]}""", "\"id\" is -1")]
    [InlineData("""{"id":0,"picture":"emote/a","cell":16,"emotes":[{"tag":"a","frames":1,"size":0.00001}]}""", "\"size\"")]
    [InlineData("""{"id":0,"picture":"emote/a","cell":"big","emotes":[{"tag":"a","frames":1}]}""", "\"cell\" is not an integer")]
    public void A_bad_sheet_file_is_refused_with_the_emote_it_concerns(string json, string why)
    {
        // Each file breaks one rule. The message has to open with the file's name, and the
        // expected texts count emotes from 1, as in emote 2 for the repeated tag.
        var e = Assert.Throws<InvalidDataException>(() => EmoteSheet.Parse(json, "emote/a.json"));
        Assert.StartsWith("emote/a.json", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_packaged_sheet_cuts_one_row_per_emote_and_one_cell_per_frame()
    {
        using var host = new HeadlessHost();
        var root = Directory.CreateTempSubdirectory("emote").FullName;
        // PackageRoot is static, so a changed value would reach other tests; it is put back in
        // finally even if an assertion fails, before the temporary folder is removed.
        var package = Paths.PackageRoot;
        try
        {
            Paths.PackageRoot = root;
            Directory.CreateDirectory(Path.Combine(root, "Resources", "emote"));
            File.WriteAllText(Path.Combine(root, "Resources", "emote", "s.json"),
                """{"id":2,"picture":"emote/s","cell":10,"static":true,"emotes":[{"tag":"a","frames":1},{"tag":"b","frames":4,"size":30,"width":2}]}""");
            var asset = EmoteSheet.Load("emote/s");
            Assert.NotNull(asset);
            Assert.Same(asset, EmoteSheet.Load("emote/s"));
            Assert.Equal((2, true, (Texture?)null), (asset.ID, asset._IsStatic, asset.texSource));
            // The sheet's size comes from the longest row, 4 frames × 10 = 40, and from 2 rows ×
            // 10 = 20, not from the picture, which is absent here. Across, frame 2 then runs from
            // 20/40 to 30/40, and row 1 from 10/20 to 20/20.
            var b = asset.listSpriteGroup[1];
            Assert.Equal(("b", 30f, 2f, 4), (b.tag, b.size, b.width, b.listSpriteInfor.Count));
            // The picture is 40 × 20: frame 2 of row 1 spans x 20-30, y 10-20, corners in the layout's vertex order.
            Assert.Equal([new(0.5f, 0.5f), new(0.75f, 0.5f), new(0.75f, 1), new(0.5f, 1)], b.listSpriteInfor[2].uv);
            Assert.Null(EmoteSheet.Load("emote/missing"));
        }
        finally
        {
            Paths.PackageRoot = package;
            Directory.Delete(root, recursive: true);
        }
    }
}
