using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A skeleton drawing from two pages (its own and a second one that one turned, trimmed region and a mesh are laid
/// over, as a worn part is) packed onto a page of its own: every point it drew reads the same pixel afterwards.
/// Headless, pages keep their pixels on the CPU, so the copy can be read back exactly.
/// </summary>
public class SkeletonPageTests
{
    /// <summary>A page where every pixel is different, so a pixel read from the wrong place shows.</summary>
    static Texture Noise(int seed)
    {
        var px = new byte[100 * 100 * 4];
        new Random(seed).NextBytes(px);
        return Texture.FromPixels(100, 100, px);
    }

    static (byte, byte, byte, byte) Texel(Texture page, Vector2 uv)
    {
        int x = Math.Clamp((int)MathF.Floor(uv.X * page.Width), 0, page.Width - 1);
        int y = Math.Clamp((int)MathF.Floor(uv.Y * page.Height), 0, page.Height - 1);
        var px = page.CpuPixels!;
        int i = (y * page.Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    // Weights of points inside a triangle, off every whole and half pixel, so rounding never picks a neighbour.
    static readonly (float, float)[] Inside = [(0.213f, 0.171f), (0.617f, 0.191f), (0.187f, 0.613f), (0.331f, 0.337f), (0.053f, 0.893f)];

    /// <summary>Where each slot's corners are, and the pixels under points spread inside each of its triangles.</summary>
    static List<(string Slot, Vector2[] Corners, (byte, byte, byte, byte)[] Pixels)> Look(Skeleton skeleton)
    {
        var seen = new List<(string, Vector2[], (byte, byte, byte, byte)[])>();
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { Region.Texture: { } page } a) continue;
            var corners = new Vector2[a.VertexCount];
            a.ComputeWorldVertices(slot, corners);
            var uv = a.Uvs;
            var pixels = new List<(byte, byte, byte, byte)>();
            var tris = a.Triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
                foreach (var (wa, wb) in Inside)
                    pixels.Add(Texel(page, uv[tris[t]] * (1 - wa - wb) + uv[tris[t + 1]] * wa + uv[tris[t + 2]] * wb));
            seen.Add((slot.Name, corners, pixels.ToArray()));
        }
        return seen;
    }

    static SkeletonAnimation Dressed(Atlas own, Atlas worn)
    {
        var data = SkeletonData.FromJson(SkeletonFixture.Json, [own, worn], 0.5f, "rig.json");
        var avatar = SkeletonAnimation.NewObject(data);
        avatar.Skeleton!.SetSkin("red");
        // A turned, trimmed region over the body and the mesh over the second page, as worn parts are laid.
        var body = avatar.Skeleton.FindSlot("body")!;
        body.Attachment = Attachment.Remap(body.Attachment, worn.FindRegion("b")!, data.Scale);
        var cloth = avatar.Skeleton.FindSlot("cloth")!;
        cloth.Attachment = Attachment.Remap(cloth.Attachment, worn.FindRegion("tri")!, data.Scale);
        avatar.State!.SetAnimation(0, "swing", true);
        return avatar;
    }

    [Fact]
    public void A_skeleton_over_two_pages_draws_the_same_pixels_at_the_same_places_from_one_page_of_its_own()
    {
        using var host = new HeadlessHost();
        var own = Atlas.Parse(SkeletonFixture.AtlasText, Noise(1), "own");
        var worn = Atlas.Parse(SkeletonFixture.AtlasText, Noise(2), "worn");
        var avatar = Dressed(own, worn);
        host.Step(10); // mid-swing: the mesh is deformed
        var before = Look(avatar.Skeleton!);
        var clothDeform = avatar.Skeleton!.FindSlot("cloth")!.Deform.ToArray();

        var page = SkeletonPage.Pack(avatar, "test page");

        Assert.NotNull(page);
        var slots = avatar.Skeleton.Slots.Where(s => s.Attachment != null).ToList();
        Assert.All(slots, s => Assert.Same(page, s.Attachment!.Region!.Texture));
        Assert.Same(worn.FindRegion("b"), avatar.Skeleton.FindSlot("body")!.Attachment!.Region!.Origin);
        Assert.Equal(clothDeform, avatar.Skeleton.FindSlot("cloth")!.Deform.ToArray());
        var after = Look(avatar.Skeleton);
        Assert.Equal(before.Select(b => b.Slot), after.Select(a => a.Slot));
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Corners, after[i].Corners);
            Assert.Equal(before[i].Pixels, after[i].Pixels);
        }
        // Animating on keeps drawing from the page (a deform keeps its mesh).
        host.Step(5);
        Assert.All(avatar.Skeleton.Slots.Where(s => s.Attachment != null), s => Assert.Same(page, s.Attachment!.Region!.Texture));
    }

    [Fact]
    public void A_skeleton_on_one_page_is_left_alone_and_the_own_page_goes_with_its_object()
    {
        using var host = new HeadlessHost();
        var own = Atlas.Parse(SkeletonFixture.AtlasText, Noise(1), "own");
        var bare = SkeletonAnimation.NewObject(SkeletonData.FromJson(SkeletonFixture.Json, [own], 0.5f, "rig.json"));
        Assert.Null(SkeletonPage.Pack(bare));

        var worn = Atlas.Parse(SkeletonFixture.AtlasText, Noise(2), "worn");
        int live = Texture.LiveCount;
        for (int i = 0; i < 100; i++)
        {
            var avatar = Dressed(own, worn);
            Assert.NotNull(SkeletonPage.Pack(avatar));
            GameObject.Destroy(avatar.GameObject);
            host.Step();
        }
        Assert.Equal(live, Texture.LiveCount);
        Assert.False(own.Texture!.IsDisposed);
        Assert.False(worn.Texture!.IsDisposed);
    }
}
