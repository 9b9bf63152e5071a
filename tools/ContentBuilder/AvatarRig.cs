using System.Text.Json.Nodes;

/// <summary>
/// The avatar skeleton shared by every suit of a model: bones from the model's proportions, the fixed slot list
/// (draw order), and skeleton documents holding a suit's own attachments and the view's animations.
/// Attachments and regions are named after their slots, so a worn part's entries replace the base's by name.
/// </summary>
public static class AvatarRig
{
    public const string Skin = "default";

    /// <summary>Slots in draw order with their bones.</summary>
    public static readonly (string Slot, string Bone)[] Slots =
    [
        ("hair_back", "head"), ("leg_l", "leg_l"), ("leg_r", "leg_r"), ("shoe_l", "shoe_l"), ("shoe_r", "shoe_r"),
        ("pelvis", "hip"), ("torso", "chest"), ("arm_l", "arm_l"), ("hand_l", "hand_l"), ("head", "head"),
        ("ear_l", "head"), ("ear_r", "head"), ("face", "head"), ("hair_front", "head"), ("hat", "head"),
        ("onepiece", "chest"), ("arm_r", "arm_r"), ("hand_r", "hand_r"), ("handitem", "hand_r"),
    ];

    /// <summary>Part type → the slots it fills.</summary>
    public static readonly IReadOnlyDictionary<int, string[]> PartSlots = new Dictionary<int, string[]>
    {
        [1] = ["ear_l", "ear_r"], [2] = ["hat"], [3] = ["hair_front", "hair_back"], [4] = ["torso", "arm_l", "arm_r"],
        [5] = ["pelvis", "leg_l", "leg_r"], [6] = ["shoe_l", "shoe_r"], [7] = ["hand_l", "hand_r"], [8] = ["onepiece"], [9] = ["handitem"],
    };

    /// <summary>Slots the bare base suit dresses (all but hat, one-piece and hand item).</summary>
    public static readonly string[] BodySlots = Slots.Select(s => s.Slot).Where(s => s is not ("hat" or "onepiece" or "handitem")).ToArray();

    // Meshes are grids of GridX × GridY points; deform moves the lower rows most, as hair and skirts hang.
    const int GridX = 3, GridY = 4;

    public static JsonArray Bones(ModelLook m, bool side)
    {
        float legX = side ? 3 : m.PelvisW * 0.25f, armX = side ? 4 : m.TorsoW / 2 + m.ArmW * 0.15f;
        var bones = new JsonArray();
        void Bone(string name, string? parent, float x, float y)
        {
            var b = new JsonObject { ["name"] = name };
            if (parent != null) b["parent"] = parent;
            b["x"] = R(x);
            b["y"] = R(y);
            bones.Add(b);
        }
        Bone("root", null, 0, 0);
        Bone("hip", "root", 0, m.LegLen + m.ShoeH * 0.65f);
        Bone("leg_l", "hip", -legX, -m.PelvisH * 0.25f);
        Bone("shoe_l", "leg_l", 0, -m.LegLen);
        Bone("leg_r", "hip", legX, -m.PelvisH * 0.25f);
        Bone("shoe_r", "leg_r", 0, -m.LegLen);
        Bone("chest", "hip", 0, m.PelvisH * 0.25f);
        Bone("head", "chest", 0, m.TorsoH - 3);
        Bone("arm_l", "chest", -armX, m.TorsoH - m.ArmW * 0.7f);
        Bone("hand_l", "arm_l", 0, -m.ArmLen);
        Bone("arm_r", "chest", armX, m.TorsoH - m.ArmW * 0.7f);
        Bone("hand_r", "arm_r", 0, -m.ArmLen);
        return bones;
    }

    /// <summary>
    /// A suit's document for one view: every slot, default attachments and skin entries for the slots in
    /// <paramref name="own"/>, and every animation with deform timelines for its own meshes.
    /// </summary>
    public static JsonObject Document(string name, ModelLook m, bool side, IReadOnlyDictionary<string, Painted> own, JsonObject animations)
    {
        var slots = new JsonArray();
        var skin = new JsonObject();
        foreach (var (slot, bone) in Slots)
        {
            var s = new JsonObject { ["name"] = slot, ["bone"] = bone, ["color"] = "ffffffff" };
            if (own.TryGetValue(slot, out var painted))
            {
                s["attachment"] = slot;
                skin[slot] = new JsonObject { [slot] = painted.Mesh ? Mesh(painted) : Region(painted) };
            }
            slots.Add(s);
        }
        var anims = new JsonObject();
        foreach (var (animName, spec) in animations)
            anims[animName] = AvatarMotion.Animation(animName, (JsonObject)spec!, side, own.Where(kv => kv.Value.Mesh).Select(kv => kv.Key).ToList(), GridX, GridY);
        return new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = name },
            ["bones"] = Bones(m, side),
            ["slots"] = slots,
            ["skins"] = new JsonObject { [Skin] = skin },
            ["animations"] = anims,
        };
    }

    static JsonObject Region(Painted p) => new()
    {
        ["type"] = "region", ["x"] = R(p.CenterX), ["y"] = R(p.CenterY), ["width"] = p.Image.Width, ["height"] = p.Image.Height,
    };

    static JsonObject Mesh(Painted p)
    {
        var uvs = new JsonArray();
        var vertices = new JsonArray();
        var triangles = new JsonArray();
        float w = p.Image.Width, h = p.Image.Height;
        for (int j = 0; j < GridY; j++)
        for (int i = 0; i < GridX; i++)
        {
            float u = i / (GridX - 1f), v = j / (GridY - 1f);
            uvs.Add(R(u)); uvs.Add(R(v));
            vertices.Add(R(p.CenterX + (u - 0.5f) * w)); vertices.Add(R(p.CenterY + (0.5f - v) * h));
        }
        for (int j = 0; j + 1 < GridY; j++)
        for (int i = 0; i + 1 < GridX; i++)
        {
            int a = j * GridX + i, b = a + 1, c = a + GridX, d = c + 1;
            foreach (var k in new[] { a, c, b, b, c, d }) triangles.Add(k);
        }
        return new JsonObject
        {
            ["type"] = "mesh", ["width"] = p.Image.Width, ["height"] = p.Image.Height,
            ["uvs"] = uvs, ["triangles"] = triangles, ["vertices"] = vertices,
        };
    }

    internal static double R(float v) => Math.Round(v, 3);
}
