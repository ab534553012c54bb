/*
 * Turns the command line into one immutable options object, or a UsageException whose message says
 * what was wrong. Parse walks the arguments once, collecting values in locals that start at the
 * defaults, and builds the DesktopOptions only after the loop, once the rules between options have
 * been checked. Its local functions fetch an option's value or refuse one, and the private helpers
 * below check the text. Nothing is printed or started here: help is only a flag on the result,
 * which the caller has to act on.
 */
using System.Globalization;

namespace Shelter.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The window size line in ArgumentParser.Usage spells out 540x960 by hand, so change it
    /// together with these two.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// The properties check nothing themselves; ranges and forbidden combinations are enforced only
    /// in ArgumentParser.Parse.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>
    /// Null when the option was not given; Parse never yields a blank one.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame's picture (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The game server's base address given on the command line.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>True to start without reaching any server.</summary>
    public bool Offline { get; init; }

    /// <summary>Sums up the frame times and the allocation a frame on stderr when the game ends.</summary>
    public bool FrameTimes { get; init; }

    /// <summary>The first frames the frame-time sum leaves out (start-up, compilation, a battle's start).</summary>
    public int FrameTimesAfter { get; init; } = Desktop.FrameTimes.DefaultWarmUpFrames;

    /// <summary>Runs the built-in renderer demo instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>
    /// Parse still checks the other arguments when this is set, so help next to a bad option
    /// throws.
    /// </summary>
    public bool ShowHelp { get; init; }
}

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}

/// <summary>Parses the command line into <see cref="DesktopOptions"/>.</summary>
public static class ArgumentParser
{
    /// <summary>
    /// Plain text that Parse does not read: a new option needs both a case in the switch and a line
    /// here, and the default of 120 repeats FrameTimes.DefaultWarmUpFrames.
    /// </summary>
    public const string Usage =
        "Usage: Shelter.Desktop [options]\n" +
        "  --width W --height H   window size (default 540x960)\n" +
        "  --data-dir DIR         folder for saves and settings\n" +
        "  --frames N             run N frames, then quit\n" +
        "  --screenshot FILE.png  with --frames: save the last frame's picture\n" +
        "  --server URL           game server base address\n" +
        "  --offline              do not reach any server\n" +
        "  --frame-times          print the step and frame times and bytes a frame at the end\n" +
        "  --frame-times-after N  the same, leaving out the first N frames (default 120)\n" +
        "  --demo                 show the renderer demo scene\n" +
        "  --help                 show this text";

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike: 90 is accepted, 89 throws.
    /// </summary>
    private const int MinWindowSide = 90;
    private const int MaxWindowSide = 16384;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int width = DesktopOptions.DefaultWidth, height = DesktopOptions.DefaultHeight;
        // Null means not given, which the checks after the loop rely on.
        int? frames = null;
        string? dataDir = null, screenshot = null, server = null;
        bool offline = false, demo = false, help = false, frameTimes = false;
        var frameTimesAfter = FrameTimes.DefaultWarmUpFrames;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // A repeated option simply overwrites the earlier value, so the last one wins.
            switch (arg)
            {
                case "--width":
                    width = ParseInt(arg, Value(), MinWindowSide, MaxWindowSide);
                    break;
                case "--height":
                    height = ParseInt(arg, Value(), MinWindowSide, MaxWindowSide);
                    break;
                case "--frames":
                    frames = ParseInt(arg, Value(), 1, int.MaxValue);
                    break;
                case "--data-dir":
                    dataDir = NonEmpty(arg, Value());
                    break;
                case "--screenshot":
                    screenshot = NonEmpty(arg, Value());
                    break;
                case "--server":
                    server = ParseUrl(Value());
                    break;
                case "--offline":
                    NoValue();
                    offline = true;
                    break;
                case "--demo":
                    NoValue();
                    demo = true;
                    break;
                case "--frame-times":
                    NoValue();
                    frameTimes = true;
                    break;
                case "--frame-times-after":
                    frameTimesAfter = ParseInt(arg, Value(), 0, int.MaxValue);
                    // Giving a warm-up count switches the measuring on by itself; 0 leaves no
                    // frame out.
                    frameTimes = true;
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    help = true;
                    break;
                default:
                    // Quotes args[i] rather than arg, so the message shows the argument as typed,
                    // including any =value.
                    throw new UsageException($"Unknown option '{args[i]}'.");
            }

            continue;

            string Value()
            {
                if (inlineValue != null)
                {
                    return inlineValue;
                }

                // A following argument that starts with two dashes counts as the next option, so
                // such a value must be written as --data-dir=--name. A single dash is let through:
                // --width -5 reaches ParseInt and is refused there.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"Option '{arg}' needs a value.");
                }

                // Advancing the loop's own index keeps the value from being read as an option on
                // the next pass.
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue != null)
                {
                    throw new UsageException($"Option '{arg}' takes no value.");
                }
            }
        }

        // Checked after the loop so that the two options may come in either order.
        if (screenshot != null && frames == null)
        {
            throw new UsageException("Option '--screenshot' needs '--frames N'.");
        }

        if (offline && server != null)
        {
            throw new UsageException("Options '--server' and '--offline' cannot be used together.");
        }

        return new DesktopOptions
        {
            Width = width,
            Height = height,
            DataDir = dataDir,
            Frames = frames,
            ScreenshotPath = screenshot,
            ServerUrl = server,
            Offline = offline,
            Demo = demo,
            FrameTimes = frameTimes,
            FrameTimesAfter = frameTimesAfter,
            ShowHelp = help,
        };
    }

    private static int ParseInt(string option, string text, int min, int max)
    {
        // NumberStyles.None allows digits only, so signs, spaces and separators fail, as does a
        // number too large for an int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new UsageException($"Option '{option}' needs a whole number from {min} to {max}, not '{text}'.");
        }

        return v;
    }

    private static string NonEmpty(string option, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new UsageException($"Option '{option}' needs a value.");
        }

        return text;
    }

    private static string ParseUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UsageException($"Option '--server' needs an http:// or https:// address, not '{text}'.");
        }

        // Returns the text as typed, not the form Uri would normalise it to.
        return text;
    }
}
