using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// 50 fully dressed avatars (all nine part types, front and side views, running, walking, idling) updated and
/// drawn every frame, as a crowded city would. Headless it times the update alone; with a display it times whole
/// frames against an empty frame, so the window's own cost is taken out.
/// </summary>
static class AvatarBench
{
    const int Count = 50;
    static readonly string[] Animations = ["run", "walk", "idel"];

    public static void Run()
    {
        var content = FindContent();
        var key = Encoding.ASCII.GetBytes(ReadKey(content));
        var platform = Path.Combine(Path.GetTempPath(), "zarvo-bench-art-" + Environment.ProcessId);
        AvatarArt.Build(content, platform, key);
        byte[] Read(string asset) => Bundles.Read(platform, asset, key);
        try
        {
            using (var host = new HeadlessHost())
            {
                // Headless, textures stay on the CPU: drawing works out every vertex and stops short of the GPU.
                new GameObject("cam").AddComponent<Camera>();
                double idle = Measure.SecondsPer(() => host.Step(1), 30);
                Spawn(Read, textures: true, dressed: true);
                host.Step(1);
                double update = Measure.SecondsPer(() => host.Step(1), 30) - idle;
                double geometry = Measure.SecondsPer(() => DrawList.DrawAll(Camera.Main), 30);
                Console.WriteLine($"{Count} avatars, update (headless):         {Measure.Share(update)}");
                Console.WriteLine($"{Count} avatars, draw geometry (headless): {Measure.Share(geometry)}");
            }
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("avatars: drawing needs a display (run under xvfb-run)");
                return;
            }
            using var window = new WindowHost("bench", 1280, 720, resizable: false);
            Raylib.SetTargetFPS(0);
            new GameObject("cam").AddComponent<Camera>();
            window.Frame();
            double empty = Measure.SecondsPer(window.Frame, 30);
            // Every avatar draws from one page: a bare body from its suit's, a dressed one from the page packed for it.
            // The two crowds take turns on the window, round by round, so both meet the same load of the machine.
            var bare = Spawn(Read, textures: true, dressed: false);
            var worn = Spawn(Read, textures: true, dressed: true);
            var bareFill = Fill(bare);
            var dressedFill = Fill(worn);
            void Show(List<SkeletonAnimation> crowd)
            {
                foreach (var a in bare) a.GameObject.SetActive(crowd == bare);
                foreach (var a in worn) a.GameObject.SetActive(crowd == worn);
                for (int i = 0; i < 3; i++) window.Frame();
            }
            var (bareRounds, wornRounds) = (new List<double>(), new List<double>());
            for (int round = 0; round < 9; round++)
            {
                Show(bare);
                bareRounds.Add(Measure.SecondsPer(window.Frame, 15, rounds: 1) - empty);
                Show(worn);
                wornRounds.Add(Measure.SecondsPer(window.Frame, 15, rounds: 1) - empty);
            }
            double oneAtlas = bareRounds.Min(), dressed = wornRounds.Min();
            bareRounds.Sort();
            wornRounds.Sort();
            double medianRatio = wornRounds[4] / bareRounds[4];
            Console.WriteLine($"empty window frame:                  {Measure.Share(empty)}");
            Console.WriteLine($"{Count} bare avatars, update and draw:    {Measure.Share(oneAtlas)}");
            Console.WriteLine($"{Count} dressed avatars, update and draw: {Measure.Share(dressed)} (aim: under 15 %)");
            Console.WriteLine($"ratio dressed / bare: {dressed / oneAtlas:F2} (aim: under 1.3; best rounds of 9 taken in turns; ratio of medians {medianRatio:F2})");
            // Software GL pays per pixel blended and per draw call: what is left of the ratio is the clothes' own pixels.
            Console.WriteLine($"pages drawn from, dressed / bare:   {dressedFill.Pages} / {bareFill.Pages}");
            Console.WriteLine($"pixels covered, dressed / bare:     {dressedFill.Area / bareFill.Area:F2}");
            Console.WriteLine($"triangles, dressed / bare:          {(double)dressedFill.Triangles / bareFill.Triangles:F2}");
        }
        finally { Directory.Delete(platform, recursive: true); }
    }

    /// <summary>Distinct pages, covered area (skeleton units, overlaps counted as often as drawn) and triangles of a crowd.</summary>
    static (int Pages, double Area, int Triangles) Fill(List<SkeletonAnimation> avatars)
    {
        var pages = new HashSet<Texture>();
        double area = 0;
        int triangles = 0;
        var corners = new Vector2[256];
        foreach (var avatar in avatars)
        foreach (var slot in avatar.Skeleton!.Slots)
        {
            if (slot.Attachment is not { Region.Texture: { } page } a) continue;
            pages.Add(page);
            a.ComputeWorldVertices(slot, corners);
            var tris = a.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var (p, q, r) = (corners[tris[i]], corners[tris[i + 1]], corners[tris[i + 2]]);
                area += Math.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2;
                triangles++;
            }
        }
        return (pages.Count, area, triangles);
    }

    static List<SkeletonAnimation> Spawn(Func<string, byte[]> read, bool textures, bool dressed)
    {
        var all = new List<SkeletonAnimation>();
        for (int i = 0; i < Count; i++)
        {
            int model = i % 3 + 1, variant = i / 3 % 2;
            var parts = dressed ? Enumerable.Range(1, 9).Select(t => (model * 100 + (t - 1) * 2 + 1 + variant, t)).ToList() : [];
            var avatar = AvatarPreview.Dress(read, model * 100, parts, i % 2 == 0 ? "right" : "front", textures);
            avatar.Transform.LocalPosition = new Vector3(-5.6f + i % 10 * 1.25f, -3.2f + i / 10 * 1.4f, 0);
            avatar.Transform.LocalScale = new Vector3(i % 4 == 0 ? -0.5f : 0.5f, 0.5f, 1);
            avatar.State!.SetAnimation(0, Animations[i % Animations.Length], true).TrackTime = i * 0.037f;
            all.Add(avatar);
        }
        return all;
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "avatar", "models.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/avatar not found above the benchmark");
    }

    /// <summary>The bundle key from content/settings.json, else the shipped default.</summary>
    static string ReadKey(string content)
    {
        var settings = Path.Combine(content, "settings.json");
        if (File.Exists(settings) && System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))?["bundleKey"] is { } k) return (string)k!;
        return "Qm7#tR2vX9pL4wZ8sK1nB6cJ3hF";
    }
}
