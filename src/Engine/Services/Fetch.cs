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

    /// <summary>Raised on the main thread when the request ends, with or without bytes.</summary>
    public event Action<FetchRequest>? Completed;

    internal FetchRequest(string url) { Url = url; }

    internal void ReportProgress(long received, long total) => MainThread.Post(() =>
    {
        BytesReceived = received;
        Progress = total > 0 ? Math.Clamp((float)received / total, 0, 1) : 0;
    });

    internal void Finish(byte[]? bytes, string? error) => MainThread.Post(() =>
    {
        Bytes = error == null ? bytes : null;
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

    public static FetchRequest Get(string url)
    {
        var request = new FetchRequest(url);
        _ = Task.Run(() => Run(request));
        return request;
    }

    static async Task Run(FetchRequest request)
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
                    var path = uri.LocalPath;
                    if (!File.Exists(path)) { request.Finish(null, $"file not found: {path}"); return; }
                    var bytes = await File.ReadAllBytesAsync(path);
                    request.ReportProgress(bytes.Length, bytes.Length);
                    request.Finish(bytes, null);
                    return;
                case "http":
                case "https":
                    await RunHttp(request, uri);
                    return;
                default:
                    request.Finish(null, $"unsupported address scheme '{uri.Scheme}'");
                    return;
            }
        }
        catch (Exception e) { request.Finish(null, e.Message); }
    }

    static async Task RunHttp(FetchRequest request, Uri uri)
    {
        using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            request.Finish(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return;
        }
        long total = response.Content.Headers.ContentLength ?? -1;
        await using var stream = await response.Content.ReadAsStreamAsync();
        using var buffer = new MemoryStream(total > 0 ? (int)Math.Min(total, int.MaxValue) : 4096);
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            request.ReportProgress(buffer.Length, total);
        }
        request.Finish(buffer.ToArray(), null);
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
