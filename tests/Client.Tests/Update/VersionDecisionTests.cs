/*
 * Checks which state an update check settles in for given version texts, along with a few helpers
 * around it. The table-driven test writes the version files through an UpdateRig, starts the
 * check, polls until one of four settled states is reached, then compares the state, the
 * hot-update folder and the requests made. The other tests call static helpers or the file-list
 * parser directly. xUnit builds a new instance for each case, so each row gets its own rig and
 * Dispose takes it down.
 */
using Engine;
using UpdateState = VersionCheck.UpdateState;

namespace Client.Tests.Update;

/// <summary>The three version files in, the check's next state out.</summary>
public class VersionDecisionTests : IDisposable
{
    readonly UpdateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The four states a row may expect. Polling stops at any of them, so a new expected state must
    /// also join the settled list in the test below.
    /// </summary>
    const UpdateState App = UpdateState.eUpdateGameApp, Start = UpdateState.eUpdateFinish,
        Ask = UpdateState.eReadyDownload, Refused = UpdateState.eConnectError;

    /// <summary>name, server Version.txt, package Version.txt, hot-update Version.txt (null: none), whether the hot-update
    /// folder holds a file list, the installed app version, the state reached, whether the hot-update folder is left.</summary>
    public static TheoryData<string, string, string, string?, bool, string, UpdateState, bool> Cases => new()
    {
        { "server app 1.8.0 against 1.7.5", "s,2,0,1.8.0", "p,1,1", null, false, "1.7.5", App, false },
        { "server app 1.7.6 against 1.7.5", "s,2,0,1.7.6", "p,1,1", null, false, "1.7.5", Start, false },
        { "server app 1.7.5 against 1.7.5", "s,2,0,1.7.5", "p,1,1", null, false, "1.7.5", Ask, false },
        { "server app 2.0.0 against 1.9.9", "s,2,0,2.0.0", "p,1,1", null, false, "1.9.9", App, false },
        { "no server app version", "s,2", "p,1", null, false, "1.7.0", Ask, false },
        { "server protocol 0 skips the protocol check", "s,2,0,1.7.0", "p,1,0", null, false, "1.7.0", Ask, false },
        { "protocol 3 against package 2 and hot-update 3", "s,2,3,1.7.0", "p,1,2", "h,1,3", true, "1.7.0", Ask, false },
        { "protocol 3 against package 2", "s,2,3,1.7.0", "p,1,2", null, false, "1.7.0", App, false },
        { "hot-update 12 and package 12", "s,12,1", "p,12,1", "h,12,1", true, "1.7.0", Start, false },
        { "hot-update 13 over package 12, server 13", "s,13,1", "p,12,1", "h,13,1", true, "1.7.0", Start, true },
        { "hot-update 12 over package 11, server 13", "s,13,1", "p,11,1", "h,12,1", true, "1.7.0", Ask, true },
        { "hot-update without a file list", "s,13,1", "p,12,1", "h,13,1", false, "1.7.0", Ask, false },
        { "hot-update version not an integer", "s,1,1", "p,1,1", "h,x,y", true, "1.7.0", Start, false },
        { "hot-update protocol not an integer counts 0", "s,13,2", "p,12,1", "h,13,x", true, "1.7.0", App, true },
        { "server version not an integer", "s,two,1,1.7.0", "p,1,1", null, false, "1.7.0", Refused, false },
        { "server version missing", "s", "p,1,1", null, false, "1.7.0", Refused, false },
        { "server protocol not an integer", "s,2,one,1.7.0", "p,1,1", null, false, "1.7.0", Refused, false },
        { "server app version of two parts", "s,2,1,1.7", "p,1,1", null, false, "1.7.0", Refused, false },
        { "server app version not integers", "s,2,1,1.x.0", "p,1,1", null, false, "1.7.0", Refused, false },
        { "package version not an integer", "s,2,1,1.7.0", "p,x,1", null, false, "1.7.0", Refused, false },
    };

    /// <summary>
    /// A version line reads name, version, protocol, app version. With server protocol 3 and
    /// package protocol 2 the result is App, but a hot-update file with protocol 3 turns it into
    /// Ask, even though that folder is gone afterwards because its version 1 is no newer than the
    /// package's 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_versions_decide_the_next_state(string _, string server, string package, string? hot, bool hotList,
        string installed, UpdateState expected, bool hotKept)
    {
        // The trees are laid down first, so that the row's own Version.txt lines are the last ones
        // written.
        _rig.WriteTrees();
        File.WriteAllText(Path.Combine(_rig.TreeDir, "Version.txt"), server + "\n");
        File.WriteAllText(Path.Combine(_rig.PackageDir, "Version.txt"), package + "\n");
        if (hot != null) UpdateRig.WriteText(_rig.HotDir, "Version.txt", hot + "\n");
        // An empty list is enough, since the rows turn on whether the file exists. Without it,
        // hot-update 13 over package 12 is dropped and server 13 leads to Ask instead of Start.
        if (hotList) UpdateRig.WriteText(_rig.HotDir, "FileList.txt", "");
        UpdateRig.WriteText(_rig.DataDir, "prefs.json", "{}");
        _rig.Start();
        // Set before polling begins, so that the row's app version is in place for the comparison.
        _rig.Check.m_strAppVersion = installed;

        UpdateState[] settled = [App, Start, Ask, Refused];
        // The message is built after Until returns, so it names the state in which polling gave
        // up.
        Assert.True(_rig.Until(() => settled.Contains(_rig.State)), $"still in {_rig.State}");

        Assert.Equal(expected, _rig.State);
        Assert.Equal(hotKept, Directory.Exists(_rig.HotDir));
        Assert.True(File.Exists(Path.Combine(_rig.DataDir, "prefs.json"))); // only the hot-update folder is ever cleared
        Assert.Equal(expected == Ask, _rig.Requests().Contains("FileList.txt"));
    }

    [Fact]
    public void Only_the_hot_update_folder_itself_may_be_deleted()
    {
        UpdateRig.WriteText(_rig.HotDir, "Table/a.bytes", "a");
        UpdateRig.WriteText(_rig.DataDir, "logs/client.log", "log");

        Assert.False(VersionCheck.DeleteHotUpdateFolder(_rig.DataDir));
        Assert.False(VersionCheck.DeleteHotUpdateFolder(Path.Combine(_rig.HotDir, "Table")));
        // This path starts inside the allowed folder but climbs out of it, so comparing only the
        // beginning of the text would let it through.
        Assert.False(VersionCheck.DeleteHotUpdateFolder(Path.Combine(_rig.HotDir, "..")));
        // Checked before the permitted deletion below, to show that the refused calls removed
        // nothing.
        Assert.True(File.Exists(Path.Combine(_rig.HotDir, "Table", "a.bytes")));

        // A trailing slash still names the same folder and must be accepted.
        Assert.True(VersionCheck.DeleteHotUpdateFolder(Paths.HotUpdatePlatform + "/"));
        Assert.False(Directory.Exists(_rig.HotDir));
        Assert.True(File.Exists(Path.Combine(_rig.DataDir, "logs", "client.log")));
    }

    /// <summary>
    /// Amounts up to 1,000,000 are divided by 1024, larger ones by 1,048,576, and fractions are
    /// cut. So 1,000,000 gives 976KB, while one byte more gives 0.95 and shows as 0MB.
    /// </summary>
    [Theory]
    [InlineData(0L, "更新包大小: 0KB")]
    [InlineData(1_000_000L, "更新包大小: 976KB")]
    [InlineData(1_000_001L, "更新包大小: 0MB")]
    [InlineData(2_097_151L, "更新包大小: 1MB")]
    [InlineData(5_000_000_000, "更新包大小: 4768MB")]
    public void The_size_text_cuts_the_quotient(long total, string expected) => Assert.Equal(expected, VersionCheck.SizeText(total));

    /// <summary>
    /// Parsing stops at the first field that fails and keeps what came before: "a,b,12,three" keeps
    /// length 12 but is not valid, and "a,b,twelve,3" leaves both numbers at 0.
    /// </summary>
    [Theory]
    [InlineData("Table/a.bytes,0cc175b9,12,3", "Table/a.bytes", "0cc175b9", 12, 3, true)]
    [InlineData("a,b,-1,-2", "a", "b", -1, -2, true)]
    [InlineData("a,b,12,3,extra", "a", "b", 12, 3, true)]
    [InlineData("a,b,12", "a", "b", 12, 0, false)]
    [InlineData("a,b,twelve,3", "a", "b", 0, 0, false)]
    [InlineData("a,b,12,three", "a", "b", 12, 0, false)]
    [InlineData("a", "a", "", 0, 0, false)]
    [InlineData("", "", "", 0, 0, false)]
    public void A_file_list_line_parses_as_far_as_it_reads(string line, string path, string md5, int length, int version, bool valid)
    {
        var info = new AssetVersionInfo(line);
        Assert.Equal((path, md5, length, version, valid), (info.Path, info.MD5, info.Length, info.Version, info.Valid));
        // The length counts characters plus a fixed 8, for invalid lines too: the first row gives
        // 13 + 8 + 8 = 29.
        Assert.Equal(path.Length + md5.Length + 8, info.AssetLength());
        // A fifth field is accepted but not held in the parsed values, so the round trip is
        // limited to lines of exactly four.
        if (valid && line.Split(',').Length == 4)
        {
            Assert.Equal(line, info.ToString());
            var again = new AssetVersionInfo(info.ToString());
            Assert.Equal((info.Path, info.MD5, info.Length, info.Version, true), (again.Path, again.MD5, again.Length, again.Version, again.Valid));
        }
    }
}
