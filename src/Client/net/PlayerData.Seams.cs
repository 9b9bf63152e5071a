using Engine;

// What the player model asks of the connection and of the screen switcher. They are built beside
// it and plug themselves in when they start; until then a request is logged and dropped.
public partial class PlayerData
{
    static readonly Action<RequestCmd> NoConnection = cmd => Log.Warn($"PlayerData: no connection yet; request {cmd.CmdID} dropped");

    /// <summary>Sends a request to the game server; the connection puts its own sender here.</summary>
    internal static Action<RequestCmd> SendRequest = NoConnection;

    /// <summary>Sets the captions of the main dialog's two buttons; the screen switcher puts its own here.</summary>
    internal static Action<string, string>? SetMessageBoxCaptions;

    static void ResetSeams()
    {
        SendRequest = NoConnection;
        SetMessageBoxCaptions = null;
    }
}
