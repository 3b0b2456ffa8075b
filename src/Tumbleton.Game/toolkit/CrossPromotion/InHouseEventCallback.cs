using System.Reflection;
using Tumbleton.Engine;

namespace Corvane.CrossPromotion;

/// <summary>The event texts the cross-promotion plug-in reports; each field holds its own name.</summary>
public class InHouseEventCallback : Behaviour
{
    /// <summary>
    /// Null until Instance is first read and again after Forget, so the next read builds a new
    /// object.
    /// </summary>
    private static InHouseEventCallback? instance;

#pragma warning disable CA2211 // the plug-in's event texts, kept as the plug-in names them
    /// <summary>
    /// Letter case is part of each value: Cpro_Request has a capital R where Cpro_loaded is lower
    /// case after its prefix, so an ordinal comparison must match exactly.
    /// </summary>
    public static string Cpro_init_fail = nameof(Cpro_init_fail);
    public static string Cpro_loaded = nameof(Cpro_loaded);
    public static string Cpro_error = nameof(Cpro_error);
    public static string Cpro_Request = nameof(Cpro_Request);
    public static string fullads_init = nameof(fullads_init);
    public static string fullads_show = nameof(fullads_show);
    public static string fullads_click = nameof(fullads_click);
    public static string fullads_close = nameof(fullads_close);
    public static string fullads_end = nameof(fullads_end);
    public static string fullads_error = nameof(fullads_error);
    public static string videoads_init = nameof(videoads_init);
    public static string videoads_show = nameof(videoads_show);
    public static string videoads_click = nameof(videoads_click);
    public static string videoads_close = nameof(videoads_close);
    public static string videoads_end = nameof(videoads_end);
    public static string videoads_error = nameof(videoads_error);
    public static string bannerads_show = nameof(bannerads_show);
    public static string bannerads_click = nameof(bannerads_click);
    public static string bannerads_close = nameof(bannerads_close);
#pragma warning restore CA2211

    /// <summary>A bare instance made on first use; only the texts are used.</summary>
    public static InHouseEventCallback Instance => instance ??= new InHouseEventCallback();

    /// <summary>Forgets the bare instance and gives every text its own name back (the process reset).</summary>
    internal static void Forget()
    {
        instance = null;
        foreach (var text in typeof(InHouseEventCallback).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            text.SetValue(null, text.Name);
        }
    }
}
