using Engine;
using Engine.Tests;
using Xunit.Abstractions;

namespace Journey.Tests;

/// <summary>
/// The city's screens on a fresh world, in the real client's window against its own local servers: a new role plays
/// level 1 through the guide (as every new player must before the city opens), then walks through the hub, the shop
/// and the top bar's exchange, spending only what the server gives a new role and what level 1 paid.
/// </summary>
public class CityJourneyTests(ITestOutputHelper output)
{
    /// <summary>Short enough to keep the journey brisk, long enough that each answer is a real wait.</summary>
    static LocalServer.GameServerOptions Brisk(LocalServer.GameServerOptions o) => o with
    {
        ScriptedReplyDelay = TimeSpan.FromMilliseconds(300), RoomBotDelay = TimeSpan.FromMilliseconds(300),
    };

    [Fact]
    public void A_new_player_walks_through_the_city_screens()
    {
        if (!WindowTestSupport.RequireDisplay()) return;
        using var world = new JourneyWorld("journey-city", Brisk);
        using var app = world.StartClient();
        var d = new WindowDriver(app.Host, world.Shots);
        try
        {
            var guide = new JourneySteps(d, world);
            guide.UpdateAtStart();
            guide.Login("city" + Environment.ProcessId);
            guide.CreateRole("小城城");
            guide.OpenLevelMap();
            guide.PlayFirstLevel();
            guide.BackToModeScreen();
            guide.BackToCity();

            var city = new CityJourneySteps(d);
            city.Hub();
            var wardrobe = new WardrobeJourneySteps(d, world);
            wardrobe.OpenFittingRoom();
            wardrobe.DressUpAndSave();
            wardrobe.KeepInWardrobe();
            wardrobe.SwitchModelAndBack();
            wardrobe.BuyForAWeek();
            wardrobe.UnlockWithTicket();
            city.ShopBuysOne();
            city.ExchangeFromTopBar();
            city.UseStaminaBottle();
            var lobby = new LobbyJourneySteps(d, world);
            lobby.Crafting();
            lobby.CraftedKeyInBag();
            city.ClaimDailyTasks();
            city.Rankings();
            lobby.SignIn();
            city.Settings();
            city.TakeWelcomeMail();
            city.WorldChat();
            lobby.PvpRoom();

            var social = new SocialJourneySteps(d, world);
            social.AcceptFriendRequest();
            social.SearchPlayerById();
            social.Recommendations();
            social.PrivateChatWithXingxing();
            social.GiveRoses();
            social.SendGreeting();
            social.ReportChatSpeaker();
        }
        finally
        {
            output.WriteLine(d.FrameLog.Table());
        }
    }
}
