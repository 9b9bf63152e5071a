/*
 * Builds the avatar bundles from the nearest content folder into a temporary folder of its own and
 * reads them back as text, JSON or an atlas. The constructor runs the build, so the read helpers
 * have files to work on as soon as a test class receives the fixture, and Dispose deletes the
 * folder. The dresser hands the same folder and key to the avatar preview as a read function.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Tools.Tests;

/// <summary>The avatar art built once into a temporary folder, read back through the bundle key like the client does.</summary>
public sealed class AvatarArtFixture : IDisposable
{
    public static readonly byte[] Key = Encoding.ASCII.GetBytes("Qm7#tR2vX9pL4wZ8sK1nB6cJ3hF");

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zarvo-art-" + Guid.NewGuid().ToString("N"));
    public string Platform => Path.Combine(Root, "Standalone");
    public IReadOnlyList<string> Written { get; }

    public AvatarArtFixture()
    {
        Written = AvatarArt.Build(ContentDir, Platform, Key);
    }

    /// <summary>
    /// Walks up from the test binaries until a parent holds content/avatar/models.json, so the
    /// depth of the output folder does not matter.
    /// </summary>
    public static string ContentDir
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "avatar", "models.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/avatar not found above the test folder");
        }
    }

    public string Text(string asset) => Encoding.UTF8.GetString(Bundles.Read(Platform, asset, Key));

    public JsonObject Document(string asset) => SkeletonJson.Parse(Text(asset), asset);

    public Atlas Atlas(string asset, bool withTexture = false)
    {
        Texture? texture = null;
        if (withTexture)
        {
            // The page image sits beside the atlas under the same name:
            // avatar/suit100/front.atlas.txt gives avatar/suit100/front.png.
            var png = asset.Replace(".atlas.txt", ".png");
            texture = Texture.FromEncoded(Bundles.Read(Platform, png, Key)) ?? throw new InvalidDataException($"{png} does not decode");
        }
        return Engine.Atlas.Parse(Text(asset), texture, asset);
    }

    public void Dispose()
    {
        // A file still held open must not fail the run; the folder is then left behind.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Dresses avatars from the fixture's bundles.</summary>
public static class TestDresser
{
    public static SkeletonAnimation Dress(AvatarArtFixture art, int baseSuit, IReadOnlyList<(int Suit, int Type)> parts, string view) =>
        AvatarPreview.Dress(a => Bundles.Read(art.Platform, a, AvatarArtFixture.Key), baseSuit, parts, view, Graphics.Available);
}
