using ProtoBuf;

namespace protocol;

// Classes of the message set that nothing builds, sends, receives or reads. Their wire tags were
// never settled, so they declare none: they write an empty body and decoding one skips every
// field. Server is the one that another message refers to (ResponseServer.serverList).

[ProtoContract]
public class Server
{
    public int id { get; set; }
    public int status { get; set; }
    public string? openStamp { get; set; }
}

[ProtoContract]
public class Assort
{
    public int id { get; set; }
    public int num { get; set; }
}

[ProtoContract]
public class Common
{
    public string? key { get; set; }
    public string? value { get; set; }
}

[ProtoContract]
public class Mail
{
    public string? id { get; set; }
    public string? title { get; set; }
    public string? content { get; set; }
    public List<Item> itemList { get; set; } = new();
    public bool isGet { get; set; }
}

[ProtoContract]
public class Mission
{
    public int type { get; set; }
    public List<int> id { get; set; } = new();
}

[ProtoContract] public class BroadcastMission { }

[ProtoContract] public class ReportComeToFight { }

[ProtoContract] public class RequestConnectFight { }

[ProtoContract] public class ResponseConnectFight { }

[ProtoContract] public class ReportStartFight { }

[ProtoContract] public class RequestSyncMission { }

[ProtoContract] public class ResponseSyncMission { }

[ProtoContract] public class RequestChangeStation { }

[ProtoContract] public class ResponseChangeStation { }

[ProtoContract] public class ReportChangeStation { }

[ProtoContract] public class RequestUpdateNewUser { }
