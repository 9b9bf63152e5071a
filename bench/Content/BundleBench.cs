using System.Diagnostics;
using System.Text;
using Engine;
using ZarvoAsset;

/// <summary>
/// Bundle loads against raw reads of the same bytes: plain file reads, reads plus descrambling, the XOR alone
/// (ours against a byte-at-a-time loop), and whole requests through the loader on a headless host.
/// </summary>
static class BundleBench
{
    static readonly byte[] Key = Encoding.ASCII.GetBytes("Qm7#tR2vX9pL4wZ8sK1nB6cJ3hF");

    public static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "zarvo-bench-" + Guid.NewGuid().ToString("N"));
        var platform = Path.Combine(root, "package", Paths.Platform);
        // A level's worth of pictures: many small icons and a few large layers.
        var sizes = Enumerable.Range(0, 240).Select(i => i % 12 == 0 ? 400_000 : 16_000).ToArray();
        var rng = new Random(7);
        var names = new List<string>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var bytes = new byte[sizes[i]];
            rng.NextBytes(bytes);
            var name = $"art/a{i}";
            var file = Path.Combine(platform, name + BundleCipher.Suffix);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            names.Add(name);
        }
        var files = names.Select(n => Path.Combine(platform, n + BundleCipher.Suffix)).ToArray();
        double megabytes = sizes.Sum() / 1e6;
        Console.WriteLine($"{files.Length} files, {megabytes:F1} MB");
        try
        {
            double raw = Rate(() => { foreach (var f in files) File.ReadAllBytes(f); }, files.Length);
            double scrambled = Rate(() => { foreach (var f in files) BundleCipher.Encypt(File.ReadAllBytes(f), Key); }, files.Length);
            Console.WriteLine($"raw read               {raw,10:F0} files/s");
            Console.WriteLine($"read + descramble      {scrambled,10:F0} files/s   ratio {scrambled / raw:F2}");

            var buffer = new byte[4_000_000];
            double ours = Rate(() => BundleCipher.Encypt(buffer, Key), 1) * buffer.Length / 1e6;
            double plain = Rate(() => { for (int i = 0; i < buffer.Length; i++) buffer[i] ^= Key[i % Key.Length]; }, 1) * buffer.Length / 1e6;
            Console.WriteLine($"descramble (ours)      {ours,10:F0} MB/s");
            Console.WriteLine($"descramble (byte loop) {plain,10:F0} MB/s   ratio ours/loop {ours / plain:F2}");

            var (fileRate, fileFrames) = ThroughLoader(root, names, bundles: false);
            var (bundleRate, bundleFrames) = ThroughLoader(root, names, bundles: true);
            Console.WriteLine($"loader LoadFile        {fileRate,10:F0} loads/s   {fileFrames / (double)names.Count:F2} frames a load");
            Console.WriteLine($"loader LoadAsset       {bundleRate,10:F0} loads/s   {bundleFrames / (double)names.Count:F2} frames a load   ratio {bundleRate / fileRate:F2}");
            Console.WriteLine($"at 30 frames a second the loader delivers about {30 * names.Count / (double)bundleFrames:F0} bundles a second");
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Items per second, best of a few runs after a warm-up.</summary>
    static double Rate(Action work, int items)
    {
        work();
        double best = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            work();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return items / best;
    }

    /// <summary>
    /// Every file requested at once through a fresh loader, stepped until it is idle. Reads happen on the main thread
    /// when they start, so the frame count does not depend on how fast a worker thread happens to be scheduled.
    /// </summary>
    static (double Rate, int Frames) ThroughLoader(string root, List<string> names, bool bundles)
    {
        double best = double.MaxValue;
        int frames = 0;
        for (int run = 0; run < 3; run++)
        {
            using var host = new HeadlessHost();
            Log.EchoToConsole = false;
            Paths.PackageRoot = Path.Combine(root, "package");
            Paths.DataRoot = Path.Combine(root, "data");
            AppSettings.BundleKey = Encoding.ASCII.GetString(Key);
            var loader = new GameObject("AssetLoader").AddComponent<Asset>();
            loader.Decoders.Register<byte[]>((bytes, _) => bytes);
            loader.Reader = url => new ReadNow(new Uri(url).LocalPath);
            int done = 0;
            var sw = Stopwatch.StartNew();
            foreach (var name in names)
            {
                if (bundles) loader.LoadAsset(name + BundleCipher.Suffix, name, typeof(byte[]), null, (_, _, _, a) => done += a != null ? 1 : 0);
                else loader.LoadFile(name + BundleCipher.Suffix, name, null, (_, _, _, b) => done += b != null ? 1 : 0);
            }
            frames = 0;
            while (!loader.Idle) { host.Step(); frames++; }
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
            if (done != names.Count) throw new InvalidOperationException($"only {done} of {names.Count} loads delivered");
        }
        return (names.Count / best, frames);
    }
}

/// <summary>A file read done at once, when the loader starts it.</summary>
sealed class ReadNow(string path) : IFileRead
{
    public bool IsDone => true;
    public byte[]? Bytes { get; } = File.ReadAllBytes(path);
    public string? Error => null;
    public float Progress => 1;
    public void Dispose() { }
}
