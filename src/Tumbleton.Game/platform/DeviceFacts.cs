/*
 * Holds no state of its own: getters, setters and the advertising request all resolve the current
 * session's profile and forward to it unchecked. A value set here is therefore seen by everyone
 * who uses that same session, and lasts as long as its profile does. Most facts are plain strings,
 * but the unique identifier and the host addresses are functions the caller must invoke.
 */
using System.Net;

namespace Tumbleton.Platform;

/// <summary>The device and application facts the toolkit asks the platform for, answered by the running process's <see cref="DeviceProfile"/>.</summary>
public static class DeviceFacts
{
    /// <inheritdoc cref="DeviceProfile.DeviceUniqueIdentifier"/>
    public static Func<string> DeviceUniqueIdentifier
    {
        // Returns the function, not the identifier, so a platform that cannot give one throws when
        // the caller invokes it, not on this read.
        get => Profile.DeviceUniqueIdentifier;
        set => Profile.DeviceUniqueIdentifier = value;
    }

    /// <inheritdoc cref="DeviceProfile.Platform"/>
    public static string Platform
    {
        get => Profile.Platform;
        // Changes this string alone: setting "IPhonePlayer" leaves DeviceType at its default
        // "Handheld" and OperatingSystem at the host's description.
        set => Profile.Platform = value;
    }

    /// <inheritdoc cref="DeviceProfile.DeviceModel"/>
    public static string DeviceModel
    {
        get => Profile.DeviceModel;
        set => Profile.DeviceModel = value;
    }

    /// <inheritdoc cref="DeviceProfile.DeviceName"/>
    public static string DeviceName
    {
        get => Profile.DeviceName;
        set => Profile.DeviceName = value;
    }

    /// <inheritdoc cref="DeviceProfile.DeviceType"/>
    public static string DeviceType
    {
        get => Profile.DeviceType;
        set => Profile.DeviceType = value;
    }

    /// <inheritdoc cref="DeviceProfile.OperatingSystem"/>
    public static string OperatingSystem
    {
        get => Profile.OperatingSystem;
        set => Profile.OperatingSystem = value;
    }

    /// <inheritdoc cref="DeviceProfile.SystemLanguage"/>
    public static string SystemLanguage
    {
        get => Profile.SystemLanguage;
        set => Profile.SystemLanguage = value;
    }

    /// <inheritdoc cref="DeviceProfile.ApplicationIdentifier"/>
    public static string ApplicationIdentifier
    {
        get => Profile.ApplicationIdentifier;
        set => Profile.ApplicationIdentifier = value;
    }

    /// <inheritdoc cref="DeviceProfile.ApplicationVersion"/>
    public static string ApplicationVersion
    {
        get => Profile.ApplicationVersion;
        set => Profile.ApplicationVersion = value;
    }

    /// <inheritdoc cref="DeviceProfile.ProductName"/>
    public static string ProductName
    {
        get => Profile.ProductName;
        set => Profile.ProductName = value;
    }

    /// <inheritdoc cref="DeviceProfile.AdvertisingIdentifier"/>
    public static string AdvertisingIdentifier
    {
        get => Profile.AdvertisingIdentifier;
        // A request copies this value before it calls deliver, so a later set does not alter a
        // pending answer. Setting "" makes the next request answer ("", false, "no advertising
        // identifier").
        set => Profile.AdvertisingIdentifier = value;
    }

    /// <inheritdoc cref="DeviceProfile.HostAddresses"/>
    public static Func<IPAddress[]> HostAddresses
    {
        // The default function resolves the host name anew at each invocation, so it can block or
        // throw there.
        get => Profile.HostAddresses;
        set => Profile.HostAddresses = value;
    }

    /// <summary>
    /// Looked up on every access; a cached profile would keep answering for an old session once
    /// Current changes.
    /// </summary>
    private static DeviceProfile Profile => PlatformSession.Current.Device;

    /// <inheritdoc cref="DeviceProfile.RequestAdvertisingIdentifier"/>
    public static void RequestAdvertisingIdentifier(Action<Action> deliver, Action<string, bool, string> answer) => Profile.RequestAdvertisingIdentifier(deliver, answer);
}
