using ProtoBuf;

/// <summary>
/// One received frame. The body stays raw until a handler asks for it with the class it
/// expects, so frames nobody handles are never decoded.
/// </summary>
public class Response
{
    public byte head;
    public int CmdID;
    public int Length;
    public byte[]? bin;

    /// <summary>
    /// The body decoded as <typeparamref name="T"/>; an empty body gives a fresh T, a response
    /// without body gives null. A body that does not decode throws <see cref="MessageDecodeException"/>.
    /// </summary>
    public T? Parse<T>() where T : class, new()
    {
        if (bin == null) return null;
        try
        {
            WireCheck.Check(typeof(T), bin);
            return Serializer.Deserialize<T>(new ReadOnlyMemory<byte>(bin)) ?? new T();
        }
        catch (Exception e)
        {
            throw new MessageDecodeException(CmdID, typeof(T), bin.Length, e);
        }
    }

    /// <summary>
    /// Like <see cref="Parse{T}"/>, for handlers that must not act on a bad frame: false, with one warning, when the
    /// body does not decode; the handler then changes nothing.
    /// </summary>
    public bool TryParse<T>(out T? message) where T : class, new()
    {
        try
        {
            message = Parse<T>();
            return true;
        }
        catch (MessageDecodeException e)
        {
            Engine.Log.Warn($"{e.Message}; ignored");
            message = null;
            return false;
        }
    }
}
