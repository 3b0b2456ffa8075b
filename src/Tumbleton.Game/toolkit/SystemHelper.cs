using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Corvane.Utils;

/// <summary>A device identifier derived from the platform's device id, and a network identifier tests may replace.</summary>
public static class SystemHelper
{
    private static string? _deviceUniqueID;
    private static string? _networkUniqueID;

    /// <summary>"ANR_" + the device id without "-", in lower case; "Default" (and an error line) when the platform fails.</summary>
    public static string deviceUniqueID
    {
        get
        {
            if (_deviceUniqueID is null)
            {
                try
                {
                    _deviceUniqueID = ("ANR_" + DeviceFacts.DeviceUniqueIdentifier().Replace("-", "", StringComparison.Ordinal)).ToLowerInvariant();
                }
                catch (Exception e)
                {
                    _deviceUniqueID = "Default";
                    Log.Error(e.Message);
                }
            }

            return _deviceUniqueID;
        }
    }

    /// <summary>A copy of <see cref="deviceUniqueID"/> taken on first use, unless replaced for testing.</summary>
    public static string deviceNetworkUniqueID => _networkUniqueID ??= deviceUniqueID;

    /// <summary>Sets the identifier and writes it under "DEVICE_ID_PREF" (never read back).</summary>
    public static void SetNewDeviceId(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        _deviceUniqueID = deviceId;
        Prefs.SetString("DEVICE_ID_PREF", deviceId);
    }

    /// <summary>Replaces the network identifier only.</summary>
    public static void ChangeNetworkIdForTesting(string testDeviceId) => _networkUniqueID = testDeviceId;

    /// <summary>Forgets both identifiers (the process reset).</summary>
    internal static void Forget()
    {
        _deviceUniqueID = null;
        _networkUniqueID = null;
    }
}
