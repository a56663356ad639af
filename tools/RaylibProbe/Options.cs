/*
 * Reads the arguments in one pass from left to right into a record, where a repeated option
 * overwrites its earlier value. An argument that matches no case ends the pass with a null Mode,
 * even if a mode was already read, and the program then prints its usage and returns 2.
 */
using System.Globalization;

namespace CharaAlarm.RaylibProbe;

/// The probe's command line.
sealed record Options(string? Mode, string? Argument, int Width, int Height, bool Tick, bool Draw, int PollMs, string? Icon)
{
    public string? Figure { get; init; }
    public string? Overlay { get; init; }

    public static Options Parse(string[] args)
    {
        string? mode = null, argument = null;
        int width = 600, height = 800;
        bool tick = false, draw = false;
        int pollMs = 0;
        string? icon = null, figure = null, overlay = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a mode given last falls to default.
                // "--idle 5" becomes Mode "idle" and Argument "5".
                case "--selftest" or "--idle" or "--input" or "--clicks" or "--seam" or "--audio" or "--present" or "--fade" when i + 1 < args.Length:
                    mode = args[i][2..];
                    argument = args[++i];
                    break;
                case "--window-size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    // NumberStyles.None takes digits only, with no sign or spaces. A malformed
                    // size such as "800x" is skipped and the earlier size stays.
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
                        (width, height) = (w, h);
                    break;
                // The number is parsed in the guard, so "--poll-ms abc" reaches default and fails
                // the whole parse, unlike a malformed window size.
                case "--poll-ms" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var ms):
                    pollMs = ms;
                    i++;
                    break;
                case "--icon" when i + 1 < args.Length: icon = args[++i]; break;
                case "--figure" when i + 1 < args.Length: figure = args[++i]; break;
                case "--overlay" when i + 1 < args.Length: overlay = args[++i]; break;
                case "--tick": tick = true; break;
                case "--draw": draw = true; break;
                default: return new Options(null, null, width, height, tick, draw, pollMs, icon);
            }
        }
        return new Options(mode, argument, width, height, tick, draw, pollMs, icon) { Figure = figure, Overlay = overlay };
    }
}
