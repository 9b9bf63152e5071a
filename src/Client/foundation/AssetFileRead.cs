using Engine;

namespace ZarvoAsset;

/// <summary>A running file read that the loader polls once a frame.</summary>
public interface IFileRead : IDisposable
{
    bool IsDone { get; }
    byte[]? Bytes { get; }
    /// <summary>Null unless the read failed.</summary>
    string? Error { get; }
    /// <summary>Fraction read, 0 to 1.</summary>
    float Progress { get; }
}

/// <summary>The engine's file fetch: the bytes are read off the main thread and seen at a later frame.</summary>
public sealed class FetchFileRead(FetchRequest request) : IFileRead
{
    public static IFileRead Open(string url) => new FetchFileRead(Fetch.Get(url));

    public bool IsDone => request.IsDone;
    public byte[]? Bytes => request.Bytes;
    public string? Error => request.Error;
    public float Progress => request.Progress;

    // The fetch cannot be cancelled; dropping it lets its bytes go once it ends.
    public void Dispose() { }
}
