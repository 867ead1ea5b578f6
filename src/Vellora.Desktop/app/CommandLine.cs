/*
 * Turns the command line into a DesktopOptions, or throws a UsageException whose message tells the
 * user what is wrong. Parse first reads the flags in a loop, where Int, Seconds, Size and Click
 * convert and range-check the values, and then refuses flags that do not go together. Those checks
 * wait for the loop to end, so the order of the flags does not matter. Numbers are read in the
 * invariant culture, so regional settings do not change what is accepted.
 */
using System.Globalization;

namespace Vellora.Desktop;

public static class CommandLine
{
    public const string Usage =
        """
        usage: vellora [options]
          --scene N             start at build index N (0 is the menu)
          --data-dir DIR        keep settings, preferences and the log in DIR
          --seed N              seed the game's random numbers
          --ads on|off          whether the simulated advertising has videos ready (default on)
          --size WxH            open the window at this size (e.g. 1280x720)
          --screenshot PATH     save a PNG of the window ...
          --after S             ... S seconds after start (default 1)
          --quit-after S        close after S seconds
          --uncapped            draw as fast as possible and log the average frame rate at exit
          --click PATH@S        at S seconds press the button on the scene object PATH (repeatable)
          --headless            run without a window ...
          --seconds S           ... for S seconds at 1/60 s a frame, then print a JSON summary line
          --autopilot           (headless) steer left and right by itself
          --dev                 developer tools in a run: soft-body overlay, node dragger, free camera (F2)
          --version             print the game's version
          --replay FILE         play a recorded run again (with --headless: print its summary and end hash)
          --server URL          the leaderboard server (http://host:port); kept in desktop.json as "server"
          --submit FILE         (headless, with --server) send one recording and print the server's answer
          --help                show this
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>();
        // ScreenshotAfter is a plain float with a default, so its value cannot show whether
        // --after was given.
        bool afterGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Splits --size=1280x720 at its first '=' (index 6), so a value may itself contain
            // '='. At index 2 there is no flag name: --=x stays whole and ends as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Checked after the split, so --seed=1 --seed 2 counts as a repeat. --click is exempt
            // because its values collect in a list.
            if (arg != "--click" && !seen.Add(arg) && arg.StartsWith('-'))
                throw new UsageException($"{arg} is given twice");

            // Moves the loop's own i past the value it takes, or the value would be read next as
            // an argument; call it once per flag.
            string Value()
            {
                // --screenshot= gives an empty string here, not null, so the cases that need text
                // check for it themselves.
                if (inline != null) return inline;
                // Two dashes mean the next flag: --seed --dev lacks a value, while --seed -5 reads
                // minus five.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            // Refuses --headless=off, which would otherwise turn the switch on.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--scene": o.Scene = Int(arg, Value(), min: 0); break;
                case "--data-dir":
                    var dir = Value();
                    // a blank folder would otherwise quietly mean the player's real save
                    if (string.IsNullOrWhiteSpace(dir)) throw new UsageException("--data-dir needs a folder, not a blank");
                    o.DataDir = dir;
                    break;
                // With int.MinValue as the minimum, negative seeds pass too.
                case "--seed": o.Seed = Int(arg, Value(), min: int.MinValue); break;
                case "--ads":
                    o.AdsOn = Value() switch
                    {
                        "on" => true,
                        "off" => false,
                        var v => throw new UsageException($"--ads takes on or off, not \"{v}\""),
                    };
                    break;
                case "--size": o.WindowSize = Size(Value()); break;
                case "--screenshot":
                    var path = Value();
                    if (path.Length == 0) throw new UsageException("--screenshot needs a file name");
                    o.ScreenshotPath = path;
                    break;
                case "--after": o.ScreenshotAfter = Seconds(arg, Value()); afterGiven = true; break;
                case "--quit-after": o.QuitAfter = Seconds(arg, Value()); break;
                case "--uncapped": NoValue(); o.Uncapped = true; break;
                case "--click": o.Clicks.Add(Click(Value())); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--seconds": o.Seconds = Seconds(arg, Value()); break;
                case "--autopilot": NoValue(); o.Autopilot = true; break;
                case "--dev": NoValue(); o.Dev = true; break;
                case "--replay":
                    var file = Value();
                    if (file.Length == 0) throw new UsageException("--replay needs a recording");
                    o.Replay = file;
                    break;
                case "--server":
                    o.Server = Vellora.Game.Leaderboard.ParseServer(Value(), out string why) ?? throw new UsageException($"--server {why}");
                    break;
                case "--submit":
                    var run = Value();
                    if (run.Length == 0) throw new UsageException("--submit needs a recording");
                    o.Submit = run;
                    break;
                case "--help" or "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown flag {arg}" : $"unexpected argument \"{arg}\"");
            }
        }

        // Help skips the combination checks, but a bad flag has already thrown in the loop.
        if (o.Help) return o;
        // Returns before the --headless rules further down, which would demand --seconds.
        if (o.Submit != null)
        {
            if (!o.Headless || o.Server is null) throw new UsageException("--submit goes with --headless and --server URL");
            if (o.Replay != null || o.Seconds != null || o.Autopilot) throw new UsageException("--submit sends a recording as it is (drop --replay, --seconds and --autopilot)");
            return o;
        }
        // Also returns before the --seconds rule, since the recording sets the length. The checks
        // compare values, so an explicit --scene 0 passes as the default.
        if (o.Replay != null)
        {
            if (o.Seconds != null || o.Autopilot) throw new UsageException("--replay plays the recorded run to its end (drop --seconds and --autopilot)");
            if (o.Scene != 0 || o.Clicks.Count > 0 || o.Dev) throw new UsageException("--replay plays only what was recorded (drop --scene, --click and --dev)");
            return o;
        }
        if (afterGiven && o.ScreenshotPath is null) throw new UsageException("--after goes with --screenshot");
        // Equal times pass; --after 5 with --quit-after 3 is refused. Without --after, the default
        // time is compared.
        if (o.ScreenshotPath != null && o.QuitAfter is { } quit && o.ScreenshotAfter > quit)
            throw new UsageException($"--screenshot would be taken at {o.ScreenshotAfter.ToString(CultureInfo.InvariantCulture)} s, after --quit-after {quit.ToString(CultureInfo.InvariantCulture)} closes the window");
        if (o.Headless)
        {
            if (o.Seconds is null) throw new UsageException("--headless needs --seconds S");
            if (o.ScreenshotPath != null) throw new UsageException("--screenshot needs a window (drop --headless)");
            if (o.WindowSize != null) throw new UsageException("--size needs a window (drop --headless)");
            if (o.Dev) throw new UsageException("--dev needs a window (drop --headless)");
            if (o.Uncapped) throw new UsageException("--uncapped needs a window (drop --headless)");
        }
        else
        {
            if (o.Seconds != null) throw new UsageException("--seconds goes with --headless");
            if (o.Autopilot) throw new UsageException("--autopilot goes with --headless");
        }
        return o;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, and no spaces or separators. A number too
    /// large for an int, such as 3000000000, fails to parse and gets the same message as a word.
    /// </summary>
    private static int Int(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new UsageException(min == 0 ? $"{flag} takes a whole number 0 or more, not \"{text}\"" : $"{flag} takes a whole number, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// Signs and exponents are refused, so -1 and 1e3 fail while .5 passes. The finite check is
    /// needed because NaN and Infinity parse whatever the style, and NaN &lt; 0 is false.
    /// </summary>
    private static float Seconds(string flag, string text)
    {
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0)
            throw new UsageException($"{flag} takes seconds (a number 0 or more), not \"{text}\"");
        return v;
    }

    private static (int, int) Size(string text)
    {
        // 1280x720 gives two parts; 1280x fails on its empty second part, and 1x2x3 on its count.
        // Both limits are inclusive.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= WindowLimits.MinWidth && h >= WindowLimits.MinHeight && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--size takes WIDTHxHEIGHT of at least {WindowLimits.MinWidth}x{WindowLimits.MinHeight}, not \"{text}\"");
    }

    private static ScriptedClick Click(string text)
    {
        // The last '@' splits, so A@B@2 presses A@B at 2 s. An index of -1 (no '@') or 0 (no path)
        // is refused, as is an '@' at the very end.
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1) throw new UsageException($"--click takes PATH@SECONDS, not \"{text}\"");
        return new ScriptedClick(text[..at], Seconds("--click", text[(at + 1)..]));
    }
}
