using System.Net;
using System.Text;
using Engine;
using UpdateState = VersionCheck.UpdateState;

namespace Client.Tests.Update;

/// <summary>An update server that stalls, never ends a body, or moves to a newer version while the client updates.</summary>
public class HostileUpdateTests : IDisposable
{
    readonly UpdateRig _rig = new();
    readonly int _stall = AppSettings.UpdateStallSeconds;

    public HostileUpdateTests() => AppSettings.UpdateStallSeconds = 1;

    public void Dispose()
    {
        AppSettings.UpdateStallSeconds = _stall;
        _rig.Dispose();
    }

    /// <summary>Starts the update and confirms it; then waits for the next dialog.</summary>
    void UpdateUntilDialog()
    {
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        Assert.True(_rig.Until(() => _rig.DialogShown, seconds: 60), $"no dialog; state {_rig.State}");
    }

    void AssertFailedKeepingWhatLanded()
    {
        Assert.Equal(UpdateState.eUpdateError, _rig.State);
        Assert.Equal("更新失败，请重试", _rig.Box.Content);
        Assert.Equal(_rig.ServerFiles["Table/a.bytes"].Text, _rig.HotText("Table/a.bytes"));   // landed before the bad file
        Assert.Null(_rig.HotText("c.txt"));
        Assert.Empty(Directory.EnumerateFiles(_rig.HotDir, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_download_that_stops_after_its_headers_fails_into_the_retry_dialog_and_the_retry_completes()
    {
        _rig.WriteTrees();
        _rig.Server.Answering = (path, response) =>
        {
            if (path != "c.txt") return false;
            response.ContentLength64 = Encoding.UTF8.GetByteCount(_rig.ServerFiles["c.txt"].Text);
            response.OutputStream.Write("new"u8);
            response.OutputStream.Flush();
            _rig.Server.Stopping.WaitHandle.WaitOne();
            return true;
        };
        UpdateUntilDialog();

        AssertFailedKeepingWhatLanded();
        Assert.Contains(_rig.Logs, l => l.Contains("c.txt") && l.Contains("no data for 1 s"));

        _rig.Server.Answering = null;
        _rig.PressOK();
        _rig.UntilMain();
        foreach (var path in UpdateRig.Changed) Assert.Equal(_rig.ServerFiles[path].Text, _rig.HotText(path));
    }

    [Fact]
    public void A_body_that_never_ends_is_cut_just_past_its_listed_size()
    {
        _rig.WriteTrees();
        long sent = 0;
        _rig.Server.Answering = (path, response) =>
        {
            if (path != "c.txt") return false;
            response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            try
            {
                // Bounded, so a client that reads on for ever still ends the test: 1 GiB would have been taken whole.
                while (sent < 1L << 30 && !_rig.Server.Stopping.IsCancellationRequested)
                {
                    response.OutputStream.Write(chunk);
                    sent += chunk.Length;
                }
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            return true;
        };
        UpdateUntilDialog();

        AssertFailedKeepingWhatLanded();
        Assert.Contains(_rig.Logs, l => l.Contains("c.txt") && l.Contains("more than the 6 bytes expected"));
        // The client let go after the first piece; the rest stayed in the socket buffers, never in its memory.
        Assert.True(Interlocked.Read(ref sent) < 64L << 20, $"{sent} bytes were taken");
    }

    [Fact]
    public void A_server_that_moves_to_a_newer_version_during_the_update_is_checked_again_and_the_newer_files_fetched()
    {
        _rig.WriteTrees();
        int lists = 0;
        _rig.Server.Answering = (path, _) =>
        {
            // The end of the update asks for the list again: by then the server has version 3.
            if (path == "FileList.txt" && ++lists == 2)
            {
                _rig.ServerFiles["c.txt"] = ("newest cc", 3);
                _rig.ServerVersion = 3;
                _rig.WriteServerTree();
            }
            return false;
        };
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        // The check starts over and asks again before fetching version 3.
        _rig.UntilDialog();
        Assert.Equal(UpdateState.eReadyDownload, _rig.State);
        Assert.NotEqual("smd5,3,1,1.7.0\n", _rig.HotText("Version.txt"));
        _rig.PressOK();
        _rig.UntilMain();

        Assert.Contains(_rig.Logs, l => l.Contains("changed during the update") && l.Contains("checking again"));
        Assert.Equal("smd5,3,1,1.7.0\n", _rig.HotText("Version.txt"));
        foreach (var path in UpdateRig.Changed) Assert.Equal(_rig.ServerFiles[path].Text, _rig.HotText(path));
        Assert.Equal(File.ReadAllText(Path.Combine(_rig.TreeDir, "FileList.txt")), _rig.HotText("FileList.txt"));
    }

    [Fact]
    public void A_version_file_that_names_another_version_at_the_end_is_not_stored()
    {
        _rig.WriteTrees();
        int versions = 0;
        _rig.Server.Answering = (path, response) =>
        {
            // Only the version file moves: the list still describes version 2.
            if (path != "Version.txt" || ++versions != 2) return false;
            var body = "smd5,3,1,1.7.0\n"u8.ToArray();
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            return true;
        };
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilDialog();
        Assert.Equal(UpdateState.eReadyDownload, _rig.State);
        Assert.Null(_rig.HotText("Version.txt"));
        _rig.PressOK();
        _rig.UntilMain();

        Assert.Contains(_rig.Logs, l => l.Contains("not version 2") && l.Contains("checking again"));
        Assert.Equal(File.ReadAllText(Path.Combine(_rig.TreeDir, "Version.txt")), _rig.HotText("Version.txt"));
    }
}
