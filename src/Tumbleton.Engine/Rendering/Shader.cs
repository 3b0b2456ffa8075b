/*
 * Packs floats and colours into the Vector4 table of the current render system, so one name holds
 * one value whichever setter wrote it.
 */
using System.Numerics;

namespace Tumbleton.Engine;

/// <summary>Values every shader can read ("_CamPos", fog); kept by the running loop's render system.</summary>
public static class Shader
{
    public static void SetGlobalVector(string name, Vector4 value) => RenderSystem.Current.Globals.Set(name, value);

    /// <summary>
    /// A name that was never set reads as zero in all four components.
    /// </summary>
    public static Vector4 GetGlobalVector(string name) => RenderSystem.Current.Globals.Get(name);

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(name, new Vector4(value, 0, 0, 0));

    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>
    /// A name last set as the float 0.5 reads back here as (0.5, 0, 0, 0).
    /// </summary>
    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
