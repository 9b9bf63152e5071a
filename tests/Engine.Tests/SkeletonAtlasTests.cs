using System.Numerics;

namespace Engine.Tests;

public class SkeletonAtlasTests
{
    [Fact]
    public void Regions_are_read_with_their_packing()
    {
        var atlas = SkeletonFixture.Atlas();
        Assert.Equal(("rig.png", 100, 100), (atlas.PageName, atlas.PageWidth, atlas.PageHeight));
        Assert.Equal(["a", "b", "tri"], atlas.Regions.Select(r => r.Name));
        var a = atlas.FindRegion("a")!;
        // Without orig and offset a region is its own original, untrimmed.
        Assert.Equal((0, 0, 20, 10, false, 20, 10, 0, 0), (a.X, a.Y, a.Width, a.Height, a.Rotate, a.OriginalWidth, a.OriginalHeight, a.OffsetX, a.OffsetY));
        var b = atlas.FindRegion("b")!;
        Assert.Equal((40, 0, 20, 10, true, 24, 14, 2, 1), (b.X, b.Y, b.Width, b.Height, b.Rotate, b.OriginalWidth, b.OriginalHeight, b.OffsetX, b.OffsetY));
        Assert.Null(atlas.FindRegion("B"));
    }

    [Theory]
    [InlineData("size 10 10\nregion a\n xy 0 0\n size 5 5", "line 1: 'size' before 'page'")]
    [InlineData("# nothing", "no page")]
    [InlineData("page p.png\nregion a", "line 2")]
    [InlineData("page p.png\nsize 10 10\nregion a\n xy 0 0\n size 5 5\n colour red", "line 6: unknown region key 'colour'")]
    [InlineData("page p.png\nsize 10 10\nregion a\n xy 8 0\n size 5 5", "outside its page")]
    [InlineData("page p.png\nsize 10 6\nregion a\n xy 0 0\n size 8 4\n rotate true", "outside its page")]
    [InlineData("page p.png\nsize 10 10\nregion a\n xy 0 0\n size 5 5\n orig 6 6\n offset 2 0", "original size")]
    [InlineData("page p.png\nsize 10 ten", "line 2: expected two integers")]
    [InlineData("page p.png\nsize 10 10\nregion a\n xy 0 0\n size 5 5\n rotate yes", "rotate must be")]
    [InlineData("page p.png\npage q.png", "one page")]
    public void Bad_atlas_text_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Atlas.Parse(text, null, "x.atlas"));
        Assert.Contains("x.atlas", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    // Corners of the packed pixels of "b" (image fractions, v down) land on the turned rectangle x 40..50, y 0..20.
    [InlineData(2 / 24f, 3 / 14f, 0.5f, 0f)]    // image top-left → page top-right
    [InlineData(22 / 24f, 3 / 14f, 0.5f, 0.2f)]  // image top-right → page bottom-right
    [InlineData(2 / 24f, 13 / 14f, 0.4f, 0f)]   // image bottom-left → page top-left
    [InlineData(22 / 24f, 13 / 14f, 0.4f, 0.2f)] // image bottom-right → page bottom-left
    public void A_point_of_the_image_maps_into_a_turned_trimmed_region(float u, float v, float pu, float pv)
    {
        var uv = SkeletonFixture.Atlas().FindRegion("b")!.PageUv(u, v);
        Assert.Equal(pu, uv.X, 5);
        Assert.Equal(pv, uv.Y, 5);
    }

    [Fact]
    public void A_mesh_copied_onto_a_turned_region_takes_that_region_and_keeps_its_shape()
    {
        var data = SkeletonFixture.Data();
        var mesh = (MeshAttachment)data.DefaultSkin!.GetAttachment(data.FindSlot("cloth")!.Index, "tri")!;
        var b = SkeletonFixture.Atlas().FindRegion("b")!;
        var copy = (MeshAttachment)Attachment.Remap(mesh, b, data.Scale)!;
        Assert.Same(b, copy.Region);
        Assert.Equal("tri", copy.Name);
        Assert.Equal(mesh.Vertices.ToArray(), copy.Vertices.ToArray());
        Assert.Equal(mesh.Triangles.ToArray(), copy.Triangles.ToArray());
        Assert.Same(mesh, copy.DeformSource);
        // Vertex uvs (0,1), (1,1), (0,0): the original image's bottom-left, bottom-right and top-left, whitespace included.
        var expected = new[] { b.PageUv(0, 1), b.PageUv(1, 1), b.PageUv(0, 0) };
        Assert.Equal(expected, copy.Uvs.ToArray());
        // The image's bottom-left lies in the trimmed whitespace: 2 px left of and 1 px below the stored pixels,
        // whose bottom-left sits at the page's (40, 0) once turned; so 1 px left of and 2 px above it.
        Near(new Vector2(0.39f, -0.02f), copy.Uvs[0]);
    }

    [Fact]
    public void A_region_copy_is_sized_by_the_original_size_at_the_load_scale()
    {
        var data = SkeletonFixture.Data();
        var body = (RegionAttachment)data.DefaultSkin!.GetAttachment(data.FindSlot("body")!.Index, "a")!;
        var b = SkeletonFixture.Atlas().FindRegion("b")!;
        var copy = (RegionAttachment)Attachment.Remap(body, b, 0.5f)!;
        Assert.Equal((12f, 7f), (copy.Width, copy.Height));
        // Trimmed pixels stay empty: the quad covers x -10..10 of 24 wide at scale 0.5 → -5..5, y -3..2.
        Near(new Vector2(-5, -3), copy.Offsets[0]);
        Near(new Vector2(5, 2), copy.Offsets[2]);
        Near(new Vector2(0.4f, 0f), copy.Uvs[0]);
        Near(new Vector2(0.5f, 0.2f), copy.Uvs[2]);
    }

    internal static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void Copying_no_attachment_gives_none()
    {
        Assert.Null(Attachment.Remap(null, SkeletonFixture.Atlas().FindRegion("a")!, 0.01f));
    }
}
