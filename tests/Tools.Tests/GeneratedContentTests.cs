/*
 * Builds the art and sounds from the repository's content into a temp package and checks them by
 * reading the written files back. GeneratedContent does the building; xUnit makes one instance for
 * each test class that asks for it, so the art tests share one package and the sound tests
 * another. Those tests only read from it. Tests that need a bad or special manifest make their own
 * temp folder, build from that and delete it in a finally block.
 */
using System.Text;
using SkiaSharp;
using ZarvoAsset;

namespace Tools.Tests;

/// <summary>Builds the generated art and sounds from the real content/ once, into a temp package, for every test here.</summary>
public sealed class GeneratedContent : IDisposable
{
    /// <summary>
    /// The same key scrambles the bundles in the constructor and descrambles them in Picture, so
    /// both must use this field. It is 27 bytes long; the bundle test passes 26 to be refused.
    /// </summary>
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("Qm7#tR2vX9pL4wZ8sK1nB6cJ3hF");
    public string ContentDir { get; } = FindContent();
    public string PackageDir { get; }
    public IReadOnlyList<string> Art { get; }
    public IReadOnlyList<string> Sounds { get; }

    /// <summary>
    /// The package is a subfolder of a uniquely named folder, so the fixtures of two test classes
    /// can exist at once without writing over each other. An exception from either builder fails
    /// the tests of the whole class.
    /// </summary>
    public GeneratedContent()
    {
        PackageDir = Path.Combine(Path.GetTempPath(), "zarvo-content-" + Guid.NewGuid().ToString("N"), "package");
        Art = ArtBuilder.Build(ContentDir, PackageDir, Key);
        Sounds = SoundBuilder.Build(ContentDir, PackageDir);
    }

    /// <summary>
    /// Climbs from the test binaries towards the root and takes the first folder whose content
    /// subfolder holds the art manifest. Parent is null at the root, which ends the loop and leads
    /// to the exception.
    /// </summary>
    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", ArtBuilder.ManifestPath))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/ folder above the test binaries");
    }

    /// <summary>The picture of a manifest path, from its resource file or its descrambled bundle.</summary>
    public SKBitmap Picture(string path, bool fromBundle)
    {
        byte[] bytes;
        if (fromBundle)
        {
            // The cipher works on the array in place. It combines bytes with the key by XOR, as
            // the bundle test below shows, so the call that scrambles also restores.
            bytes = File.ReadAllBytes(Path.Combine(PackageDir, "Standalone", path + ".zpack"));
            BundleCipher.Encypt(bytes, Key);
        }
        else bytes = File.ReadAllBytes(Path.Combine(PackageDir, "Resources", path + ".png"));
        // Decode gives null for data it cannot read; throwing here names the picture instead of
        // failing later in a test. The caller owns the bitmap and disposes it.
        return SKBitmap.Decode(bytes) ?? throw new InvalidDataException($"{path} does not decode as an image");
    }

    public void Dispose()
    {
        // Removes the uniquely named parent, not just the package inside it. A file still in use
        // raises an IOException, which is swallowed so that cleanup does not fail the tests.
        try { Directory.Delete(Path.GetDirectoryName(PackageDir)!, true); } catch (IOException) { }
    }
}

public class GeneratedArtTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    [Fact]
    public void Every_manifest_entry_is_written_where_it_says_and_decodes_at_its_size()
    {
        // The build returns one item per file written, so the sum counts files and not entries: a
        // sliced picture that goes into both a bundle and the resources counts 3.
        var specs = ArtBuilder.ReadManifests(content.ContentDir);
        // A sliced picture's borders are written beside it.
        Assert.Equal(specs.Sum(s => (s.IntoBundle ? 1 : 0) + (s.IntoResources ? 1 : 0) + (s.Slice != null ? 1 : 0)), content.Art.Count);
        foreach (var spec in specs)
        {
            var expected = spec.Size(spec.Kind switch { "layer" => (1279, 720), "planet" => (256, 256), "ring" => (320, 120), "skill" or "skin" => (96, 96), _ => (128, 128) });
            // Yields true for the bundle copy and false for the resource copy, so an entry written
            // to both places is decoded and measured twice.
            foreach (var fromBundle in new[] { true, false }.Where(b => b ? spec.IntoBundle : spec.IntoResources))
            {
                using var picture = content.Picture(spec.Path, fromBundle);
                Assert.True((picture.Width, picture.Height) == expected, $"{spec.Path}: {picture.Width} x {picture.Height}, expected {expected}");
                Assert.True(picture.Pixels.Any(p => p.Alpha > 0), $"{spec.Path} is empty");
            }
        }
    }

    [Fact]
    public void The_starting_set_is_covered()
    {
        // ToDictionary throws on a repeated key, so a path listed twice would fail here too.
        var paths = ArtBuilder.ReadManifests(content.ContentDir).ToDictionary(s => s.Path);
        var wanted = new List<string>();
        wanted.AddRange(Enumerable.Range(1, 8).Select(i => $"head/headportrait{i}"));
        wanted.AddRange(new[] { "gold", "diamond", "physical", "exp", "physical_small", "physical_middle", "physical_big" }.Select(n => $"item/icon_{n}"));
        // The second argument of Range is a count, so this covers 999 and 1001 to 1012, 13
        // pictures. With 8 heads, 7 items, 4 medals and 36 layers (3 scenes, 6 layers, 2 sides)
        // the list holds 68 paths.
        wanted.AddRange(new[] { 999 }.Concat(Enumerable.Range(1001, 12)).Select(i => $"skill/skill_{i}"));
        wanted.AddRange(new[] { "mission_1", "combo_1", "friend_1", "secret" }.Select(n => $"UI/medal/medal_{n}"));
        wanted.AddRange(from s in Enumerable.Range(1, 3) from k in Enumerable.Range(1, 6) from side in new[] { "front", "rear" }
                        select $"scene/scene{s}/layer{k}_{side}");
        Assert.All(wanted, p => Assert.True(paths.ContainsKey(p), $"{p} is not in the manifest"));
        // Planets are preloaded from bundles by levels and loaded as resources by the goal panels.
        Assert.All(Enumerable.Range(1, 6), i => Assert.True(paths[$"planet/planet_{i}"] is { IntoBundle: true, IntoResources: true }));
        Assert.All(wanted.Where(p => p.StartsWith("scene/")), p => Assert.True(paths[p].IntoBundle));
    }

    /// <summary>
    /// Compares the last pixel column of the left picture with the first column of the right one,
    /// for each order in which the halves are joined here, including a front followed by itself.
    /// Only alpha is compared, as a jump there would show as a vertical edge in the outline.
    /// </summary>
    [Fact]
    public void A_layers_front_and_rear_meet_without_a_seam()
    {
        for (int s = 1; s <= 3; s++)
            for (int k = 1; k <= 6; k++)
            {
                using var front = content.Picture($"scene/scene{s}/layer{k}_front", fromBundle: true);
                using var rear = content.Picture($"scene/scene{s}/layer{k}_rear", fromBundle: true);
                foreach (var (left, right) in new[] { (front, rear), (rear, front), (front, front) })
                {
                    // Summed over the rows and then averaged, so a few uneven pixels pass. For a
                    // height of 720 the total must stay below 2880.
                    double diff = 0;
                    for (int y = 0; y < left.Height; y++)
                        diff += Math.Abs(left.GetPixel(left.Width - 1, y).Alpha - right.GetPixel(0, y).Alpha);
                    Assert.True(diff / left.Height < 4, $"scene {s} layer {k}: edges differ by {diff / left.Height:F1} alpha on average");
                }
            }
    }

    /// <summary>
    /// Each case is spliced into the assets array as it stands, which is why the last one can hold
    /// two entries with the same path.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "x/a", "into": "resource", "kind": "teapot" }""", "unknown kind")]
    [InlineData("""{ "path": "x/a", "into": "resource", "kind": "icon", "colour": "blue-ish" }""", "not a colour")]
    [InlineData("""{ "path": "x/a", "into": "resource", "kind": "icon", "shape": "spoon" }""", "unknown icon shape")]
    [InlineData("""{ "path": "x/a", "into": "disk", "kind": "icon" }""", "unknown target")]
    [InlineData("""{ "path": "x/a", "into": "resource", "kind": "layer", "style": "sea" }""", "unknown layer style")]
    [InlineData("""{ "path": "../a", "into": "resource", "kind": "icon" }""", "'..'")]
    [InlineData("""{ "path": "x/a", "into": "resource", "kind": "icon" }, { "path": "x/a", "into": "bundle", "kind": "icon" }""", "listed twice")]
    public void A_bad_entry_stops_the_build_naming_its_path(string entries, string why)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvo-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        try
        {
            // With two dollar signs, single braces are plain JSON and only the doubled ones insert
            // the value.
            File.WriteAllText(Path.Combine(dir, ArtBuilder.ManifestPath), $$"""{ "assets": [ {{entries}} ] }""");
            // ThrowsAny also accepts derived exception types, so the cases need not all fail with
            // the same one.
            var e = Assert.ThrowsAny<Exception>(() => ArtBuilder.Build(dir, Path.Combine(dir, "out"), GeneratedContent.Key));
            Assert.Contains(why, e.Message);
            // Both 'x/a' and '../a' end in these two characters when quoted, so one check covers
            // the path in every case.
            Assert.Contains("a'", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Manifests_of_several_files_are_read_together_and_a_path_in_two_files_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvo-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "art"));
        try
        {
            File.WriteAllText(Path.Combine(dir, ArtBuilder.ManifestPath), """{ "assets": [ { "path": "x/a", "into": "resource", "kind": "icon" } ] }""");
            File.WriteAllText(Path.Combine(dir, "art", "shop.json"), """{ "assets": [ { "path": "x/b", "into": "resource", "kind": "icon" } ] }""");
            // The order matters in this comparison: the main manifest's entry comes first, then
            // the one from shop.json.
            Assert.Equal(new[] { "x/a", "x/b" }, ArtBuilder.ReadManifests(dir).Select(s => s.Path));
            File.WriteAllText(Path.Combine(dir, "art", "bag.json"), """{ "assets": [ { "path": "x/b", "into": "resource", "kind": "icon" } ] }""");
            // The message has to name both files, since the reader must choose which of the two
            // entries to drop.
            var e = Assert.Throws<ArtSpecException>(() => ArtBuilder.ReadManifests(dir));
            Assert.Contains("bag.json", e.Message);
            Assert.Contains("shop.json", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The two refusals come first, then a good write shows the format: the extension is added
    /// after the existing one, and each byte is XORed with the key byte at its position.
    /// </summary>
    [Fact]
    public void Bundles_refuse_paths_outside_the_platform_folder_and_keys_of_the_wrong_length()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvo-bundles-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Throws<Engine.UnsafePathException>(() => Bundles.Write(dir, "../escape", [1], GeneratedContent.Key));
            Assert.Throws<ArgumentException>(() => Bundles.Write(dir, "a/b", [1], new byte[26]));
            Bundles.Write(dir, "a/b.txt", [1, 2], GeneratedContent.Key);
            Assert.Equal(new[] { (byte)(1 ^ GeneratedContent.Key[0]), (byte)(2 ^ GeneratedContent.Key[1]) },
                File.ReadAllBytes(Path.Combine(dir, "a", "b.txt.zpack")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_skin_picture_the_kit_names_is_built_and_sliced_ones_carry_their_borders()
    {
        var specs = ArtBuilder.ReadManifests(content.ContentDir).ToDictionary(s => s.Path);
        foreach (var name in Skin.All)
        {
            Assert.True(File.Exists(Path.Combine(content.PackageDir, "Resources", name + ".png")), $"{name}.png was not built");
            var border = Path.Combine(content.PackageDir, "Resources", name + Engine.Resources.BorderExtension);
            // Checks both directions: a sliced picture must have a border file, and an unsliced
            // one must not.
            Assert.Equal(specs[name].Slice != null, File.Exists(border));
            if (specs[name].Slice is { } slice)
                Assert.Equal(string.Join(' ', slice), File.ReadAllText(border));
        }
        // Round buttons and cards leave their corners clear, so taps there can pass through.
        foreach (var name in new[] { Skin.Round(IconKind.Close, Skin.State.Normal), Skin.CardCream, Skin.Button(ButtonStyle.Green, Skin.State.Normal) })
        {
            // Pixel (0, 0) must be fully transparent and the centre fully opaque; for a 96 x 96
            // picture the centre is (48, 48).
            using var picture = content.Picture(name, fromBundle: false);
            Assert.True(picture.GetPixel(0, 0).Alpha == 0, $"{name}'s corner is not clear");
            Assert.True(picture.GetPixel(picture.Width / 2, picture.Height / 2).Alpha == 255, $"{name}'s middle is not solid");
        }
    }
}

public class GeneratedSoundTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    static readonly string[] Clips =
    [
        "bgm_main", "bgm_run", "click", "click_off", "jump", "longjump", "drop", "addtime", "slide",
        "gamewin", "gamelose", "taskreward", "syntheticsuccess", "shopbuy", "dressing", "signin",
    ];

    /// <summary>
    /// Accepts only the plain 44-byte header: PCM format 1, one channel, 16 bits, with the data
    /// chunk right after the 16-byte format block. The sizes must agree with each other: one second
    /// at 44100 Hz is 88200 data bytes, a file of 88244 bytes and 88236 in the field at offset 4.
    /// </summary>
    static (int Rate, short[] Samples) ReadWav(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 16));
        Assert.Equal((1, 1, 16), (BitConverter.ToInt16(bytes, 20), BitConverter.ToInt16(bytes, 22), BitConverter.ToInt16(bytes, 34)));
        int rate = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(rate * 2, BitConverter.ToInt32(bytes, 28));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        int length = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, length);
        var samples = new short[length / 2];
        // BlockCopy counts in bytes, so it takes the full length although the array has half as
        // many elements.
        Buffer.BlockCopy(bytes, 44, samples, 0, length);
        return (rate, samples);
    }

    [Fact]
    public void The_sixteen_clips_are_plain_pcm_wav_files_of_sensible_length()
    {
        // Both lists are sorted the same way, so build order does not matter, but a missing or an
        // extra clip fails.
        Assert.Equal(Clips.Select(c => $"Resources/audio/{c}.wav").Order(StringComparer.Ordinal), content.Sounds.Order(StringComparer.Ordinal));
        foreach (var clip in Clips)
        {
            var (rate, samples) = ReadWav(Path.Combine(content.PackageDir, "Resources", "audio", clip + ".wav"));
            double seconds = samples.Length / (double)rate;
            if (clip.StartsWith("bgm_")) Assert.InRange(seconds, 3, 12);
            else Assert.InRange(seconds, 0.03, 1.5);
            // The cast to int comes first because Math.Abs throws for the smallest short, -32768,
            // which has no positive counterpart in 16 bits.
            Assert.True(samples.Max(s => Math.Abs((int)s)) > 3000, $"{clip} is nearly silent");
            // Samples at either end of the scale suggest a wave cut flat. Fewer than one in a
            // thousand may be there: 22050 samples allow at most 21.
            Assert.True(samples.Count(s => s is short.MaxValue or -short.MaxValue) < samples.Length / 1000, $"{clip} clips");
        }
    }

    /// <summary>
    /// The length must be exact to the sample, or a loop would drift off the beat: 16 beats at 120
    /// last 8 seconds, and at 150 they last 6.4. First and last samples near zero keep the join
    /// from clicking.
    /// </summary>
    [Theory]
    [InlineData("bgm_main", 120, 16)]
    [InlineData("bgm_run", 150, 16)]
    public void Music_lasts_whole_beats_and_starts_and_ends_at_silence_so_it_loops(string clip, double tempo, double beats)
    {
        var (rate, samples) = ReadWav(Path.Combine(content.PackageDir, "Resources", "audio", clip + ".wav"));
        Assert.Equal((int)Math.Round(beats * 60 / tempo * rate), samples.Length);
        Assert.InRange((int)samples[0], -50, 50);
        Assert.InRange((int)samples[^1], -50, 50);
    }

    /// <summary>
    /// The only track has two one-beat notes in a piece of 4 beats, so it covers just half of it.
    /// The error must name the clip.
    /// </summary>
    [Fact]
    public void A_track_that_does_not_fill_the_piece_stops_the_build()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zarvo-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "audio"));
        try
        {
            File.WriteAllText(Path.Combine(dir, SoundBuilder.ManifestPath),
                """{ "clips": [ { "name": "bgm_x", "tempo": 120, "beats": 4, "tracks": [ { "notes": "C4:1 E4:1" } ] } ] }""");
            var e = Assert.Throws<InvalidDataException>(() => SoundBuilder.Build(dir, Path.Combine(dir, "out")));
            Assert.Contains("bgm_x", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Equal temperament from A4 = 440: an octave doubles the pitch and a semitone multiplies it by
    /// the twelfth root of 2. C4 lies 9 semitones below, giving 261.63; Bb3 lies 11 below, giving
    /// 233.08. Values are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440)]
    [InlineData("A5", 880)]
    [InlineData("C4", 261.63)]
    [InlineData("C#5", 554.37)]
    [InlineData("Bb3", 233.08)]
    public void Note_names_give_their_pitch(string note, double hz) => Assert.Equal(hz, SoundBuilder.NoteFrequency(note), 2);
}
