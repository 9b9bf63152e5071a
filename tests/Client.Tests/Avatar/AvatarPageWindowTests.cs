/*
 * Renders dressed avatars from the built package twice, once from their packed page and once from
 * the suits' own pages, and compares the pixels. It then takes a snapshot of a packed avatar, and
 * finally builds and destroys many avatars to see that the number of live textures does not grow.
 * The package root, bundle key and table reader are process-wide, so they are set before the scene
 * is built and put back in the finally block. Loading spans frames, so each stage waits with
 * FramesUntil before it looks at a result.
 */
using Engine.Tests;
using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>
/// In a window, over the built package: dressed avatars draw from one page of their own, and look the same as when
/// every worn part drew from its own suit's page.
/// </summary>
public class AvatarPageWindowTests
{
    /// <summary>
    /// The page camera draws this layer and no other, so its pictures hold nothing but avatars on
    /// the background colour.
    /// </summary>
    const int AvatarLayer = 9;

    /// <summary>
    /// Tests the condition before each frame and once more at the end, so one met by the very last
    /// frame still passes. The condition may run twice in a row and should therefore change
    /// nothing.
    /// </summary>
    static void FramesUntil(WindowHost host, Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) host.Frame();
        Assert.True(condition(), $"never happened: {what}");
    }

    /// <summary>Points every slot back at the suit page its region was copied from: the drawing before packing.</summary>
    static void Unpack(SkeletonAnimation avatar)
    {
        // A region that is its own Origin was never copied to a packed page, so its slot is left
        // alone.
        foreach (var slot in avatar.Skeleton!.Slots)
            if (slot.Attachment is { Region: { } r } a && r.Origin != r) slot.Attachment = a.OnPage(r.Origin);
    }

    /// <summary>
    /// Slots without an attachment or region give null, which OfType drops, so only pages in use
    /// are counted.
    /// </summary>
    static HashSet<Texture> Pages(SkeletonAnimation avatar) =>
        avatar.Skeleton!.Slots.Select(s => s.Attachment?.Region?.Texture).OfType<Texture>().ToHashSet();

    /// <summary>Pixels whose colour differs by more than a rounding step, and the largest difference.</summary>
    static (int Count, int Largest) Differences(byte[] a, byte[] b)
    {
        // Four bytes make a pixel, and its difference is that of its worst channel. For example,
        // (10,20,30,255) against (12,24,30,255) gives 4 and counts, while a difference of 3 does
        // not.
        int count = 0, largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            largest = Math.Max(largest, d);
            if (d > 3) count++;
        }
        return (count, largest);
    }

    /// <summary>
    /// One dress for each of nine part types, with two ids per type. Model 2 gives 1201, 1203 up to
    /// 1217 for variant 0, and 1202, 1204 up to 1218 for variant 1.
    /// </summary>
    static List<int> Outfit(int model, int variant) =>
        Enumerable.Range(0, 9).Select(t => 1000 + model * 100 + t * 2 + 1 + variant).ToList();

    [Fact]
    public void Dressed_avatars_look_the_same_from_their_own_page_and_leave_no_page_behind()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = WindowTestSupport.BuiltPackage();
        // Kept so that the finally block can restore them even when an assertion throws.
        string oldPackage = Paths.PackageRoot, oldKey = AppSettings.BundleKey;
        var oldReader = TablePool.FileReader;
        try
        {
            Paths.PackageRoot = package;
            AppSettings.Load(Path.Combine(package, "settings.json"));
            TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
            using var host = new WindowHost("avatar pages", 1280, 720, resizable: false);
            var target = new RenderTarget(960, 360);
            Camera camera = null!;
            var toys = new List<AssembleToy>();
            GeneratorToyTexture snapshots = null!;
            Runtime.Build(() =>
            {
                var main = new GameObject("Main Camera").AddComponent<Camera>();
                main.OrthographicSize = 1.5f;
                main.CullingMask = ~(1 << GeneratorToyTexture.SnapshotLayer);
                new GameObject("AssetLoader").AddComponent<ZarvoAsset.Asset>();
                new GameObject("TablePool").AddComponent<TablePool>();
                var go = new GameObject("Page camera");
                camera = go.AddComponent<Camera>();
                camera.IsMain = false;
                camera.OrthographicSize = 1.5f;
                camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1);
                camera.CullingMask = 1 << AvatarLayer;
                camera.TargetTexture = target;
                snapshots = GeneratorToyTexture.Build(null);
            });
            host.Frame();
            // A request made without a loader fails, so no avatar may be asked for before the
            // loader and the tables are ready.
            FramesUntil(host, () => ZarvoAsset.Asset.Exist && ZarvoAsset.Asset.Instance.ReadyToUse && TablePool.Instance is { AllReadsCompleted: true }, "the loader and tables");

            // Three models in two outfits, every part type worn, side by side.
            for (int i = 0; i < 6; i++)
            {
                // Toys 0 to 2 are models 1 to 3 in variant 0, and toys 3 to 5 the same models in
                // variant 1.
                int model = i % 3 + 1, variant = i / 3;
                var go = new GameObject($"toy{i}") { Layer = AvatarLayer };
                // Runs from -3.3 to 3.2, inside the 4 units that the camera shows to either side
                // (1.5 times 960/360).
                go.Transform.Position = new Vector3(-3.3f + i * 1.3f, -1.3f, 0);
                go.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
                var toy = go.AddComponent<AssembleToy>();
                // Gives each avatar another moment of the run. The callback runs in a later frame,
                // when the loop variable has moved on, so the value is held in a local of this
                // pass.
                float at = 0.11f * i;
                toy.Create(Outfit(model, variant), model, i % 2 == 0 ? AvatarView.Front : 2,
                    () => toy.skeletonAnimation!.State!.SetAnimation(0, "run", true).TrackTime = at);
                toys.Add(toy);
            }
            FramesUntil(host, () => toys.All(t => t.skeletonAnimation != null), "six dressed avatars");
            for (int i = 0; i < 10; i++) host.Frame();
            host.ScreenshotAfter(Path.Combine(WindowTestSupport.ScreenshotDir, "avatar-pages.png"), Time.FrameCount + 1);
            host.Frame();
            host.Frame();

            var avatars = toys.Select(t => t.skeletonAnimation!).ToList();
            Assert.All(avatars, a => Assert.Single(Pages(a)));
            // The packed parts include what the remapping has to get right: turned, trimmed regions and meshes.
            var shown = avatars.SelectMany(a => a.Skeleton!.Slots).Select(s => s.Attachment).OfType<Attachment>().ToList();
            Assert.Contains(shown, a => a.Region!.Rotate);
            Assert.Contains(shown, a => a.Region!.OffsetX > 0 || a.Region!.OffsetY > 0 || a.Region!.Width < a.Region.OriginalWidth);
            Assert.Contains(shown, a => a is MeshAttachment && a.Region!.Origin.Atlas != a.Region.Atlas);

            // No frame runs between this render and the unpacked one, so the poses stand still and
            // only the pages differ.
            Assert.True(camera.Render());
            var packed = target.ReadPixels()!;
            foreach (var a in avatars) Unpack(a);
            // Without this check an Unpack that did nothing would compare a picture with itself
            // and pass.
            Assert.All(avatars, a => Assert.True(Pages(a).Count > 1, $"{a.GameObject.Transform.Parent?.GameObject.Name}: {string.Join(", ", Pages(a).Select(p => p.Name))}"));
            Assert.True(camera.Render());
            var unpacked = target.ReadPixels()!;
            var (count, largest) = Differences(packed, unpacked);
            // The pixels that differ from the empty background are those the avatars cover. One in
            // 500 of them may differ between the two pictures, so 20000 covered pixels would allow
            // 40.
            int covered = Differences(packed, Blank(camera, target)).Count;
            Assert.True(covered > 20000, $"the avatars cover only {covered} pixels");
            Assert.True(count <= covered / 500, $"{count} of {covered} avatar pixels differ (largest by {largest})");

            // A snapshot of a packed avatar shows it.
            var thumb = GameObject.CreateUI("thumb").AddComponent<UIImage>();
            Assert.True(snapshots.AddRenderTask(thumb, Outfit(2, 0), 2, AvatarView.Front));
            FramesUntil(host, () => thumb.Sprite != null, "the snapshot");
            var snapshotToy = snapshots.GetComponent<AssembleToy>()!;
            Assert.Single(Pages(snapshotToy.skeletonAnimation!));
            var px = thumb.Sprite!.Texture.ReadPixels();
            int opaque = 0;
            // Alpha is the last of a pixel's four bytes, hence the start at 3.
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            Assert.True(opaque > 3000, $"the snapshot has only {opaque} opaque pixels");

            // Builds and destroys of dressed avatars free their pages.
            foreach (var t in toys) GameObject.Destroy(t.GameObject);
            host.Frame();
            // Each build replaces the avatar before it; the builder's object takes the last one with it.
            int built = 0;
            // Creates the avatars one after another on a single builder and returns it for the
            // caller to destroy. The built counter is shared between calls, so the expected value
            // is taken from its current state and not from i.
            AssembleToy Builds(int count)
            {
                var builder = new GameObject("builder") { Layer = AvatarLayer }.AddComponent<AssembleToy>();
                for (int i = 0; i < count; i++)
                {
                    // The model changes with each build, the variant every third and the view
                    // every sixth, so 12 builds go through all 3 x 2 x 2 combinations.
                    int model = i % 3 + 1, variant = i / 3 % 2, view = i / 6 % 2 + 1, expected = built + 1;
                    builder.Create(Outfit(model, variant), model, view, () => built++);
                    FramesUntil(host, () => built == expected, $"build {i}");
                    Assert.Single(Pages(builder.skeletonAnimation!));
                }
                return builder;
            }
            // The suits' own pages stay loaded for the run: load every one first.
            GameObject.Destroy(Builds(12).GameObject);
            host.Frame();
            // Taken after those 12 combinations are loaded and their builder is gone, so the next
            // 100 builds need no new suit page and a higher count would mean a packed page left
            // behind.
            int live = Texture.LiveCount;
            GameObject.Destroy(Builds(100).GameObject);
            host.Frame();
            Assert.Equal(live, Texture.LiveCount);
        }
        finally
        {
            TablePool.FileReader = oldReader;
            Paths.PackageRoot = oldPackage;
            AppSettings.BundleKey = oldKey;
        }
    }

    /// <summary>The camera's picture with no avatar in it.</summary>
    static byte[] Blank(Camera camera, RenderTarget target)
    {
        // An empty mask draws no layer, leaving just the background. The mask is put back for
        // later renders; the pixels read afterwards are still those of the empty picture.
        int mask = camera.CullingMask;
        camera.CullingMask = 0;
        camera.Render();
        camera.CullingMask = mask;
        return target.ReadPixels()!;
    }
}
