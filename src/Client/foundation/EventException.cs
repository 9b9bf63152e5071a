/// <summary>
/// Thrown by the event bus when listeners and raisers of one event disagree on its argument types.
/// It marks a programming error, so nothing in the game catches it.
/// </summary>
public class EventException : Exception
{
    public EventException(string message) : base(message) { }

    public EventException(string message, Exception innerException) : base(message, innerException) { }
}
