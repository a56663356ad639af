using System.Globalization;

namespace CharaAlarm.AlarmClock;

/// The few desktop options. Unknown options are an error, so a typo does not go unnoticed.
public sealed record Options
{
    public string? DataDir { get; init; }
    public (int Width, int Height) WindowSize { get; init; } = (450, 800);
    public bool FullScreen { get; init; }
    public int? NotifyId { get; init; }
    /// With --notify: the alarm of the list the timer rings for.
    public int? AlarmId { get; init; }
    /// Smoke tests: save a screenshot after this many seconds, then quit.
    public (string Path, double After)? Screenshot { get; init; }
    public double? QuitAfter { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// Withdraw the scheduled alarm (timer, at job, pending entry) and exit: the uninstall runs this.
    public bool Unschedule { get; init; }
    /// The webcam's vertical angle of view in degrees; null = the typical webcam's.
    public float? CameraAngle { get; init; }
    /// A synthetic camera picture instead of the webcams (trying the camera screen without one).
    public bool SyntheticCamera { get; init; }
    /// Every log line on the terminal too, not only the warnings and errors.
    public bool Verbose { get; init; }

    /// The options and what they do, as `--help` prints them.
    public const string UsageKey = "cli.usage";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new OptionException("cli.needs_value", args[i], $"{args[i]} needs a value");
            double Seconds(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
                ? v : throw new OptionException("cli.not_seconds", s, $"not a number of seconds: {s}");
            switch (args[i])
            {
                case "--data-dir": o = o with { DataDir = Next() }; break;
                case "--window-size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100)
                        throw new OptionException("cli.window_size", "", "--window-size wants WIDTHxHEIGHT, e.g. 450x800");
                    o = o with { WindowSize = (w, h) };
                    break;
                case "--fullscreen": o = o with { FullScreen = true }; break;
                case "--notify":
                    o = o with { NotifyId = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw new OptionException("cli.notify_number", "", "--notify wants a number") };
                    break;
                // only our timers pass it; a value that is not a number is refused as a missing one
                case "--alarm":
                    var alarm = Next();
                    o = o with { AlarmId = int.TryParse(alarm, NumberStyles.None, CultureInfo.InvariantCulture, out var aid) ? aid : throw new OptionException("cli.needs_value", "--alarm", "--alarm wants an alarm's number") };
                    break;
                case "--screenshot":
                    var path = Next();
                    o = o with { Screenshot = (Path.GetFullPath(path), Seconds(Next())) };
                    break;
                case "--quit-after": o = o with { QuitAfter = Seconds(Next()) }; break;
                case "--camera-angle":
                    var deg = Next();
                    o = o with
                    {
                        CameraAngle = float.TryParse(deg, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && a > 1 && a < 179
                            ? a : throw new OptionException("cli.camera_angle", deg, $"--camera-angle wants degrees between 1 and 179: {deg}"),
                    };
                    break;
                case "--synthetic-camera": o = o with { SyntheticCamera = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--unschedule": o = o with { Unschedule = true }; break;
                default: throw new OptionException("cli.unknown_option", args[i], $"unknown option {args[i]}");
            }
        }
        return o;
    }
}
