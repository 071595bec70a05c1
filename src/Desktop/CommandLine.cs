/*
 * Turns the executable's argument array into one options object, and that object into the engine's
 * start-up options. TryParse walks the arguments once from left to right, and each option that
 * needs a value takes the argument after it. The first bad argument ends the walk with a message,
 * while a repeated option overwrites its earlier value. Checks that depend on several options, and
 * the default data folder, wait until the walk is done. Setters are private, so callers only read
 * what TryParse stored.
 */
using System.Globalization;
using Gainline.Engine;

namespace Gainline.Desktop;

/// <summary>The executable's options. Malformed input is reported, never guessed at.</summary>
public sealed class CommandLine
{
    public const int kDefaultFrames = 120;
    /// <summary>
    /// Written by hand rather than built from the switch in TryParse, so a new option, an allowed
    /// value or a changed default such as kDefaultFrames has to be edited here as well.
    /// </summary>
    public const string Usage =
        "usage: Gainline [--data DIR] [--seed N] [--frames N] [--simulate] [--rules union|league] [--screenshot FILE] [--scene NAME] [--store MODE] [--ads MODE] [--size WxH] [--cloud URL] [--social-profile FILE] [--dev]\n" +
        "  --data DIR         keep user data (saves, preferences, logs) in DIR\n" +
        "  --seed N           seed the random generator (a whole number)\n" +
        "  --frames N         frames to run before a screenshot (default 120); with --simulate, a cap on the match's frames\n" +
        "  --simulate         play an AI-against-AI match headless to full time and print its result and statistics as JSON\n" +
        "  --rules R          union (default) or league\n" +
        "  --screenshot FILE  save the window's content as PNG after the frames and exit\n" +
        "  --cloud URL        use the cloud service at URL (http only to this machine) instead of starting one in the game\n" +
        "  --scene NAME       open a named scene instead of the default one (ui-gallery: the widget gallery; economy-debug: balances, XP, exchanges, flash sales, rewards and store entries; controls: the match's touch controls; Boot: the start-up chain to the front end, opened when no scene, screenshot or simulation is asked for; TestMenu: the test match menu; TestMatch: the test match under way, shot when a screenshot names no scene; Hub: the front end's menu hub with its popups; DebugConsole: the development console's options, with --dev)\n" +
        "  --store MODE       how the desktop store answers a purchase: ask (default: a confirmation panel), approve, fail, cancel or offline\n" +
        "  --ads MODE         how the ads stand-in answers: fill (default), nofill, fail (a network error) or noshow (a failure to show)\n" +
        "  --social-profile FILE  log in to the social network stand-in as this profile (JSON: its Graph name fields and a PNG \"picture\" beside it)\n" +
        "  --size WxH         the window's size in pixels (default 1280x720)\n" +
        "  --dev              a development run: development features such as the debug console (also GAINLINE_DEV=1);\n" +
        "                     GAINLINE_CONSOLE_CODE, when set, is the code the console asks for";
    /// <summary>
    /// Only the variable's name is kept here; this class does not read its value. The usage text
    /// spells the same name out.
    /// </summary>
    public const string kConsoleCodeVariable = "GAINLINE_CONSOLE_CODE";

    /// <summary>
    /// Empty until TryParse succeeds or meets --data; after success it holds the given folder as a
    /// full path, or the default one.
    /// </summary>
    public string DataPath { get; private set; } = "";
    public bool DataPathGiven { get; private set; }
    /// <summary>
    /// Null means no seed was asked for, which keeps 0 usable as a real seed.
    /// </summary>
    public int? Seed { get; private set; }
    public int Frames { get; private set; } = kDefaultFrames;
    /// <summary>
    /// Tells an explicit "--frames 120" from the default of 120, which Frames alone cannot show.
    /// </summary>
    public bool FramesGiven { get; private set; }
    public bool Simulate { get; private set; }
    public string Rules { get; private set; } = "union";
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    public string Store { get; private set; } = "ask";
    public string Ads { get; private set; } = "fill";
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public Uri? Cloud { get; private set; }
    public string? SocialProfile { get; private set; }
    /// <summary>
    /// Read from the environment as the object is built, and only the exact text "1" counts. --dev
    /// can turn this on, but no option turns it off.
    /// </summary>
    public bool Development { get; private set; } = Environment.GetEnvironmentVariable("GAINLINE_DEV") == "1";

    /// <summary>
    /// On false, error holds the message and result is a non-null object filled only up to the bad
    /// argument, so check the return value before using it.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the next argument by advancing the loop's own index, so call it once per
            // option. It returns null, consuming nothing, at the end of the array or before
            // another "--" argument: "--data --dev" leaves --data without a value, while "--seed
            // -5" still yields "-5" because of its single dash.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a later bad argument still makes the whole
                    // call fail.
                    result.Help = true;
                    break;
                case "--simulate":
                    result.Simulate = true;
                    break;
                case "--dev":
                    result.Development = true;
                    break;
                case "--data":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--data needs a folder"; return false; }
                        // Resolved against the working directory now, so a later change of
                        // directory does not move the folder.
                        result.DataPath = Path.GetFullPath(v);
                        result.DataPathGiven = true;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // A sign is allowed but spaces and separators are not: "-5" passes, while
                        // "1,000" and "3000000000", which overflows an int, are refused. A missing
                        // value fails here too and is shown as ''.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        { error = $"--seed needs a whole number, got '{v ?? ""}'"; return false; }
                        result.Seed = seed;
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        // Digits only, so "+5" and "-5" fail in the parse, and "0" fails the lower
                        // bound.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        { error = $"--frames needs a number of frames of at least 1, got '{v ?? ""}'"; return false; }
                        result.Frames = frames;
                        result.FramesGiven = true;
                        break;
                    }
                case "--rules":
                    {
                        var v = Value();
                        // The match is case-sensitive, so "Union" is refused; null matches neither
                        // word, which also catches a missing value.
                        if (v is not ("union" or "league")) { error = $"--rules must be union or league, got '{v ?? ""}'"; return false; }
                        result.Rules = v;
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return false; }
                        result.Screenshot = Path.GetFullPath(v);
                        break;
                    }
                case "--scene":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--scene needs a scene name"; return false; }
                        // Any non-blank name is accepted; whether such a scene exists is not
                        // checked here.
                        result.Scene = v;
                        break;
                    }
                case "--ads":
                    {
                        var v = Value();
                        if (v is not ("fill" or "nofill" or "fail" or "noshow"))
                        { error = $"--ads must be fill, nofill, fail or noshow, got '{v ?? ""}'"; return false; }
                        result.Ads = v;
                        break;
                    }
                case "--store":
                    {
                        var v = Value();
                        if (v is not ("ask" or "approve" or "fail" or "cancel" or "offline"))
                        { error = $"--store must be ask, approve, fail, cancel or offline, got '{v ?? ""}'"; return false; }
                        result.Store = v;
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        var parts = v?.Split('x');
                        // Exactly two digit-only parts around a lower-case x: "1280x720" gives
                        // 1280 and 720, while "1280X720" is one part and "1280x" has an empty
                        // second. A null value leaves parts null and fails the first test. The
                        // bounds are inclusive, so 320x240 passes and 319x240 does not.
                        if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w is < 320 or > 7680 || h is < 240 or > 4320)
                        { error = $"--size needs a width and height such as 1280x720 (320x240 to 7680x4320), got '{v ?? ""}'"; return false; }
                        result.Width = w;
                        result.Height = h;
                        break;
                    }
                case "--social-profile":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--social-profile needs a profile file"; return false; }
                        result.SocialProfile = Path.GetFullPath(v);
                        break;
                    }
                case "--cloud":
                    {
                        var v = Value();
                        // CloudEndpoint decides which addresses pass; the message below only
                        // restates its rule and must be kept in step with it.
                        if (!Gainline.Platform.Native.CloudEndpoint.TryParse(v, out var cloud))
                        { error = $"--cloud needs an http address on this machine or an https address, got '{v ?? ""}'"; return false; }
                        result.Cloud = cloud;
                        break;
                    }
                default:
                    // Stray words end up here as well: in "--data a b" the "b" is reported as an
                    // unknown option.
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        // Tested after the loop because the two options may come in either order.
        if (result.Simulate && result.Screenshot != null) { error = "--simulate runs without a window, so it cannot take --screenshot"; return false; }
        if (!result.DataPathGiven) result.DataPath = UserDataFolder.Default();
        return true;
    }

    /// <summary>
    /// Call it after a successful TryParse, as DataPath may be empty before. Simulate becomes
    /// Headless; options such as Frames, Rules and Scene are not carried over and have to be read
    /// from this object.
    /// </summary>
    public EngineOptions ToEngineOptions() => new() { DataPath = DataPath, Seed = Seed, Headless = Simulate, Development = Development };
}
