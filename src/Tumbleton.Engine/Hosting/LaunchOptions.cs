/*
 * Turns command-line arguments into an options object, starting from the defaults in the field
 * initialisers. Parse walks the list once, left to right; its local functions Next and NextInt
 * move the same index forward to consume an option's value, so each case only checks and stores.
 * The first argument that fails ends parsing with an ArgumentException whose message names the
 * problem, and no partly filled object is returned.
 */
using System.Globalization;

namespace Tumbleton.Engine;

/// <summary>The command line of the game's executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    /// <summary>
    /// Null means the option was not given, which differs from 0, a value that --frames accepts.
    /// </summary>
    public int? Frames;
    public string? DataDir;
    public int? Seed;
    public string? Screenshot;
    public bool Fullscreen;
    public bool Mute;
    public bool Autoplay;
    public int? Song;
    public string? Map;
    public bool Demo;
    public bool Help;
    public int Width = 1280;
    public int Height = 720;

    /// <summary>Frame time of headless runs, in seconds.</summary>
    public float FrameTime = 1f / 60f;

    /// <summary>
    /// Written by hand, not built from the switch in Parse: a new option has to be added in both
    /// places, and the defaults quoted here must match the field initialisers.
    /// </summary>
    public const string Usage = """
        Usage: Tumbleton [options]

          --windowed            play in a window (default)
          --fullscreen          play full screen (F11 toggles while playing)
          --size WxH            window size in pixels (default 1280x720)
          --data-dir DIR        writable folder for saves, logs and caches
                                (default: $XDG_DATA_HOME/tumbleton or ~/.local/share/tumbleton;
                                 also TUMBLETON_DATA_DIR)
          --seed N              seed the game's random numbers (reproducible runs)
          --autoplay            a bot plays
          --song N              open a map scene with song N selected
          --map city|galaxy     the map scene for --song (default: the stored one, else City)
          --mute                no music or sound effects
          --headless            no window and no audio device; fixed frame time
          --frames N            stop after N frames
          --frame-time S        frame time of headless runs in seconds (default 1/60)
          --screenshot FILE     save the frame after the last one as PNG and exit
          --demo                run the engine's demo scene instead of the game
          --help                show this text
        """;

    /// <summary>Parses the arguments; unknown or malformed ones fail with a message for the user.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Kept in a local because Next moves i on, so error messages still name the option and
            // not its value.
            string a = args[i];
            // Takes the following argument and leaves i on it, so the loop's own i++ lands on the
            // next option. The value is taken as it stands, even when it looks like an option:
            // "--data-dir --mute" sets DataDir to "--mute".
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException("option " + a + " needs a value");
                }

                return args[++i];
            }

            int NextInt()
            {
                var v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                    ? n
                    : throw new ArgumentException("option " + a + " needs a whole number, not '" + v + "'");
            }

            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NonNegative(a, NextInt()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                // The last of --windowed and --fullscreen on the line wins.
                case "--windowed": o.Fullscreen = false; break;
                case "--mute": o.Mute = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--song": o.Song = NonNegative(a, NextInt()); break;
                case "--demo": o.Demo = true; break;
                // Only sets a flag; parsing goes on, so a bad argument after --help still throws.
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--map":
                    o.Map = Next().ToLowerInvariant();
                    // Lower-casing first lets "City" pass and means Map only ever leaves here as
                    // null, "city" or "galaxy".
                    if (o.Map is not ("city" or "galaxy"))
                    {
                        throw new ArgumentException("--map takes city or galaxy");
                    }

                    break;
                case "--size":
                {
                    var v = Next();
                    var parts = v.Split('x');
                    // "1280x720" splits into exactly two parts; "1280" or "1x2x3" is refused, as
                    // is a side below 64. TryParse writes straight into the fields, which is
                    // harmless on failure because the throw discards o.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 64 || o.Height < 64)
                    {
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, for example 1280x720");
                    }

                    break;
                }

                case "--frame-time":
                {
                    var v = Next();
                    // The invariant culture keeps the point as decimal separator on every system,
                    // so "0.02" reads the same everywhere; 1 is accepted, 0 is not.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.FrameTime) || o.FrameTime <= 0 || o.FrameTime > 1)
                    {
                        throw new ArgumentException("--frame-time takes seconds between 0 and 1");
                    }

                    break;
                }

                default:
                    throw new ArgumentException("unknown option " + a + " (see --help)");
            }
        }

        return o;
    }

    private static int NonNegative(string option, int value) =>
        value >= 0 ? value : throw new ArgumentException("option " + option + " needs a value of 0 or more");
}
