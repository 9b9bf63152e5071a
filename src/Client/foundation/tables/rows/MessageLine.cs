/// <summary>The text of a server message type: a format with "{0}".."{4}", and for mails a title and attachments.</summary>
public sealed class MessageLine : ITableItem
{
    public string? content;
    public int id;
    public string? itemid;
    public string? itemnum;
    public string? title;
    public int type;

    public int Key() => id;
}

public sealed class MessageTables : TableManager<MessageLine, MessageTables>
{
    public override string TableName() => "message";
}
