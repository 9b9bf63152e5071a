using System.Net;

namespace Engine;

/// <summary>
/// A file fetch by URL (file://, http://, https://), done off the main thread. Completion, progress and
/// error text are seen on the main thread. An HTTP status other than 200 or a missing file is an error
/// with its text, never bytes. A routine can yield the request to wait for it.
/// </summary>
public sealed class FetchRequest : IWait
{
    public string Url { get; }
    public bool IsDone { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string? Error { get; private set; }
    /// <summary>Fraction received, 0 to 1.</summary>
    public float Progress { get; private set; }
    public long BytesReceived { get; private set; }
    public bool KeepWaiting => !IsDone;
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
    /// <summary>Where a download to a file put the body, once it is done without error.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised on the main thread when the request ends, with or without bytes.</summary>
    public event Action<FetchRequest>? Completed;

    internal FetchRequest(string url) { Url = url; }

    internal void ReportProgress(long received, long total) => MainThread.Post(() =>
    {
        BytesReceived = received;
        Progress = total > 0 ? Math.Clamp((float)received / total, 0, 1) : 0;
    });

    internal void Finish(byte[]? bytes, string? error, string? filePath = null) => MainThread.Post(() =>
    {
        Bytes = error == null ? bytes : null;
        FilePath = error == null ? filePath : null;
        Error = error;
        if (error == null) Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    });
}

public static class Fetch
{
    static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false, ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    public static FetchRequest Get(string url) => Get(url, long.MaxValue, Timeout.InfiniteTimeSpan);

    /// <summary>
    /// A fetch into memory that fails once more than <paramref name="maxBytes"/> have come, or when no byte comes for
    /// <paramref name="stall"/> (headers included): a server that goes quiet or never stops is an error, not a wait.
    /// </summary>
    public static FetchRequest Get(string url, long maxBytes, TimeSpan stall)
    {
        var request = new FetchRequest(url);
        _ = Task.Run(() => Run(request, new Limits(maxBytes, stall), path: null));
        return request;
    }

    /// <summary>
    /// Like <see cref="Get(string, long, TimeSpan)"/>, but the body goes straight into the file at <paramref name="path"/>
    /// (made anew, folders too) as it arrives; a failed download deletes what it wrote. Done, it names the file in
    /// <see cref="FetchRequest.FilePath"/>.
    /// </summary>
    public static FetchRequest Download(string url, string path, long maxBytes, TimeSpan stall)
    {
        var request = new FetchRequest(url);
        _ = Task.Run(() => Run(request, new Limits(maxBytes, stall), path));
        return request;
    }

    readonly record struct Limits(long MaxBytes, TimeSpan Stall);

    static async Task Run(FetchRequest request, Limits limits, string? path)
    {
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
            {
                request.Finish(null, $"not an absolute address: {request.Url}");
                return;
            }
            switch (uri.Scheme)
            {
                case "file":
                    var source = uri.LocalPath;
                    if (!File.Exists(source)) { request.Finish(null, $"file not found: {source}"); return; }
                    await using (var file = File.OpenRead(source))
                        await Receive(request, file, file.Length, limits, path);
                    return;
                case "http":
                case "https":
                    await RunHttp(request, uri, limits, path);
                    return;
                default:
                    request.Finish(null, $"unsupported address scheme '{uri.Scheme}'");
                    return;
            }
        }
        catch (Exception e)
        {
            if (path != null) TryDelete(path);
            request.Finish(null, e.Message);
        }
    }

    static async Task RunHttp(FetchRequest request, Uri uri, Limits limits, string? path)
    {
        using var headers = new CancellationTokenSource();
        headers.CancelAfter(limits.Stall);
        HttpResponseMessage response;
        try { response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, headers.Token); }
        catch (OperationCanceledException) when (headers.IsCancellationRequested)
        {
            request.Finish(null, $"no answer within {limits.Stall.TotalSeconds:0.#} s");
            return;
        }
        using (response)
        {
            if (response.StatusCode != HttpStatusCode.OK)
            {
                request.Finish(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync();
            await Receive(request, stream, response.Content.Headers.ContentLength ?? -1, limits, path);
        }
    }

    // Reads the body to its end into memory or into the file, within the limits.
    static async Task Receive(FetchRequest request, Stream body, long total, Limits limits, string? path)
    {
        if (total > limits.MaxBytes)
        {
            request.Finish(null, $"{total} bytes announced, more than the {limits.MaxBytes} expected");
            return;
        }
        Stream sink;
        if (path == null) sink = new MemoryStream(total > 0 ? (int)Math.Min(total, 1 << 20) : 4096);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            sink = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        string? fault = null;
        long received = 0;
        await using (sink)
        {
            var chunk = new byte[81920];
            using var quiet = new CancellationTokenSource();
            while (true)
            {
                quiet.CancelAfter(limits.Stall);
                int n;
                try { n = await body.ReadAsync(chunk, quiet.Token); }
                catch (OperationCanceledException) when (quiet.IsCancellationRequested)
                {
                    fault = $"no data for {limits.Stall.TotalSeconds:0.#} s after {received} bytes";
                    break;
                }
                if (n == 0) break;
                received += n;
                if (received > limits.MaxBytes)
                {
                    fault = $"more than the {limits.MaxBytes} bytes expected";
                    break;
                }
                await sink.WriteAsync(chunk.AsMemory(0, n));
                request.ReportProgress(received, total);
            }
            if (fault == null && sink is FileStream fs) fs.Flush(flushToDisk: true);
        }
        if (fault != null)
        {
            if (path != null) TryDelete(path);
            request.Finish(null, fault);
        }
        else if (path == null) request.Finish(((MemoryStream)sink).ToArray(), null);
        else request.Finish(null, null, path);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"{path} not deleted: {e.Message}"); }
    }
}

/// <summary>Opens an address in the user's browser: absolute http and https only, anything else refused and logged.</summary>
public static class ExternalUrl
{
    /// <summary>Swapped in tests so nothing is launched.</summary>
    public static Action<string> Launcher { get; set; } = url =>
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        System.Diagnostics.Process.Start(psi);
    };

    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            Log.Warn("refused to open an address that is not absolute http or https");
            return false;
        }
        try { Launcher(uri.AbsoluteUri); return true; }
        catch (Exception e) { Log.Error($"could not open the browser: {e.Message}"); return false; }
    }
}
