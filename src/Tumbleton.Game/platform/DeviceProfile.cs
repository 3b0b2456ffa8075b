using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Tumbleton.Platform;

/// <summary>
/// The device and application facts one process's stand-in answers with, behind <see cref="DeviceFacts"/>: the
/// machine's own facts and a synthetic advertising identifier; tests set each answer.
/// </summary>
public sealed class DeviceProfile
{
    /// <summary>The engine's device unique identifier; may throw, as a platform that cannot give one does.</summary>
    public Func<string> DeviceUniqueIdentifier { get; set; } = DesktopDeviceId;

    /// <summary>The running platform as the engine names it ("Android", "IPhonePlayer", "LinuxPlayer", ...).</summary>
    public string Platform { get; set; } = "Android";

    public string DeviceModel { get; set; } = "Desktop";

    public string DeviceName { get; set; } = Environment.MachineName;

    /// <summary>The engine's name for the device type ("Handheld", "Desktop", ...).</summary>
    public string DeviceType { get; set; } = "Handheld";

    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The engine's name for the system language ("English", ...).</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>The application identifier (package name).</summary>
    public string ApplicationIdentifier { get; set; } = "com.corvane.tumbleton";

    public string ApplicationVersion { get; set; } = "1.0";

    public string ProductName { get; set; } = "Tumbleton";

    /// <summary>The advertising identifier the stand-in answers with; empty for a device that gives none.</summary>
    public string AdvertisingIdentifier { get; set; } = AsGuid("advertising:" + Environment.MachineName);

    /// <summary>The device's own host addresses (what resolving its host name gives).</summary>
    public Func<IPAddress[]> HostAddresses { get; set; } = static () => Dns.GetHostAddresses(Dns.GetHostName());

    /// <summary>
    /// Asks for the advertising identifier; the answer (identifier, tracking allowed, error text) arrives later, as on
    /// a phone: through <paramref name="deliver"/>, which the caller hands to the main thread.
    /// </summary>
    public void RequestAdvertisingIdentifier(Action<Action> deliver, Action<string, bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        ArgumentNullException.ThrowIfNull(answer);
        string id = AdvertisingIdentifier;
        deliver(() => answer(id, id.Length > 0, id.Length > 0 ? "" : "no advertising identifier"));
    }

    // stable for one machine, never the machine's own identifier: a digest of it in the shape of a GUID
    private static string DesktopDeviceId() => AsGuid("device:" + Environment.MachineName);

    private static string AsGuid(string seed)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(seed));
        return new Guid(digest).ToString();
    }
}
