/*
 * Runs the client's update check from start scene to main scene and checks both sides: the dialogs
 * and labels a player sees, and the requests and files that result. A test adjusts the rig's
 * versions or files, writes the trees, calls Start, then alternates between waiting for a dialog
 * and pressing a button. Faults are put in after WriteTrees, because that call writes the file
 * lists and addresses anew. The folders outlive a Start, so a second Start in one test shows what
 * an interrupted update left behind.
 */
using UpdateState = VersionCheck.UpdateState;

namespace Client.Tests.Update;

/// <summary>Whole starts of the client against the real update server on loopback, in temp folders.</summary>
public class VersionCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folders and
    /// server, and Dispose puts back the static paths and hooks the rig replaced.
    /// </summary>
    readonly UpdateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_a_newer_version_the_game_starts_after_asking_only_for_the_address_and_the_version()
    {
        // Equal to the package's version 1, so there is nothing to update.
        _rig.ServerVersion = 1;
        _rig.WriteTrees();
        _rig.Start();

        _rig.Host!.Advance(0.9);
        Assert.Equal(UpdateState.eNon, _rig.State); // the check waits a second first
        Assert.Empty(_rig.Requests());
        _rig.UntilMain();

        Assert.Equal(["config/ServerUrl.txt", "Version.txt"], _rig.Requests());
        Assert.False(Directory.Exists(_rig.HotDir));
    }

    [Fact]
    public void An_update_asks_first_then_fetches_the_changed_files_in_list_order_with_the_version_file_last()
    {
        _rig.WriteTrees();
        // Makes the question start with the mobile network warning. The hook is static, and the
        // rig's Dispose sets it back to false.
        VersionCheck.IsOnCarrierData = () => true;
        _rig.Start();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eReadyDownload, _rig.State);
        // The three changed files hold 8, 6 and 12 bytes, 26 in all, which is shown as 0KB.
        Assert.Equal("您当前使用的移动网络, 更新包大小: 0KB, 是否立即更新?", _rig.Box.Content);
        Assert.Equal("", _rig.Box.Title);
        Assert.Equal(("确 定", "取 消"), (_rig.Box.OKText.Value, _rig.Box.CancelText.Value));
        Assert.True(_rig.Box.OKButton.ActiveSelf && _rig.Box.CanelButton.ActiveSelf && !_rig.Box.OnlyOKButton.ActiveSelf);
        Assert.True(_rig.Until(() => _rig.Label.StartsWith("您当前使用的移动网络", StringComparison.Ordinal)));

        _rig.PressOK();
        Assert.False(_rig.DialogShown);
        var labels = new List<string>();
        // The label belongs to the start scene, so it is read only while the main scene is not
        // active. A label is added only when it differs from the last one, which leaves one entry
        // per change.
        _rig.Until(() => _rig.InMainScene, () => { if (!_rig.InMainScene && labels.LastOrDefault() != _rig.Label) labels.Add(_rig.Label); });
        Assert.True(_rig.InMainScene);

        // The list and the version file are asked for twice: once to decide what to fetch, and
        // once more after the files. Those two closing requests and the three files make up the 5
        // in the progress label.
        Assert.Equal(["config/ServerUrl.txt", "Version.txt", "FileList.txt", .. UpdateRig.Changed, "FileList.txt", "Version.txt"], _rig.Requests());
        foreach (var path in UpdateRig.Changed) Assert.Equal(_rig.ServerFiles[path].Text, _rig.HotText(path));
        Assert.Null(_rig.HotText("same.bytes"));
        Assert.Equal(File.ReadAllText(Path.Combine(_rig.TreeDir, "Version.txt")), _rig.HotText("Version.txt"));
        Assert.Empty(Directory.EnumerateFiles(_rig.HotDir, "*.tmp", SearchOption.AllDirectories));

        var progress = labels.Where(l => l.StartsWith("正在更新", StringComparison.Ordinal)).ToList();
        Assert.Equal("正在更新(0/5)", progress[0]);
        // The counts have one digit, so text order is number order, and a sorted list equal to the
        // recorded one means the progress never went backwards.
        Assert.Equal(progress.OrderBy(l => l, StringComparer.Ordinal), progress);
        Assert.Contains("正在更新(4/5)", progress);
    }

    [Fact]
    public void A_missing_file_fails_with_the_retry_dialog_and_the_retry_resumes_at_that_file()
    {
        _rig.WriteTrees();
        // This is the last changed file in list order, so the other two have landed by the time it
        // fails.
        _rig.Server.Missing.Add("scene/s1/b.zpack");
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eUpdateError, _rig.State);
        Assert.Equal("更新失败，请重试", _rig.Box.Content);
        Assert.Equal(("重 试", "退 出"), (_rig.Box.OKText.Value, _rig.Box.CancelText.Value));
        Assert.Equal(_rig.ServerFiles["c.txt"].Text, _rig.HotText("c.txt")); // what landed before the failure stays
        Assert.True(_rig.Until(() => _rig.Label == ""));

        _rig.Server.Missing.Clear();
        // Marks the end of the first attempt, so that the slice below holds only what the retry
        // asked for.
        int before = _rig.Requests().Length;
        _rig.PressOK();
        _rig.Host!.Step(2);
        Assert.StartsWith("正在更新(", _rig.Label); // the count shows again at once, though it has not moved
        _rig.UntilMain();

        Assert.Equal(["scene/s1/b.zpack", "FileList.txt", "Version.txt"], _rig.Requests()[before..]);
        Assert.Equal(_rig.ServerFiles["scene/s1/b.zpack"].Text, _rig.HotText("scene/s1/b.zpack"));
    }

    [Fact]
    public void Quitting_after_a_failure_keeps_what_landed_and_the_next_start_skips_it()
    {
        // Two versions ahead of the package while the changed files carry version 2. This leaves a
        // version between the two for the interrupted update to record.
        _rig.ServerVersion = 3;
        _rig.WriteTrees();
        _rig.Server.Missing.Add("scene/s1/b.zpack");
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilDialog();
        _rig.PressCancel();

        Assert.True(Engine.Runtime.QuitRequested);
        // The recorded version is one below the server's: 3 - 1 = 2. That is newer than the
        // package's 1, so the next start keeps the folder and the files in it.
        Assert.Equal("0,2\n", _rig.HotText("Version.txt"));
        // The stored list mixes the unchanged file's line at version 1 with the new lines of the
        // two files that landed; the failed file has no line. Both sides are sorted before
        // comparing, so the order of lines in the file does not matter.
        string[] landed = [UpdateRig.ListLine("same.bytes", "unchanged", 1), .. new[] { "Table/a.bytes", "c.txt" }.Select(p => UpdateRig.ListLine(p, _rig.ServerFiles[p].Text, 2))];
        Assert.Equal(landed.Order(StringComparer.Ordinal), _rig.HotText("FileList.txt")!.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));

        _rig.Server.Missing.Clear();
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilMain();

        // Start clears the request log, so these are the second start's requests alone, and only
        // the file that failed is fetched.
        Assert.Equal(["config/ServerUrl.txt", "Version.txt", "FileList.txt", "scene/s1/b.zpack", "FileList.txt", "Version.txt"], _rig.Requests());
        foreach (var path in UpdateRig.Changed) Assert.Equal(_rig.ServerFiles[path].Text, _rig.HotText(path));
    }

    [Fact]
    public void Quitting_after_a_failure_of_a_one_version_update_fetches_everything_again_on_the_next_start()
    {
        _rig.WriteTrees();
        _rig.Server.Missing.Add("scene/s1/b.zpack");
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilDialog();
        _rig.PressCancel();
        // With the server at version 2, one below it is 1, the package's own version, so the
        // record does not mark the folder as newer.
        Assert.Equal("0,1\n", _rig.HotText("Version.txt"));

        _rig.Server.Missing.Clear();
        _rig.Start();
        _rig.UntilDialog();
        Assert.False(Directory.Exists(_rig.HotDir)); // version 1 is no newer than the package: the folder went
        _rig.PressOK();
        _rig.UntilMain();

        Assert.Equal(["config/ServerUrl.txt", "Version.txt", "FileList.txt", .. UpdateRig.Changed, "FileList.txt", "Version.txt"], _rig.Requests());
    }

    [Theory]
    [InlineData("same size, other bytes")]
    [InlineData("longer than the list says")]
    public void A_file_that_differs_from_its_list_line_is_not_stored_and_fails_the_download(string fault)
    {
        _rig.WriteTrees();
        var served = Path.Combine(_rig.TreeDir, "c.txt");
        // The list was already written for "new cc", 6 bytes. "new cd" has the same size and fails
        // only on its MD5, while "new cc!" is 7 bytes and exceeds the listed size.
        File.WriteAllText(served, fault.StartsWith("same") ? "new cd" : "new cc!");
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressOK();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eUpdateError, _rig.State);
        Assert.Null(_rig.HotText("c.txt"));
        Assert.Empty(Directory.EnumerateFiles(_rig.HotDir, "*.tmp", SearchOption.AllDirectories));
        Assert.Contains(_rig.Logs, l => l.StartsWith("download c.txt error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../prefs.json,{0},3,2", "'..' in path")]
    [InlineData("Table/../../prefs.json,{0},3,2", "'..' in path")]
    [InlineData("/etc/prefs.json,{0},3,2", "absolute path")]
    [InlineData("Table/,{0},3,2", "names a folder")]
    [InlineData("Version.txt,{0},3,2", "names one of the version files")]
    [InlineData("Table/a.bytes,{0},3,2\nTable/./a.bytes,{0},3,2", "repeats a path")]
    [InlineData("Table/a.bytes,{0},three,2", "not path,MD5,size,version")]
    public void A_server_list_line_that_does_not_name_one_file_inside_the_hot_update_folder_is_a_connection_error(string lines, string why)
    {
        // The slot {0} takes a well-formed MD5, so each line is refused for the reason named
        // beside it and not for a bad hash.
        _rig.WriteTrees(string.Format(lines, UpdateRig.Md5("abc")) + "\n");
        var prefs = Path.Combine(_rig.DataDir, "prefs.json");
        // Lies one folder above the hot update folder, exactly where the paths with '..' would
        // lead, so unchanged content shows that nothing was written through them.
        UpdateRig.WriteText(_rig.DataDir, "prefs.json", "{}");
        _rig.Start();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eConnectError, _rig.State);
        Assert.Equal("连接更新服务器失败，请重试", _rig.Box.Content);
        Assert.Contains(_rig.Logs, l => l.StartsWith("Obtain remote file list error", StringComparison.Ordinal) && l.Contains(why));
        // The refusal comes before any file is requested, even for lines that name a listed file.
        Assert.Equal(["config/ServerUrl.txt", "Version.txt", "FileList.txt"], _rig.Requests());
        Assert.Equal("{}", File.ReadAllText(prefs));
    }

    [Fact]
    public void An_unreachable_server_asks_to_retry_which_starts_over_and_quitting_writes_nothing()
    {
        _rig.WriteTrees();
        // A port that was just found free has no listener, so the connection fails.
        var dead = $"http://127.0.0.1:{LocalServer.UpdateServer.FreePort()}";
        _rig.WritePackageServerUrl(dead);
        _rig.Start();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eConnectError, _rig.State);
        Assert.Equal(("重 试", "退 出"), (_rig.Box.OKText.Value, _rig.Box.CancelText.Value));
        Assert.Contains(_rig.Logs, l => l.StartsWith("ReadServerUrl error : ", StringComparison.Ordinal));

        // The address is corrected while the dialog is open. The retry can succeed only if it
        // reads the address file again.
        _rig.WritePackageServerUrl(_rig.Server.BaseAddress);
        _rig.PressOK();
        _rig.UntilDialog();
        Assert.Equal(UpdateState.eReadyDownload, _rig.State); // started over from the address

        _rig.WritePackageServerUrl(dead);
        _rig.Start();
        _rig.UntilDialog();
        _rig.PressCancel();
        Assert.True(Engine.Runtime.QuitRequested);
        Assert.False(Directory.Exists(_rig.HotDir));
    }

    [Fact]
    public void The_hot_update_address_is_read_first_and_the_server_can_move_the_check_elsewhere_at_once()
    {
        _rig.WriteTrees();
        // The package's address leads nowhere, so reaching the download question proves that the
        // one in the hot update folder was used.
        _rig.WritePackageServerUrl($"http://127.0.0.1:{LocalServer.UpdateServer.FreePort()}");
        // Its job is to announce the rig's server as the new address; its tree path names a folder
        // the rig never creates.
        using var first = new LocalServer.UpdateServer(Path.Combine(_rig.TreeDir, "nothing")) { Announce = _rig.Server.BaseAddress };
        _rig.SeedHotServerUrl(first.BaseAddress);
        _rig.Start();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eReadyDownload, _rig.State);
        // The server adds to this list from its own threads, so it is read under the same lock the
        // rig uses.
        lock (first.Requests) Assert.Equal(["config/ServerUrl.txt"], first.Requests);
        // The address file is not asked for again after the move: the check goes straight on to
        // the version.
        Assert.Equal(["Version.txt", "FileList.txt"], _rig.Requests());
        Assert.Equal(_rig.Server.BaseAddress, _rig.Check.m_strFtpServerURL);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/download.html", true)]
    [InlineData("file:///etc/passwd", false)]
    public void Too_old_an_app_offers_only_the_download_page_and_quits(string appUrl, bool opened)
    {
        // The rig's default, 1.7.0, lets the other tests update normally; this higher one sends
        // the client to the download page.
        _rig.ServerAppVersion = "1.8.0";
        _rig.WriteTrees();
        UpdateRig.WriteText(_rig.TreeDir, "config/ServerUrl.txt", $"http://127.0.0.1:1\n{appUrl}\n"); // the server names the page
        _rig.Start();
        _rig.UntilDialog();

        Assert.Equal(UpdateState.eUpdateGameApp, _rig.State);
        Assert.Equal("客户端有新版本，请到官网下载。", _rig.Box.Content);
        Assert.True(_rig.Box.OnlyOKButton.ActiveSelf && !_rig.Box.OKButton.ActiveSelf);
        _rig.PressOnlyOK();

        // The file address is not passed to the launcher, yet the client quits in both cases.
        Assert.Equal(opened ? new[] { appUrl } : [], _rig.Opened);
        Assert.True(Engine.Runtime.QuitRequested);
    }
}
