/// <summary>
/// A frame's body did not decode as the class its handler expected. Whatever the serializer
/// threw is the inner exception; the frame step logs this and goes on with the next frame.
/// </summary>
public class MessageDecodeException : Exception
{
    public MessageDecodeException(int cmdId, Type messageType, int bodyLength, Exception inner)
        : base($"command {cmdId}: {bodyLength} body bytes do not decode as {messageType.Name}: {inner.Message}", inner)
    {
        CmdID = cmdId;
        MessageType = messageType;
    }

    public int CmdID { get; }

    public Type MessageType { get; }
}
