/*
 * Checks how a skeleton built from the shared fixture is posed, skinned, deformed and read from
 * JSON. Most numbers rest on the fixture's default load scale of 0.5, which halves the lengths in
 * the document. Timed poses come from an AnimationState that writes into the skeleton, after which
 * world transforms are worked out from the bones' local values. The other tests build a Skeleton
 * straight from its data and look at the setup pose, the slots or the errors the reader raises.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Engine.Tests.SkeletonAtlasTests;

namespace Engine.Tests;

public class SkeletonPoseTests
{
    /// <summary>
    /// The order matters: Update moves the track's clock, Apply writes the pose at that time into
    /// the skeleton, and only UpdateWorldTransform carries it down the bones to the world positions
    /// the tests read. Without looping, a time past the end holds the last pose, so 5.0 gives the
    /// same numbers as 1.0.
    /// </summary>
    static Skeleton Posed(float time)
    {
        var data = SkeletonFixture.Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "swing", loop: false);
        state.Update(time);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    [Theory]
    // Root at (10, 0) turned 90°, scaled (2, 1) at t 0.5 and (3, 1) at t 1; its translate is stepped, so it only
    // jumps (+50 at scale 0.5) at t 1. The arm turns 45° then 90° and sits 5 along the root; the hand 4 along the arm.
    [InlineData(0.0f, 10f, 5f, 10f, 9f)]
    [InlineData(0.5f, 10f, 10f, 7.171573f, 15.656854f)]
    [InlineData(1.0f, 60f, 15f, 56f, 15f)]
    [InlineData(5.0f, 60f, 15f, 56f, 15f)]
    public void Bones_are_posed_at_a_time(float time, float armX, float armY, float handX, float handY)
    {
        var s = Posed(time);
        Near(new Vector2(armX, armY), s.FindBone("arm")!.WorldPosition);
        // At t 0.5 the hand's offset (4, 0) turned 45° is (2.83, 2.83); the root's scale (2, 1)
        // makes it (5.66, 2.83), and its 90° turn (-2.83, 5.66). Added to the arm at (10, 10),
        // that gives (7.17, 15.66).
        Near(new Vector2(handX, handY), s.FindBone("hand")!.WorldPosition);
    }

    [Fact]
    public void Setup_pose_uses_the_load_scale_for_lengths_only()
    {
        // Half the default load scale, so the root's 10 becomes 5 and the arm's 5 becomes 2.5,
        // while the angle stays 90. World values are read without an update call, so the
        // constructor must leave the setup pose already worked out.
        var s = new Skeleton(SkeletonFixture.Data(0.25f));
        Near(new Vector2(5, 0), s.FindBone("root")!.WorldPosition);
        Near(new Vector2(5, 2.5f), s.FindBone("arm")!.WorldPosition);
        Assert.Equal(90, s.FindBone("hand")!.WorldRotation, 3);
    }

    [Fact]
    public void A_deform_moves_the_mesh_vertices_from_their_setup()
    {
        var s = Posed(0.5f);
        // Deform holds whole vertex positions as x, y pairs, not offsets: the second vertex is
        // (10, 0) in the setup, and adding (2, 1) gives the (12, 1) expected below.
        var cloth = s.FindSlot("cloth")!;
        // Offset 2 keys the second vertex: (8, 4) at t 1, halved at t 0.5, at load scale 0.5 → (2, 1).
        Assert.Equal(new float[] { 0, 0, 12, 1, 0, 10 }, cloth.Deform);
        Span<Vector2> world = stackalloc Vector2[3];
        cloth.Attachment!.ComputeWorldVertices(cloth, world);
        var hand = s.FindBone("hand")!.WorldMatrix;
        // The deformed vertex is in the space of the slot's bone, so the hand's world matrix alone
        // must take it to the world position.
        Near(Vector2.Transform(new Vector2(12, 1), hand), world[1]);
    }

    [Fact]
    public void Setting_a_skin_attaches_defaults_from_it_then_from_the_default_skin()
    {
        var s = new Skeleton(SkeletonFixture.Data());
        // Before any skin the default skin serves; "red" exists only in the skin named red.
        Assert.Equal("a", s.FindSlot("body")!.Attachment?.Name);
        Assert.Null(s.FindSlot("skinOnly")!.Attachment);
        s.SetSkin("red");
        Assert.Equal("red", s.FindSlot("skinOnly")!.Attachment?.Name);
        Assert.Equal("a", s.FindSlot("body")!.Attachment?.Name); // red lacks it: the default skin's
        Assert.Null(s.FindSlot("empty")!.Attachment);            // no default attachment at all
        // An unknown skin name is refused with an exception rather than passed over.
        Assert.Throws<ArgumentException>(() => s.SetSkin("blue"));
        // Taking the skin off empties the slot only that skin could fill.
        s.SetSkin((string?)null);
        Assert.Null(s.FindSlot("skinOnly")!.Attachment);
    }

    [Fact]
    public void Slot_attachments_can_be_set_by_name_or_emptied()
    {
        var s = new Skeleton(SkeletonFixture.Data());
        // The result tells whether the name was found for that slot: false for an attachment the
        // slot lacks or for an unknown slot, true for null, which empties the slot.
        Assert.False(s.SetAttachment("empty", "tri")); // "tri" belongs to the cloth slot only
        Assert.True(s.SetAttachment("cloth", null));
        Assert.Null(s.FindSlot("cloth")!.Attachment);
        Assert.True(s.SetAttachment("cloth", "tri"));
        Assert.IsType<MeshAttachment>(s.FindSlot("cloth")!.Attachment);
        Assert.False(s.SetAttachment("nope", "tri"));
        // The colour belongs to the slot, so emptying and refilling it leaves the colour as
        // loaded.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.FindSlot("cloth")!.Color);
    }

    [Fact]
    public void A_mesh_copy_keeps_moving_with_the_original_deform()
    {
        var data = SkeletonFixture.Data();
        var s = new Skeleton(data);
        var cloth = s.FindSlot("cloth")!;
        // The copy draws another region but must still count as the mesh the animation keys;
        // otherwise the timeline would skip it and the part would stop bending.
        var copy = Attachment.Remap(cloth.Attachment, SkeletonFixture.Atlas().FindRegion("b")!, data.Scale);
        cloth.Attachment = copy;
        var state = new AnimationState(data);
        state.SetAnimation(0, "swing", false);
        state.Update(1);
        state.Apply(s);
        Assert.Same(copy, cloth.Attachment);
        // At t 1 the whole key applies: (8, 4) at load scale 0.5 is (4, 2), added to (10, 0).
        Assert.Equal(new float[] { 0, 0, 14, 2, 0, 10 }, cloth.Deform);
        // A region in its place takes no deform.
        cloth.Attachment = s.GetAttachment("body", "a");
        Assert.Empty(cloth.Deform);
    }

    [Fact]
    public void A_document_written_back_reads_the_same_and_keeps_its_numbers()
    {
        // These numbers would not survive a trip through double: the long fraction would lose
        // digits and 1e-7 could change its spelling. The keys are out of alphabetical order to
        // show that their order is kept too.
        const string text = """{"b":1,"a":[0.1234567890123456789,1e-7,-0],"c":{"z":2,"y":3}}""";
        Assert.Equal(text, SkeletonJson.Write(SkeletonJson.Parse(text)));

        // An edit as a tool would make it: the first slot is pointed at an attachment that is then
        // added to the default skin, and the document must still load after being written out.
        var doc = SkeletonJson.Parse(SkeletonFixture.Json);
        ((JsonArray)doc["slots"]!)[0]!["attachment"] = "b";
        doc["skins"]!["default"]!["body"]!["b"] = JsonNode.Parse("""{"width": 24, "height": 14}""");
        var again = SkeletonReader.Read(SkeletonJson.Parse(SkeletonJson.Write(doc)), [SkeletonFixture.Atlas()], 1);
        var s = new Skeleton(again);
        Assert.Equal("b", s.FindSlot("body")!.Attachment!.Region!.Name);
        // Slots must come back in document order.
        Assert.Equal(["body", "skinOnly", "cloth", "empty"], s.Slots.Select(x => x.Name));
    }

    [Theory]
    [InlineData("""{"bones":[]}""", "no \"bones\"")]
    [InlineData("""{"bones":[{"name":"r"},{"name":"c","parent":"x"}]}""", "bone 'c': parent 'x'")]
    [InlineData("""{"bones":[{"name":"r"},{"name":"c"}]}""", "only the first bone")]
    [InlineData("""{"bones":[{"name":"r"}],"slots":[{"name":"s","bone":"q"}]}""", "slot 's': no bone 'q'")]
    [InlineData("""{"bones":[{"name":"r","x":"1"}]}""", "\"x\" must be a number")]
    [InlineData("""{"bones":[{"name":"r"}],"slots":[{"name":"s","bone":"r"}],"skins":{"default":{"s":{"m":{"type":"mesh","vertices":[0,0],"uvs":[0,0],"triangles":[0,1,2]}}}}}""", "attachment 'm'")]
    [InlineData("""{"bones":[{"name":"r"}],"animations":{"go":{"bones":{"r":{"rotate":[{"time":1},{"time":0}]}}}}}""", "animation 'go' bone 'r' rotate")]
    [InlineData("""{"bones":[{"name":"r"}],"animations":{"go":{"bones":{"r":{"rotate":[{"time":0,"curve":"bezier"}]}}}}}""", "unknown curve 'bezier'")]
    [InlineData("""[1]""", "a JSON object")]
    [InlineData("""{"bones":""", "doc.json")]
    public void Bad_documents_are_refused_saying_where(string json, string message)
    {
        // Every failure must surface as InvalidDataException, even broken JSON, and carry both the
        // document's name and the place. For the cut-off document only the name is checked, so the
        // parser's own wording is free to change.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson(json, [], 1, "doc.json"));
        Assert.Contains("doc.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
