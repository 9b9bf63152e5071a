// The level's frame cost: 60 planets, the six parallax layers, the toy with its avatar and the in-level display,
// headless (update only) and in a window (update and draw), as shares of the 1/30 s frame, measured side by side.
// Usage: dotnet run -c Release --project bench/Levels   (the window half needs a display: run it under xvfb-run)
using System.Diagnostics;
using System.Numerics;
using Engine;
using protocol;
using Raylib_cs;
using ZarvoAsset;

const int Planets = 60;
const double Budget = 1.0 / 30;

var package = FindPackage();
if (package == null)
{
    Console.Error.WriteLine("no build/package above this folder: run ./tools/build-content.sh first");
    return 1;
}
Paths.PackageRoot = package;
Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-bench-levels").FullName;
Prefs.Open(Path.Combine(Paths.DataRoot, "prefs.json"));
AppSettings.Load(Path.Combine(package, "settings.json"));
TablePool.FileReader = () => new DirectTableFileReader(Path.Combine(package, Paths.Platform));
Log.Sink = (_, _) => { };
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Log.EchoToConsole = false;

string Share(double s) => $"{s * 1000,7:F3} ms = {s / Budget * 100,6:F2} % of the 1/30 s frame";

using (var host = new HeadlessHost())
{
    var strip = Level.Build(host.Step, spread: 2.9f);
    double update = Level.SecondsPerFrame(host.Step);
    Console.WriteLine($"headless, {Planets} planets on a strip ({strip} in the field): {Share(update)} (aim: under 5 %)");
}
using (var host = new HeadlessHost())
{
    var crowd = Level.Build(host.Step, spread: 0.2f);
    double update = Level.SecondsPerFrame(host.Step);
    Console.WriteLine($"headless, {Planets} planets all in the field ({crowd}):        {Share(update)}");
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.WriteLine("window: needs a display (run under xvfb-run)");
    return 0;
}
using (var host = new WindowHost("bench", 1280, 720, resizable: false))
{
    Raylib.SetTargetFPS(0);
    var strip = Level.Build(n => { for (int i = 0; i < n; i++) host.Frame(); }, spread: 2.9f);
    double drawn = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    double empty = Level.Median(() =>
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    });
    Console.WriteLine($"window, {Planets} planets on a strip ({strip} in the field), drawn: {Share(drawn)} (aim: under 50 %)");
    Console.WriteLine($"an empty raylib frame, for scale:                   {Share(empty)}");
    Console.WriteLine($"level work above the empty frame:                   {Share(drawn - empty)}");
    UIRoot.Instance!.MainPanel.GameObject.SetActive(false);
    double noDisplay = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    Console.WriteLine($"the same with the display hidden:                   {Share(noDisplay)}");
    // The same picture drawn with raylib alone: every sprite and the toy's triangles the engine drew this frame that
    // reach the screen, at the same places, from the same textures, in the same order.
    host.Frame();
    var picture = Reference.Capture(Camera.Main!);
    var (engine, raw, spread) = Level.SideBySide(n => { for (int i = 0; i < n; i++) host.Frame(); }, n => { for (int i = 0; i < n; i++) picture.Draw(); });
    Console.WriteLine($"the level's picture, drawn by raylib alone:          {Share(raw)}");
    Console.WriteLine($"the level's picture, drawn by the engine:            {Share(engine)}");
    Console.WriteLine($"ratio engine / raylib alone: {engine / raw:F2} (aim: under 1.3; best rounds, taken in turns; ratio of medians {spread:F2})");
    Console.WriteLine($"  world renderers the engine drew: {picture.Renderers}, of them reaching the screen: {picture.Quads.Count} pieces from {picture.Kept} renderers");
    Console.WriteLine($"  texture changes, engine order: {picture.TextureChanges}");
    Console.WriteLine("  renderers drawn: " + string.Join(", ", DrawList.LastFrame.Where(i => i.Renderer != null)
        .GroupBy(i => (i.Canvas != null ? "ui " : "world ") + i.Renderer!.GetType().Name).Select(g => $"{g.Key} {g.Count()}")));
    Console.WriteLine($"  pixels covered per screen pixel: {picture.Coverage:F2} (opaque layers {picture.OpaqueCoverage:F2})");
    // What the engine draws beyond the picture: the pieces that lie off the screen, and its walk and sort of the scene.
    var everything = Reference.Capture(Camera.Main!, all: true);
    var (withOff, onlyOn, _) = Level.SideBySide(n => { for (int i = 0; i < n; i++) everything.Draw(); }, n => { for (int i = 0; i < n; i++) picture.Draw(); });
    Console.WriteLine($"  raylib alone, also drawing the {everything.Quads.Count - picture.Quads.Count} pieces off the screen: {Share(withOff)} against {Share(onlyOn)}");
    Console.WriteLine($"  the engine's walk and sort of the scene for drawing: {Share(Level.Median(() => DrawList.CollectFrame(Camera.Main)))}");
    foreach (var layer in GameObject.Find("GameScene")!.GetComponent<GameScene>()!.scrollingBackground) layer.GameObject.SetActive(false);
    double noLayers = Level.SecondsPerFrame(n => { for (int i = 0; i < n; i++) host.Frame(); });
    // Software GL fills every pixel of every layer tile in view: the six full-screen layers are most of the drawing.
    Console.WriteLine($"and with the six layers hidden too:                 {Share(noLayers)}");
}
return 0;

static string? FindPackage()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "build", "package", "settings.json"))) return Path.Combine(dir.FullName, "build", "package");
    return null;
}

static class Level
{
    /// <summary>
    /// The level's part of the main scene with its display, a role wearing its model's base outfit, and a begin reply
    /// of 60 planets <paramref name="spread"/> apart from the view's left; returns how many planets are in the field.
    /// </summary>
    public static int Build(Action<int> step, float spread)
    {
        EventDispatcher.Cleanup();
        LevelStage stage = null!;
        PlayerData player = null!;
        Runtime.Build(() =>
        {
            new GameObject("AssetLoader").AddComponent<Asset>();
            new GameObject("TablePool").AddComponent<TablePool>();
            new GameObject("Network").AddComponent<Network>();
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            stage = LevelStage.Build();
            var canvas = GameObject.CreateUI("UIRoot");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<UIRoot>();
            root.MainPanel = MainUI.Build(canvas.Transform);
            root.SettlementPanel = SettlementUI.Build(canvas.Transform);
        });
        player.Role = new Role
        {
            id = 1, lv = 1, missionId = 10, curRoleId = 1, head = 1,
            roleList = { new RoleDress { id = 1, cupboardList = { new Cupboard { id = 0, partList = new Part() } } } },
        };
        player.playerSet.NewBie = false;
        player.CurrentLevelID = 3;
        // The loader reads on worker threads: wait by the wall clock, not by frames.
        var wait = Stopwatch.StartNew();
        while (!(TablePool.Instance?.AllReadsCompleted ?? false) && wait.Elapsed.TotalSeconds < 20) step(1);

        var reply = new ResponseBeginMission();
        for (int i = 0; i < 60; i++)
            reply.bigBall.Add(new BigBall
            {
                ball = new Buff { ball = new Body { p = new Point { x = (int)((-4 + i * spread) * 100), y = 260 + i * 37 % 5 * 60 }, id = 1 + i % 6 } },
                integral = 10,
                skillId = i % 9 == 8 ? 1007 : 0,
            });
        stage.Game.OnNetEnterLevel(Response(2010, reply));
        wait.Restart();
        while (!(stage.Game.Running && stage.Game.toyController is { AvatarSettled: true }) && wait.Elapsed.TotalSeconds < 20)
        {
            step(1);
            Thread.Sleep(1);
        }
        if (!stage.Game.Running) throw new InvalidOperationException("the level was never built");
        if (stage.Game.toyController?.skeletonAnimation == null) Console.WriteLine("(the toy's avatar did not build; measured without it)");
        // Score labels on every planet in view, as after the show-scores skill.
        EventDispatcher.TriggerEvent(EventDispatcherType.ShowScore, 600f);
        step(5);
        return stage.Game.BallList.Count;
    }

    /// <summary>Median seconds a frame over several rounds of 30 frames, after a warm-up of 30.</summary>
    public static double SecondsPerFrame(Action<int> step)
    {
        step(30);
        var samples = new double[7];
        for (int r = 0; r < samples.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            step(30);
            samples[r] = sw.Elapsed.TotalSeconds / 30;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>
    /// Two ways of drawing measured in turns, 9 rounds of 15 frames each, so both meet the same load: the best round of
    /// each (a busy machine only ever adds time) and, for the spread, the ratio of their medians.
    /// </summary>
    public static (double A, double B, double MedianRatio) SideBySide(Action<int> a, Action<int> b)
    {
        a(15);
        b(15);
        var sa = new double[9];
        var sb = new double[9];
        for (int r = 0; r < sa.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            a(15);
            sa[r] = sw.Elapsed.TotalSeconds / 15;
            sw.Restart();
            b(15);
            sb[r] = sw.Elapsed.TotalSeconds / 15;
        }
        Array.Sort(sa);
        Array.Sort(sb);
        return (sa[0], sb[0], sa[4] / sb[4]);
    }

    public static double Median(Action frame) => SecondsPerFrame(n => { for (int i = 0; i < n; i++) frame(); });

    static global::Response Response(int cmd, object body)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.NonGeneric.Serialize(ms, body);
        return new global::Response { CmdID = cmd, bin = ms.ToArray(), Length = (int)ms.Length };
    }
}

/// <summary>What the engine drew of the world in one frame, kept as raw triangles to be drawn again by raylib alone.</summary>
sealed class Reference
{
    public readonly record struct Piece(uint Texture, Vector2[] Screen, Vector2[] Uv, int[] Triangles, Raylib_cs.Color Color);

    public readonly List<Piece> Quads = new();
    public int Renderers, Kept, TextureChanges;
    public double Coverage, OpaqueCoverage;
    Raylib_cs.Color _clear;
    bool _all;

    public static Reference Capture(Camera camera, bool all = false)
    {
        var picture = new Reference { _clear = Raw(camera.BackgroundColor), _all = all };
        float w = Graphics.ScreenWidth, h = Graphics.ScreenHeight;
        uint last = 0;
        foreach (var item in DrawList.LastFrame)
        {
            if (item.Canvas != null || item.Renderer is not { } r) continue;
            picture.Renderers++;
            var ctx = DrawList.ContextFor(r, null, camera);
            int before = picture.Quads.Count;
            if (r is SpriteRenderer { Sprite: { } sprite } sr && sr.Color.A > 0)
            {
                var b = sr.LocalBounds;
                var (u0, v0, u1, v1) = sprite.Uv;
                if (sr.FlipX) (u0, u1) = (u1, u0);
                if (sr.FlipY) (v0, v1) = (v1, v0);
                Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), ctx.ToScreen);
                picture.Add(sprite.Texture, [P(b.X, b.YMax), P(b.X, b.Y), P(b.XMax, b.Y), P(b.XMax, b.YMax)],
                    [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)], [0, 1, 2, 0, 2, 3], sr.Color, w, h);
            }
            else if (r is SkeletonRenderer { Skeleton: { } skeleton } skr)
            {
                foreach (var slot in skeleton.Slots)
                {
                    if (slot.Attachment is not { Region.Texture: { } page } a) continue;
                    var screen = new Vector2[a.VertexCount];
                    a.ComputeWorldVertices(slot, screen);
                    for (int i = 0; i < screen.Length; i++) screen[i] = Vector2.Transform(screen[i], ctx.ToScreen);
                    picture.Add(page, screen, a.Uvs.ToArray(), a.Triangles.ToArray(), skr.Color * skeleton.Color * slot.Color * a.Color, w, h);
                }
            }
            if (picture.Quads.Count > before) picture.Kept++;
            for (int i = before; i < picture.Quads.Count; i++)
            {
                if (picture.Quads[i].Texture != last) picture.TextureChanges++;
                last = picture.Quads[i].Texture;
            }
        }
        return picture;
    }

    void Add(Texture texture, Vector2[] screen, Vector2[] uv, int[] triangles, Engine.Color color, float w, float h)
    {
        float x0 = screen.Min(p => p.X), x1 = screen.Max(p => p.X), y0 = screen.Min(p => p.Y), y1 = screen.Max(p => p.Y);
        if (!_all && (x1 <= 0 || y1 <= 0 || x0 >= w || y0 >= h) || !texture.OnGpu) return;
        // Cover of the screen, counted per triangle inside the screen's bounds (layers are axis-aligned rectangles).
        double area = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var (a, b, c) = (Clamp(screen[triangles[i]]), Clamp(screen[triangles[i + 1]]), Clamp(screen[triangles[i + 2]]));
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Coverage += area / (w * h);
        if (texture.Width * texture.Height > 0 && x1 - x0 > w / 2 && color.A >= 1 && IsOpaque(texture)) OpaqueCoverage += area / (w * h);
        Quads.Add(new Piece(texture.RaylibHandle.Id, screen, uv, triangles, Raw(color)));
        Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 0, w), Math.Clamp(p.Y, 0, h));
    }

    static Raylib_cs.Color Raw(Engine.Color c) =>
        new((byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));

    static readonly Dictionary<Texture, bool> Opaque = new();

    /// <summary>Whether every pixel of the texture is opaque (read back once per texture).</summary>
    static bool IsOpaque(Texture texture)
    {
        if (Opaque.TryGetValue(texture, out var known)) return known;
        var px = texture.ReadPixels();
        bool opaque = true;
        for (int i = 3; i < px.Length && opaque; i += 4) opaque = px[i] == 255;
        return Opaque[texture] = opaque;
    }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        // Quads throughout, as raylib's own texture drawing: a sprite is one, a triangle one with its last corner twice.
        // (Switching raylib's batch to triangles would drop the texture of the first draw.)
        foreach (var q in Quads)
        {
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            if (q.Triangles.Length == 6 && q.Screen.Length == 4)
                for (int i = 0; i < 4; i++) Vertex(q, i);
            else
                for (int t = 0; t + 2 < q.Triangles.Length; t += 3)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Vertex(q, q.Triangles[t]);
                    Vertex(q, q.Triangles[t + 1]);
                    Vertex(q, q.Triangles[t + 2]);
                    Vertex(q, q.Triangles[t + 2]);
                }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Raylib.EndDrawing();
    }
    static void Vertex(in Piece q, int i)
    {
        Rlgl.TexCoord2f(q.Uv[i].X, q.Uv[i].Y);
        Rlgl.Vertex2f(q.Screen[i].X, q.Screen[i].Y);
    }
}
