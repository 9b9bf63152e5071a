using Engine;

// What the player model asks of the connection and of the screen switcher.
public partial class PlayerData
{
    static void SendToServer(RequestCmd cmd)
    {
        if (Network.Instance is { } net) net.SendCmd(cmd);
        else Log.Warn($"PlayerData: no connection; request {cmd.CmdID} dropped");
    }

    /// <summary>Sends a request to the game server (tests put a recorder here).</summary>
    internal static Action<RequestCmd> SendRequest = SendToServer;

    /// <summary>Sets the captions of the main dialog's two buttons; the screen switcher puts its own here.</summary>
    internal static Action<string, string>? SetMessageBoxCaptions;

    static void ResetSeams()
    {
        SendRequest = SendToServer;
        SetMessageBoxCaptions = null;
    }
}
