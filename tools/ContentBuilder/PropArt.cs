/*
 * Builds three small animated props, each as a skeleton document plus an atlas of its images.
 * Every builder paints named bitmaps, lists bones and slots, writes skin entries sized from those
 * bitmaps and lays out animation keys. Keys spaces the times from 0 to 1, Timed stretches them to
 * seconds, and Finish packs the atlas, disposes the bitmaps and assembles the document. A slot's
 * attachment, its skin entry and its atlas item must share one name. Bone y grows upwards from the
 * root, while the painting callbacks measure y downwards from the image's top.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using static AvatarPainter;

/// <summary>
/// The small prop skeletons: the city train crossing from right to left ("passoff") and the level letter's
/// envelope popping up, opening and showing its letter ("animation3"), and the railing along the city's track, whose
/// signal lamps blink ("flash"). Colours come from content/avatar/props.json.
/// </summary>
public static class PropArt
{
    /// <summary>
    /// The document refers to its images by attachment name alone, so it has to travel with the
    /// atlas that was packed from the same images.
    /// </summary>
    public sealed record Prop(string Name, JsonObject Document, AtlasPacker.Result Atlas);

    /// <summary>
    /// As an iterator this paints each prop only when the caller reaches it, so a bad colour group
    /// throws during enumeration and not at the call.
    /// </summary>
    public static IEnumerable<Prop> Build(JsonObject colours)
    {
        yield return Train((JsonObject)colours["train"]!);
        yield return Letter((JsonObject)colours["letter"]!);
        yield return Railing((JsonObject)colours["railing"]!);
    }

    /// <summary>A fence of posts and two rails as wide as the screen, with a signal post at each end.</summary>
    static Prop Railing(JsonObject c)
    {
        SKColor Col(string k) => AvatarLooks.Colour(c, k);
        // The default of 17 posts gives 16 sections of 80, which is 1280 units from the first post
        // to the last.
        int posts = (int?)c["posts"] ?? 17;
        const float Gap = 80, PostH = 46;
        var images = new Dictionary<string, SKBitmap>
        {
            ["post"] = Draw(12, PostH, (g, w, h) =>
            {
                using var p = RoundRect(0, 0, w, h, 3); Fill(g, p, Col("post"));
                using var cap = RoundRect(-1, 0, w + 2, 6, 2); Fill(g, cap, Col("rail"));
            }),
            ["rail"] = Draw(Gap, 7, (g, w, h) => { using var p = RoundRect(0, 0, w, h, 3); Fill(g, p, Col("rail")); }),
            ["signal"] = Draw(18, 96, (g, w, h) =>
            {
                using var pole = RoundRect(w * 0.3f, 0, w * 0.4f, h, 3); Fill(g, pole, Col("post"));
                using var board = RoundRect(0, h * 0.05f, w, h * 0.32f, 4); Fill(g, board, Col("board"));
            }),
            ["lamp"] = Draw(14, 14, (g, w, h) => { using var p = Oval(0, 0, w, h); Fill(g, p, Col("lamp")); }),
        };
        var bones = new JsonArray { B("root", null, 0, 0) };
        var slots = new JsonArray();
        var skin = new JsonObject();
        var anim = new JsonObject();
        // Adds a slot and its skin entry together. Call order is draw order, with later slots on
        // top. The slot name must be unique, since a repeated one would overwrite the earlier skin
        // entry, but the attachment may repeat: with 17 posts, 32 rail slots share the one "rail"
        // bitmap. x and y place the image's centre relative to the bone.
        void Slot(string name, string bone, string attachment, float x, float y)
        {
            slots.Add(new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment });
            var img = images[attachment];
            skin[name] = new JsonObject { [attachment] = new JsonObject { ["x"] = x, ["y"] = y, ["width"] = img.Width, ["height"] = img.Height } };
        }
        // Centres the fence on the root: 17 posts give left = -80 * 16 / 2 = -640, and the last
        // post lands at +640.
        float left = -Gap * (posts - 1) / 2;
        // There is one section fewer than posts, each centred halfway between two of them. Rails
        // are added before the posts so that the posts cover the joints.
        for (int i = 0; i < posts - 1; i++)
        {
            Slot("rail_low" + i, "root", "rail", left + Gap * (i + 0.5f), 14);
            Slot("rail_high" + i, "root", "rail", left + Gap * (i + 0.5f), 34);
        }
        // Half the post's height as y puts its foot at y 0.
        for (int i = 0; i < posts; i++) Slot("post" + i, "root", "post", left + Gap * i, PostH / 2);
        // The two lamps blink in turn.
        for (int side = 0; side < 2; side++)
        {
            // The signals stand 30 units outside the end posts, at -670 and +670 for 17 posts.
            float x = side == 0 ? left - 30 : -left + 30;
            string pole = "signal" + side, lamp = "lamp" + side;
            // The signal image is 96 tall and centred on its bone, so y 48 stands it on the
            // ground.
            bones.Add(B(pole, "root", x, 48));
            Slot(pole, pole, "signal", 0, 0);
            // The lamp has its own bone so that it can scale about its own centre without moving
            // the pole. Its parent, the pole bone, is added first.
            bones.Add(B(lamp, pole, 0, 30));
            Slot(lamp, lamp, "lamp", 0, 0);
            // The two lamps use opposite values, so one is large while the other is small. First
            // and last values match, which lets the one-second animation repeat without a jump.
            float[] on = side == 0 ? [1.2f, 0.4f, 1.2f] : [0.4f, 1.2f, 0.4f];
            anim[lamp] = new JsonObject { ["scale"] = Keys(("x", on), ("y", on)) };
        }
        return Finish("railing", images, bones, slots, skin, new JsonObject { ["flash"] = new JsonObject { ["bones"] = Timed(anim, 1) } });
    }

    /// <summary>
    /// Paints one engine, one car and one wheel, and reuses the car and wheel images for as many
    /// cars as the settings ask for. Moving the "train" bone carries everything, because engine,
    /// cars, wheels and smoke all descend from it.
    /// </summary>
    static Prop Train(JsonObject c)
    {
        SKColor Col(string k) => AvatarLooks.Colour(c, k);
        int cars = (int?)c["cars"] ?? 2;
        var images = new Dictionary<string, SKBitmap>
        {
            ["engine"] = Draw(150, 96, (g, w, h) =>
            {
                using var body = RoundRect(0, h * 0.35f, w, h * 0.5f, 10); Fill(g, body, Col("engine"));
                using var cab = RoundRect(w * 0.55f, h * 0.05f, w * 0.42f, h * 0.5f, 6); Fill(g, cab, Col("engine"));
                using var roof = RoundRect(w * 0.5f, 0, w * 0.5f, h * 0.1f, 4); Fill(g, roof, Col("roof"));
                using var win = RoundRect(w * 0.64f, h * 0.14f, w * 0.24f, h * 0.22f, 4); Fill(g, win, Col("window"));
                using var chimney = RoundRect(w * 0.12f, h * 0.1f, w * 0.12f, h * 0.3f, 3); Fill(g, chimney, Col("wheel"));
                using var lamp = Oval(-2, h * 0.45f, 14, 14); Fill(g, lamp, Col("window"));
            }),
            ["car"] = Draw(130, 70, (g, w, h) =>
            {
                using var body = RoundRect(0, h * 0.1f, w, h * 0.85f, 8); Fill(g, body, Col("car"));
                using var roof = RoundRect(-3, 0, w + 6, h * 0.14f, 4); Fill(g, roof, Col("roof"));
                for (int i = 0; i < 3; i++) { using var win = RoundRect(w * (0.08f + 0.31f * i), h * 0.28f, w * 0.24f, h * 0.3f, 4); Fill(g, win, Col("window")); }
            }),
            ["wheel"] = Draw(28, 28, (g, w, h) =>
            {
                using var rim = Oval(0, 0, w, h); Fill(g, rim, Col("wheel"));
                using var hub = Oval(w * 0.35f, h * 0.35f, w * 0.3f, h * 0.3f); Fill(g, hub, Col("roof"));
                using var spoke = RoundRect(w * 0.45f, 2, w * 0.1f, h - 4, 1); Flat(g, spoke, Col("roof"));
            }),
            ["smoke"] = Draw(40, 34, (g, w, h) =>
            {
                using var a = Oval(0, h * 0.3f, w * 0.6f, h * 0.7f);
                using var b = Oval(w * 0.35f, 0, w * 0.65f, h * 0.75f);
                using var u = a.Op(b, SKPathOp.Union);
                Fill(g, u, Col("smoke"));
            }),
        };
        var bones = new JsonArray { B("root", null, 0, 0), B("train", "root", 0, 0), B("engine", "train", 0, 62) };
        var slots = new JsonArray();
        var skin = new JsonObject();
        var bonesAnim = new JsonObject();
        void Slot(string name, string bone, string attachment, float x, float y)
        {
            slots.Add(new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment });
            var img = images[attachment];
            skin[name] = new JsonObject { [attachment] = new JsonObject { ["x"] = x, ["y"] = y, ["width"] = img.Width, ["height"] = img.Height } };
        }
        // Every wheel rolls on the rail at y 14, whatever the height of the body it hangs from.
        void Wheel(string owner, string name, float x, float ownerY)
        {
            // Subtracting the owner's height cancels it out: under the engine at 62 the offset is
            // -48, under a car at 48 it is -34, and both wheels end at y 14. That is the wheel's
            // radius, so it touches y 0. The owner's bone must already be in the list.
            bones.Add(B(name, owner, x, 14 - ownerY));
            // 1440 degrees is four whole turns, so the wheel ends in the pose it started in.
            bonesAnim[name] = new JsonObject { ["rotate"] = Keys(("angle", [0, 1440])) };
            Slot(name, name, "wheel", 0, 0);
        }
        // Goes from the last car to the first, so each car is drawn over the one behind it and the
        // engine, added afterwards, over them all.
        for (int i = cars; i >= 1; i--)
        {
            string car = "car" + i;
            // Cars are 130 wide and 150 apart. The first is centred at 140, so its front edge at
            // 75 meets the back of the 150-wide engine, and each later car leaves a gap of 20.
            bones.Add(B(car, "train", 150 * i - 10, 48));
            Slot(car, car, "car", 0, 0);
            Wheel(car, car + "_w1", -40, 48);
            Wheel(car, car + "_w2", 40, 48);
        }
        Slot("engine", "engine", "engine", 0, 0);
        Wheel("engine", "engine_w1", -45, 62);
        Wheel("engine", "engine_w2", 10, 62);
        // The bone sits above the chimney and the puff's centre 20 above the bone, so scaling
        // makes the smoke swell upwards, away from the chimney.
        bones.Add(B("smoke", "engine", -45, 60));
        Slot("smoke", "smoke", "smoke", 0, 20);
        // Moving towards smaller x, as the city scrolls; the wheels turn to match.
        bonesAnim["train"] = new JsonObject { ["translate"] = Keys(("x", [900, -900 - 150 * cars]), ("y", [0, 0])) };
        // Seven keys over six seconds fall one second apart, giving three puffs. Scale and offset
        // rise together, and the last key equals the first.
        bonesAnim["smoke"] = new JsonObject
        {
            ["scale"] = Keys(("x", [0.6f, 1.2f, 0.6f, 1.2f, 0.6f, 1.2f, 0.6f]), ("y", [0.6f, 1.2f, 0.6f, 1.2f, 0.6f, 1.2f, 0.6f])),
            ["translate"] = Keys(("x", [0, 10, 0, 10, 0, 10, 0]), ("y", [0, 12, 0, 12, 0, 12, 0])),
        };
        return Finish("train", images, bones, slots, skin, new JsonObject { ["passoff"] = new JsonObject { ["bones"] = Timed(bonesAnim, 6) } });
    }

    /// <summary>
    /// Paints the envelope in layers and animates it with nine keys per timeline. All the lists
    /// have the same length, so one index means the same moment on every bone: over 1.6 seconds the
    /// keys are 0.2 apart, and index 6, where the flap is fully turned and the letter starts to
    /// rise, is 1.2 seconds.
    /// </summary>
    static Prop Letter(JsonObject c)
    {
        SKColor Col(string k) => AvatarLooks.Colour(c, k);
        const float W = 120, H = 80;
        var images = new Dictionary<string, SKBitmap>
        {
            ["back"] = Draw(W, H, (g, w, h) => { using var p = RoundRect(0, 0, w, h, 6); Fill(g, p, Mix(Col("envelope"), SKColors.Black, 0.2f)); }),
            ["letter"] = Draw(W - 16, H - 6, (g, w, h) =>
            {
                using var p = RoundRect(0, 0, w, h, 3); Fill(g, p, Col("paper"));
                // The fourth line is shorter, like the end of a paragraph.
                for (int i = 0; i < 4; i++) Band(g, w * 0.12f, h * (0.2f + 0.15f * i), w * (i == 3 ? 0.45f : 0.76f), 3, Mix(Col("paper"), SKColors.Gray, 0.5f));
            }),
            ["front"] = Draw(W, H, (g, w, h) =>
            {
                // The front has a V cut into its top edge, through which the letter behind it
                // shows once the flap is up.
                using var p = new SKPath();
                p.MoveTo(0, h * 0.25f); p.LineTo(w / 2, h * 0.62f); p.LineTo(w, h * 0.25f); p.LineTo(w, h); p.LineTo(0, h); p.Close();
                Fill(g, p, Col("envelope"));
            }),
            ["flap"] = Draw(W, H * 0.6f, (g, w, h) =>
            {
                using var p = new SKPath();
                p.MoveTo(0, 0); p.LineTo(w, 0); p.LineTo(w / 2, h); p.Close();
                Fill(g, p, Col("flap"));
            }),
            ["seal"] = Draw(22, 22, (g, w, h) => { using var p = Oval(0, 0, w, h); Fill(g, p, Col("seal")); }),
        };
        // The envelope bone is half a height up, so its lower edge rests on y 0. The flap bone
        // lies on the envelope's top edge, the line it turns about. The seal hangs from the flap,
        // 12 above its tip, and therefore moves with it when the flap's scale flips.
        var bones = new JsonArray
        {
            B("root", null, 0, 0), B("envelope", "root", 0, H / 2), B("letter", "envelope", 0, 0),
            B("flap", "envelope", 0, H / 2), B("seal", "flap", 0, -H * 0.6f + 12),
        };
        var slots = new JsonArray();
        var skin = new JsonObject();
        // The order is the layering: the letter lies between back and front, so it seems to slide
        // out of the pocket. The flap is 0.6 H tall, and an offset of minus half that puts its top
        // edge exactly on its bone.
        foreach (var (slot, bone, y) in new[] { ("back", "envelope", 0f), ("letter", "letter", 0f), ("front", "envelope", 0f), ("flap", "flap", -H * 0.3f), ("seal", "seal", 0f) })
        {
            slots.Add(new JsonObject { ["name"] = slot, ["bone"] = bone, ["attachment"] = slot });
            skin[slot] = new JsonObject { [slot] = new JsonObject { ["y"] = y, ["width"] = images[slot].Width, ["height"] = images[slot].Height } };
        }
        // Pop in, wiggle, open the flap upwards (its scale flips), slide the letter out.
        var anim = new JsonObject
        {
            ["envelope"] = new JsonObject
            {
                ["scale"] = Keys(("x", [0.2f, 1.15f, 1, 1, 1, 1, 1, 1, 1]), ("y", [0.2f, 1.15f, 1, 1, 1, 1, 1, 1, 1])),
                ["rotate"] = Keys(("angle", [0, 0, -8, 8, 0, 0, 0, 0, 0])),
            },
            // The flap flips about its top edge: only its height turns over.
            ["flap"] = new JsonObject { ["scale"] = Keys(("x", [1, 1, 1, 1, 1, 1, 1, 1, 1]), ("y", [1, 1, 1, 1, 1, 0.4f, -1, -1, -1])) },
            ["letter"] = new JsonObject { ["translate"] = Keys(("x", [0, 0, 0, 0, 0, 0, 0, 0, 0]), ("y", [0, 0, 0, 0, 0, 0, 10, 35, 50])) },
        };
        return Finish("letter", images, bones, slots, skin, new JsonObject { ["animation3"] = new JsonObject { ["bones"] = Timed(anim, 1.6f) } });
    }

    /// <summary>
    /// Makes one bone entry, relative to its parent. The parent is left out for the root, and
    /// callers add parents before children.
    /// </summary>
    static JsonObject B(string name, string? parent, float x, float y)
    {
        var b = new JsonObject { ["name"] = name };
        if (parent != null) b["parent"] = parent;
        b["x"] = AvatarRig.R(x);
        b["y"] = AvatarRig.R(y);
        return b;
    }

    /// <summary>Evenly spaced keys; times are filled in by <see cref="Timed"/> once the duration is known.</summary>
    static JsonArray Keys(params (string Field, float[] Values)[] fields)
    {
        // The first field sets the key count. Further fields need at least as many values or
        // indexing throws, and there must be two or more, since the time divides by n - 1.
        int n = fields[0].Values.Length;
        var keys = new JsonArray();
        for (int i = 0; i < n; i++)
        {
            // Times are fractions of the whole: nine values give 0, 0.125, 0.25 and so on up to 1.
            var k = new JsonObject { ["time"] = (double)i / (n - 1) };
            foreach (var f in fields) k[f.Field] = AvatarRig.R(f.Values[i]);
            keys.Add(k);
        }
        return keys;
    }

    /// <summary>
    /// Multiplies the key times in place and returns the same object, so it must run once per
    /// animation; a second call would stretch it again. With a duration of 1.6, a key at 0.25 moves
    /// to 0.4 seconds.
    /// </summary>
    static JsonObject Timed(JsonObject bones, float duration)
    {
        foreach (var (_, timelines) in bones)
        foreach (var (_, keys) in (JsonObject)timelines!)
        foreach (var k in (JsonArray)keys!)
            k!["time"] = Math.Round(k["time"]!.GetValue<double>() * duration, 4);
        return bones;
    }

    /// <summary>
    /// Last step of each builder. It takes over the bitmaps and the JSON parts: the bitmaps are
    /// disposed here, so their sizes must have been read before, and a JSON node can have only one
    /// parent, so the parts cannot be put into a second document.
    /// </summary>
    static Prop Finish(string name, Dictionary<string, SKBitmap> images, JsonArray bones, JsonArray slots, JsonObject skin, JsonObject animations)
    {
        // Packing reads the bitmaps, so it has to come before they are disposed.
        var atlas = AtlasPacker.Pack(name + ".png", images.Select(kv => new AtlasPacker.Item(kv.Key, kv.Value)).ToList());
        foreach (var img in images.Values) img.Dispose();
        var doc = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = name },
            ["bones"] = bones, ["slots"] = slots,
            ["skins"] = new JsonObject { [AvatarRig.Skin] = skin },
            ["animations"] = animations,
        };
        return new Prop(name, doc, atlas);
    }
}
