namespace Tumbleton.Platform;

/// <summary>Stand-in for the push-messaging client, with its static API over the process's <see cref="CloudMessaging"/>.</summary>
public static class CloudMessagingSdk
{
    public static event Action<string>? TokenReceived { add => Messaging.TokenReceived += value; remove => Messaging.TokenReceived -= value; }

    public static event Action<PushMessage>? MessageReceived { add => Messaging.MessageReceived += value; remove => Messaging.MessageReceived -= value; }

    /// <inheritdoc cref="CloudMessaging.TokenRegistrationOnInitEnabled"/>
    public static bool TokenRegistrationOnInitEnabled
    {
        get => Messaging.TokenRegistrationOnInitEnabled;
        set => Messaging.TokenRegistrationOnInitEnabled = value;
    }

    private static CloudMessaging Messaging => PlatformSession.Current.Messaging;

    /// <inheritdoc cref="CloudMessaging.SubscribeAsync"/>
    public static Task SubscribeAsync(string topic) => Messaging.SubscribeAsync(topic);
}
