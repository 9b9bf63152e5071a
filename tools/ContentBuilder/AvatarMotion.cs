/*
 * Turns one animation spec into JSON bone timelines and mesh deform timelines, for either the
 * front or the side view. Animation parses each channel with Read, groups the channels by bone or
 * by deform slot, and hands each group to Keys. Keys merges the group's key times and calls back
 * at each one, where Sum adds up the channels of one property through Channel.At. Times stay
 * fractions of the animation, 0 to 1, until Keys multiplies them by the duration. Nothing is kept
 * between calls.
 */
using System.Text.Json.Nodes;

/// <summary>
/// Samples the animation sources (content/avatar/animations.json) into timelines: sine channels at even steps,
/// listed values as they stand. Channels of one bone share keys, so a bone's x and y make one translate timeline.
/// </summary>
public static class AvatarMotion
{
    sealed class Channel
    {
        public string? Bone, Deform;
        public string Prop = "";
        /// <summary>
        /// Used by sine channels. Phase counts whole cycles, so 0.25 starts a plain sine at its
        /// peak, Base + Amp.
        /// </summary>
        public float Amp, Phase, Base;
        public bool Abs, Stepped;
        public float[]? Values;
        public int Keys;

        public float At(float f)
        {
            if (Values == null)
            {
                double s = Math.Sin(2 * Math.PI * (f + Phase));
                return Base + Amp * (float)(Abs ? Math.Abs(s) : s);
            }
            // Listed values are spread evenly over 0 to 1 and blended in between: for 0, 10, 4 at
            // f = 0.75, p is 1.5 and the result is 10 + (4 - 10) * 0.5 = 7.
            float p = Math.Clamp(f, 0, 1) * (Values.Length - 1);
            int i = Math.Min((int)p, Values.Length - 1);
            if (Stepped || i == Values.Length - 1) return Values[i];
            return Values[i] + (Values[i + 1] - Values[i]) * (p - i);
        }

        public IEnumerable<float> KeyFractions()
        {
            // n counts intervals, not keys: 8 gives nine fractions, with one at each end.
            int n = Values == null ? Keys : Values.Length - 1;
            for (int i = 0; i <= n; i++) yield return (float)i / n;
        }
    }

    public static JsonObject Animation(string name, JsonObject spec, bool side, IReadOnlyList<string> meshSlots, int gridX, int gridY)
    {
        float duration = (float)spec["duration"]!.GetValue<double>();
        int keys = (int?)spec["keys"] ?? 8;
        // A "both" list wins over the lists for a single view.
        var list = (spec["both"] ?? spec[side ? "side" : "front"]) as JsonArray
                   ?? throw new InvalidDataException($"animation '{name}': no channels for the {(side ? "side" : "front")} view");
        var channels = list.Select(n => Read((JsonObject)n!, keys, name)).ToList();

        var bones = new JsonObject();
        foreach (var group in channels.Where(c => c.Bone != null).GroupBy(c => c.Bone!))
        {
            var timelines = new JsonObject();
            var rotate = group.Where(c => c.Prop == "rotate").ToList();
            var move = group.Where(c => c.Prop is "x" or "y").ToList();
            var scale = group.Where(c => c.Prop is "sx" or "sy").ToList();
            if (rotate.Count > 0) timelines["rotate"] = Keys(rotate, duration, f => new JsonObject { ["angle"] = R(Sum(rotate, "rotate", f)) });
            if (move.Count > 0) timelines["translate"] = Keys(move, duration, f => new JsonObject { ["x"] = R(Sum(move, "x", f)), ["y"] = R(Sum(move, "y", f)) });
            // Scale channels are offsets from 1, so an axis without a channel stays at 1.
            if (scale.Count > 0) timelines["scale"] = Keys(scale, duration, f => new JsonObject { ["x"] = R(1 + Sum(scale, "sx", f)), ["y"] = R(1 + Sum(scale, "sy", f)) });
            bones[group.Key] = timelines;
        }

        // Every animation carries the skin's deform map, even empty: a worn part without one would clear the base's.
        var deformSlots = new JsonObject();
        foreach (var slot in meshSlots)
        {
            var mine = channels.Where(c => c.Deform == slot).ToList();
            if (mine.Count == 0) continue;
            var timeline = Keys(mine, duration, f =>
            {
                float dx = Sum(mine, "x", f), dy = Sum(mine, "y", f);
                var v = new JsonArray();
                for (int j = 0; j < gridY; j++)
                for (int i = 0; i < gridX; i++)
                {
                    // Row 0 stays still and the last row moves fully; of three rows the middle one
                    // gets 0.5^1.5, about 0.35. The division needs gridY above 1.
                    float weight = MathF.Pow(j / (gridY - 1f), 1.5f);
                    v.Add(R(dx * weight)); v.Add(R(dy * weight));
                }
                return new JsonObject { ["offset"] = 0, ["vertices"] = v };
            });
            deformSlots[slot] = new JsonObject { [slot] = timeline };
        }
        return new JsonObject { ["bones"] = bones, ["deform"] = new JsonObject { [AvatarRig.Skin] = deformSlots } };
    }

    static Channel Read(JsonObject o, int keys, string anim)
    {
        var c = new Channel
        {
            Bone = (string?)o["bone"], Deform = (string?)o["deform"], Keys = keys,
            Abs = (string?)o["wave"] == "abs", Stepped = (bool?)o["stepped"] ?? false,
        };
        foreach (var prop in new[] { "rotate", "x", "y", "sx", "sy" })
        {
            if (o[prop] is not { } node) continue;
            c.Prop = prop;
            if (node is JsonObject values) c.Values = ((JsonArray)values["values"]!).Select(v => (float)v!.GetValue<double>()).ToArray();
            else
            {
                // A sine is written as amplitude, phase, base; the last two may be left out and
                // are then 0.
                var a = ((JsonArray)node).Select(v => (float)v!.GetValue<double>()).ToArray();
                c.Amp = a[0];
                c.Phase = a.Length > 1 ? a[1] : 0;
                c.Base = a.Length > 2 ? a[2] : 0;
            }
        }
        // The second test is true when bone and deform are both missing or both given.
        if (c.Prop == "" || (c.Bone == null) == (c.Deform == null))
            throw new InvalidDataException($"animation '{anim}': a channel needs one bone or deform slot and one property");
        return c;
    }

    static float Sum(List<Channel> channels, string prop, float f) => channels.Where(c => c.Prop == prop).Sum(c => c.At(f));

    static JsonArray Keys(List<Channel> channels, float duration, Func<float, JsonObject> key)
    {
        // One stepped channel makes the whole merged timeline stepped.
        bool stepped = channels.Any(c => c.Stepped);
        // Rounding lets equal fractions from different channels merge: a sine with 4 keys and a
        // list of 3 values give 0, 0.25, 0.5, 0.75 and 1.
        var fractions = channels.SelectMany(c => c.KeyFractions()).Select(f => MathF.Round(f, 4)).Distinct().Order().ToList();
        var keys = new JsonArray();
        foreach (var f in fractions)
        {
            var k = key(f);
            var withTime = new JsonObject { ["time"] = R(f * duration) };
            // A JSON node can have one parent, so the values are cloned out of k.
            foreach (var (name, value) in k) withTime[name] = value?.DeepClone();
            if (stepped) withTime["curve"] = "stepped";
            keys.Add(withTime);
        }
        return keys;
    }

    static double R(float v) => AvatarRig.R(v);
}
