/*
 * Checks the level stage without a window: a LevelRig (or, for the speed rule, a bare
 * HeadlessHost) builds the objects, and the tests move time on by hand with Advance in seconds or
 * Step in frames. Table rows go in before Start, and textures go into the shared asset pool before
 * a layer's Set, because Set hides a layer whose textures it cannot find there. The expected
 * positions come from the resting camera: size 3.6 at 16:9 gives a half width of 6.4, so the view
 * runs from -6.4 to 6.4.
 */
using System.Numerics;
using Engine;
using ZarvoAsset;

namespace Client.Tests.Levels;

/// <summary>Scene object speeds, the parallax layers, the camera's edges and zoom, and the stage set-up.</summary>
public class StageTests
{
    /// <summary>
    /// Reading Speed gives own * SpeedUp + SpeedAddition, so 2 * 1.5 + 0.5 = 3.5 and -2 * 1 + 0.5 =
    /// -1.5. Writing it bypasses both factors: 4 is stored as 4 although the factors are still set,
    /// so reading a speed and writing it back would not be neutral.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f, 0.5f, 3.5f)]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(-2f, 1f, 0.5f, -1.5f)]
    public void Speed_applies_the_shared_factors_and_writing_it_stores_the_own_speed(float own, float up, float add, float expected)
    {
        using var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<SceneObject>();
        o.mSpeed = own;
        SceneObject.SpeedUp = up;
        SceneObject.SpeedAddition = add;
        Assert.Equal(expected, o.Speed);
        o.Speed = 4;
        Assert.Equal(4, o.mSpeed);
    }

    /// <summary>
    /// Puts a blank texture in the asset pool under the suffixed key, so a layer finds it without
    /// loading a bundle. The buffer holds two rows of four bytes a pixel. The default width of 1279
    /// pixels makes a tile 12.79 units wide, the spacing the tile test expects.
    /// </summary>
    static void Pool(string name, int width = 1279)
    {
        Asset.Instance.AssetPool[name + BundleCipher.Suffix] = Texture.FromPixels(width, 2, new byte[width * 2 * 4]);
    }

    [Fact]
    public void The_leftmost_tile_jumps_to_the_right_end_once_it_has_passed_the_camera_and_left_the_view()
    {
        using var rig = new LevelRig().Start();
        Pool("front");
        Pool("rear");
        var layer = rig.Stage.Scene.scrollingBackground[0];
        // At speed 1 the layer moves one unit to the left a second, so the seconds advanced below
        // are also the distance travelled.
        layer.Set("front", "rear", 1, null);
        var tiles = layer.ListSpriteRenderer.ToArray();
        Assert.Equal([0f, 12.79f, 25.58f, 38.37f], tiles.Select(t => MathF.Round(t.Transform.LocalPosition.X, 2)));
        Assert.Same(tiles[0].Sprite!.Texture, tiles[2].Sprite!.Texture);   // front, rear, front, rear

        // Tile 0 spans 12.79 around its centre; the view's left edge is at -6.4.
        rig.Host.Advance(12.7);
        // After 12.7 units the first tile's right edge is at -12.7 + 6.395 = -6.305, still just
        // inside the view, so the order must not have changed. At 13.0 the edge is at -6.605 and
        // the tile has moved to the end of the list, one tile width beyond the former last one.
        Assert.Same(tiles[0], layer.ListSpriteRenderer[0]);
        rig.Host.Advance(0.3);
        Assert.Equal([tiles[1], tiles[2], tiles[3], tiles[0]], layer.ListSpriteRenderer);
        Assert.Equal(tiles[3].Transform.Position.X + 12.79f, tiles[0].Transform.Position.X, 3);
        Assert.Equal(tiles[3].Transform.Position.Y, tiles[0].Transform.Position.Y);
    }

    [Fact]
    public void A_paused_layer_stands_still()
    {
        using var rig = new LevelRig().Start();
        Pool("front");
        Pool("rear");
        var layer = rig.Stage.Scene.scrollingBackground[2];
        layer.Set("front", "rear", 2, null);
        // Pause is static and holds all scene objects that heed it, so the layer is stopped
        // without being touched itself.
        SceneObject.Pause = true;
        float x = layer.Transform.Position.X;
        rig.Host.Advance(1);
        Assert.Equal(x, layer.Transform.Position.X);
    }

    [Fact]
    public void Layers_without_names_or_pooled_textures_are_hidden_and_only_layers_one_and_two_take_a_colour()
    {
        // Each layer of this row covers one case: 4 has a rear name that is never pooled, 5 has an
        // empty front name, and 1 has a half transparent red whose last two hex digits, 80, become
        // an alpha of 128 / 255. Layer 2 has textures but no colour.
        using var rig = new LevelRig().Table("scene", new SceneLine
        {
            ID = 1, layer1_front = "l1", layer1_rear = "l1", layer1_colour = "#FF000080", layer2_front = "l2", layer2_rear = "l2",
            layer3_front = "l3", layer3_rear = "l3", layer4_front = "l4", layer4_rear = "missing", layer5_front = "",
            layer6_front = "l6", layer6_rear = "l6", speed_1 = 0.5f,
        }).Start();
        foreach (var n in new[] { "l1", "l2", "l3", "l4", "l6" }) Pool(n);
        var layers = rig.Stage.Scene.scrollingBackground;
        rig.Stage.Scene.Set(1);
        Assert.Equal([true, true, true, false, false, true], layers.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), layers[0].ListSpriteRenderer[0].Color);
        Assert.Equal(Color.White, layers[1].ListSpriteRenderer[0].Color);     // empty colour: white
        Assert.Equal(Color.White, layers[2].ListSpriteRenderer[3].Color);
        Assert.Equal(0.5f, layers[0].mSpeed);
    }

    [Fact]
    public void Setting_the_stage_again_puts_each_layer_back_to_its_start_so_the_tiles_cover_the_view()
    {
        using var rig = new LevelRig().Start();
        Pool("front");
        Pool("rear");
        var layer = rig.Stage.Scene.scrollingBackground[5];
        layer.Set("front", "rear", 5, null);
        var start = new Vector3(0, LevelStage.CameraHeight, 0);   // where the stage put it
        // Twenty seconds at speed 5 carry the layer about 100 units to the left. The tiles keep
        // jumping ahead inside it, so the layer's own position drifts far away and has to be reset
        // when the stage is set again.
        rig.Host.Advance(20);
        Assert.True(layer.Transform.LocalPosition.X < start.X - 90);
        rig.Stage.Scene.Set(1);      // the scene row has no layers: hidden, but back in place
        Assert.Equal(start, layer.Transform.LocalPosition);
    }

    [Fact]
    public void An_endless_run_takes_its_scene_from_the_endless_table_a_level_from_the_level_table()
    {
        using var rig = new LevelRig()
            .Table("scene", new SceneLine { ID = 1 }, new SceneLine { ID = 2, platform = "scene/platform" })
            .Table("endless", new EndlessLine { id = 1, scene = 2, time = 60, ball_speed = 2 })
            .Start();
        // The level ID stays at 1 for both lookups. Changing levelType alone switches the table,
        // and the endless row points to scene 2.
        rig.Player.CurrentLevelID = 1;
        Assert.Equal(1, GameScene.CurrentSceneLine()!.ID);
        rig.Player.levelType = PlayerData.LevelType.Endless;
        Assert.Equal(2, GameScene.CurrentSceneLine()!.ID);
    }

    [Fact]
    public void The_edges_and_bounds_follow_the_camera_size_through_one_zoom_cycle()
    {
        using var rig = new LevelRig().Start();
        var rig3 = rig.Stage.CameraRig;
        // The bounds lie one unit outside the view's half width of 6.4 and the black edges at the
        // back and front two units outside it, hence 7.4 and 8.4.
        Assert.Equal(-7.4f, ConstrainedCamera.RestrictBackPosition.X, 3);
        Assert.Equal(7.4f, ConstrainedCamera.RestrictFrontPosition.X, 3);
        Assert.Equal(new Vector3(-8.4f, 0, 0), Round(rig3.BackBlack!.Transform.Position));
        Assert.Equal(new Vector3(8.4f, 0, 0), Round(rig3.FrontBlack!.Transform.Position));
        Assert.Equal(new Vector3(4.9f, 0, 0), Round(rig3.BallBlack!.Transform.Position));
        Assert.Equal(new Vector3(0, 8.2f, 0), Round(rig3.TopBlack!.Transform.Position));

        EventDispatcher.TriggerEvent(EventDispatcherType.ZoomOut);
        var sizes = new List<float>();
        // Thirty-six frames are twice the 18 that one cycle takes, so a second cycle started by
        // the repeated request would show up in the recorded sizes.
        for (int frame = 0; frame < 36; frame++)
        {
            rig.Host.Step();
            if (frame == 4) EventDispatcher.TriggerEvent(EventDispatcherType.ZoomOut);   // dropped: a cycle is under way
            sizes.Add(rig.Stage.Camera.OrthographicSize);
            // The bounds are compared only on a frame where the camera is at its widest. There the
            // half width is 4.0 * 16 / 9 = 7.111, which puts the bounds at 8.111 and the back edge
            // at -9.111.
            if (MathF.Abs(sizes[^1] - 4.0f) > 1e-4f) continue;
            float half = 4.0f * 16 / 9;
            Assert.Equal(-half - 1, ConstrainedCamera.RestrictBackPosition.X, 3);   // further out at 4.0
            Assert.Equal(half + 1, ConstrainedCamera.RestrictFrontPosition.X, 3);
            Assert.Equal(-half - 2, rig3.BackBlack.Transform.Position.X, 3);
        }
        int peak = sizes.IndexOf(sizes.Max());
        Assert.Equal(4.0f, sizes[peak], 4);
        int back = sizes.FindIndex(peak, v => MathF.Abs(v - 3.6f) < 1e-4f);
        // A frame lasts 1/30 s, so the 0.3 s back from the peak to the resting size is 9 frames.
        Assert.Equal(9, back - peak);                                  // 0.3 s out, 0.3 s in
        Assert.All(sizes.Skip(back), v => Assert.Equal(3.6f, v, 4));  // one cycle only
        Assert.False(rig3.isZoomOut);
        Assert.Equal(-7.4f, ConstrainedCamera.RestrictBackPosition.X, 3);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_build_preloads_each_texture_once_layers_first_and_the_stage_shows_them()
    {
        using var rig = new LevelRig().Table("scene", new SceneLine
        {
            ID = 1, layer1_front = "scene/t/a", layer1_rear = "scene/t/b", platform = "scene/platform",
        }).Start();
        // The bundles must be on disk before BeginLevel, which starts the preloading. The 3 pixel
        // width of these pictures serves as a mark: a sprite whose texture is 3 wide shows the
        // loaded picture.
        rig.Assets.WriteBundle(rig.Assets.PackageDir, "scene/t/a", AssetLoaderRig.Png3x2);
        rig.Assets.WriteBundle(rig.Assets.PackageDir, "scene/t/b", AssetLoaderRig.Png3x2);
        rig.Assets.WriteBundle(rig.Assets.PackageDir, "planet/planet_1", AssetLoaderRig.Png3x2);
        // Two planets share a kind and so an icon, yet the task list names planet_1 once and its
        // bundle is read once. The third planet is of kind 2, for which no icon is loaded.
        rig.BeginLevel(1, LevelRig.Planet(-2, 3), LevelRig.Planet(1, 3), LevelRig.Planet(3, 3, kind: 2));
        Assert.Equal(["scene/t/a.zpack", "scene/t/b.zpack", "planet/planet_1.zpack"], rig.Game.listPreLoadTask.Select(t => t.path));
        Assert.Equal(1, rig.Assets.ReadsOf("planet/planet_1.zpack"));
        Assert.IsType<Texture>(rig.Game.GetAsset("planet/planet_1"));
        Assert.Null(rig.Game.GetAsset("planet/planet_9"));
        var layer = rig.Stage.Scene.scrollingBackground[0];
        Assert.True(layer.GameObject.ActiveSelf);
        Assert.Equal(3, layer.ListSpriteRenderer[0].Sprite!.Texture.Width);
        Assert.False(rig.Stage.Scene.scrollingBackground[1].GameObject.ActiveSelf);
        Assert.Equal(3, rig.Game.BallList[0].ballBody.spRenderer.Sprite!.Texture.Width);   // the kind's icon
        Assert.NotEqual(3, rig.Game.BallList[2].ballBody.spRenderer.Sprite?.Texture.Width); // no icon: the template's look
        Assert.True(rig.Stage.Scene.platform!.GameObject.ActiveSelf);
        Assert.False(rig.Stage.Scene.elevator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_platform_snaps_to_the_left_edge_of_the_view_when_it_first_shows()
    {
        using var rig = new LevelRig().Table("scene", new SceneLine { ID = 1, platform = "scene/platform" }).Start();
        rig.Stage.Scene.Set(1);
        // The snap happens in the frame step after Set, so one step is needed before the position
        // is read.
        rig.Host.Step();
        Assert.Equal(-6.4f, rig.Stage.Scene.platform!.Transform.Position.X, 3);
    }
}
