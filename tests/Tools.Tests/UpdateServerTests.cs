/*
 * Serves a small temporary tree through UpdateServer and fetches it over real HTTP. The tree is
 * written before the server starts, and the checks cover plain files, the one file whose content
 * is altered on the way out, and the paths answered with 404.
 */
using System.Net;
using LocalServer;

namespace Tools.Tests;

public class UpdateServerTests
{
    [Fact]
    public async Task Serves_the_tree_names_its_live_address_and_refuses_paths_outside_it()
    {
        var outside = Directory.CreateTempSubdirectory("zarvo-update").FullName;
        // The served root sits one level below the temporary folder, so secret.txt really exists
        // just outside it.
        var root = Directory.CreateDirectory(Path.Combine(outside, "tree")).FullName;
        File.WriteAllText(Path.Combine(root, "Version.txt"), "md5,3,1,1.7.0\n");
        Directory.CreateDirectory(Path.Combine(root, "Table"));
        File.WriteAllBytes(Path.Combine(root, "Table", "mission.bytes"), [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(root, "config"));
        File.WriteAllText(Path.Combine(root, "config", "ServerUrl.txt"), "http://127.0.0.1:1\nhttp://127.0.0.1:1/download.html\n");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "no");
        using var server = new UpdateServer(root);
        using var http = new HttpClient();

        Assert.Equal("md5,3,1,1.7.0\n", (await http.GetStringAsync(server.BaseAddress + "/Version.txt")));
        Assert.Equal([1, 2, 3], (await http.GetByteArrayAsync(server.BaseAddress + "/Table/mission.bytes")));
        var url = (await http.GetStringAsync(server.BaseAddress + "/config/ServerUrl.txt")).Split('\n');
        // The file on disk says port 1; the server puts its own address in the first line.
        Assert.Equal(server.BaseAddress, url[0]);
        Assert.Equal("http://127.0.0.1:1/download.html", url[1]); // the download page is the tree's own

        // %2E%2E is ".." in escaped form. It gets the same 404 as a file that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/%2E%2E/secret.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/nothing.txt")).StatusCode);
        // Version.txt is still on disk and was served above; listing it in Missing is enough to
        // make it answer 404.
        server.Missing.Add("Version.txt");
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseAddress + "/Version.txt")).StatusCode);
    }
}
