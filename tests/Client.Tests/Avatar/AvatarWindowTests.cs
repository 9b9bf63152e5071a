/*
 * Plays one new account's path through the client in a real window, from login to a snapshot of
 * the dressed avatar. A single test builds the scene, then goes stage by stage, each stage needing
 * what the one before it left: the connection, the login, the created role, the loaded avatar.
 * Progress comes from running frames, so the helpers pump the window until a condition holds.
 * Package paths, the bundle key and the table reader are static, so they are saved first and put
 * back in the finally block.
 */
using Engine.Tests;
using System.Numerics;
using Engine;
using LocalServer;

namespace Client.Tests;

/// <summary>
/// In a window, against the local game server and the built package: a new account gets the role-creation carousel,
/// creates a role, and opens the own-character panel with the role's dressed avatar and a snapshot of it.
/// </summary>
public class AvatarWindowTests
{
    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame, and
    /// once more after the loop, so one that turns true on the last frame still passes. Otherwise
    /// the test fails with the text in "what".
    /// </summary>
    static void FramesUntil(WindowHost host, Func<bool> condition, string what, int maxFrames = 450)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) host.Frame();
        Assert.True(condition(), $"never happened: {what}");
    }

    /// <summary>
    /// Asks for the capture at the next frame number, then runs two frames so that frame is over
    /// before the file is looked for.
    /// </summary>
    static void Screenshot(WindowHost host, string path)
    {
        host.ScreenshotAfter(path, Time.FrameCount + 1);
        host.Frame();
        host.Frame();
        Assert.True(File.Exists(path), path);
    }

    [Fact]
    public void A_new_player_creates_a_role_and_sees_it_dressed_in_the_own_character_panel()
    {
        // A false answer ends the test as passed, before anything exists that would need cleaning
        // up.
        if (!WindowTestSupport.RequireDisplay()) return;
        var package = WindowTestSupport.BuiltPackage();
        var temp = Directory.CreateTempSubdirectory("zarvo-avatar-window").FullName;
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string oldPackage = Paths.PackageRoot, oldData = Paths.DataRoot, oldKey = AppSettings.BundleKey;
        var oldReader = TablePool.FileReader;
        // Port 0 lets the system pick a free port; the client reads the chosen one from
        // server.Port below. The data folder is a fresh temporary one, which is why the login
        // meets an account with no role.
        using var server = new GameServer(new GameServerOptions
        {
            DataDir = Path.Combine(temp, "server"), PlatformDir = Path.Combine(package, Paths.Platform), Port = 0,
        });
        try
        {
            Paths.PackageRoot = package;
            Paths.DataRoot = Path.Combine(temp, "client");
            AppSettings.Load(Path.Combine(package, "settings.json"));
            TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
            using var host = new WindowHost("avatar", 1280, 720, resizable: false);

            Network network = null!;
            UIRoot root = null!;
            UIImage thumb = null!;
            GeneratorToyTexture snapshots = null!;
            Runtime.Build(() =>
            {
                var camera = new GameObject("Main Camera").AddComponent<Camera>();
                // Clears one bit of the mask: the main camera draws every layer but the snapshot
                // one, so a toy placed there for its picture does not appear in the window.
                camera.CullingMask = ~(1 << GeneratorToyTexture.SnapshotLayer);
                new GameObject("AssetLoader").AddComponent<ZarvoAsset.Asset>();
                new GameObject("TablePool").AddComponent<TablePool>();
                network = new GameObject("Network").AddComponent<Network>();
                network.Port = server.Port;
                new GameObject("PlayerData").AddComponent<PlayerData>();
                var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
                root = new GameObject("UIRoot").AddComponent<UIRoot>();
                root.CreatePanel = CreateUI.Build(canvas.Transform);
                root.RolePanel = RoleUI.Build(canvas.Transform);
                var rt = (RectTransform)GameObject.CreateUI("Snapshot", canvas.Transform).Transform;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(200, 200);
                rt.AnchoredPosition = new Vector2(120, -150);
                thumb = rt.GameObject.AddComponent<UIImage>();
                thumb.Color = Color.White;
                thumb.GameObject.SetActive(false);
                snapshots = GeneratorToyTexture.Build(null);
            });

            host.Frame();
            network.CreateNet().Connect();
            FramesUntil(host, () => network.State == Network.NetworkState.Connected, "connected");
            // Sent only once the state is Connected, since the login needs an open link.
            network.SendCmd(new RequestLogin { param = "start_avatar_window" });
            FramesUntil(host, () => root.CreatePanel.GameObject.ActiveSelf, "the role-creation panel");
            var create = root.CreatePanel;
            host.Frame();
            create.OnRight();
            host.Frame();
            Screenshot(host, Path.Combine(shots, "create-role.png"));
            Assert.Equal(1, create.CurrentRole);
            Assert.NotNull(create.RoleImage.Sprite);

            create.inputBox.Text = "小蹦蹦";
            create.OnCreateButton();
            // The role is awaited in the player model because creating it takes a round trip to
            // the server.
            FramesUntil(host, () => PlayerData.Instance?.Role != null, "the created role");
            var role = PlayerData.Instance!.Role!;
            Assert.Equal("小蹦蹦", role.name);
            // The outfit is found by ids, not positions: the current role's entry, then its
            // cupboard 0. The parts hold dress ids, which the dress table turns into suit numbers
            // further down. A part4 of 0 would mean no torso is worn and leave the atlas check
            // without a subject.
            var worn = role.roleList.Find(r => r.id == role.curRoleId)!.cupboardList.Find(c => c.id == 0)!.partList!;
            Assert.NotEqual(0, worn.part4);

            root.ShowRoleUI();
            var toy = root.RolePanel.assembleToy;
            FramesUntil(host, () => toy.skeletonAnimation != null, "the dressed avatar");
            // The worn torso is drawn from its own suit's atlas, not the bare body's.
            var torsoSuit = DressTables.Instance.GetItem(worn.part4)!.suit;
            Assert.Equal($"avatar/suit{torsoSuit}/front.atlas.txt", AtlasKeyOf(toy, "torso"));

            for (int i = 0; i < 15; i++) host.Frame();
            Screenshot(host, Path.Combine(shots, "own-character.png"));

            // The snapshot is the test's own picture over the panel, so it comes after the panel's screenshot.
            thumb.GameObject.SetActive(true);
            // A part of 0 means nothing is worn there, so zeros are dropped and the snapshot gets
            // real dress ids only.
            var ids = new List<int> { worn.part1, worn.part2, worn.part3, worn.part4, worn.part5, worn.part6, worn.part7, worn.part8, worn.part9 };
            ids.RemoveAll(id => id == 0);
            Assert.True(snapshots.AddRenderTask(thumb, ids, role.curRoleId, AvatarView.Front));
            FramesUntil(host, () => thumb.Sprite != null, "the snapshot");
            host.Frame();
            Screenshot(host, Path.Combine(shots, "own-character-snapshot.png"));

            // Four bytes per pixel with alpha last: the loop reads bytes 3, 7, 11 and so on, and
            // px[3] is the first pixel's alpha. Many opaque pixels show that a figure was drawn, a
            // clear corner that the background was not filled.
            var px = thumb.Sprite!.Texture.ReadPixels();
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 200) opaque++;
            Assert.True(opaque > 3000, $"the snapshot has only {opaque} opaque pixels");
            Assert.Equal(0, px[3]); // the corner stays clear
        }
        finally
        {
            TablePool.FileReader = oldReader;
            Paths.PackageRoot = oldPackage;
            Paths.DataRoot = oldData;
            AppSettings.BundleKey = oldKey;
            server.Dispose();   // it writes its state when it stops: before the folder goes
            // A file still held open must not fail the test, so an IOException here is swallowed
            // and the folder may stay behind.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks the pool up backwards, from the atlas a slot draws to the key it was loaded under.
    /// With no matching entry, FirstOrDefault yields a default pair, whose key is null.
    /// </summary>
    static string? AtlasKeyOf(AssembleToy toy, string slot)
    {
        var atlas = toy.skeletonAnimation?.Skeleton?.FindSlot(slot)?.Attachment?.Region?.Origin.Atlas;
        return AssembleToy.AtlasPool.FirstOrDefault(kv => kv.Value == atlas).Key;
    }
}
