/// <summary>
/// The base of every request. <see cref="CmdID"/> goes into the frame header only; the body
/// holds just the members the request's own class declares.
/// </summary>
public abstract class RequestCmd
{
    protected RequestCmd(uint cmdId) => CmdID = cmdId;

    public uint CmdID { get; protected set; }
}
