/*
 * Drives the asset loader frame by frame in a headless host and checks what its requests, reads,
 * callbacks and unloads leave behind. A typical test writes files through an AssetLoaderRig, makes
 * requests, steps the host, then compares the recorded calls and reads with the loader's own
 * lists. Setting Hold keeps reads pending, so a test can look at the queues half way; ReleaseReads
 * must follow before the loader can become idle. The rig replaces static paths, the bundle key and
 * the log sink, and its disposal puts the key and log settings back, hence the using on each rig.
 */
using System.Text;
using Engine;
using ZarvoAsset;

namespace Client.Tests;

public class AssetLoaderTests
{
    static string Str(object? o) => o switch
    {
        byte[] b => Encoding.UTF8.GetString(b),
        string s => s,
        _ => "<none>",
    };

    [Fact]
    public void File_and_bundle_results_arrive_in_a_later_frame_step_never_inside_the_request()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteFile(rig.PackageDir, "Table/item.bytes", [1, 2, 3]);
        // The two characters take six bytes in UTF-8, so the later comparison also fails if the
        // text is decoded with a single-byte encoding.
        rig.WriteBundle(rig.PackageDir, "text/hello.txt", AssetLoaderRig.Text("你好"));

        rig.LoadFile("Table/item.bytes", argument: 7);
        rig.LoadAsset("text/hello.txt", typeof(string));
        Assert.Empty(rig.Calls);
        // Not being idle shows that the requests were queued; an empty call list alone would also
        // fit a loader that dropped them.
        Assert.False(rig.Loader.Idle);

        rig.StepUntilIdle();
        Assert.Equal(2, rig.Calls.Count);
        // Calls are found by path because the order between a file and a bundle is not part of
        // this rule.
        var file = rig.Calls.Single(c => c.Path == "Table/item.bytes");
        Assert.Equal(("item", 7), (file.Name, (int)file.Argument!));
        Assert.Equal(new byte[] { 1, 2, 3 }, file.Result);
        // The callback reports the bundle path with its suffix, while GetAsset below takes the
        // asset path without it.
        var text = rig.Calls.Single(c => c.Path == "text/hello.txt.zpack");
        Assert.Equal("hello.txt", text.Name);
        Assert.Equal("你好", text.Result);
        Assert.Same(text.Result, rig.Loader.GetAsset("text/hello.txt"));

        // An asset its bundle already holds skips every list but still waits for the next frame step.
        rig.Calls.Clear();
        rig.LoadAsset("text/hello.txt", typeof(string));
        Assert.Empty(rig.Calls);
        rig.Host.Step();
        Assert.Equal("你好", Assert.Single(rig.Calls).Result);
        // The count is still one after two requests, so the second answer came from the bundle in
        // memory.
        Assert.Equal(1, rig.ReadsOf("text/hello.txt.zpack"));
    }

    [Fact]
    public void The_engine_fetch_reads_from_disk_and_still_calls_back_only_in_frame_steps()
    {
        // With real reads the rig leaves the loader's Reader untouched, so rig.Reads stays empty
        // and Hold has no effect here.
        using var rig = new AssetLoaderRig(realReads: true);
        rig.WriteBundle(rig.PackageDir, "art/dot.png", AssetLoaderRig.Png3x2);
        rig.LoadAsset("art/dot.png", typeof(Texture));
        rig.LoadFile("missing.bytes");
        Assert.Empty(rig.Calls);

        // Plain stepping could use up its frames before the disk answers, so this wait is bounded
        // by seconds instead.
        rig.StepUntilIdleInRealTime();
        var texture = Assert.IsType<Texture>(rig.Calls.Single(c => c.Path == "art/dot.png.zpack").Result);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.ReadPixels()[..4]);
        // A missing file still gets its callback, with null as the result. Single also fails if
        // that callback is absent or comes twice.
        Assert.Null(rig.Calls.Single(c => c.Path == "missing.bytes").Result);
    }

    /// <summary>
    /// Held reads never leave the reading list, so its size after each frame shows admission alone,
    /// with no completions mixed in.
    /// </summary>
    [Fact]
    public void Ten_reads_fill_the_reading_list_by_one_a_frame_up_to_five()
    {
        using var rig = new AssetLoaderRig { Hold = true };
        for (int i = 0; i < 10; i++)
        {
            rig.WriteFile(rig.PackageDir, $"f{i}.bytes", [(byte)i]);
            rig.LoadFile($"f{i}.bytes");
        }
        var reading = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            rig.Host.Step();
            reading.Add(rig.Loader._readingTasks.Count);
        }
        // One read is admitted per frame: frames 1 to 5 give sizes 1 to 5, then the cap holds the
        // size at 5 while the other five requests wait unopened.
        Assert.Equal([1, 2, 3, 4, 5, 5, 5, 5], reading);
        Assert.Equal(5, rig.Reads.Count);

        rig.ReleaseReads();
        rig.StepUntilIdle();
        // Paths are sorted because completion order is not checked. Single digits keep text order
        // equal to number order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"f{i}.bytes"), rig.Calls.Select(c => c.Path).Order());
        // The digit in the path is the byte that was written: for "f7.bytes", '7' - '0' is 7. This
        // catches results handed to the wrong request.
        Assert.All(rig.Calls, c => Assert.Equal(c.Path[1] - '0', ((byte[])c.Result!)[0]));
    }

    [Fact]
    public void No_more_than_two_assets_load_at_once()
    {
        using var rig = new AssetLoaderRig();
        for (int i = 0; i < 6; i++)
        {
            rig.WriteBundle(rig.PackageDir, $"t/{i}.txt", AssetLoaderRig.Text($"v{i}"));
            rig.LoadAsset($"t/{i}.txt", typeof(string));
        }
        int most = 0;
        // The clock limit ends the loop if the loader gets stuck; the count of six results below
        // then fails instead of the test hanging.
        while (!rig.Loader.Idle && rig.Host.Clock < 60)
        {
            rig.Host.Step();
            most = Math.Max(most, rig.Loader._loadingTasks.Count);
        }
        // Equality checks both sides: a third concurrent load breaks it, and so does a loader that
        // handles one asset at a time. The size is sampled after each step.
        Assert.Equal(2, most);
        Assert.Equal(6, rig.Calls.Count(c => c.Result is string));
    }

    /// <summary>
    /// Covers both a repeated name and a different name within one bundle; each request gets its
    /// own callback, all from a single read.
    /// </summary>
    [Fact]
    public void One_bundle_is_read_once_however_many_of_its_assets_are_asked_for()
    {
        using var rig = new AssetLoaderRig { Hold = true };
        rig.WriteBundle(rig.PackageDir, "text/a.txt", AssetLoaderRig.Text("A"));
        rig.LoadAsset("text/a.txt", typeof(string));
        rig.LoadAsset("text/a.txt", typeof(string));
        rig.LoadAsset("text/a.txt", typeof(string), name: "other");

        rig.Host.Step(6);
        // The later requests wait in the queue while the first reads.
        Assert.Single(rig.Reads);
        // Of three requests, one has moved on to the held read, which leaves two in this queue.
        Assert.Equal(2, rig.Loader._assetTasks.Count);

        rig.ReleaseReads();
        rig.StepUntilIdle();
        Assert.Single(rig.Reads);
        Assert.Equal(3, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Equal("A", c.Result));
        Assert.Same(rig.Calls[0].Result, rig.Calls[1].Result);
    }

    [Fact]
    public void The_same_file_is_never_read_twice_at_the_same_time()
    {
        using var rig = new AssetLoaderRig { Hold = true };
        rig.WriteFile(rig.PackageDir, "Table/a.bytes", [9]);
        rig.LoadFile("Table/a.bytes");
        rig.LoadFile("Table/a.bytes");
        // At one admission a frame, ten frames leave ample time for a second read to open if
        // nothing held it back.
        rig.Host.Step(10);
        Assert.Single(rig.Reads);
        rig.ReleaseReads();
        rig.StepUntilIdle();
        // Sharing a path does not merge the requests: each one is answered with the bytes.
        Assert.Equal(2, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Equal(new byte[] { 9 }, c.Result));
    }

    [Fact]
    public void A_failed_bundle_stays_failed_and_later_requests_answer_at_once_without_reading()
    {
        using var rig = new AssetLoaderRig();
        rig.LoadAsset("art/none.png", typeof(Texture));
        rig.StepUntilIdle();
        Assert.Null(Assert.Single(rig.Calls).Result);
        // The failure is kept in the bundle's entry, and that entry is what answers the next
        // request.
        Assert.Equal(BundleStatus.Error, rig.Loader._bundles["art/none.png.zpack"].Status);

        // Even once the file appears, this run keeps the failure.
        rig.WriteBundle(rig.PackageDir, "art/none.png", AssetLoaderRig.Png3x2);
        rig.Calls.Clear();
        rig.LoadAsset("art/none.png", typeof(Texture));
        Assert.Empty(rig.Calls);
        // A single step is enough, since nothing has to be read; even a known failure is not
        // reported inside the request.
        rig.Host.Step();
        Assert.Null(Assert.Single(rig.Calls).Result);
        // The one read is the first attempt, which ended with "file not found". The check below
        // shows that a missing bundle is not logged as an error.
        Assert.Single(rig.Reads);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The cases are a leading parent step, parent steps behind a folder name, an absolute path and
    /// a backslash form. Bundle and plain file requests must both refuse them.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("art/../../outside.png")]
    [InlineData("/etc/hostname")]
    [InlineData("..\\outside.png")]
    public void A_path_that_leaves_the_package_fails_through_its_callback_with_a_logged_error(string path)
    {
        using var rig = new AssetLoaderRig();
        // This file really exists one level above the package folder, so for the plain parent path
        // a bundle request that followed it would find a file. The null result then comes from the
        // refusal.
        File.WriteAllBytes(Path.Combine(rig.PackageDir, "..", "outside.png.zpack"), AssetLoaderRig.Png3x2);
        // The loader is called directly with a fixed name, as the rig would derive the name from
        // the last forward slash, which the backslash case lacks.
        rig.Loader.LoadAsset(path + BundleCipher.Suffix, "outside.png", typeof(Texture), null, (p, n, a, asset) => rig.Calls.Add((p, n, a, asset)));
        rig.Loader.LoadFile(path, "outside", null, (p, n, a, bytes) => rig.Calls.Add((p, n, a, bytes)));
        Assert.Empty(rig.Calls);

        rig.StepUntilIdle();
        Assert.Equal(2, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Null(c.Result));
        // No read was opened, so the refusal comes before the reader is asked for anything.
        Assert.Empty(rig.Reads);
        Assert.Equal(2, rig.Errors.Count(e => e.Contains("refused")));
    }

    [Fact]
    public void Bytes_that_hold_no_asset_fail_every_request_at_the_asset_step_without_reading_again()
    {
        using var rig = new AssetLoaderRig();
        // WriteFile is used to put a zero-length file in place of a bundle.
        rig.WriteFile(rig.PackageDir, "art/empty.png.zpack", []);
        rig.LoadAsset("art/empty.png", typeof(Texture));
        rig.StepUntilIdle();
        rig.LoadAsset("art/empty.png", typeof(Texture));
        rig.StepUntilIdle();

        Assert.Equal(2, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Null(c.Result));
        Assert.Single(rig.Reads);
        // The read itself succeeded, so the bundle counts as ready, unlike a missing file, which
        // gives Error. Each request then fails when it looks for its asset, with no new read.
        Assert.Equal(BundleStatus.Ready_To_Use, rig.Loader._bundles["art/empty.png.zpack"].Status);
    }

    [Fact]
    public void Bytes_that_do_not_decode_as_the_asked_type_give_nothing()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteBundle(rig.PackageDir, "art/broken.png", AssetLoaderRig.Text("not an image"));
        rig.LoadAsset("art/broken.png", typeof(Texture));
        rig.LoadAsset("data/x.bin", typeof(Uri)); // nobody decodes Uri
        rig.WriteBundle(rig.PackageDir, "data/x.bin", [1]);
        rig.StepUntilIdle();
        // Two causes end alike: bytes that the Texture decoder cannot use, and a type with no
        // decoder. Each request still gets exactly one answer.
        Assert.Equal(2, rig.Calls.Count);
        Assert.All(rig.Calls, c => Assert.Null(c.Result));
    }

    [Fact]
    public void A_decoder_can_be_added_for_another_asset_type()
    {
        using var rig = new AssetLoaderRig();
        // The decoder is handed unscrambled bytes: the file on disk is scrambled, yet 4, 5, 6 come
        // out. Its second parameter is not needed here.
        rig.Loader.Decoders.Register<int[]>((bytes, _) => bytes.Select(b => (int)b).ToArray());
        rig.WriteBundle(rig.PackageDir, "data/numbers", [4, 5, 6]);
        rig.LoadAsset("data/numbers", typeof(int[]));
        rig.StepUntilIdle();
        Assert.Equal(new[] { 4, 5, 6 }, Assert.Single(rig.Calls).Result);
    }

    /// <summary>
    /// Package copies exist in both cases, so the first case tests precedence and the second the
    /// fallback when no hot copy is there.
    /// </summary>
    [Theory]
    [InlineData(true, "hot")]
    [InlineData(false, "package")]
    public void The_hot_update_copy_wins_over_the_package_copy(bool hotCopy, string expected)
    {
        using var rig = new AssetLoaderRig();
        rig.WriteFile(rig.PackageDir, "Table/item.bytes", AssetLoaderRig.Text("package"));
        rig.WriteBundle(rig.PackageDir, "text/who.txt", AssetLoaderRig.Text("package"));
        if (hotCopy)
        {
            rig.WriteFile(rig.HotDir, "Table/item.bytes", AssetLoaderRig.Text("hot"));
            rig.WriteBundle(rig.HotDir, "text/who.txt", AssetLoaderRig.Text("hot"));
        }
        rig.LoadFile("Table/item.bytes");
        rig.LoadAsset("text/who.txt", typeof(string));
        rig.StepUntilIdle();
        Assert.Equal([expected, expected], rig.Calls.Select(c => Str(c.Result)));
        // The contents could match by chance of setup, so the folder of each opened path is
        // checked as well.
        Assert.All(rig.Reads, r => Assert.StartsWith(hotCopy ? rig.HotDir : rig.PackageDir, r.Path));
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_others_and_is_not_called_again()
    {
        using var rig = new AssetLoaderRig();
        for (int i = 0; i < 3; i++) rig.WriteFile(rig.PackageDir, $"f{i}.bytes", [(byte)i]);
        var calls = new List<string>();
        rig.LoadFile("f0.bytes");
        rig.Loader.LoadFile("f1.bytes", "f1", null, (p, _, _, bytes) =>
        {
            // The entry is added before the throw, so a second call would show: a retry with null
            // would append "none" and break the one-item comparison below.
            calls.Add(bytes == null ? "none" : "bytes");
            throw new InvalidOperationException("boom");
        });
        rig.LoadFile("f2.bytes");
        rig.StepUntilIdle();

        Assert.Equal(["bytes"], calls);
        Assert.Equal(["f0.bytes", "f2.bytes"], rig.Calls.Select(c => c.Path).Order());
        // The exception is not lost: the log entry carries both the file's path and the
        // exception's message.
        Assert.Contains(rig.Errors, e => e.Contains("f1.bytes") && e.Contains("boom"));
    }

    [Fact]
    public void The_pool_keeps_the_latest_asset_of_each_bundle_until_cleared()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteBundle(rig.PackageDir, "text/a.txt", AssetLoaderRig.Text("A"));
        rig.LoadAsset("text/a.txt", typeof(string), name: "first");
        rig.StepUntilIdle();
        rig.LoadAsset("text/a.txt", typeof(Texture), name: "second"); // same bytes, no texture in them
        // Registration comes after the Texture request but before any further frame step, and in
        // time for the StringBuilder request that depends on it.
        rig.Loader.Decoders.Register<StringBuilder>((bytes, _) => new StringBuilder(Encoding.UTF8.GetString(bytes)));
        rig.LoadAsset("text/a.txt", typeof(StringBuilder), name: "third");
        rig.StepUntilIdle();

        // The pool first held the string from "first"; "second" decoded to nothing, and "third"
        // replaced the string with its StringBuilder.
        var latest = Assert.IsType<StringBuilder>(rig.Loader.GetAsset("text/a.txt"));
        Assert.Equal("A", latest.ToString());
        rig.Loader.ClearAssetPool();
        Assert.Null(rig.Loader.GetAsset("text/a.txt"));
        // A path that was never requested gives null, the same as one that was cleared, so callers
        // cannot tell the two apart.
        Assert.Null(rig.Loader.GetAsset("text/never.txt"));
    }

    /// <summary>
    /// Pause stops tasks from moving into the reading and loading lists, while a read already
    /// admitted runs to its end. Nothing is lost, and clearing the flag lets both requests finish.
    /// </summary>
    [Fact]
    public void Pause_holds_new_admissions_but_running_tasks_go_on()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteFile(rig.PackageDir, "a.bytes", [1]);
        rig.WriteFile(rig.PackageDir, "b.bytes", [2]);
        rig.LoadFile("a.bytes");
        rig.Host.Step(); // a is admitted
        rig.LoadFile("b.bytes");
        rig.Loader.Pause = true;
        rig.Host.Step(5);
        // a finished its read and waits for loading admission; b never started
        Assert.Empty(rig.Calls);
        Assert.Single(rig.Reads);
        Assert.Single(rig.Loader._waitLoadTasks);
        rig.Loader.Pause = false;
        rig.StepUntilIdle();
        // The calls are compared unsorted on purpose: a was further along when the pause began, so
        // it must answer first.
        Assert.Equal(["a.bytes", "b.bytes"], rig.Calls.Select(c => c.Path));
    }

    /// <summary>
    /// The flag decides what happens to objects already handed out. False leaves them alive but
    /// makes the bundle useless for later requests; true disposes them and forgets the bundle, so
    /// the next request starts over.
    /// </summary>
    [Fact]
    public void Unloading_a_bundle_without_its_objects_fails_later_requests_and_with_them_reads_afresh()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteBundle(rig.PackageDir, "art/dot.png", AssetLoaderRig.Png3x2);
        rig.WriteBundle(rig.PackageDir, "text/kept.txt", AssetLoaderRig.Text("kept"));
        rig.LoadAsset("art/dot.png", typeof(Texture));
        rig.LoadAsset("text/kept.txt", typeof(string));
        rig.StepUntilIdle();
        var texture = Assert.IsType<Texture>(rig.Calls[0].Result);

        rig.Loader.UnloadAssetBundle("art/dot.png.zpack", false);
        Assert.False(texture.IsDisposed);
        rig.Calls.Clear();
        rig.LoadAsset("art/dot.png", typeof(Texture));
        rig.StepUntilIdle();
        Assert.Null(Assert.Single(rig.Calls).Result);

        // This also works on a bundle already unloaded with false, and it is the way back from
        // that failed state.
        rig.Loader.UnloadAssetBundle("art/dot.png.zpack", true);
        rig.Calls.Clear();
        rig.LoadAsset("art/dot.png", typeof(Texture));
        rig.StepUntilIdle();
        var again = Assert.IsType<Texture>(Assert.Single(rig.Calls).Result);
        Assert.NotSame(texture, again);
        // The first load and the load after the full unload each read the file; the failed request
        // between them read nothing.
        Assert.Equal(2, rig.ReadsOf("art/dot.png.zpack"));

        rig.Loader.UnloadAssetBundle("art/dot.png.zpack", true);
        Assert.True(again.IsDisposed);
        // Unloading one bundle leaves the pooled asset of another in place.
        Assert.Equal("kept", rig.Loader.GetAsset("text/kept.txt"));
        rig.Loader.UnloadAssetBundle("never/asked.zpack", true); // unknown: nothing happens
    }

    [Fact]
    public void A_bundle_unloaded_while_it_is_read_fails_that_request()
    {
        using var rig = new AssetLoaderRig { Hold = true };
        rig.WriteBundle(rig.PackageDir, "text/a.txt", AssetLoaderRig.Text("A"));
        rig.LoadAsset("text/a.txt", typeof(string));
        // Four frames are enough for the read to open and, with Hold set, it is still pending when
        // the bundle is unloaded.
        rig.Host.Step(4);
        Assert.Single(rig.Reads);
        rig.Loader.UnloadAssetBundle("text/a.txt.zpack", false);
        rig.ReleaseReads();
        rig.StepUntilIdle();
        Assert.Null(Assert.Single(rig.Calls).Result);
        // The loader owns the reads it opens, so it must dispose this one even though nobody wants
        // its bytes any more.
        Assert.True(rig.Reads[0].Disposed);
    }

    [Fact]
    public void Bulk_unload_spares_excluded_paths_dependencies_and_bundles_holding_assets()
    {
        using var rig = new AssetLoaderRig();
        foreach (var name in new[] { "ui/a.txt", "shared/b.txt", "dep/c.txt", "level/d.txt", "level/e.txt" })
        {
            rig.WriteBundle(rig.PackageDir, name, AssetLoaderRig.Text(name));
            rig.LoadAsset(name, typeof(string));
        }
        rig.StepUntilIdle();
        // Emptying four bundles makes them candidates for the bulk unload; level/e.txt is left
        // out, so it still holds its asset.
        foreach (var name in new[] { "ui/a.txt", "shared/b.txt", "dep/c.txt", "level/d.txt" })
            rig.Loader.UnloadAllAssets(name + ".zpack");
        rig.Loader.AddExclusionPath("shared/");
        rig.Loader.AddDependenciesAssetBundle("dep/c.txt.zpack");

        rig.Loader.UnloadAllUnusedAssetBundle();
        // ui/a.txt and level/d.txt have nothing to protect them and go. The others stay for three
        // separate reasons: a dependency entry, a held asset and an excluded path prefix.
        Assert.Equal(["dep/c.txt.zpack", "level/e.txt.zpack", "shared/b.txt.zpack"], rig.Loader._bundles.Keys.Order());
    }

    [Fact]
    public void Unloading_one_asset_lets_the_next_request_take_it_from_the_open_bundle()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteBundle(rig.PackageDir, "text/a.txt", AssetLoaderRig.Text("A"));
        rig.LoadAsset("text/a.txt", typeof(string));
        rig.StepUntilIdle();
        // The bundle is named by its path with suffix, the asset by the last part of its path,
        // which is the name the rig asks for by default.
        rig.Loader.UnloadAsset("text/a.txt.zpack", "a.txt");
        Assert.Empty(rig.Loader._bundles["text/a.txt.zpack"]._assets);
        rig.LoadAsset("text/a.txt", typeof(string));
        rig.StepUntilIdle();
        Assert.Equal(2, rig.Calls.Count);
        // The bundle's asset list was emptied, yet the second request gets the very same object
        // back, not an equal copy.
        Assert.Same(rig.Calls[0].Result, rig.Calls[1].Result);
        Assert.Single(rig.Reads);
    }

    [Fact]
    public void A_destroyed_loader_drops_pending_callbacks_and_ignores_requests()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteFile(rig.PackageDir, "a.bytes", [1]);
        rig.LoadFile("a.bytes");
        rig.Host.Step(2);
        // The reference is taken before the destroy, because the Instance getter throws
        // afterwards.
        var loader = Asset.Instance;
        Asset.DestroyInstance();

        Assert.False(Asset.Exist);
        Assert.False(loader.ReadyToUse);
        Assert.True(loader.Idle);
        var e = Assert.Throws<InvalidOperationException>(() => Asset.Instance);
        Assert.Equal("Use CreateInstance to create instance first.", e.Message);
        // A request through the old reference must be ignored without throwing. Were its callback
        // to run, "late" would appear in the calls checked after twenty more frames.
        loader.LoadFile("a.bytes", "a", null, (_, _, _, _) => rig.Calls.Add(("late", "", null, null)));
        rig.Host.Step(20);
        Assert.Empty(rig.Calls);
        Asset.DestroyInstance(); // a second time is harmless
    }

    [Fact]
    public void A_callback_that_destroys_the_loader_ends_the_frame_step_cleanly()
    {
        using var rig = new AssetLoaderRig();
        rig.WriteFile(rig.PackageDir, "a.bytes", [1]);
        rig.WriteFile(rig.PackageDir, "b.bytes", [2]);
        // This callback records nothing, so an empty call list below means that b's callback did
        // not run after the loader was destroyed from inside its own step.
        rig.Loader.LoadFile("a.bytes", "a", null, (_, _, _, _) => Asset.DestroyInstance());
        rig.LoadFile("b.bytes");
        rig.Host.Step(30);
        Assert.Empty(rig.Calls);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A request that nobody could hear the answer to is not queued, so the loader is idle at once,
    /// without a frame step.
    /// </summary>
    [Fact]
    public void Requests_without_a_callback_are_dropped()
    {
        using var rig = new AssetLoaderRig();
        rig.Loader.LoadFile("a.bytes", "a", null, null);
        rig.Loader.LoadAsset("a.zpack", "a", typeof(string), null, null);
        Assert.True(rig.Loader.Idle);
    }

    [Fact]
    public void The_roots_are_the_platform_folders_of_package_and_writable_data()
    {
        using var rig = new AssetLoaderRig();
        // The package root is a file URI, while DlcRootPath is a plain file system path with a
        // separate URI form. Both roots end in a slash.
        Assert.Equal(new Uri(rig.PackageDir).AbsoluteUri + "/", rig.Loader.AssetRootPath);
        Assert.Equal(rig.HotDir + "/", rig.Loader.DlcRootPath);
        Assert.StartsWith("file://", rig.Loader.DlcRootPathForWWW);
        Assert.True(rig.Loader.GameObject.Persistent);
    }

    /// <summary>
    /// The length is counted in encoded bytes, not characters: the last case has the right number
    /// of characters but its final one takes three bytes in UTF-8, which makes 29.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("Zq8!mW3rT6yU1iO4pA7sD0fG2hJx")]
    [InlineData("Zq8!mW3rT6yU1iO4pA7sD0fG2h€")] // 27 characters, 29 bytes
    public void A_bundle_key_that_is_not_27_bytes_keeps_the_loader_from_starting(string key)
    {
        // A bare host is used because the rig would put in a valid key. The test therefore has to
        // save and restore the key and log settings itself, in finally, as they are static.
        using var host = new HeadlessHost();
        var old = AppSettings.BundleKey;
        var errors = new List<string>();
        Log.EchoToConsole = false;
        Log.Sink = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        try
        {
            AppSettings.BundleKey = key;
            new GameObject("AssetLoader").AddComponent<Asset>();
            // A refused key leaves no instance registered, and the reason goes to the error log.
            Assert.False(Asset.Exist);
            Assert.Contains(errors, m => m.Contains("bundleKey must be 27 bytes"));
        }
        finally
        {
            AppSettings.BundleKey = old;
            Log.Sink = null;
            Log.EchoToConsole = true;
        }
    }

    /// <summary>
    /// Lengths include nothing at all, one whole key, and sizes on either side of whole repeats:
    /// 863 is one byte short of 32 repeats, 864 is exact, and 1733 is 64 repeats plus 5.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(27 * 32 - 1)]
    [InlineData(27 * 32)]
    [InlineData(27 * 64 + 5)]
    [InlineData(10_000)]
    public void Scrambling_xors_each_byte_with_the_key_repeated_from_the_first_byte(int length)
    {
        var key = Encoding.ASCII.GetBytes(AssetLoaderRig.Key);
        // The byte cast wraps: index 36 gives 255 and index 37 gives 262, stored as 6. The pattern
        // does not repeat in step with the key, so a shifted key shows.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
        var scrambled = (byte[])data.Clone();
        BundleCipher.Encypt(scrambled, key);
        // The key restarts every 27 bytes: index 26 uses its last byte, 27 its first and 28 its
        // second.
        for (int i = 0; i < length; i++) Assert.Equal((byte)(data[i] ^ key[i % 27]), scrambled[i]);
        // XOR with the same key undoes itself, so this one method both scrambles and restores, in
        // place.
        BundleCipher.Encypt(scrambled, key);
        Assert.Equal(data, scrambled);
    }

    [Fact]
    public void Layers_are_set_on_an_object_and_everything_under_it()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        Asset.SetLayerRecursively(root, 5);
        Assert.All(new[] { root, child, grandchild }, go => Assert.Equal(5, go.Layer));
        // The layer can also be given as text. Starting from the child changes its own subtree and
        // leaves the parent at 5.
        Asset.SetLayerRecursively(child, "8");
        Assert.Equal([5, 8, 8], new[] { root, child, grandchild }.Select(g => g.Layer));
    }
}
