/// <summary>
/// The ids of the events on the bus. The comment of each value gives the argument types its
/// listeners and raisers must declare, in order; list arguments are always <c>List&lt;T&gt;</c>.
/// </summary>
public enum EventDispatcherType : int
{
    /// <summary>No arguments: the camera zooms out.</summary>
    ZoomOut = 0,
    /// <summary>(List&lt;scene object&gt;): a group of dots to add.</summary>
    AddDotGroup = 1,
    /// <summary>(Ball): a planet became active.</summary>
    BallActive = 2,
    /// <summary>(Ball): a planet left the active area.</summary>
    BallInactive = 3,
    /// <summary>Declared only; no fixed arguments.</summary>
    BallEnterScreen = 4,
    /// <summary>(float speed, float duration): the scene's objects move faster for a while.</summary>
    SceneSpeedUp = 5,
    /// <summary>No arguments: the player leaves the level.</summary>
    ExitLevel = 6,
    /// <summary>No arguments: the level restarts.</summary>
    RestartLevel = 7,
    /// <summary>No arguments: the toy finished the level.</summary>
    LevelComplete = 8,
    /// <summary>(float alpha, float duration): planets are drawn faded for a while.</summary>
    SetBallAlpha = 9,
    /// <summary>(float duration): every planet breathes for a while.</summary>
    BallStartBreath = 10,
    /// <summary>(float duration): planets ahead of the toy count double.</summary>
    DoubleBall = 11,
    /// <summary>No arguments: a 3-second explosion countdown starts.</summary>
    BallExplode = 12,
    /// <summary>(float duration): planets within the camera's range drop to the bottom.</summary>
    BallBottom = 13,
    /// <summary>(float duration): planets not yet landed on show their scores.</summary>
    ShowScore = 14,
    /// <summary>(float duration): planets not yet landed on float over a wider range.</summary>
    IncreaseFloatRange = 15,
    /// <summary>(float duration): planets ahead of the toy split.</summary>
    SplitBall = 16,
    /// <summary>No arguments: the time-bonus planet was taken.</summary>
    TriggerTimeBall = 17,
    /// <summary>No arguments: every planet is released from its frozen state.</summary>
    CancelCheckBallDistance = 18,
    /// <summary>(float x, float y): the player steers the toy.</summary>
    ChangeDirection = 19,
    /// <summary>(Ball): the player tapped a planet.</summary>
    JumpToBall = 20,
    /// <summary>(protocol.Passenger): another player entered the station (push 2065).</summary>
    PlayerEnter = 21,
    /// <summary>(int player id): another player left the station (push 2065).</summary>
    PlayerExit = 22,
    /// <summary>(int player id, 3-vector position): another player moved (push 2066).</summary>
    PlayerMove = 23,
    /// <summary>(2-vector, bool): a jump order.</summary>
    doJump = 24,
    /// <summary>(bool): the long-jump button.</summary>
    doJump2 = 25,
    /// <summary>(scene object): a planet exploded.</summary>
    BallExplodeNotice = 26,
    /// <summary>(protocol.ResponseOperateFriend): reply 2060.</summary>
    ResponseOperateFriend = 27,
    /// <summary>(protocol.ResponseUseItem): reply 2007.</summary>
    ResponesUseItem = 28,
    /// <summary>(List&lt;protocol.Utility&gt;): clothing unlocked (reply 2051).</summary>
    UnlockClothing = 29,
    /// <summary>(protocol.ReportChat): a chat line (pushes 2021, 2022).</summary>
    ReportChat = 30,
    /// <summary>(protocol.ReportBroadcast): a broadcast (push 2023).</summary>
    ReportBroadcast = 31,
    /// <summary>No arguments: currencies or bag changed.</summary>
    UpdateGold = 32,
    /// <summary>(int slot id, int type): reply 2052.</summary>
    ChangeCupboard = 33,
    /// <summary>No arguments: reply 2054, the outfit worn changed.</summary>
    Reload = 34,
    /// <summary>(protocol.ResponseGivePresent): reply 2067.</summary>
    ResponseGivePresent = 35,
    /// <summary>(protocol.ResponseBuyItem): reply 2006.</summary>
    ResponesBuyItem = 36,
    /// <summary>(protocol.ResponseBuyClothing): reply 2051.</summary>
    BuyClothing = 37,
    /// <summary>(int clothing id, int mode 1 buy or renew, 2 unlock): open the purchase cart.</summary>
    PopCartUI = 38,
    /// <summary>(protocol.ResponseChangeDress): reply 2053.</summary>
    ChangeDress = 39,
    /// <summary>(int model id): reply 2004.</summary>
    SwitchModel = 40,
    /// <summary>(protocol.Friend): a friend changed (push 2069).</summary>
    RefreshFriend = 41,
    /// <summary>(protocol.Friend): a new friend (2061, 2062).</summary>
    NewFriend = 42,
    /// <summary>(string message id): a gift was collected (2061).</summary>
    DoneTakeGift = 43,
    /// <summary>(string message id): a mail was deleted (2061).</summary>
    DelMail = 44,
    /// <summary>(PlayerData.Mail): a new mail (push 2022).</summary>
    AddMail = 45,
    /// <summary>(protocol.ReportDeleteFriend): a friend was removed (2063).</summary>
    DelFriend = 46,
    /// <summary>(int skill id): show a skill's timer.</summary>
    AddSkillTimer = 47,
    /// <summary>(int combo count): the combo changed.</summary>
    UpdateCombo = 48,
    /// <summary>(int seconds left): explosion countdown.</summary>
    CountDown = 49,
    /// <summary>No arguments: the countdown ends.</summary>
    DisabledCountDown = 50,
    /// <summary>(int long jumps left): long-jump counter.</summary>
    DisplayLongJump = 51,
    /// <summary>No arguments: screen blackout.</summary>
    Blackout = 52,
    /// <summary>No arguments: something new waits; the city's phone starts shaking.</summary>
    PhoneCall = 53,
    /// <summary>No arguments: nothing new is left; the phone stops.</summary>
    CancelCall = 54,
    /// <summary>(List&lt;protocol.RoomShow&gt;): the lobby's rooms (reply 2085).</summary>
    updateRoomList = 55,
    /// <summary>(protocol.RoomShow): a room changed (push 2087).</summary>
    updateRoom = 56,
    /// <summary>(List&lt;protocol.Rank&gt;): rankings (reply 2070).</summary>
    UpdateRanking = 57,
    /// <summary>(protocol.RoomRole): a player entered the room (push 2088).</summary>
    PlayerEnterRoom = 58,
    /// <summary>(protocol.ReportUpdateRoomInside): a seat changed (push 2089).</summary>
    updatePlayerInRoom = 59,
    /// <summary>(protocol.ResponseUpdateRoomRole): own seat changed (reply 2084).</summary>
    updateSelfInRoom = 60,
    /// <summary>(protocol.ReportChat): a line for the small chat window (push 2021).</summary>
    SimpleChat = 61,
    /// <summary>(protocol.ResponseFinishTask): reply 2030.</summary>
    FisishTask = 62,
    /// <summary>(float total time, int planet count): a level was built and starts.</summary>
    StartLevel = 63,
    /// <summary>(int centred entry index): the level map's centred group changed.</summary>
    LevelChange = 64,
    /// <summary>(AddFriendRequest): a friend request arrived.</summary>
    AddFriendRequest = 65,
    /// <summary>(string message id): a friend request was answered (2061).</summary>
    AddFriendResponse = 66,
    /// <summary>(3-vector position, string text): show the newbie tip at a planet.</summary>
    NewBiePhase1 = 67,
    /// <summary>No arguments: hide the newbie tip.</summary>
    CancelNewBieTip = 68,
    /// <summary>No arguments: reply 2055.</summary>
    UpdateExchangeCount = 69,
    /// <summary>No arguments: the toy scored.</summary>
    RoleGainScore = 70,
    /// <summary>(float): the background speeds up.</summary>
    BackgroundSpeedUp = 71,
}
