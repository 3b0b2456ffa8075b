namespace Corvane.Utils;

/// <summary>One message of the bus: its type and an optional payload.</summary>
public class Message
{
    public MessageBusType messageType;
    public object? data;

    public Message()
    {
    }

    public Message(MessageBusType type) => messageType = type;

    public Message(MessageBusType type, object? data)
    {
        messageType = type;
        this.data = data;
    }
}
