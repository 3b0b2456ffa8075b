using Tumbleton.Engine;

namespace Tumbleton.Platform;

/// <summary>The stand-in SDKs' records and folders of the running process (<see cref="PlatformRecords"/>), and their shipped settings.</summary>
public static class PlatformFiles
{
    /// <inheritdoc cref="PlatformRecords.Root"/>
    public static string Root
    {
        get => Records.Root;
        set => Records.Root = value;
    }

    /// <inheritdoc cref="PlatformRecords.App"/>
    public static JsonLineFile App => Records.App;

    /// <inheritdoc cref="PlatformRecords.Attribution"/>
    public static JsonLineFile Attribution => Records.Attribution;

    /// <inheritdoc cref="PlatformRecords.Engine"/>
    public static JsonLineFile Engine => Records.Engine;

    /// <inheritdoc cref="PlatformRecords.PushFolder"/>
    public static string PushFolder => Records.PushFolder;

    private static PlatformRecords Records => PlatformSession.Current.Records;

    /// <summary>Shipped stand-in settings (content/BuildGame/...), or null when the file is absent.</summary>
    public static string? ReadBuildGame(string fileName)
    {
        string path = Path.Combine(Folders.Assets, "BuildGame", fileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <inheritdoc cref="PlatformRecords.AdvertisingId"/>
    public static string AdvertisingId() => Records.AdvertisingId();
}
