/*
 * Builds the skeleton data in one pass over a parsed JSON tree: bones, then slots, then skins,
 * then animations. The order matters, because each stage looks up by name what earlier stages
 * added to the shared SkeletonData: slots need bones, skins need slots, and animations need bones,
 * slots and the meshes held in skins. Names are turned into list indices here, so timelines and
 * skins carry numbers instead of names. The small helpers at the end check the type of each JSON
 * value and take a "where" text that grows with the nesting, which is how an error can point at
 * its element.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns a skeleton document into skeleton data. Lengths (positions, sizes, vertices, offsets) are multiplied
/// by the load scale; angles and scale factors are not. Errors name the document and the element.
/// An attachment whose region is in none of the atlases is kept without a region (it draws nothing) and logged.
/// </summary>
public static class SkeletonReader
{
    /// <summary>
    /// The data stays local until every stage has passed, so a document refused halfway hands
    /// nothing half-filled to the caller.
    /// </summary>
    public static SkeletonData Read(JsonObject root, IReadOnlyList<Atlas> atlases, float scale, string source = "skeleton")
    {
        // Without a "skeleton" object or a name in it, the skeleton is named after the source
        // text, the same text that starts the error messages.
        var data = new SkeletonData { Scale = scale, Name = (root["skeleton"] as JsonObject)?["name"]?.GetValue<string>() ?? source };
        ReadBones(root, data, scale, source);
        ReadSlots(root, data, source);
        ReadSkins(root, data, atlases, scale, source);
        ReadAnimations(root, data, scale, source);
        return data;
    }

    /// <summary>
    /// Fills the bone list so that a parent's index is lower than its children's. Skeleton relies
    /// on this twice: its constructor takes the parent bone from an array slot already filled, and
    /// UpdateWorldTransform multiplies by a parent matrix computed earlier in the same loop.
    /// </summary>
    static void ReadBones(JsonObject root, SkeletonData data, float scale, string source)
    {
        if (root["bones"] is not JsonArray bones || bones.Count == 0) throw new InvalidDataException($"{source}: no \"bones\"");
        foreach (var node in bones)
        {
            var o = Obj(node, $"{source}: bone");
            string name = Str(o, "name", $"{source}: bone");
            string where = $"{source}: bone '{name}'";
            if (data.FindBone(name) != null) throw new InvalidDataException($"{where}: named twice");
            // The parent is searched among the bones added so far, so one listed later counts as
            // unknown. The first bone therefore cannot name a parent, and later ones must, which
            // leaves exactly one root.
            BoneData? parent = null;
            if (o["parent"] != null)
            {
                string p = Str(o, "parent", where);
                parent = data.FindBone(p) ?? throw new InvalidDataException($"{where}: parent '{p}' must come before it");
            }
            else if (data.Bones.Count > 0) throw new InvalidDataException($"{where}: only the first bone has no parent");
            // Index is the count before adding, hence the bone's own position in the list.
            // Positions and length take the load scale: x 40 at scale 0.5 gives 20, while rotation
            // 40 stays 40.
            data.Bones.Add(new BoneData
            {
                Index = data.Bones.Count, Name = name, Parent = parent,
                X = Num(o, "x", 0, where) * scale, Y = Num(o, "y", 0, where) * scale,
                Rotation = Num(o, "rotation", 0, where),
                ScaleX = Num(o, "scaleX", 1, where), ScaleY = Num(o, "scaleY", 1, where),
                Length = Num(o, "length", 0, where) * scale,
            });
        }
    }

    /// <summary>
    /// A document without a "slots" list yields no slots. List order becomes the draw order, and
    /// Index is the position in it, which skins and deform timelines use as their key.
    /// </summary>
    static void ReadSlots(JsonObject root, SkeletonData data, string source)
    {
        if (root["slots"] is not JsonArray slots) return;
        foreach (var node in slots)
        {
            var o = Obj(node, $"{source}: slot");
            string name = Str(o, "name", $"{source}: slot");
            string where = $"{source}: slot '{name}'";
            if (data.FindSlot(name) != null) throw new InvalidDataException($"{where}: named twice");
            string boneName = Str(o, "bone", where);
            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"{where}: no bone '{boneName}'");
            // White stands when no colour is given, since the parse is then not reached; a colour
            // that is present but unreadable is an error, not a fallback.
            var color = Color.White;
            if (o["color"] != null && !Color.TryParseHex(Str(o, "color", where), out color))
                throw new InvalidDataException($"{where}: color must be RRGGBBAA");
            data.Slots.Add(new SlotData
            {
                Index = data.Slots.Count, Name = name, Bone = bone, Color = color,
                AttachmentName = o["attachment"] == null ? null : Str(o, "attachment", where),
            });
        }
    }

    /// <summary>
    /// Attachments are stored under slot index and attachment name, so two slots can use the same
    /// name without clashing. An unknown slot is refused here, unlike in deform keys, where it is
    /// only logged.
    /// </summary>
    static void ReadSkins(JsonObject root, SkeletonData data, IReadOnlyList<Atlas> atlases, float scale, string source)
    {
        if (root["skins"] is not JsonObject skins) return;
        foreach (var (skinName, skinNode) in skins)
        {
            var skin = new Skin(skinName);
            data.Skins.Add(skin);
            foreach (var (slotName, slotNode) in Obj(skinNode, $"{source}: skin '{skinName}'"))
            {
                var slot = data.FindSlot(slotName) ?? throw new InvalidDataException($"{source}: skin '{skinName}' names no slot '{slotName}'");
                foreach (var (attName, attNode) in Obj(slotNode, $"{source}: skin '{skinName}' slot '{slotName}'"))
                {
                    string where = $"{source}: skin '{skinName}' slot '{slotName}' attachment '{attName}'";
                    skin.SetAttachment(slot.Index, attName, ReadAttachment(attName, Obj(attNode, where), atlases, scale, where));
                }
            }
        }
    }

    /// <summary>
    /// Picks the region first and the attachment type second, so both types share the lookup, the
    /// warning and the colour. A missing type means "region".
    /// </summary>
    static Attachment ReadAttachment(string name, JsonObject o, IReadOnlyList<Atlas> atlases, float scale, string where)
    {
        string path = o["path"] == null ? name : Str(o, "path", where);
        AtlasRegion? region = null;
        // The first atlas that has the path wins, so the order of the list decides between equal
        // names. Each miss sets region back to null, which is what the warning below tests.
        foreach (var atlas in atlases)
            if ((region = atlas.FindRegion(path)) != null) break;
        if (region == null) Log.Warn($"{where}: region '{path}' is in none of {atlases.Count} atlases; it draws nothing");
        var color = Color.White;
        if (o["color"] != null && !Color.TryParseHex(Str(o, "color", where), out color))
            throw new InvalidDataException($"{where}: color must be RRGGBBAA");
        string type = o["type"] == null ? "region" : Str(o, "type", where);
        switch (type)
        {
            case "region":
            {
                // Position, size and scale must be set before SetRegion, which computes the
                // corners from them once. Width 100 read at scale 0.5 is stored as 50; with scaleX
                // 2 and an untrimmed region the corners then lie 50 either side of the centre.
                var a = new RegionAttachment(name, path)
                {
                    X = Num(o, "x", 0, where) * scale, Y = Num(o, "y", 0, where) * scale,
                    Rotation = Num(o, "rotation", 0, where),
                    ScaleX = Num(o, "scaleX", 1, where), ScaleY = Num(o, "scaleY", 1, where),
                    Width = Num(o, "width", 0, where) * scale, Height = Num(o, "height", 0, where) * scale,
                    Color = color,
                };
                // Called with a null region too: the corners then cover the full rectangle and the
                // texture coordinates stay zero.
                a.SetRegion(region);
                return a;
            }
            case "mesh":
            {
                // Vertices are lengths and take the load scale. Texture coordinates are fractions
                // of the image and triangles are indices, so both are read at scale 1; the cast
                // drops any fraction of an index.
                var vertices = Floats(o, "vertices", where, scale);
                var uvs = Floats(o, "uvs", where, 1);
                var triangles = Floats(o, "triangles", where, 1).Select(f => (int)f).ToArray();
                MeshAttachment m;
                // The constructor checks that the arrays match and that indices are in range, but
                // knows only the mesh's name. Its ArgumentException is reworded to carry the full
                // location; InvalidDataException from Num is no ArgumentException and passes
                // through as it is.
                try
                {
                    m = new MeshAttachment(name, path, vertices, triangles, uvs)
                    {
                        Color = color,
                        Width = Num(o, "width", 0, where) * scale, Height = Num(o, "height", 0, where) * scale,
                    };
                }
                catch (ArgumentException e) { throw new InvalidDataException($"{where}: {e.Message}"); }
                m.SetRegion(region);
                return m;
            }
            default: throw new InvalidDataException($"{where}: unknown type '{type}'");
        }
    }

    /// <summary>
    /// Collects bone timelines first, then deform timelines, into one list per animation. Only
    /// "bones" and "deform" are read; an animation with neither is kept with an empty list.
    /// </summary>
    static void ReadAnimations(JsonObject root, SkeletonData data, float scale, string source)
    {
        if (root["animations"] is not JsonObject animations) return;
        foreach (var (animName, animNode) in animations)
        {
            string where = $"{source}: animation '{animName}'";
            var anim = Obj(animNode, where);
            var timelines = new List<Timeline>();
            if (anim["bones"] is JsonObject bones)
            {
                foreach (var (boneName, boneNode) in bones)
                {
                    string bw = $"{where} bone '{boneName}'";
                    var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"{bw}: no such bone");
                    foreach (var (kind, keysNode) in Obj(boneNode, bw))
                    {
                        var keys = Arr(keysNode, $"{bw} {kind}");
                        string kw = $"{bw} {kind}";
                        // Must run before Values, which casts each key to an object without
                        // checking; Keys has by then refused a key that is not one.
                        var (times, stepped) = Keys(keys, kw);
                        try
                        {
                            // Each field gives its name, its value when a key omits it, and its
                            // multiplier. Only translation is a length and takes the load scale.
                            // An omitted scale axis means 1, so a key with just x 2 leaves y at 1.
                            timelines.Add(kind switch
                            {
                                "rotate" => new RotateTimeline(bone.Index, times, stepped, Values(keys, kw, ("angle", 0, 1))),
                                "translate" => new TranslateTimeline(bone.Index, times, stepped, Values(keys, kw, ("x", 0, scale), ("y", 0, scale))),
                                "scale" => new ScaleTimeline(bone.Index, times, stepped, Values(keys, kw, ("x", 1, 1), ("y", 1, 1))),
                                _ => throw new InvalidDataException($"{kw}: unknown timeline"),
                            });
                        }
                        catch (ArgumentException e) { throw new InvalidDataException($"{kw}: {e.Message}"); }
                    }
                }
            }
            if (anim["deform"] is JsonObject deform) ReadDeform(deform, data, timelines, scale, where);
            data.Animations.Add(new Animation(animName, timelines));
        }
    }

    static void ReadDeform(JsonObject deform, SkeletonData data, List<Timeline> timelines, float scale, string where)
    {
        foreach (var (skinName, skinNode) in deform)
        {
            var skin = data.FindSkin(skinName);
            foreach (var (slotName, slotNode) in Obj(skinNode, $"{where} deform '{skinName}'"))
            {
                foreach (var (attName, keysNode) in Obj(slotNode, $"{where} deform '{skinName}' slot '{slotName}'"))
                {
                    string dw = $"{where} deform '{skinName}' slot '{slotName}' attachment '{attName}'";
                    var slot = data.FindSlot(slotName);
                    // A null skin, an unknown slot, a missing attachment and one that is not a
                    // mesh all end here, and only this timeline is lost.
                    if (slot == null || skin?.GetAttachment(slot.Index, attName) is not MeshAttachment mesh)
                    {
                        // A merged document may keep deform keys for a mesh another part replaced; they have nothing to move.
                        Log.Warn($"{dw}: no such mesh; the timeline is dropped");
                        continue;
                    }
                    var keys = Arr(keysNode, dw);
                    var (times, stepped) = Keys(keys, dw);
                    // Counts numbers, not vertices: four vertices give 8. The "offset" of a key
                    // counts the same way.
                    int n = mesh.Vertices.Length;
                    var offsets = new float[keys.Count][];
                    for (int i = 0; i < keys.Count; i++)
                    {
                        var k = Obj(keys[i], dw);
                        int offset = (int)Num(k, "offset", 0, dw);
                        var v = k["vertices"] == null ? [] : Floats(k, "vertices", dw, scale);
                        if (offset < 0 || offset + v.Length > n) throw new InvalidDataException($"{dw}: key {i} runs past the mesh's {n} numbers");
                        // Each key is widened to the full mesh, with zeros where it gives nothing.
                        // For n 8, offset 2 with four numbers fills places 2 to 5, while offset 6
                        // with four would need 10 and is refused. A key without "vertices" is all
                        // zeros.
                        offsets[i] = new float[n];
                        v.CopyTo(offsets[i], offset);
                    }
                    timelines.Add(new DeformTimeline(slot.Index, mesh, times, stepped, offsets));
                }
            }
        }
    }

    /// <summary>
    /// Reads what all timeline kinds share. Both arrays run parallel to the keys, and an empty list
    /// is refused, so a timeline has at least one key.
    /// </summary>
    static (float[] Times, bool[] Stepped) Keys(JsonArray keys, string where)
    {
        if (keys.Count == 0) throw new InvalidDataException($"{where}: no keys");
        var times = new float[keys.Count];
        var stepped = new bool[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = Obj(keys[i], where);
            times[i] = Num(k, "time", 0, where);
            // Equal times pass, so 0, 0.5, 0.5 is accepted, while 0.5 followed by 0.2 is not.
            if (i > 0 && times[i] < times[i - 1]) throw new InvalidDataException($"{where}: key {i} is earlier than the one before");
            // A curve given as a list or number fails in Str, as it is not text.
            string curve = k["curve"] == null ? "linear" : Str(k, "curve", where);
            stepped[i] = curve switch
            {
                "linear" => false,
                "stepped" => true,
                _ => throw new InvalidDataException($"{where}: key {i} has unknown curve '{curve}'"),
            };
        }
        return (times, stepped);
    }

    /// <summary>
    /// Lays the fields of each key side by side in one flat array. With x and y, key 2 has its y at
    /// 2 * 2 + 1 = 5.
    /// </summary>
    static float[] Values(JsonArray keys, string where, params (string Name, float Default, float Scale)[] fields)
    {
        var values = new float[keys.Count * fields.Length];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = (JsonObject)keys[i]!;
            for (int f = 0; f < fields.Length; f++)
                values[i * fields.Length + f] = Num(k, fields[f].Name, fields[f].Default, where) * fields[f].Scale;
        }
        return values;
    }

    /// <summary>
    /// A missing key and a JSON null both arrive as null and are refused like any wrong type.
    /// </summary>
    static JsonObject Obj(JsonNode? node, string where) =>
        node as JsonObject ?? throw new InvalidDataException($"{where}: expected an object");

    static JsonArray Arr(JsonNode? node, string where) =>
        node as JsonArray ?? throw new InvalidDataException($"{where}: expected a list");

    /// <summary>
    /// The key is required, so callers with an optional text test for null first.
    /// </summary>
    static string Str(JsonObject o, string key, string where) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidDataException($"{where}: \"{key}\" must be text");

    /// <summary>
    /// Only absence or JSON null gives the fallback; a number in quotes is refused, not converted.
    /// The fallback comes back unscaled, as callers multiply the result themselves.
    /// </summary>
    static float Num(JsonObject o, string key, float fallback, string where)
    {
        var node = o[key];
        if (node == null) return fallback;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return (float)v.GetValue<double>();
        throw new InvalidDataException($"{where}: \"{key}\" must be a number, found {node.ToJsonString()}");
    }

    /// <summary>
    /// The list is required but may be empty, giving an empty array. One bad element refuses the
    /// whole list and is named by its index.
    /// </summary>
    static float[] Floats(JsonObject o, string key, string where, float scale)
    {
        var arr = Arr(o[key], $"{where} \"{key}\"");
        var result = new float[arr.Count];
        for (int i = 0; i < arr.Count; i++)
        {
            if (arr[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
                throw new InvalidDataException($"{where}: \"{key}\"[{i}] must be a number");
            result[i] = (float)v.GetValue<double>() * scale;
        }
        return result;
    }
}
