namespace protocol;

/// <summary>The <c>errorId</c> of a reply: 0 is success, any of these a failure. There is no 10021.</summary>
public enum ErrorCode
{
    UNKNOWERROR = 10000,
    PROTOERROR = 10001,
    NOUSER = 10002,
    USEROFFLINE = 10003,
    ITEMERROR = 10004,
    ITEMNUMERROR = 10005,
    ITEMCANTUSEERROR = 10006,
    MISSIONIDERROR = 10007,
    TASKNUMERROR = 10008,
    BAGFULLERROR = 10009,
    MESSAGENONE = 10010,
    NOTFRIEND = 10011,
    FRIENDNUMERROR = 10012,
    ACTIONFULL = 10013,
    MESSAGEGETED = 10014,
    EXCELERROR = 10015,
    NAMECREATED = 10016,
    NAMEERROR = 10017,
    LENGTHERROR = 10018,
    LVERROR = 10019,
    ADDDSELFERROR = 10020,
    FIGHTHALLFULL = 10022,
    ROOMNOTEXIT = 10023,
    NOTINROOM = 10024,
    NOTINHALL = 10025,
    ROOMPWDERROR = 10026,
    ROOMFULL = 10027,
    TOOLONGTIMEFORCONNECT = 10028,
    ACCOUNTERROR = 20000,
    BANFORTALK = 20001,
}

/// <summary>The channel of a <see cref="Chat"/> line.</summary>
public enum ChatType
{
    WORLD = 1,
    CURRENT = 2,
    FRIEND = 3,
    SUONA_TALK = 4,
    STRANGER = 6,
    ROOM = 7,
}

public enum BroadcastType
{
    SYSTEM = 0,
    SUONA_BROADCAST = 5,
}

/// <summary>The list asked for by a friend recommendation request, and named by its reply.</summary>
public enum RecommendType
{
    REC_MISSION = 10,
    REC_ENDLESS = 11,
    REC_FRIGHT = 12,
    REC_CLOTHING = 13,
}

/// <summary>The board of a <see cref="Rank"/>.</summary>
public enum RankType
{
    LV = 1,
    MISSION = 2,
    ENDLESS = 3,
}
