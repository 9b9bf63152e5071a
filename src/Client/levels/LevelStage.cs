using System.Numerics;
using Engine;

/// <summary>
/// The level's part of the main scene: the camera with its edge regions, the stage with its six parallax layers
/// of four tiles, and the level controller with its spawn line. The main scene's builder calls <see cref="Build"/>
/// inside its build unit; it also registers the planet template.
/// </summary>
public sealed class LevelStage
{
    /// <summary>The camera looks at the field from y 0 (the ground line) up to twice its size.</summary>
    public const float CameraHeight = ConstrainedCamera.ZoomNear;

    /// <summary>Edge regions reach from below the ground to well above the highest planet.</summary>
    public static readonly Vector2 EdgeSize = new(2, 20);

    /// <summary>The top of the ground the toy runs on, a little above the drawn grass, so that a jump from it reaches the planets.</summary>
    public const float GroundTop = 1.2f;

    public const int LayerSorting = -10;
    public const int PropSorting = -5;

    public required Camera Camera { get; init; }
    public required ConstrainedCamera CameraRig { get; init; }
    public required GameScene Scene { get; init; }
    public required GameMain Game { get; init; }

    public static LevelStage Build()
    {
        BallTemplate.Register();
        ToyTemplate.Register();

        var cameraGo = new GameObject("Main Camera");
        cameraGo.Transform.Position = new Vector3(0, CameraHeight, 0);
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = ConstrainedCamera.ZoomNear;
        camera.MakeMain();
        var rig = cameraGo.AddComponent<ConstrainedCamera>();
        rig.targetCamera = camera;
        rig.BackBlack = Edge("BackBlack", "Black", EdgeSize);
        rig.FrontBlack = Edge("FrontBlack", "FrontBlack", EdgeSize);
        rig.TopBlack = Edge("TopBlack", "TopBlack", new Vector2(40, 1));
        // Nothing reads this one; it has no region, so it never takes a tap meant for a planet.
        rig.BallBlack = new GameObject("BallBlack", cameraGo.Transform);

        var sceneGo = new GameObject("GameScene");
        var scene = sceneGo.AddComponent<GameScene>();
        scene.platform = Prop("platform", sceneGo.Transform, new Vector3(0, 0.9f, 0));
        scene.platform.AddComponent<Platform>();
        scene.elevator = Prop("elevator", sceneGo.Transform, new Vector3(-4.5f, 1.6f, 0));
        for (int n = 1; n <= 6; n++) scene.scrollingBackground.Add(Layer(n, sceneGo.Transform));

        // The ground: one solid slab under the whole field, far wider than any zoom shows.
        var ground = new GameObject("Ground", sceneGo.Transform).AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(200, 4);
        ground.Transform.Position = new Vector3(0, GroundTop - 2, 0);

        var gameGo = new GameObject("GameMain");
        var game = gameGo.AddComponent<GameMain>();
        game.gameScene = scene;
        var spawn = new GameObject("BallSpawnPosition", gameGo.Transform);
        // At the front region's centre, out of sight: planets enter the view already moving.
        spawn.Transform.Position = new Vector3(camera.ViewRect.XMax + 2, 0, 0);
        game.BallSpawnPosition = spawn.Transform;

        return new LevelStage { Camera = camera, CameraRig = rig, Scene = scene, Game = game };
    }

    static GameObject Edge(string name, string tag, Vector2 size)
    {
        var go = new GameObject(name) { Tag = tag };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        // The object sits at a bottom corner of the view; the region rises from there.
        box.Offset = new Vector2(0, size.Y / 2 - 2);
        box.IsTrigger = true;
        if (tag == "TopBlack") box.Offset = Vector2.Zero;
        return go;
    }

    static SpriteRenderer Prop(string name, Transform parent, Vector3 at)
    {
        var renderer = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Transform.Position = at;
        renderer.SortingLayer = PropSorting;
        renderer.GameObject.SetActive(false);
        return renderer;
    }

    static ScrollingBackground Layer(int n, Transform parent)
    {
        var go = new GameObject("layer" + n, parent);
        go.Transform.Position = new Vector3(0, CameraHeight, 0);
        var layer = go.AddComponent<ScrollingBackground>();
        layer.isLooping = true;
        for (int i = 0; i < 4; i++)
        {
            var tile = new GameObject("tile" + i, go.Transform).AddComponent<SpriteRenderer>();
            tile.Transform.LocalPosition = new Vector3(ScrollingBackground.TileSpacing * i, 0, 0);
            tile.SortingLayer = LayerSorting;
            tile.SortingOrder = n;
            layer.ListSpriteRenderer.Add(tile);
        }
        return layer;
    }
}
