/*
 * Checks how the two character panels react to the player: the role carousel, the create request,
 * the avatar's outfit and which sub-screens hide each other. Each test makes an AvatarRig first,
 * then a Screens around it, builds a panel on its canvas, and steps the headless host so that
 * input, loading and sounds take effect. Sounds are recorded by name, which lets tests check their
 * order as well as the panels' state. The clip loader, the player data and the client factory are
 * static, so tests share them and the first and last are set back afterwards.
 */
using System.Numerics;
using Client.Tests.Net;
using Engine;
using protocol;

namespace Client.Tests;

/// <summary>The role-creation and own-character panels, driven by taps on their buttons like a player would.</summary>
public class CharacterScreenTests
{
    /// <summary>A canvas with the screen switcher, the player model and a sound log beside the rig.</summary>
    sealed class Screens : IDisposable
    {
        public readonly AvatarRig Rig;
        public readonly Canvas Canvas;
        public readonly UIRoot Root;
        public readonly List<string> Sounds = new();
        /// <summary>
        /// Runs inside the request for a sound, so a test can look at the state at that very moment
        /// and prove what happened before it.
        /// </summary>
        public Action<string>? OnSound;

        /// <summary>
        /// The rig must exist already, since its host steps these objects. The clip loader is
        /// replaced before the AudioManager is added, so no sound can reach the real loader.
        /// </summary>
        public Screens(AvatarRig rig)
        {
            Rig = rig;
            // Every sound asks for its clip by name; there is none, so nothing plays and the name is all we keep.
            AudioManager.ClipLoader = name =>
            {
                Sounds.Add(name);
                OnSound?.Invoke(name);
                return null;
            };
            new GameObject("AudioManager").AddComponent<AudioManager>();
            new GameObject("PlayerData").AddComponent<PlayerData>();
            Canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            // The tip starts inactive because it is only a template. The switcher gets it together
            // with the canvas as the root for tips, which is where the plant test looks for a
            // shown one.
            var tip = new GameObject("FloatWinTemplate", Canvas.Transform);
            tip.AddComponent<FloatWin>();
            tip.SetActive(false);
            Root = new GameObject("UIRoot").AddComponent<UIRoot>();
            Root.floatWin = tip;
            Root.floatWinRoot = Canvas.GameObject;
            // A sound repeats at most every 0.3 s, counted from the start of the run.
            rig.Host.Step(10);
        }

        /// <summary>Calls a panel's operation as its button would, then waits out the sound repeat limit.</summary>
        public void Press(Action operation)
        {
            // The call skips hit testing, so it works even where another panel covers the button.
            operation();
            Rig.Host.Step(10);
        }

        /// <summary>Presses and releases over a control's centre, a frame each, then waits out the sound repeat limit.</summary>
        public void Tap(Component control)
        {
            // Takes the control's centre from its own space to the world, through the inverse
            // canvas matrix into canvas units, and by the scale factor into screen units. The
            // press then goes through real hit testing, so a covered or hidden button is not
            // reached.
            var rt = control.RectTransform;
            Matrix3x2.Invert(Canvas.Transform.WorldMatrix, out var toCanvas);
            var screen = Vector2.Transform(rt.TransformPoint(rt.Rect.Center), toCanvas) * Canvas.ScaleFactor;
            Rig.Host.Input.Press(screen);
            Rig.Host.Step();
            Rig.Host.Input.Release();
            Rig.Host.Step(10);
        }

        /// <summary>
        /// Inactive children are searched too, and First throws when no control has the name, so a
        /// renamed button fails at once.
        /// </summary>
        public T Find<T>(Component screen, string name) where T : Component =>
            // The screen's own control comes first in tree order, before any of its sub-screens' of that name.
            screen.GameObject.GetComponentsInChildren<T>(true).First(c => c.Name == name);

        /// <summary>
        /// Puts back a loader that reads from the resources, as the field outlives the test. Being
        /// declared after the rig, a Screens is disposed before it.
        /// </summary>
        public void Dispose() => AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
    }

    /// <summary>
    /// The pictures are written after the rig has applied the change, so a role the change removed
    /// gets none. An icon such as "role/role_1" becomes "role/role_1.png" under Resources.
    /// </summary>
    static AvatarRig RigWithPictures(Action<AvatarRig>? change = null)
    {
        var rig = new AvatarRig(change);
        foreach (var role in rig.Roles)
            rig.Assets.WriteFile(Path.Combine(Paths.PackageRoot, "Resources"), role.icon + ".png", AssetLoaderRig.Png3x2);
        return rig;
    }

    // ---- role creation ----

    [Fact]
    public void The_role_carousel_wraps_both_ways_and_plays_no_sound()
    {
        using var rig = RigWithPictures();
        using var s = new Screens(rig);
        var ui = CreateUI.Build(s.Canvas.Transform);
        ui.GameObject.SetActive(true);
        rig.Host.Step();
        // CurrentRole is an index from 0, while role ids start at 1: index 0 shows the role with
        // ID 1.
        Assert.Equal((0, "一号"), (ui.CurrentRole, ui.RoleDesc.Value));
        // The size 3 by 2 is that of the test picture, so it proves the role's file was really
        // loaded.
        Assert.Equal((3, 2), (ui.RoleImage.Sprite!.Texture.Width, ui.RoleImage.Sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), ui.RoleImage.Sprite.Pivot);

        // With three roles, left from index 0 must wrap to 2, and right from 2 back to 0.
        s.Tap(s.Find<Button>(ui, "LeftButton"));
        Assert.Equal((2, "三号"), (ui.CurrentRole, ui.RoleDesc.Value));
        s.Tap(s.Find<Button>(ui, "RightButton"));
        Assert.Equal((0, "一号"), (ui.CurrentRole, ui.RoleDesc.Value));
        s.Tap(s.Find<Button>(ui, "RightButton"));
        Assert.Equal((1, "二号"), (ui.CurrentRole, ui.RoleDesc.Value));
        Assert.Empty(s.Sounds);
    }

    [Fact]
    public void With_a_single_role_both_arrows_stay_on_it()
    {
        // Removing two rows from index 1 leaves only role 1, and it happens before the role table
        // is written. Wrapping over one entry must give 0 in both directions.
        using var rig = RigWithPictures(r => r.Roles.RemoveRange(1, 2));
        using var s = new Screens(rig);
        var ui = CreateUI.Build(s.Canvas.Transform);
        ui.GameObject.SetActive(true);
        rig.Host.Step();
        ui.OnLeft();
        Assert.Equal(0, ui.CurrentRole);
        ui.OnRight();
        Assert.Equal((0, "一号"), (ui.CurrentRole, ui.RoleDesc.Value));
    }

    [Fact]
    public void A_later_showing_keeps_the_role_and_the_typed_name()
    {
        using var rig = RigWithPictures();
        using var s = new Screens(rig);
        var ui = CreateUI.Build(s.Canvas.Transform);
        ui.GameObject.SetActive(true);
        rig.Host.Step();
        // Held so that the same array instance can be recognised later: a second showing must not
        // read the roles anew, which would put the choice at risk.
        var roles = ui.roleArray;
        ui.OnRight();
        ui.inputBox.Text = "小星";
        ui.GameObject.SetActive(false);
        rig.Host.Step();
        ui.GameObject.SetActive(true);
        rig.Host.Step();
        Assert.Same(roles, ui.roleArray);
        Assert.Equal((1, "小星"), (ui.CurrentRole, ui.inputBox.Text));
    }

    [Fact]
    public void Create_sends_the_name_as_typed_with_the_role_shown_and_an_empty_name_sends_nothing()
    {
        using var rig = RigWithPictures();
        // The fake has to be in place before CreateNet, so that the link made there is the fake
        // one.
        FakeTcpClient.Install();
        var network = new GameObject("Network").AddComponent<Network>();
        using var s = new Screens(rig);
        try
        {
            network.CreateNet().Connect();
            // The fake accepts the connection by hand, and a step lets the network take notice
            // before anything is sent.
            FakeTcpClient.Made.Single().Accept();
            rig.Host.Step();
            var ui = CreateUI.Build(s.Canvas.Transform);
            ui.GameObject.SetActive(true);
            rig.Host.Step();
            var link = FakeTcpClient.Made.Single();

            // The name box is still empty: the button clicks audibly, yet no create request (id
            // 1002) goes out.
            s.Tap(s.Find<Button>(ui, "CreateButton"));
            Assert.Equal(["click"], s.Sounds);
            Assert.DoesNotContain(1002, link.SentIds);

            // Left from index 0 wraps to index 2, the role with ID 3, hence the roleId 3 expected
            // below: the request carries the table's ID, not the index.
            ui.OnLeft();
            ui.inputBox.Text = "七个字的长名字";
            s.Tap(s.Find<Button>(ui, "CreateButton"));
            // Bytes 1 to 4 hold the message id, highest byte first: 1002 arrives as 0, 0, 3, 234,
            // and 3 * 256 + 234 = 1002. The message body starts at byte 9.
            var frame = link.Sent.Single(f => (f[1] << 24 | f[2] << 16 | f[3] << 8 | f[4]) == 1002);
            var sent = ProtoBuf.Serializer.Deserialize<RequestCreate>(frame.AsSpan(9));
            Assert.Equal((3, "七个字的长名字"), (sent.roleId, sent.name));
            Assert.Equal(["click", "click"], s.Sounds);
        }
        finally
        {
            // The factory is static, so later tests would get the fake if the real client were not
            // put back, even after a failed assertion.
            Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        }
    }

    // ---- own character ----

    static Role RoleWearing(Part? outfit) => new()
    {
        id = 7, name = "小星", curRoleId = 1,
        roleList =
        {
            new RoleDress { id = 2, cupboardList = { new Cupboard { id = 0, partList = new Part { part1 = 1201 } } } },
            new RoleDress { id = 1, cupboardList = outfit == null ? [new Cupboard { id = 1, partList = new Part { part2 = 1103 } }] : [new Cupboard { id = 0, partList = outfit }] },
        },
    };

    /// <summary>
    /// The role is stored before the panel shows, because showing it is what dresses the avatar.
    /// The loads are then run to their end, with one more step after them, so callers get a
    /// finished avatar.
    /// </summary>
    static RoleUI ShowRole(Screens s, Role role)
    {
        PlayerData.Instance!.Role = role;
        var ui = RoleUI.Build(s.Canvas.Transform);
        s.Root.RolePanel = ui;
        s.Root.ShowRoleUI();
        s.Rig.StepUntilIdle();
        s.Rig.Host.Step();
        return ui;
    }

    [Fact]
    public void Showing_the_panel_dresses_the_avatar_in_the_worn_outfit_playing_idle_in_the_UI_layer()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        // Dress 1103 is suit 103 and 1107 is suit 107, whose atlas pages carry those numbers. The
        // role list begins with role 2 in another outfit, so this also shows that the entry is
        // chosen by curRoleId.
        var ui = ShowRole(s, RoleWearing(new Part { part2 = 1103, part4 = 1107 }));
        var toy = ui.assembleToy;
        Assert.Equal("suit103-front.png", AvatarRig.PageOf(toy, "hat"));
        Assert.Equal("suit107-front.png", AvatarRig.PageOf(toy, "torso"));
        Assert.Equal("idel", toy.skeletonAnimation!.AnimationName);
        Assert.True(toy.skeletonAnimation.Loop);
        Assert.Equal((SortingLayers.UI, 4), (toy.renderSkeleton!.SortingLayer, toy.renderSkeleton.SortingOrder));

        // Shown again, it is built again.
        var first = toy.skeletonAnimation;
        // Hiding alone keeps the old avatar; it is the next showing that replaces it.
        ui.GameObject.SetActive(false);
        Assert.False(first.IsDestroyed);
        s.Root.ShowRoleUI();
        rig.StepUntilIdle();
        Assert.True(first.IsDestroyed);
        Assert.NotNull(toy.skeletonAnimation);
    }

    [Fact]
    public void Without_a_worn_outfit_the_bare_model_shows()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        // The current role owns only cupboard 1, with a hat in it. The empty hat slot proves that
        // this cupboard does not stand in for the missing cupboard 0, and the torso comes from
        // base suit 100.
        var toy = ShowRole(s, RoleWearing(null)).assembleToy;
        Assert.Null(toy.skeletonAnimation!.Skeleton!.FindSlot("hat")!.Attachment);
        Assert.Equal("suit100-front.png", AvatarRig.PageOf(toy, "torso"));
    }

    /// <summary>The panel on a role in a torso, the fitting room opened from its button, a hat and a new torso saved there into slot 0.</summary>
    static RoleUI SavedInFittingRoom(Screens s)
    {
        var role = RoleWearing(new Part { part4 = 1107 });
        var ui = ShowRole(s, role);
        s.Tap(s.Find<Button>(ui, "FashionButton"));
        Assert.True(ui.FashionPanel.ActiveSelf);
        // Index 1 is the entry with id 1, the current role. The save is imitated by changing the
        // model directly, with no message from a server, so the panel can learn of it only when
        // the fitting room closes.
        role.roleList[1].cupboardList[0].partList = new Part { part2 = 1103, part4 = 1108 };
        return ui;
    }

    [Fact]
    public void Closing_the_fitting_room_from_the_panel_shows_the_outfit_saved_there_asked_for_before_the_sound()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        var ui = SavedInFittingRoom(s);
        bool askedFirst = false;
        // The check has to run while the sound is asked for: the tap steps on for several frames,
        // and by then the load may have left the list.
        s.OnSound = name => { if (name == "click_off") askedFirst = ui.assembleToy.listPreLoadTask.Exists(t => t.path.Contains("suit103")); };
        s.Tap(s.Find<Button>(ui.FashionPanel.GetComponent<FittingRoom>()!, "CloseButton"));
        Assert.True(askedFirst);
        Assert.False(ui.FashionPanel.ActiveSelf);
        rig.StepUntilIdle();
        Assert.Equal("suit103-front.png", AvatarRig.PageOf(ui.assembleToy, "hat"));
        Assert.Equal("suit108-front.png", AvatarRig.PageOf(ui.assembleToy, "torso"));
    }

    [Fact]
    public void Leaving_the_fitting_room_by_its_own_back_button_also_shows_the_outfit_saved_there()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        var ui = SavedInFittingRoom(s);
        // Loading is settled first, so that "before" is the finished avatar of the old outfit and
        // a different instance later can only come from leaving the fitting room.
        rig.StepUntilIdle();
        var before = ui.assembleToy.skeletonAnimation;
        s.Tap(s.Find<Button>(ui.FashionPanel.GetComponent<FittingRoom>()!, "BackButton"));
        Assert.False(ui.FashionPanel.ActiveSelf);
        rig.StepUntilIdle();
        Assert.NotSame(before, ui.assembleToy.skeletonAnimation);
        Assert.Equal("suit103-front.png", AvatarRig.PageOf(ui.assembleToy, "hat"));
        Assert.Equal("suit108-front.png", AvatarRig.PageOf(ui.assembleToy, "torso"));

        // Leaving the whole panel builds nothing more.
        int asked = ui.assembleToy.Requests;
        // The request count is compared, not the avatar, so even a build that was asked for but
        // not finished would show.
        s.Tap(s.Find<Button>(ui, "ExitButton"));
        Assert.Equal(asked, ui.assembleToy.Requests);
    }

    [Fact]
    public void Compose_and_sign_in_hide_each_other_while_achievements_and_fashion_hide_nothing()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        var ui = ShowRole(s, RoleWearing(null));
        // The order in every expected array is sign-in, compose, fashion, achievements.
        bool[] Open() => [ui.SignPanel.ActiveSelf, ui.ComposePanel.ActiveSelf, ui.FashionPanel.ActiveSelf, ui.AchievementPanel.ActiveSelf];

        s.Tap(s.Find<Button>(ui, "SignButton"));
        Assert.Equal([true, false, false, false], Open());
        s.Tap(s.Find<Button>(ui.SignPanel.GetComponent<SignUI>()!, "CloseButton"));
        Assert.Equal([false, false, false, false], Open());
        // From here on the operations are called directly, as open screens may cover the panel's
        // buttons.
        s.Press(ui.OnSignButtonClick);
        s.Press(ui.OnComposeButtonClick);
        // Compose has closed the sign-in screen that was opened just before it.
        Assert.Equal([false, true, false, false], Open());
        s.Press(ui.OnAchievementButtonClick);
        s.Press(ui.OnFashionButtonClick);
        Assert.Equal([false, true, true, true], Open());
        s.Press(ui.OnSignButtonClick);
        // Sign-in closes compose in turn, while the other two stay open.
        Assert.Equal([true, false, true, true], Open());
        // The sign-in screen lies over the achievements now: their close button is clicked from code.
        s.Press(s.Find<Button>(ui.AchievementPanel.GetComponent<AchievementUI>()!, "CloseButton").Click);
        Assert.Equal([true, false, true, false], Open());
        s.Press(ui.OnComposeButtonClick);
        s.Press(ui.OnCloseCompose);
        Assert.Equal([false, false, true, false], Open());
        // One sound per operation, ten in all: "click" for opening and "click_off" for closing. A
        // screen hidden by its rival adds none, so switching from sign-in to compose gives a
        // single "click".
        Assert.Equal(["click", "click_off", "click", "click", "click", "click", "click", "click_off", "click", "click_off"],
            s.Sounds);
    }

    [Fact]
    public void The_plant_shows_its_tip_and_exit_goes_back_to_the_city()
    {
        using var rig = new AvatarRig();
        using var s = new Screens(rig);
        var ui = ShowRole(s, RoleWearing(null));
        s.Tap(s.Find<Button>(ui, "PlantButton"));
        // The tip is sought among the canvas's children by its text, so its place in the tree does
        // not matter.
        Assert.Contains(s.Canvas.GameObject.GetComponentsInChildren<FloatWin>(), t => t.Content?.Value == "没有用的机器");
        s.Tap(s.Find<Button>(ui, "ExitButton"));
        Assert.False(ui.GameObject.ActiveSelf);
        // The screen switcher shows the sign-in screen over the city too: it does not hide with this panel.
        ui.SignPanel.SetActive(true);
        // ActiveInHierarchy is false below an inactive parent. The role panel is hidden here, so a
        // true value proves that the sign-in screen is not placed under it.
        Assert.True(ui.SignPanel.ActiveInHierarchy);
        Assert.Equal(["click", "click_off"], s.Sounds);
    }
}
