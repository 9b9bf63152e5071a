using System.Globalization;
using System.Text.Json;
using protocol;

namespace LocalServer;

// New roles, their starting values, and the built-in accounts that give a first player friends to look at.
public sealed partial class World
{
    public const int StartGold = 5000, StartDiamonds = 100, StartBagCells = 8, StartWardrobeSlots = 2;
    public const int MaxNameLength = 6;

    /// <summary>The client's flags for a new player: the newbie guide on, every guide step still to come.</summary>
    public static readonly string NewbiePlayerSet = JsonSerializer.Serialize(new
    {
        EndlessMatchOrigin = 0L, EndlessMatchFriend = 0, ShowLevelLetter = 0, NewBie = true,
        NewBieLevelPhase = 0, NewbieClickLevel = 0, NewbieFristLevel = 0, NewbieTask = 0,
    });

    /// <summary>A name is at most six characters (as the player sees them), and not blank.</summary>
    static bool NameFits(string? name) =>
        !string.IsNullOrWhiteSpace(name) && new StringInfo(name.Trim()).LengthInTextElements <= MaxNameLength && name.Trim() == name;

    bool NameTaken(string name) => _byId.Values.Any(a => a.Role?.name == name);

    /// <summary>A role with the tables' starting values: currencies, full stamina, the model's base outfit, bag and wardrobe.</summary>
    Role NewRole(string name, int model)
    {
        var role = new Role
        {
            id = _state.NextPlayerId++,
            name = name,
            curRoleId = model,
            missionId = 0,
            lv = 1,
            head = 1,
            signature = "",
            bagMax = StartBagCells,
            cupboardNum = StartWardrobeSlots - 1,
            actionStamp = Now,
            monthStamp = Now,
            playerSet = NewbiePlayerSet,
            uid = "",
            station = 1,
        };
        var ledger = new Ledger(Tables, role);
        ledger.Add(Gold, StartGold);
        ledger.Add(Diamond, StartDiamonds);
        ledger.Add(Stamina, Tables.Decision.physical_max);
        StarterBag(ledger);
        foreach (var section in new[] { 1, 2, 3 }) if (role.itemList.All(b => b.type != section)) role.itemList.Add(new Bag { type = section });
        role.itemList.Sort((a, b) => a.type.CompareTo(b.type));
        // Section 0 keeps exp visible even at 0: the client's getters read the stack.
        role.itemList.First(b => b.type == 0).item.Add(new Item { id = ExpItem, num = 0 });

        // Models that cost nothing are everybody's; the chosen one too.
        foreach (var m in Tables.Models.Values.Where(m => m.price == 0 || m.model == model).Select(m => m.model).Distinct().Order())
            role.roleList.Add(NewModel(role, m));
        role.achievement = Tables.Tasks.Where(t => ServerTables.IsAchievement(t.ID) && t.first == 1)
            .Select(t => new protocol.Task { id = t.ID }).ToList();
        return role;
    }

    /// <summary>The part slots whose base item a model wears from the start: hairstyle, torso, trousers and shoes.</summary>
    static readonly int[] BaseDressTypes = [3, 4, 5, 6];

    /// <summary>The part slots whose first item a model owns from the start but does not wear: earrings and gloves, to dress up with.</summary>
    static readonly int[] StarterKeptTypes = [1, 7];

    /// <summary>
    /// A model with its base dress: the first fitting-room item of each base slot, owned for good and worn, and of
    /// each kept slot, owned for good and left in the wardrobe; then the unlocked wardrobe slots, one more than
    /// <c>cupboardNum</c>.
    /// </summary>
    RoleDress NewModel(Role role, int model)
    {
        var dress = new RoleDress { id = model };
        var outfit = new Part();
        foreach (var type in BaseDressTypes.Concat(StarterKeptTypes))
        {
            var item = Tables.Dress.Values.Where(d => d.mod == model && d.type == type && d.Default != 0).OrderBy(d => d.id).FirstOrDefault();
            if (item == null) continue;
            dress.allDressList.Add(new protocol.Utility { id = item.id, timeStamp = "0" });
            if (BaseDressTypes.Contains(type)) SetPart(outfit, type, item.id);
        }
        dress.cupboardList.Add(new Cupboard { id = 0, status = 1, partList = outfit });
        for (int slot = 1; slot <= role.cupboardNum; slot++) dress.cupboardList.Add(new Cupboard { id = slot, status = 1 });
        return dress;
    }

    static void SetPart(Part part, int type, int id)
    {
        switch (type)
        {
            case 1: part.part1 = id; break;
            case 2: part.part2 = id; break;
            case 3: part.part3 = id; break;
            case 4: part.part4 = id; break;
            case 5: part.part5 = id; break;
            case 6: part.part6 = id; break;
            case 7: part.part7 = id; break;
            case 8: part.part8 = id; break;
            case 9: part.part9 = id; break;
        }
    }

    /// <summary>What a new player finds waiting: a welcome mail, a mail from a friend, a friend notice and a friend request.</summary>
    void WelcomeMessages(Account account)
    {
        var role = account.Role!;
        var friends = FriendsOf(account).ToList();
        if (Tables.Messages.ContainsKey(5)) Deliver(account, 5, role.name!);
        if (friends.Count > 0)
        {
            var from = friends[0].Role!;
            var mail = JsonSerializer.Serialize(new
            {
                title = "欢迎来玩",
                from = from.name,
                expire = "",
                content = $"你好{role.name}！我是{from.name}，以后一起跳星球吧。送你一点小礼物。",
                items = new[] { new { key = 10, value = 3 }, new { key = Gold, value = 500 } },
            });
            Deliver(account, 1001, mail);
            if (Tables.Messages.ContainsKey(2)) Deliver(account, 2, from.name!);
        }
        PlainMail(account);
        var stranger = _state.Accounts.FirstOrDefault(a => a.BuiltIn && a.Role != null && !account.Friends.ContainsKey(a.Role.id));
        if (stranger != null) Deliver(account, 1, $"{stranger.Role!.name}|{stranger.Role.head}|{stranger.Role.id}");
    }

    /// <summary>
    /// A made-up player who lives on the server: its looks, standing and outfit. <see cref="Wear"/> lists the clothing
    /// slots it wears, each taking the slot's <see cref="Pick"/>-th piece of its model (wrapping round).
    /// </summary>
    public sealed record BuiltInPlayer(string Account, string Name, int Model, int Head, int Lv, int Mission, long Endless, string Sign,
        int[] Wear, int Pick = 0);

    /// <summary>
    /// The built-in players, in seeding order: the first two become friends of every new role, the third asks to.
    /// More made-up players go at the end of this list.
    /// </summary>
    public static readonly IReadOnlyList<BuiltInPlayer> BuiltIns =
    [
        new("builtin_xingxing", "星星", 2, 2, 6, 8, 5200, "今天也要跳得更远！", [2]),
        new("builtin_yueliang", "月亮", 3, 3, 4, 5, 3100, "慢慢来，比较快。", [2]),
        new("builtin_xiaoyun", "小云", 1, 4, 2, 2, 800, "想交朋友~", [2]),
        new("builtin_taiyang", "太阳", 1, 1, 9, 12, 9800, "第一名是我的！", [1, 2, 4, 7], 1),
        new("builtin_caihong", "彩虹", 2, 5, 8, 11, 7600, "每天都有新衣服。", [1, 3, 5, 6, 8]),
        new("builtin_liuxing", "流星", 3, 6, 7, 10, 8800, "一闪而过～", [2, 4, 9], 1),
        new("builtin_tangguo", "糖果", 1, 7, 5, 7, 4300, "甜甜的星球最好吃。", [3, 6], 1),
        new("builtin_yinhe", "银河", 2, 8, 3, 4, 2500, "在银河里散步。", [1, 7]),
        new("builtin_xiaoyu", "小雨", 3, 1, 1, 1, 600, "刚来，请多指教。", []),
        new("builtin_huoxing", "火星", 1, 2, 10, 6, 12000, "无尽模式见！", [1, 2, 3, 4, 5, 6, 7, 8, 9]),
    ];

    /// <summary>The built-in players, made once; the first two become friends of every new role, the third asks to.</summary>
    void SeedBuiltInAccounts()
    {
        foreach (var b in BuiltIns)
        {
            if (_byName.ContainsKey(b.Account)) continue;
            var role = NewRole(b.Name, b.Model);
            role.head = b.Head;
            role.lv = b.Lv;
            role.missionId = b.Mission;
            role.totalEndless = b.Endless;
            role.signature = b.Sign;
            role.playerSet = "";
            // Some of the wardrobe, so their cards and rankings do not all look alike.
            var dress = role.roleList.First(r => r.id == b.Model);
            foreach (var slot in b.Wear)
            {
                var pieces = Tables.Dress.Values.Where(d => d.mod == b.Model && d.type == slot).OrderBy(d => d.id).ToList();
                if (pieces.Count == 0) continue;
                var piece = pieces[b.Pick % pieces.Count];
                dress.allDressList.Add(new protocol.Utility { id = piece.id, timeStamp = "0" });
                SetPart(dress.cupboardList[0].partList!, slot, piece.id);
            }
            var account = new Account { Name = b.Account, BuiltIn = true, Role = role, Day = Today };
            _state.Accounts.Add(account);
            Index(account);
            Changed();
        }
    }

    void Befriend(Account a, Account b, int value = 0)
    {
        a.Friends.TryAdd(b.Role!.id, new FriendTie { Value = value });
        b.Friends.TryAdd(a.Role!.id, new FriendTie { Value = value });
        Changed(a);
        Changed(b);
    }
}
