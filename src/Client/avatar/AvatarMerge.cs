using System.Text.Json.Nodes;

/// <summary>
/// Dresses a base skeleton document in place with worn parts: each part brings its skin entries, slot defaults and
/// deform timelines for the slots its suit row maps for its part type. Parts are merged in the order given, so a
/// later part sees what earlier ones left (a part without deform timelines drops those merged before it too).
/// Everything below the keys touched here is copied whole.
/// </summary>
public static class AvatarMerge
{
    /// <summary>One worn part: its part type, its suit row and its own skeleton document (read, never changed).</summary>
    public readonly record struct Part(AssembleToy.ComponentType Type, SuitLine Row, JsonObject Document);

    public static void Merge(JsonObject baseDocument, SuitLine baseRow, IReadOnlyList<Part> parts)
    {
        // A missing skin leaves nothing to copy into; setting that skin on the built skeleton reports it.
        var baseSkin = (baseDocument["skins"] as JsonObject)?[baseRow.skin ?? ""] as JsonObject;
        var baseAnimations = baseDocument["animations"] as JsonObject;
        foreach (var part in parts) MergePart(baseDocument, baseSkin, baseAnimations, part);
    }

    static void MergePart(JsonObject baseDocument, JsonObject? baseSkin, JsonObject? baseAnimations, Part part)
    {
        var skinName = part.Row.skin ?? "";
        if (part.Type == AssembleToy.ComponentType.OnePiece && part.Row.drawsort == 1) DrawTorsoBesidePelvis(baseDocument);

        var partSkin = (part.Document["skins"] as JsonObject)?[skinName] as JsonObject;
        var slots = part.Row.GetMapSlot((int)part.Type) ?? [];
        foreach (var s in slots)
        {
            if (baseSkin != null && partSkin != null && partSkin[s] is { } entry) baseSkin[s] = entry.DeepClone();
            var baseSlot = FirstSlot(baseDocument, s);
            if (baseSlot == null) continue;
            // The base keeps a default it already has; a part slot that shows nothing by default clears it.
            if (FirstSlot(part.Document, s)?["attachment"] is { } attachment)
            {
                if (baseSlot["attachment"] == null) baseSlot["attachment"] = attachment.DeepClone();
            }
            else baseSlot.Remove("attachment");
        }

        if (baseAnimations == null) return;
        var partAnimations = part.Document["animations"] as JsonObject;
        foreach (var (name, node) in baseAnimations)
        {
            if (node is not JsonObject baseAnimation) continue;
            if ((partAnimations?[name] as JsonObject)?["deform"] is not JsonObject partDeform)
            {
                baseAnimation.Remove("deform");
                continue;
            }
            if (baseAnimation["deform"] is not JsonObject baseDeform)
            {
                baseAnimation["deform"] = partDeform.DeepClone();
                continue;
            }
            if (partDeform[skinName] is not JsonObject partSkinDeform)
            {
                baseDeform.Remove(skinName);
                continue;
            }
            if (baseDeform[skinName] is not JsonObject baseSkinDeform)
            {
                baseDeform[skinName] = partSkinDeform.DeepClone();
                continue;
            }
            foreach (var s in slots)
            {
                if (partSkinDeform[s] is { } timelines) baseSkinDeform[s] = timelines.DeepClone();
                else baseSkinDeform.Remove(s);
            }
        }
    }

    /// <summary>
    /// A one-piece that asks for it draws the torso next to the pelvis: the torso goes to the pelvis's old index,
    /// so a torso drawn before the pelvis ends right after it, one drawn after it right before it.
    /// </summary>
    static void DrawTorsoBesidePelvis(JsonObject document)
    {
        if (document["slots"] is not JsonArray slots) return;
        var torso = FirstSlot(document, "torso");
        int pelvis = IndexOfSlot(slots, "pelvis");
        if (torso == null || pelvis < 0) return;
        slots.Remove(torso);
        slots.Insert(pelvis, torso);
    }

    static JsonObject? FirstSlot(JsonObject document, string name)
    {
        if (document["slots"] is not JsonArray slots) return null;
        int i = IndexOfSlot(slots, name);
        return i < 0 ? null : (JsonObject)slots[i]!;
    }

    static int IndexOfSlot(JsonArray slots, string name)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] is JsonObject slot && slot["name"] is JsonValue v && v.TryGetValue<string>(out var n) && n == name) return i;
        return -1;
    }
}
