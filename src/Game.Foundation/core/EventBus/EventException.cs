/// <summary>The event bus's exception: a listener of the wrong signature, or a null listener.</summary>
public class EventException : Exception
{
    public EventException(string message) : base(message) { }
    public EventException(string message, Exception innerException) : base(message, innerException) { }
}
