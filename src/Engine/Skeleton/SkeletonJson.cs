using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Skeleton documents as editable trees. Objects keep their key order and numbers keep the text they were read
/// with, so a document merged from several and written back reads as the same skeleton.
/// </summary>
public static class SkeletonJson
{
    static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };
    static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip };
    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = false };

    /// <summary>Reads a document; anything but a JSON object is refused, naming <paramref name="source"/>.</summary>
    public static JsonObject Parse(string json, string source = "skeleton")
    {
        try
        {
            return JsonNode.Parse(json, NodeOptions, DocumentOptions) as JsonObject
                   ?? throw new InvalidDataException($"{source}: a skeleton document is a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Writes a tree back as compact JSON text.</summary>
    public static string Write(JsonNode document) => document.ToJsonString(WriteOptions);
}
