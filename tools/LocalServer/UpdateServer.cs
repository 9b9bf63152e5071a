using System.Net;
using System.Text;
using Engine;

namespace LocalServer;

/// <summary>
/// The stand-in update server: plain HTTP on loopback serving the content builder's update tree.
/// Its "config/ServerUrl.txt" is made on the fly so that line 1 is the server's live address; line 2, the download
/// page, comes from the tree's own copy when it has one.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly string _root;
    readonly string _appUrl;
    readonly CancellationTokenSource _stop = new();

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    /// <summary>Paths asked for, in order (tests read it).</summary>
    public List<string> Requests { get; } = new();
    /// <summary>The address line 1 of its "config/ServerUrl.txt" gives: its own unless a test moves the client elsewhere.</summary>
    public string? Announce { get; set; }
    /// <summary>Paths that answer 404 whatever the tree holds (tests simulate a missing file).</summary>
    public HashSet<string> Missing { get; } = new();
    /// <summary>
    /// Called with each path before the tree is looked at; true when it has answered itself (tests play a server
    /// that stalls, never ends a body, or changes its tree mid-update).
    /// </summary>
    public Func<string, HttpListenerResponse, bool>? Answering { get; set; }
    /// <summary>Cancelled when the server stops; an answer that holds its connection open waits on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public UpdateServer(string root, int port = 0, string appUrl = "https://example.com/download")
    {
        _root = Path.GetFullPath(root);
        _appUrl = appUrl;
        Port = port == 0 ? FreePort() : port;
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            catch (HttpListenerException) { continue; }
            // Each request on its own, so one answer held open does not stop the others.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    void Handle(HttpListenerContext ctx)
    {
        try { Answer(ctx); }
        catch (Exception e) { Console.Error.WriteLine($"update server: {e.Message}"); }
        // The client may have dropped the connection already.
        finally
        {
            try { ctx.Response.Close(); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        var relative = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath.TrimStart('/'));
        lock (Requests) Requests.Add(relative);
        if (Answering?.Invoke(relative, ctx.Response) == true) return;
        byte[]? body = null;
        if (!Missing.Contains(relative))
        {
            if (relative == ServerUrlFile) body = Encoding.UTF8.GetBytes(ServerUrlText());
            else if (Paths.TryResolve(_root, relative, out var full, out _) && File.Exists(full)) body = File.ReadAllBytes(full);
        }
        if (body == null)
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
    }

    const string ServerUrlFile = "config/ServerUrl.txt";

    /// <summary>The tree's own copy with line 1 replaced by the address this server really listens on.</summary>
    string ServerUrlText()
    {
        var appUrl = _appUrl;
        var own = Path.Combine(_root, ServerUrlFile);
        if (File.Exists(own))
        {
            var lines = File.ReadAllText(own).Replace("\r", "").Split('\n');
            if (lines.Length > 1 && lines[1].Length > 0) appUrl = lines[1];
        }
        return $"{Announce ?? BaseAddress}\n{appUrl}\n";
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
