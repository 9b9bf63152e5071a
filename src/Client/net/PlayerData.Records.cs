using System.Globalization;

// The client-side records of messages, mails and chat histories. Their public fields are also the
// keys of their JSON (the history files, and the contents of cached chat lines and mails), so their
// names and order stay as they are.

/// <summary>One partner's private-chat history; also the JSON of that partner's history file.</summary>
public class PlayerMessage
{
    /// <summary>The text forms of a day and of a moment; both read back with <see cref="ReadDateTime"/>.</summary>
    public const string DateFormat = "yyyy-MM-dd";
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public int id;
    public int lv;
    public int head;
    /// <summary>1 when the partner was a friend when the entry was made or last refreshed.</summary>
    public int bFriend;
    public int isOnline;
    public string name = "";
    public string sign = "";
    /// <summary>When <see cref="PlayerData.AddRecentMessage"/> last made or refreshed the entry (date-time text).</summary>
    public string date = "";
    /// <summary>The lines grouped by day, in the order the days were created.</summary>
    public List<DayMessage> dayMessages = new();

    /// <summary>A date or date-time text as a moment; a text that is empty or in no known form reads as the earliest moment.</summary>
    public static DateTime ReadDateTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment) ? moment : DateTime.MinValue;

    /// <summary>Fills what a hand-edited or older file left out, so screens never meet a null.</summary>
    internal void Normalize()
    {
        name ??= "";
        sign ??= "";
        date ??= "";
        dayMessages ??= new();
        dayMessages.RemoveAll(d => d == null);
        foreach (var day in dayMessages)
        {
            day.Date ??= "";
            day.RecentDateTime ??= "";
            day.Messages ??= new();
            day.Messages.RemoveAll(m => m == null);
            foreach (var line in day.Messages) line.text ??= "";
        }
    }
}

/// <summary>The lines of one local day.</summary>
public class DayMessage
{
    public string Date = "";
    /// <summary>When the last line of this day was added (date-time text).</summary>
    public string RecentDateTime = "";
    public List<Message> Messages = new();

    /// <summary>
    /// One line of a history. Kept inside <see cref="DayMessage"/> so that it never hides
    /// <c>protocol.Message</c> in files that import the protocol namespace.
    /// </summary>
    public class Message
    {
        public string text = "";
        /// <summary>Who wrote it: the partner, the player, or -99 for the system.</summary>
        public int PlayerID;
    }
}

/// <summary>The content of a private line cached for an offline player (message type 999).</summary>
public class MessageBuffer
{
    public int id;
    public int lv;
    public int head;
    public string? name;
    public string? content;
}

/// <summary>A pending friend request.</summary>
public class AddFriendRequest
{
    public string name = "";
    /// <summary>The requester's head number, as the message wrote it.</summary>
    public string head = "";
    /// <summary>The message id that answers the request.</summary>
    public string mid = "";
    public DateTime dt;
}

public partial class PlayerData
{
    /// <summary>A mail; also the JSON content of a mail message.</summary>
    public class Mail
    {
        /// <summary>2 once the attachments were taken; any other value means not yet.</summary>
        public int status;
        public string id = "";
        public string title = "";
        /// <summary>Sender's name; "系统" for mails made from the message table.</summary>
        public string from = "";
        /// <summary>Local time of the message, "yyyy-MM-dd HH:mm:ss".</summary>
        public string dateTime = "";
        public string expire = "";
        public string content = "";
        /// <summary>The attachments; null when the mail has none.</summary>
        public List<MailItem>? items;

        internal void Normalize()
        {
            title ??= "";
            from ??= "";
            expire ??= "";
            content ??= "";
            items?.RemoveAll(i => i == null);
        }
    }

    /// <summary>An attachment: item id and count.</summary>
    public class MailItem
    {
        public int key;
        public int value;
    }
}
