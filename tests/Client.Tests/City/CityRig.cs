/*
 * Builds a hub that tests can drive by swapping process-wide services (event dispatcher, audio
 * backend, clip loader, network client factory, scripted tilt) for test ones, and puts them back
 * in Dispose. Because these are static, one rig must be disposed before the next is made. The
 * constructor builds the scene, starts the tables, sets the role and then connects the link. A
 * test changes Player, calls Show, acts on City and reads the outcome from panel states,
 * TakeSounds or TakeReports. GiveViews supplies skeletons where a test needs an avatar with views.
 */
using System.Numerics;
using Client.Tests.Net;
using Engine;
using protocol;
using ProtoBuf;

namespace Client.Tests.City;

/// <summary>
/// The hub on the headless host: tables from memory (no avatar art, so builds end without an avatar), a connected
/// fake server link that records the requests, the player model with a role, an audio manager that records what it
/// plays, stand-in panels for the screens the hub opens, and the real hub with its station. The hub starts hidden.
/// </summary>
sealed class CityRig : IDisposable
{
    /// <summary>
    /// Task 10001 has numb 3, so a daily task with nowNum 3 has reached its goal, which the badge
    /// tests rely on. The last four tables get no rows.
    /// </summary>
    public readonly TableTestHost Tables = new TableTestHost()
        .File("decision", new DecisionLine { physical_max = 10, recovery_time = 100 })
        .File("task", new TaskLine { ID = 10001, numb = 3 })
        .File<DressLine>("dress").File<ModelInitLine>("model").File<SuitLine>("suit").File<LevelLine>("mission");
    public HeadlessHost Host => Tables.Host;
    public readonly AudioManagerTests.Backend Sound = new();
    public readonly UIRoot Root;
    public readonly PlayerData Player;
    public readonly CityUI City;
    public readonly Network Net;
    public FakeTcpClient Link = null!;
    public readonly GameObject Task, Bag, Setup, Ranking, LevelMap, Role, Shop;
    public readonly ChatUI Chat;
    public readonly FriendUI Friend;
    public Station Station => City.station!;
    public ToyInCity Toy => City.toy!;

    public CityRig()
    {
        EventDispatcher.Cleanup();
        Audio.UseBackend(Sound);
        AudioManager.ClipLoader = name => AudioClip.FromBytes(name, AudioManagerTests.Wav(), ".wav");
        FakeTcpClient.Install();
        GameObject Stand(Transform canvas, string name)
        {
            var go = GameObject.CreateUI(name, canvas);
            go.SetActive(false);
            return go;
        }
        // C# forbids assigning readonly fields inside a lambda, so the panels go through captured
        // locals and are copied to the fields after the build.
        GameObject task = null!, bag = null!, setup = null!, ranking = null!;
        (Root, Player, City, Net, Chat, Friend) = Runtime.Build(() =>
        {
            var audioGo = new GameObject("AudioManager");
            var audio = audioGo.AddComponent<AudioManager>();
            audio.MainAudio = audioGo.AddComponent<AudioSource>();
            audio.ClickAudio = audioGo.AddComponent<AudioSource>();
            var net = new GameObject("Network").AddComponent<Network>();
            var player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = GameObject.CreateUI("UIRoot");
            var root = canvas.AddComponent<UIRoot>();
            root.canvasScaler = canvas.AddComponent<Canvas>();
            var city = root.CityPanel = CityUI.Build(canvas.Transform);
            city.GameObject.SetActive(false);
            (task, bag, setup, ranking) = (Stand(canvas.Transform, "TaskPanel"), Stand(canvas.Transform, "BagPanel"),
                Stand(canvas.Transform, "SetupPanel"), Stand(canvas.Transform, "RankingPanel"));
            var friend = root.friendUI = FriendUI.Build(canvas.Transform);
            var chat = root.chatUI = ChatUI.Build(canvas.Transform);
            root.SelectGameTypePanel = Stand(canvas.Transform, "SelectGameType").AddComponent<SelectGameType>();
            root.RolePanel = Stand(canvas.Transform, "RolePanel").AddComponent<RoleUI>();
            root.ShopPanel = Stand(canvas.Transform, "ShopPanel").AddComponent<ShopUI>();
            (city.goTask, city.goStoreHouse, city.goSetup, city.goRanking) = (task, bag, setup, ranking);
            (city.chatUI, city.friendUI) = (chat, friend);
            return (root, player, city, net, chat, friend);
        });
        (Task, Bag, Setup, Ranking) = (task, bag, setup, ranking);
        (LevelMap, Role, Shop) = (Root.SelectGameTypePanel.GameObject, Root.RolePanel.GameObject, Root.ShopPanel.GameObject);
        Tables.Start();
        Player.Role = new protocol.Role { id = 7, name = "小星", lv = 3, curRoleId = 1 };
        Player.playerSet.NewBie = false;
        Net.CreateNet().Connect();
        // Connect has just made the client, so the newest entry of Made belongs to this rig;
        // Accept must follow before the link counts as connected.
        Link = FakeTcpClient.Made[^1];
        Link.Accept();
        Host.Step();
        // Sounds within 0.3 s of the start are dropped; the tests begin later.
        Host.AdvanceClockOnly(1);
    }

    /// <summary>
    /// Set the role's tasks, newbie flags and waiting requests before this call if the hub should
    /// react to them on showing. The two frames let that reaction finish.
    /// </summary>
    public void Show()
    {
        City.GameObject.SetActive(true);
        Host.Step(2);
    }

    /// <summary>The sounds played since the last call.</summary>
    public List<string> TakeSounds()
    {
        // Entries read "name@...", so "click@..." becomes "click"; an entry without '@' would
        // throw. ToList copies the names before the Clear below empties the source.
        var played = Sound.Played.Select(p => p[..p.IndexOf('@')]).ToList();
        Sound.Played.Clear();
        // Past the repeat limit, so the next tap sounds again.
        Host.AdvanceClockOnly(AudioManager.RepeatLimit + 0.05);
        return played;
    }

    /// <summary>The station reports sent so far, decoded, and forgotten.</summary>
    public List<RequestStationLocation> TakeReports()
    {
        var list = new List<RequestStationLocation>();
        foreach (var frame in Link.Sent)
        {
            // The message id is big-endian in bytes 1 to 4 and the body starts at byte 9. Id 1066
            // arrives as 0, 0, 4, 42, since 4 * 256 + 42 = 1066.
            int id = (frame[1] << 24) | (frame[2] << 16) | (frame[3] << 8) | frame[4];
            if (id == 1066) list.Add(Serializer.Deserialize<RequestStationLocation>(new ReadOnlyMemory<byte>(frame, 9, frame.Length - 9)));
        }
        // This drops the other requests too, so read those from Link.Sent before taking the
        // reports.
        Link.Sent.Clear();
        return list;
    }

    /// <summary>
    /// Completes x and y to a unit vector with z pointing down: (0.6, 0) gives z = -0.8. Max keeps
    /// the root real when x and y alone exceed length 1, as (1, 1) does; z is then 0.
    /// </summary>
    public void Tilt(float x, float y) => Input.Script.Tilt = new Vector3(x, y, -MathF.Sqrt(MathF.Max(0, 1 - x * x - y * y)));

    public static Passenger Passenger(int id, double x = 0, double y = 0) =>
        new() { player = new Player { id = id, name = "P" + id, lv = 1 }, point = new PointDouble { x = x, y = y }, part = new Part(), roleId = 1 };

    /// <summary>
    /// The station's list can hold the own avatar as well, hence the check against Toy. Single
    /// throws when the id is missing or listed twice.
    /// </summary>
    public OtherPlayer Other(int id) => (OtherPlayer)Station.listOtherPlayer.Single(p => p.ID == id && p != Toy);

    // ---- stand-in views: the four walk animations on a one-bone skeleton ----

    static readonly Lazy<string> ViewJson = new(() =>
    {
        // Two equal keys at 0 and 1 s leave the bone still but give the animation a length of one
        // second, which the train test depends on.
        string Anim(string name) => $"\"{name}\": {{ \"bones\": {{ \"root\": {{ \"rotate\": [{{ \"time\": 0, \"angle\": 0 }}, {{ \"time\": 1, \"angle\": 0 }}] }} }} }}";
        return "{ \"skeleton\": { \"name\": \"view\" }, \"bones\": [ { \"name\": \"root\" } ], \"slots\": [], \"skins\": { \"default\": {} }, \"animations\": { "
               + string.Join(", ", new[] { "idel", "walk", "walkfront", "walkback", "passoff" }.Select(Anim)) + " } }";
    });

    public static SkeletonData ViewData() => SkeletonData.FromJson(ViewJson.Value, [], 1, "view");

    /// <summary>Gives an avatar two views as its builders would: front playing "idel", side playing "walk" and hidden.</summary>
    public static (SkeletonAnimation Front, SkeletonAnimation Side) GiveViews(BasePlayer avatar)
    {
        // The two avatar types keep their builders under different field names. Both builders must
        // exist already, because the views are parented to them.
        var (frontBuilder, sideBuilder) = avatar switch
        {
            ToyInCity toy => (toy.frontAssemble!, toy.rightAssemble!),
            OtherPlayer other => (other.frontAssembleToy!, other.rightAssembleToy!),
            _ => throw new ArgumentException(null, nameof(avatar)),
        };
        SkeletonAnimation View(AssembleToy builder, string animation)
        {
            var view = SkeletonAnimation.NewObject(ViewData(), "avatar", builder.Transform);
            view.State!.SetAnimation(0, animation, true);
            // Avatar and builder must refer to the same view, so it is stored in both builder
            // fields here and in the avatar's field below.
            builder.skeletonAnimation = view;
            builder.renderSkeleton = view;
            return view;
        }
        var front = avatar.frontSkeletonGraphic = View(frontBuilder, "idel");
        var side = avatar.rightSkeletonGraphic = View(sideBuilder, "walk");
        side.GameObject.SetActive(false);
        return (front, side);
    }

    public void Dispose()
    {
        // Restores the static services for whichever test runs next; the cleanup also removes
        // listeners that a test added itself.
        Input.Script.Tilt = null;
        EventDispatcher.Cleanup();
        Audio.UseBackend(null);
        AudioManager.ClipLoader = name => Resources.LoadAudio("audio/" + name);
        Network.ClientFactory = (ip, port) => new AsyncTcpClient(ip, port);
        Tables.Dispose();
    }
}
