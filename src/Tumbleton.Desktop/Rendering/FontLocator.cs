/*
 * Searches the system's usual font folders, the user's own before the shared ones, for a short
 * list of file names. The first file found ends the search, and a bold request that finds nothing
 * is repeated once as a normal one.
 */
using Tumbleton.Engine;

namespace Tumbleton.Desktop.Rendering;

/// <summary>Finds a common system TTF, the UI's fallback when the shipped font cannot serve; null means raylib's built-in font.</summary>
internal static class FontLocator
{
    private static readonly string[] regular = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "Arial.ttf", "arial.ttf", "Helvetica.ttf"];
    private static readonly string[] bold = ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf"];

    public static string? Find(FontStyle style)
    {
        var names = style == FontStyle.Bold ? bold : regular;
        foreach (var dir in Folders())
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }

            // The folder outranks the name: Arial.ttf in an earlier folder wins over
            // DejaVuSans.ttf in a later one.
            foreach (var name in names)
            {
                try
                {
                    // The enumeration is lazy, so it stops at the first hit and can throw partway;
                    // a failure ends only this name's search in this folder.
                    var hit = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // an unreadable font folder: try the next one
                }
            }
        }

        // Recurses one level at most, since the normal style's own miss returns null.
        return style == FontStyle.Bold ? Find(FontStyle.Normal) : null;
    }

    /// <summary>
    /// Yielded one by one, so a hit leaves later folders unasked.
    /// </summary>
    private static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            yield return Path.Combine(xdg, "fonts");
        }

        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        yield return Path.Combine(home, "Library", "Fonts");
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }
}
