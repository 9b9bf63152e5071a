/*
 * Tests the services that touch the world outside the engine: path resolution, stored preferences,
 * fetching and opening external addresses. Files go into temporary folders, and web requests go to
 * a small loopback server started by Serve. A fetch finishes only while the host steps a frame, so
 * Await alternates frames with short sleeps until the request is done. Prefs and
 * ExternalUrl.Launcher are shared static state: the preference tests open their own file first,
 * and the address test puts the old launcher back.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests;

public class ServicesTests
{
    [Theory]
    [InlineData("Table/mission.bytes", true)]
    [InlineData("a/./b/c.png", true)]
    [InlineData("a\\b\\c.png", true)]
    [InlineData("../escape.txt", false)]
    [InlineData("a/../../escape.txt", false)]
    [InlineData("a/../b.txt", false)]        // ".." is refused even when it would stay inside
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/windows/win.ini", false)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    public void Paths_from_outside_must_stay_inside_their_root(string relative, bool allowed)
    {
        var root = Path.Combine(Path.GetTempPath(), "zarvo-root");
        Assert.Equal(allowed, Paths.TryResolve(root, relative, out var full, out _));
        // The separator at the end matters: a bare prefix would also accept a sibling folder such
        // as "zarvo-root2". A refused path gives false from TryResolve and an exception from
        // Resolve.
        if (allowed) Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, full);
        else Assert.Throws<UnsafePathException>(() => Paths.Resolve(root, relative));
    }

    [Fact]
    public void Stored_preferences_survive_a_reload_and_an_unreadable_file_starts_empty()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-prefs").FullName;
        var file = Path.Combine(dir, "prefs.json");
        Prefs.Open(file);
        Prefs.SetInt("EnableSound", 0);
        Prefs.SetString("name", "小明");
        // Opening the file again replaces the values in memory with those on disk, so the two
        // changes must have been written without a separate save call.
        Prefs.Open(file);
        // The fallback 1 differs from the stored 0, so a lost value would show.
        Assert.Equal(0, Prefs.GetInt("EnableSound", 1));
        Assert.Equal("小明", Prefs.GetString("name"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));

        File.WriteAllText(file, "{ not json");
        Prefs.Open(file);
        Assert.Equal(1, Prefs.GetInt("EnableSound", 1));
    }

    [Theory]
    [InlineData("""{"EnableSound":0,"EnableSound":1}""")]
    [InlineData("[]")]
    [InlineData("\"loud\"")]
    [InlineData("null")]
    [InlineData("""{"EnableSound":0,""")]
    public void Stored_preferences_that_are_not_one_object_give_the_defaults_once_and_the_next_change_repairs_them(string content)
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-prefs").FullName;
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, content);
        // Capturing starts before Open, so the warning about the file is caught whether it comes
        // from Open or from a later read.
        using var log = new LogCapture();
        Prefs.Open(file);
        // Every later call answers; none throws.
        Assert.Equal(1, Prefs.GetInt("EnableSound", 1));
        Assert.False(Prefs.HasKey("EnableSound"));
        Assert.Equal("x", Prefs.GetString("EnableSound", "x"));
        // Three reads have been made by now and there is still just one warning, naming the file.
        Assert.Single(log.Warnings, w => w.Contains(file));

        // One change is enough to replace the bad content with a readable file. The reload below
        // finds the new key, and EnableSound still falls back to its default.
        Prefs.SetInt("EnableMusic", 0);
        Prefs.Open(file);
        Assert.Equal(0, Prefs.GetInt("EnableMusic", 1));
        Assert.Equal(1, Prefs.GetInt("EnableSound", 1));
        // Still the one warning from before: the second Open had nothing to complain about.
        Assert.Single(log.Warnings);
        Directory.Delete(dir, recursive: true);
    }

    static (HttpListener, string) Serve(Action<HttpListenerContext> handle)
    {
        // Port 0 lets the system pick a free port. The probe is stopped before the HttpListener
        // starts, because that needs the number in its prefix and the port to itself.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var prefix = $"http://127.0.0.1:{port}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(prefix);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending wait throw, and that is how this
                // background loop ends.
                try { ctx = await listener.GetContextAsync(); } catch { return; }
                // The handler only fills in status and body, and the loop closes the response for
                // it. Requests are served one after another.
                handle(ctx);
                ctx.Response.Close();
            }
        });
        return (listener, prefix);
    }

    static FetchRequest Await(HeadlessHost host, string url)
    {
        var req = Fetch.Get(url);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The frames are needed for the result to land, and the sleep leaves time for the
        // transfer. The deadline turns a hang into a failed assertion.
        while (!req.IsDone && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(5); }
        Assert.True(req.IsDone, "fetch did not finish");
        return req;
    }

    [Fact]
    public void Fetch_gives_bytes_for_200_and_an_error_text_never_bytes_otherwise()
    {
        using var host = new HeadlessHost();
        var (listener, prefix) = Serve(ctx =>
        {
            if (ctx.Request.Url!.AbsolutePath == "/Version.txt")
            {
                var body = "1.0.0\n3"u8.ToArray();
                ctx.Response.ContentLength64 = body.Length;
                ctx.Response.OutputStream.Write(body);
            }
            else ctx.Response.StatusCode = 404;
        });
        // Here the underscore is a real variable, so the listener is disposed at the end of the
        // test, before the host.
        using var _ = listener;

        var ok = Await(host, prefix + "Version.txt");
        Assert.Null(ok.Error);
        Assert.Equal("1.0.0\n3", ok.Text);
        Assert.Equal(1f, ok.Progress);

        var missing = Await(host, prefix + "nothing.txt");
        Assert.Null(missing.Bytes);
        Assert.Contains("404", missing.Error);

        var file = Path.Combine(Directory.CreateTempSubdirectory("zarvo-fetch").FullName, "a.txt");
        File.WriteAllText(file, "local");
        Assert.Equal("local", Await(host, new Uri(file).AbsoluteUri).Text);
        Assert.Contains("not found", Await(host, new Uri(file + ".gone").AbsoluteUri).Error);
        // A scheme that is not supported ends as a request with an error, not as an exception from
        // Get.
        Assert.NotNull(Await(host, "ftp://example.invalid/x").Error);
    }

    [Fact]
    public void Fetch_completion_arrives_on_the_main_thread_during_a_frame()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(Directory.CreateTempSubdirectory("zarvo-fetch").FullName, "a.txt");
        File.WriteAllText(file, "x");
        int mainThread = Environment.CurrentManagedThreadId, seenOn = -1;
        var req = Fetch.Get(new Uri(file).AbsoluteUri);
        // Subscribing after Get is early enough, because completion waits for a frame and none has
        // run yet.
        req.Completed += _ => seenOn = Environment.CurrentManagedThreadId;
        // Long enough for a small local read to finish in the background, so the next check would
        // catch a completion that did not wait.
        Thread.Sleep(200);
        Assert.False(req.IsDone);           // nothing lands outside a frame
        host.Step();
        Assert.True(req.IsDone);
        Assert.Equal(mainThread, seenOn);
    }

    [Theory]
    [InlineData("https://example.com/app.apk", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/app", false)]
    [InlineData("--help", false)]
    public void External_addresses_open_only_when_absolute_http_or_https(string url, bool opens)
    {
        var opened = new List<string>();
        var saved = ExternalUrl.Launcher;
        // The launcher is swapped for a list, so nothing is really opened and the calls can be
        // counted. The finally block restores it for other tests.
        ExternalUrl.Launcher = opened.Add;
        try
        {
            Assert.Equal(opens, ExternalUrl.Open(url));
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally { ExternalUrl.Launcher = saved; }
    }
}
