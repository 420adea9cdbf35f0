namespace Borvi.Engine.Messaging;

/// <summary>One message as its listeners receive it.</summary>
public sealed class Message
{
    public Message(string type, object? data, object? sender, float delay)
    {
        Type = type;
        Data = data;
        Sender = sender;
        Delay = delay;
    }

    /// <summary>The message name.</summary>
    public string Type { get; }
    /// <summary>The payload, if any.</summary>
    public object? Data { get; }
    public object? Sender { get; }
    /// <summary>The delay in seconds it was posted with.</summary>
    public float Delay { get; }
}
