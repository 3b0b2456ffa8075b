namespace Tumbleton.Platform;

/// <summary>A push message as the messaging client hands it over.</summary>
public sealed class PushMessage
{
    /// <summary>The notification's title, or null when the message has no notification.</summary>
    public string? Title { get; init; }

    public string? Body { get; init; }

    public string From { get; init; } = "";

    public Uri? Link { get; init; }

    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();

    /// <summary>A message carries a notification when it has a title or a body.</summary>
    public bool HasNotification => Title is not null || Body is not null;
}
