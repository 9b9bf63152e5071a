/// <summary>
/// The server's notion of now: the server time last reported by a login or role-creation
/// reply, carried forward by the device clock. Nothing re-synchronises it between logins.
/// Set before any level exists, so it lives apart from the level controller, which exposes it.
/// </summary>
public sealed class ServerClock
{
    public static ServerClock Instance { get; } = new();

    long m_serverTimeStamp;

    /// <summary>The server time as last reported, in milliseconds; 0 before the first login.</summary>
    public long serverTimeStamp
    {
        get => m_serverTimeStamp;
        set
        {
            m_serverTimeStamp = value;
            LocalTimeStamp = Utility.GetLocalCurrentTimeStamp();
        }
    }

    /// <summary>The device's Unix time when <see cref="serverTimeStamp"/> was last set.</summary>
    public long LocalTimeStamp { get; private set; }

    /// <summary>The server's present time in milliseconds.</summary>
    public long Now => m_serverTimeStamp + (Utility.GetLocalCurrentTimeStamp() - LocalTimeStamp);
}
