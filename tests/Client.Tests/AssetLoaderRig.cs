using System.Text;
using Engine;
using ZarvoAsset;

namespace Client.Tests;

/// <summary>
/// A headless host with a package folder and a hot-update folder in a temp directory, a loader in it, and file
/// reads that the test controls: each read finishes at its first poll, or stays pending while <see cref="Hold"/> is set.
/// </summary>
sealed class AssetLoaderRig : IDisposable
{
    public const string Key = "Zq8!mW3rT6yU1iO4pA7sD0fG2hJ";
    public static readonly byte[] Png3x2 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4YZkDkAm34L9XKwuTwAAAAASUVORK5CYII=");

    readonly string _root;
    readonly string _oldKey = AppSettings.BundleKey;
    public readonly HeadlessHost Host = new();
    public readonly Asset Loader;
    public readonly List<StepRead> Reads = new();
    public readonly List<string> Errors = new();
    public bool Hold;

    public string PackageDir => Path.Combine(_root, "package", Paths.Platform);
    public string HotDir => Path.Combine(_root, "data", Paths.Platform);

    public AssetLoaderRig(bool realReads = false)
    {
        _root = Path.Combine(Path.GetTempPath(), "zarvo-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PackageDir);
        Directory.CreateDirectory(HotDir);
        Paths.PackageRoot = Path.Combine(_root, "package");
        Paths.DataRoot = Path.Combine(_root, "data");
        AppSettings.BundleKey = Key;
        Log.EchoToConsole = false;
        Log.Sink = (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };
        Loader = new GameObject("AssetLoader").AddComponent<Asset>();
        if (!realReads) Loader.Reader = Open;
    }

    IFileRead Open(string url)
    {
        var read = new StepRead(new Uri(url).LocalPath, Hold);
        Reads.Add(read);
        return read;
    }

    public int ReadsOf(string relative) => Reads.Count(r => r.Path.EndsWith("/" + relative, StringComparison.Ordinal));

    public void ReleaseReads()
    {
        Hold = false;
        foreach (var r in Reads) r.Held = false;
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    public void WriteFile(string dir, string relative, byte[] bytes)
    {
        var path = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes a bundle the way the content builder does: asset path + ".zpack", scrambled with the key.</summary>
    public void WriteBundle(string dir, string assetPath, byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        BundleCipher.Encypt(copy, Encoding.ASCII.GetBytes(Key));
        WriteFile(dir, assetPath + BundleCipher.Suffix, copy);
    }

    /// <summary>Every callback the loader makes, in order.</summary>
    public readonly List<(string Path, string Name, object? Argument, object? Result)> Calls = new();

    public void LoadAsset(string assetPath, Type type, object? argument = null, string? name = null) =>
        Loader.LoadAsset(assetPath + BundleCipher.Suffix, name ?? assetPath[(assetPath.LastIndexOf('/') + 1)..], type, argument,
            (p, n, a, asset) => Calls.Add((p, n, a, asset)));

    public void LoadFile(string path, object? argument = null) =>
        Loader.LoadFile(path, Path.GetFileNameWithoutExtension(path), argument, (p, n, a, buffer) => Calls.Add((p, n, a, buffer)));

    /// <summary>Steps until the loader has nothing left; fails the test if it never gets there.</summary>
    public void StepUntilIdle(int maxFrames = 300)
    {
        Assert.True(Host.StepUntil(() => Loader.Idle, maxFrames), "the loader never became idle");
    }

    /// <summary>For the engine's own fetch, whose reads end on another thread: frames with a short wait between them.</summary>
    public void StepUntilIdleInRealTime(double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Loader.Idle && DateTime.UtcNow < until)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Loader.Idle, "the loader never became idle");
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = null;
        Log.EchoToConsole = true;
        AppSettings.BundleKey = _oldKey;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}

/// <summary>A file read that completes at its first poll after it is no longer held.</summary>
sealed class StepRead(string path, bool held) : IFileRead
{
    public string Path { get; } = path;
    public bool Held = held;
    bool _finished;
    byte[]? _bytes;
    string? _error;

    public bool IsDone
    {
        get
        {
            if (Held) return false;
            if (!_finished)
            {
                _finished = true;
                if (File.Exists(Path)) _bytes = File.ReadAllBytes(Path);
                else _error = "file not found";
            }
            return true;
        }
    }

    public byte[]? Bytes => _bytes;
    public string? Error => _error;
    public float Progress => _finished && _error == null ? 1 : 0;
    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;
}
