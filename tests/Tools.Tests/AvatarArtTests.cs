/*
 * Checks the built avatar art against the rig and the content tables: icon colours, region and
 * slot names, visible movement, prop skeletons, bundle scrambling and the list of suits. The tests
 * of built art read through the class fixture, which xUnit creates once and passes to the
 * constructor for each test. The icon and suit list tests go to a content folder directly and need
 * no bundles.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace Tools.Tests;

public class AvatarArtTests : IClassFixture<AvatarArtFixture>
{
    static readonly string[] AnimationNames = ["idel", "run", "jump", "longjump", "drop", "win", "lose", "walk", "walkfront", "walkback"];

    readonly AvatarArtFixture _art;
    public AvatarArtTests(AvatarArtFixture art) { _art = art; }

    /// <summary>
    /// One theory case per suit. xUnit calls this without a test instance, so it lists the suits
    /// from the content folder and not from the fixture's output.
    /// </summary>
    public static TheoryData<int> AllSuits()
    {
        var data = new TheoryData<int>();
        foreach (var s in AvatarSuits.List(AvatarArtFixture.ContentDir)) data.Add(s.Suit);
        return data;
    }

    [Fact]
    public void Every_clothing_icon_wears_the_colours_its_piece_has_on_the_avatar()
    {
        string content = AvatarArtFixture.ContentDir;
        var looks = AvatarArt.SuitLooks(AvatarLooks.Load(content), AvatarSuits.List(content));
        // Pools the assets of all art files under their path. ToDictionary throws on a repeated
        // key, so a path listed twice, even in two files, fails the test here.
        var icons = Directory.GetFiles(Path.Combine(content, "art"), "*.json")
            .SelectMany(f => JsonNode.Parse(File.ReadAllText(f))!["assets"]!.AsArray()).Select(n => n!.AsObject()).ToDictionary(n => (string)n["path"]!);
        var dress = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "tables", "dress.json")))!.AsArray().Select(n => n!.AsObject()).ToList();
        Assert.NotEmpty(dress);
        foreach (var row in dress)
        {
            var look = looks[((int)row["suit"]!, (int)row["type"]!)];
            var icon = icons["fashion/" + (string)row["pic"]!];
            string Hex(SkiaSharp.SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
            // The icon's colours are upper-cased because Hex writes capital digits; "#0a1b2c" in
            // the art file then equals "#0A1B2C".
            Assert.Equal((Hex(look.Main), Hex(look.Accent)), (((string)icon["colour"]!).ToUpperInvariant(), ((string)icon["accent"]!).ToUpperInvariant()));
        }
    }

    [Theory]
    [MemberData(nameof(AllSuits))]
    public void Every_suit_reads_back_as_a_skeleton_with_regions_named_after_its_slots(int suitId)
    {
        using var host = new HeadlessHost();
        var suit = AvatarSuits.List(AvatarArtFixture.ContentDir).Single(s => s.Suit == suitId);
        // A base suit draws the body slots; any other suit draws the slots of its part types, so
        // one with types 4 and 5 owns both sets.
        var own = suit.IsBase ? AvatarRig.BodySlots : suit.PartTypes.SelectMany(t => AvatarRig.PartSlots[t]).ToArray();
        foreach (var view in AvatarArt.Views)
        {
            string dir = $"avatar/suit{suitId}/{view}";
            var atlas = _art.Atlas(dir + ".atlas.txt", withTexture: true);
            Assert.Equal(view + ".png", atlas.PageName);
            Assert.Equal((atlas.PageWidth, atlas.PageHeight), (atlas.Texture!.Width, atlas.Texture.Height));
            // Both sides are sorted because only the set of names matters here; a region packed
            // twice still fails, as sorting keeps duplicates.
            Assert.Equal(own.Order(), atlas.Regions.Select(r => r.Name).Order());

            var doc = _art.Document(dir + ".json");
            var data = SkeletonReader.Read(doc, [atlas], 0.01f, dir);
            // Slots are compared unsorted: each suit carries the rig's full slot list in the rig's
            // order, including slots it leaves empty.
            Assert.Equal(AvatarRig.Slots.Select(s => s.Slot), data.Slots.Select(s => s.Name));
            Assert.Equal(AnimationNames.Order(), data.Animations.Select(a => a.Name).Order());
            // The merge relies on every animation carrying the skin's deform map.
            foreach (var (_, anim) in (JsonObject)doc["animations"]!) Assert.NotNull(anim!["deform"]?[AvatarRig.Skin]);

            var skeleton = new Skeleton(data);
            skeleton.SetSkin(AvatarRig.Skin);
            foreach (var slot in skeleton.Slots)
            {
                bool mine = own.Contains(slot.Name);
                // Holds in both directions: an owned slot must show something, and a slot the suit
                // does not own must stay empty.
                Assert.True(mine == (slot.Attachment != null), $"{dir}: slot {slot.Name}");
                if (mine) Assert.Equal(slot.Name, slot.Attachment!.Region?.Name);
            }
        }
    }

    [Theory]
    [InlineData(100, "front")]
    [InlineData(200, "right")]
    [InlineData(300, "right")]
    public void Every_animation_moves_the_body_visibly(int suit, string view)
    {
        var atlas = _art.Atlas($"avatar/suit{suit}/{view}.atlas.txt");
        // At scale 1 a skeleton unit is a pixel at 100 pixels per unit.
        var data = SkeletonData.FromJson(_art.Text($"avatar/suit{suit}/{view}.json"), [atlas], 1);
        foreach (var name in AnimationNames)
        {
            var skeleton = new Skeleton(data);
            var state = new AnimationState(data);
            var entry = state.SetAnimation(0, name, true);
            float moved = 0;
            var start = Hands(skeleton, state, entry, 0);
            // Dividing by 8.5 puts the samples between about 12% and 94% of the clip, so none
            // lands on the loop's end, where the pose may match the start again.
            for (int i = 1; i <= 8; i++)
                moved = Math.Max(moved, Vector2.Distance(start, Hands(skeleton, state, entry, entry.Animation.Duration * i / 8.5f)));
            Assert.True(moved > 4, $"{name}: the hands move only {moved:F1} px");
        }

        // Poses the skeleton at time t and folds three bones into one point. The unequal weights
        // stop opposite swings from cancelling: hands moving +5 and -5 give 5 - 10 = -5, where a
        // plain sum gives 0. World positions are read only after UpdateWorldTransform, since Apply
        // sets the local pose.
        static Vector2 Hands(Skeleton s, AnimationState state, TrackEntry entry, float t)
        {
            entry.TrackTime = t;
            state.Apply(s);
            s.UpdateWorldTransform();
            return s.FindBone("hand_l")!.WorldPosition + s.FindBone("hand_r")!.WorldPosition * 2 + s.FindBone("head")!.WorldPosition * 3;
        }
    }

    [Theory]
    [InlineData("train", "passoff")]
    [InlineData("letter", "animation3")]
    [InlineData("railing", "flash")]
    public void Props_are_small_skeletons_with_their_animation(string name, string animation)
    {
        var atlas = _art.Atlas($"anim/{name}/{name}.atlas.txt");
        var data = SkeletonData.FromJson(_art.Text($"anim/{name}/{name}.json"), [atlas], 0.01f);
        var anim = data.FindAnimation(animation);
        Assert.NotNull(anim);
        Assert.True(anim.Duration > 0.5f);
        var skeleton = new Skeleton(data);
        skeleton.SetSkin(AvatarRig.Skin);
        // With the skin set, a slot without a region would be a part of the prop that does not
        // draw.
        Assert.All(skeleton.Slots, s => Assert.NotNull(s.Attachment?.Region));
    }

    [Fact]
    public void Bundles_are_scrambled_with_the_key_from_the_first_byte()
    {
        var path = Path.Combine(_art.Platform, "avatar", "suit100", "front.json.zpack");
        var raw = File.ReadAllBytes(path);
        // A JSON document opens with a brace, so the first stored byte must be that brace XORed
        // with the first key byte; there is no plain header before it.
        Assert.Equal((byte)('{' ^ AvatarArtFixture.Key[0]), raw[0]);
        // The key has 27 bytes, so byte 27 is the first one to use key byte 0 again. This pins
        // down the wrap-around.
        Assert.Equal(raw[27] ^ AvatarArtFixture.Key[0], Bundles.Read(_art.Platform, "avatar/suit100/front.json", AvatarArtFixture.Key)[27]);
        Assert.Contains("avatar/suit318/right.png", _art.Written);
        // An asset path that climbs out of the platform folder must be refused, not written.
        Assert.Throws<UnsafePathException>(() => Bundles.Write(_art.Platform, "../outside", [1], AvatarArtFixture.Key));
    }

    /// <summary>
    /// The same four suits as JSON and as CSV must give the same list. Absent columns and blank
    /// cells both mean no part, so suit 100 ends with no types and suit 102 with type 2 alone,
    /// despite its blank "hat".
    /// </summary>
    [Theory]
    [InlineData("suit.json", """[{"suit":100},{"suit":101,"ears":"ear_l|ear_r"},{"suit":102,"hat":"","headwear":"hat"},{"suit":103,"torso":"torso|arm_l|arm_r","trouser":"pelvis|leg_l|leg_r"}]""")]
    [InlineData("suit.csv", "suit,desc,ears,headwear,torso,trouser\n100,bare,,,,\n101,ears,ear_l|ear_r,,,\n102,cap,,hat,,\n103,set,,,torso|arm_l|arm_r,pelvis|leg_l|leg_r\n")]
    public void A_suit_table_source_lists_the_suits_and_the_parts_they_dress(string file, string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvo-suits-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "tables"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "tables", file), text);
            var suits = AvatarSuits.List(dir);
            Assert.Equal([100, 101, 102, 103], suits.Select(s => s.Suit));
            Assert.Equal(new[] { "", "1", "2", "4,5" }, suits.Select(s => string.Join(",", s.PartTypes)));
            Assert.All(suits, s => Assert.Equal(1, s.Model));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_a_suit_table_eighteen_suits_per_model_are_drawn()
    {
        var suits = AvatarSuits.List(Path.Combine(Path.GetTempPath(), "no-such-content"));
        // Three models with one base suit and 18 others each: 3 * 19 = 57. Suit 202 having type 1
        // and suit 318 type 9 fits two suits for each of nine types.
        Assert.Equal(57, suits.Count);
        Assert.Equal([9], suits.Single(s => s.Suit == 318).PartTypes);
        Assert.Equal([1], suits.Single(s => s.Suit == 202).PartTypes);
        Assert.True(suits.Single(s => s.Suit == 300).IsBase);
    }
}
