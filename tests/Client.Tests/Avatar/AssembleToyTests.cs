/*
 * Runs AssembleToy requests on an AvatarRig and looks at the avatar, the preload list and the
 * callbacks that result. The named cases share one theory, which builds an outfit, waits until the
 * rig is idle and hands the builder to the case's check. The remaining tests follow how requests
 * end: replaced, answered late or twice, failed in one part or failed altogether. A request ends
 * only in later frames, so a test has to step the rig between Create and its assertions. Each test
 * makes and disposes its own rig.
 */
using Engine;
using ZarvoAsset;

namespace Client.Tests;

/// <summary>Whole builds through the asset loader over the rig's suits: what is preloaded, merged and laid over which atlas.</summary>
public class AssembleToyTests
{
    /// <summary>A builder that counts how its requests end.</summary>
    sealed class Request
    {
        /// <summary>
        /// Built counts the callback given to Create and Failed the CreateFailed event. Both add up
        /// over all Create calls on one Request, so (1, 0) means built once and never failed.
        /// </summary>
        public int Built, Failed;
        public readonly AssembleToy Toy;

        public Request(AvatarRig rig)
        {
            Toy = rig.NewToy();
            Toy.CreateFailed += () => Failed++;
        }

        public Request Create(List<int> dress, int model = 1, int view = AvatarView.Front)
        {
            Toy.Create(dress, model, view, () => Built++);
            return this;
        }
    }

    /// <summary>
    /// Keeps the order of the task list, which is still filled after the build, so a check can read
    /// it then.
    /// </summary>
    static string[] Preloaded(AssembleToy toy) => toy.listPreLoadTask.Select(t => t.path).ToArray();

    public record BuildCase(List<int> Dress, int View, Action<AssembleToy> Check);

    /// <summary>
    /// In these outfits a dress id is 1000 plus its suit number: 1103 wears suit 103, and 1100 the
    /// base suit 100.
    /// </summary>
    static readonly Dictionary<string, BuildCase> Cases = new()
    {
        ["dress of another model and unknown ids are dropped"] = new([1201, 9999, 1103], AvatarView.Front, toy =>
        {
            // 1201 and 9999 leave no path behind. The base suit comes first although the outfit
            // does not name it, and each suit asks for skeleton, atlas and texture in that order.
            Assert.Equal(new[]
            {
                "avatar/suit100/front.json.zpack", "avatar/suit100/front.atlas.txt.zpack", "avatar/suit100/front.png.zpack",
                "avatar/suit103/front.json.zpack", "avatar/suit103/front.atlas.txt.zpack", "avatar/suit103/front.png.zpack",
            }, Preloaded(toy));
            Assert.Equal("suit103-front.png", AvatarRig.PageOf(toy, "hat"));
        }),
        ["two ids of one part type wear the last one's suit, and both suits are preloaded"] = new([1107, 1103, 1108], AvatarView.Front, toy =>
        {
            Assert.Contains("avatar/suit107/front.json.zpack", Preloaded(toy));
            Assert.Contains("avatar/suit108/front.json.zpack", Preloaded(toy));
            Assert.Equal("suit108-front.png", AvatarRig.PageOf(toy, "torso"));
            // 107's atlas has no right arm: only 108 could have drawn it.
            Assert.Equal("suit108-front.png", AvatarRig.PageOf(toy, "arm_r"));
            Assert.Equal("suit103-front.png", AvatarRig.PageOf(toy, "hat"));
        }),
        ["the base atlas answers first for a region a part's atlas has too"] = new([1103], AvatarView.Front, toy =>
            Assert.Equal("suit100-front.png", AvatarRig.PageOf(toy, "face"))),
        ["a mapped slot without a region in its part's atlas is emptied"] = new([1107], AvatarView.Front, toy =>
        {
            // Suit 107 maps the right arm but has no region for it. The slot ends up empty instead
            // of showing the base suit's arm, while torso and left arm come from 107.
            Assert.Null(toy.skeletonAnimation!.Skeleton!.FindSlot("arm_r")!.Attachment);
            Assert.Equal("suit107-front.png", AvatarRig.PageOf(toy, "torso"));
            Assert.Equal("suit107-front.png", AvatarRig.PageOf(toy, "arm_l"));
        }),
        ["the side view reads the right-hand files"] = new([1103], AvatarView.Side, toy =>
        {
            // The view picks the file name for base and part alike, so not one front file may be
            // asked for.
            Assert.All(Preloaded(toy), p => Assert.Contains("/right.", p));
            Assert.Equal("suit103-right.png", AvatarRig.PageOf(toy, "hat"));
            Assert.Equal("suit100-right.png", AvatarRig.PageOf(toy, "pelvis"));
        }),
        ["a worn part from the base suit itself is neither merged nor remapped"] = new([1100], AvatarView.Front, toy =>
        {
            var skeleton = toy.skeletonAnimation!.Skeleton!;
            // The very object from the skeleton's own skin is still in the slot, which a remapped
            // attachment would not be. Three tasks mean that the base suit's files are listed
            // once, not again for the worn part.
            Assert.Same(skeleton.GetAttachment("pelvis", "pelvis"), skeleton.FindSlot("pelvis")!.Attachment);
            Assert.Equal(3, Preloaded(toy).Length);
        }),
        ["a one-piece with drawsort 1 draws the torso right before the pelvis"] = new([1115], AvatarView.Front, toy =>
        {
            var names = toy.skeletonAnimation!.Skeleton!.Slots.Select(s => s.Name).ToList();
            Assert.Equal(names.IndexOf("pelvis") - 1, names.IndexOf("torso"));
            Assert.Equal("suit115-front.png", AvatarRig.PageOf(toy, "onepiece"));
        }),
        ["an empty outfit is the bare model"] = new([], AvatarView.Front, toy =>
        {
            Assert.Null(toy.skeletonAnimation!.Skeleton!.FindSlot("hat")!.Attachment);
            Assert.Equal("suit100-front.png", AvatarRig.PageOf(toy, "torso"));
        }),
    };

    /// <summary>
    /// Only the names go to the test runner, since the cases hold delegates it cannot serialize;
    /// Build looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Build(string name)
    {
        var c = Cases[name];
        using var rig = new AvatarRig();
        var request = new Request(rig).Create(c.Dress, view: c.View);
        // Create only starts the loading, so no avatar may exist before the first step.
        Assert.Null(request.Toy.skeletonAnimation);
        rig.StepUntilIdle();
        Assert.Equal((1, 0), (request.Built, request.Failed));
        Assert.Same(request.Toy.Transform, request.Toy.skeletonAnimation!.Transform.Parent);
        c.Check(request.Toy);
    }

    [Fact]
    public void The_avatar_sorts_in_the_UI_layer_until_its_caller_moves_it()
    {
        using var rig = new AvatarRig();
        var request = new Request(rig);
        // This call does not outlast the build, which puts the new renderer in the UI layer at
        // order 6. Only the same call after the build takes effect.
        request.Toy.SetLayer(1, "Player");
        request.Create([1103]);
        rig.StepUntilIdle();
        var renderer = request.Toy.renderSkeleton!;
        Assert.Equal((SortingLayers.UI, 6), (renderer.SortingLayer, renderer.SortingOrder));
        request.Toy.SetLayer(1, "Player");
        Assert.Equal((SortingLayers.Player, 1), (renderer.SortingLayer, renderer.SortingOrder));
    }

    // ---- how requests end ----

    [Fact]
    public void A_replaced_request_never_calls_back_and_the_newer_one_calls_back_once()
    {
        using var rig = new AvatarRig();
        var toy = rig.NewToy();
        int first = 0, second = 0;
        toy.Create([1103], 1, AvatarView.Front, () => first++);
        // Lets the first request get under way before the second replaces it.
        rig.Host.Step(3);
        toy.Create([1107], 1, AvatarView.Front, () => second++);
        rig.StepUntilIdle();
        // Extra frames after idle give a late callback of the first request the chance to show
        // itself.
        rig.Host.Step(5);
        Assert.Equal((0, 1), (first, second));
        // Only the first outfit had a hat, so an empty slot shows that nothing of it leaked into
        // the second build.
        Assert.Null(toy.skeletonAnimation!.Skeleton!.FindSlot("hat")!.Attachment);
        Assert.Equal("suit107-front.png", AvatarRig.PageOf(toy, "torso"));
    }

    [Fact]
    public void Stale_answers_for_shared_files_finish_nothing_of_the_newer_request()
    {
        // The older request asks for every file of the newer one, and its answers come first: counted for the newer
        // request they would build it early, and its own answers would build it again.
        using var rig = new AvatarRig();
        var toy = rig.NewToy();
        int first = 0, second = 0;
        // Asks for suits 100, 103 and 108; the next call wants only 100 and 103, with no frame in
        // between.
        toy.Create([1103, 1108], 1, AvatarView.Front, () => first++);
        toy.Create([1103], 1, AvatarView.Front, () => second++);
        rig.StepUntilIdle();
        rig.Host.Step(5);
        Assert.Equal((0, 1), (first, second));
        // One child means that no second avatar was left beside the first.
        Assert.Single(toy.Transform.Children);
    }

    [Fact]
    public void Two_suits_drawn_from_the_same_files_both_finish_and_build_once()
    {
        using var rig = new AvatarRig();
        var request = new Request(rig).Create([1120, 1121]);
        // Three files each for the base and the two suits. Shared paths are not folded together,
        // so one path stands in two tasks, and both must finish before the build can start.
        Assert.Equal(9, request.Toy.listPreLoadTask.Count);
        rig.StepUntilIdle();
        Assert.Equal((1, 0), (request.Built, request.Failed));
        Assert.All(request.Toy.listPreLoadTask, t => Assert.True(t.finish));
        Assert.Equal("shared-front.png", AvatarRig.PageOf(request.Toy, "hat"));
    }

    [Fact]
    public void An_answer_repeated_after_the_build_changes_nothing()
    {
        using var rig = new AvatarRig();
        var request = new Request(rig).Create([1103]);
        rig.StepUntilIdle();
        var avatar = request.Toy.skeletonAnimation;
        var task = request.Toy.listPreLoadTask[0];
        // The answer is repeated once as a success and once with no asset, as a failure would
        // look. Neither may raise a callback or replace the avatar.
        request.Toy.PreLoadComplete(task.path, "front.json", null, task.asset);
        request.Toy.PreLoadComplete(task.path, "front.json", null, null);
        Assert.Equal((1, 0), (request.Built, request.Failed));
        Assert.Same(avatar, request.Toy.skeletonAnimation);
    }

    public static TheoryData<string> NothingAnswers => new() { "model without suit rows", "no asset loader" };

    [Theory]
    [MemberData(nameof(NothingAnswers))]
    public void A_request_nothing_answers_fails_once_on_a_later_frame(string why)
    {
        using var rig = new AvatarRig();
        var request = new Request(rig);
        if (why == "no asset loader") Asset.DestroyInstance();
        // Model 3 is the one without suit rows. The other case keeps the valid model 1, so that
        // the missing loader is its only reason to fail.
        request.Create([1103], model: why == "no asset loader" ? 1 : 3);
        // Create itself reports nothing; the failure comes with the next step, and ten more steps
        // must not repeat it.
        Assert.Equal((0, 0), (request.Built, request.Failed));
        rig.Host.Step();
        Assert.Equal((0, 1), (request.Built, request.Failed));
        rig.Host.Step(10);
        Assert.Equal((0, 1), (request.Built, request.Failed));
        Assert.Null(request.Toy.skeletonAnimation);
    }

    public static TheoryData<int> FailingParts => new() { 1104, 1105 };

    [Theory]
    [MemberData(nameof(FailingParts))]
    public void A_part_whose_assets_fail_is_left_out(int dress)
    {
        using var rig = new AvatarRig();
        var request = new Request(rig).Create([dress, 1107]);
        rig.StepUntilIdle();
        Assert.Equal((1, 0), (request.Built, request.Failed));
        Assert.Null(request.Toy.skeletonAnimation!.Skeleton!.FindSlot("hat")!.Attachment);
        Assert.Equal("suit107-front.png", AvatarRig.PageOf(request.Toy, "torso"));
        // Dress 1104 is reported as suit 104. The warning is the only sign of the loss, because
        // the request still counts as built.
        Assert.Contains(rig.Warnings, w => w.Contains($"suit {dress - 1000} did not load; the part is left out"));
    }

    [Fact]
    public void An_atlas_whose_texture_failed_is_never_pooled()
    {
        using var rig = new AvatarRig();
        var request = new Request(rig).Create([1105]);
        rig.StepUntilIdle();
        Assert.Equal(1, request.Built);
        // Pool keys lack the .zpack ending that the task paths carry. The base atlas being there
        // shows that pooling took place, so the missing entry for 105 means something.
        Assert.True(AssembleToy.AtlasPool.ContainsKey("avatar/suit100/front.atlas.txt"));
        Assert.False(AssembleToy.AtlasPool.ContainsKey("avatar/suit105/front.atlas.txt"));
    }

    [Fact]
    public void A_base_suit_that_fails_fails_the_build_and_the_earlier_avatar_is_gone()
    {
        using var rig = new AvatarRig();
        var request = new Request(rig).Create([1103]);
        rig.StepUntilIdle();
        Assert.NotNull(request.Toy.skeletonAnimation);
        // The empty outfit leaves base suit 200 as the only thing that can fail. The Request is
        // the same as before, so its counts go from (1, 0) to (1, 1).
        request.Create([], model: 2);
        rig.StepUntilIdle();
        rig.Host.Step(3);
        Assert.Equal((1, 1), (request.Built, request.Failed));
        Assert.Null(request.Toy.skeletonAnimation);
        // The earlier avatar is removed even though no new one takes its place.
        Assert.Empty(request.Toy.Transform.Children);
        Assert.Contains(rig.Errors, e => e.Contains("base suit 200"));
    }
}
