using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Tumbleton.Platform;

/// <summary>
/// The device and application facts the toolkit asks the platform for. The desktop has no phone behind it, so this
/// stand-in answers with the machine's own facts and a synthetic advertising identifier; tests set each answer.
/// </summary>
public static class DeviceFacts
{
    /// <summary>The engine's device unique identifier; may throw, as a platform that cannot give one does.</summary>
    public static Func<string> DeviceUniqueIdentifier { get; set; } = DesktopDeviceId;

    /// <summary>The running platform as the engine names it ("Android", "IPhonePlayer", "LinuxPlayer", ...).</summary>
    public static string Platform { get; set; } = "Android";

    public static string DeviceModel { get; set; } = "Desktop";

    public static string DeviceName { get; set; } = Environment.MachineName;

    /// <summary>The engine's name for the device type ("Handheld", "Desktop", ...).</summary>
    public static string DeviceType { get; set; } = "Handheld";

    public static string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The engine's name for the system language ("English", ...).</summary>
    public static string SystemLanguage { get; set; } = "English";

    /// <summary>The application identifier (package name).</summary>
    public static string ApplicationIdentifier { get; set; } = "com.corvane.tumbleton";

    public static string ApplicationVersion { get; set; } = "1.0";

    public static string ProductName { get; set; } = "Tumbleton";

    /// <summary>The advertising identifier the stand-in answers with; empty for a device that gives none.</summary>
    public static string AdvertisingIdentifier { get; set; } = SyntheticAdvertisingId();

    /// <summary>The device's own host addresses (what resolving its host name gives).</summary>
    public static Func<IPAddress[]> HostAddresses { get; set; } = () => Dns.GetHostAddresses(Dns.GetHostName());

    /// <summary>
    /// Asks for the advertising identifier; the answer (identifier, tracking allowed, error text) arrives later, as on
    /// a phone: through <paramref name="deliver"/>, which the caller hands to the main thread.
    /// </summary>
    public static void RequestAdvertisingIdentifier(Action<Action> deliver, Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        ArgumentNullException.ThrowIfNull(answer);
        string id = AdvertisingIdentifier;
        deliver(() => answer(id, id.Length > 0, id.Length > 0 ? "" : "no advertising identifier"));
    }

    /// <summary>Puts every answer back to the desktop's own (the process reset).</summary>
    public static void Reset()
    {
        DeviceUniqueIdentifier = DesktopDeviceId;
        Platform = "Android";
        DeviceModel = "Desktop";
        DeviceName = Environment.MachineName;
        DeviceType = "Handheld";
        OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        SystemLanguage = "English";
        ApplicationIdentifier = "com.corvane.tumbleton";
        ApplicationVersion = "1.0";
        ProductName = "Tumbleton";
        AdvertisingIdentifier = SyntheticAdvertisingId();
        HostAddresses = () => Dns.GetHostAddresses(Dns.GetHostName());
    }

    // stable for one machine, never the machine's own identifier: a digest of it in the shape of a GUID
    private static string DesktopDeviceId() => AsGuid("device:" + Environment.MachineName);

    private static string SyntheticAdvertisingId() => AsGuid("advertising:" + Environment.MachineName);

    private static string AsGuid(string seed)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(seed));
        return new Guid(digest).ToString();
    }
}
