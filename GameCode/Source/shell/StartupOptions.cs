/*
 * Turns the command line into one options object or one error text. Parse walks the arguments from
 * left to right with a single index; a flag that needs a value pulls it through a local function
 * that moves the same index, so the loop does not read that value as a flag. Screen, language and
 * address values are tested through UIDevViews and ServerHttp but stored as the text that was
 * given. The first problem ends the parse with null, and the rule that joins two flags waits until
 * the loop is done.
 */
using System.Globalization;

namespace Glimmerun;

/// <summary>How the game was asked to start, from the command line.</summary>
public sealed class StartupOptions
{
    public string? DataDir;
    /// <summary>Quit after this many frames; 0 runs until the window closes (the headless host needs a count).</summary>
    public int Frames;
    public string? Screenshot;
    public bool Headless;
    /// <summary>
    /// Null when no --seed was given, which keeps that case apart from an explicit 0.
    /// </summary>
    public int? Seed;
    /// <summary>The whole log goes to stderr, whatever the settings say.</summary>
    public bool Log;
    public string? InputFile;
    /// <summary>A screen to open at start (developer views).</summary>
    public string? Open;
    /// <summary>A language to start in (developer views).</summary>
    public string? Lang;
    /// <summary>The settings server's base address, in place of the configured one.</summary>
    public string? Server;
    /// <summary>Developer build: cheats and the debug tools.</summary>
    public bool Dev;
    public bool Help;

    public const string Usage =
        "usage: Glimmerun [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--headless] [--seed N] [--log]\n" +
        "                 [--input FILE] [--open SCREEN] [--lang LANGUAGE] [--server URL] [--dev]";

    /// <summary>The options, or null with the problem in <paramref name="error"/>.</summary>
    public static StartupOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new StartupOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Moves i onto the following argument and returns it, or returns null without moving
            // when the flag came last. It takes whatever stands there: in "--data-dir --dev" the
            // folder becomes "--dev" and Dev stays false.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (flag)
            {
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir)) error = "--data-dir takes a folder";
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone, so "-5" and "+5" fail, and so does a
                    // missing value, because TryParse answers false for null. An explicit 0
                    // passes.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames))
                        error = "--frames takes a whole number of frames";
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) error = "--screenshot takes a file name";
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seed":
                    // A leading sign is allowed, so "-7" is a valid seed. The local is needed
                    // because an out int cannot bind to the nullable field.
                    if (int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                    else error = "--seed takes a whole number";
                    break;
                case "--log":
                    o.Log = true;
                    break;
                case "--input":
                    o.InputFile = Next();
                    if (string.IsNullOrEmpty(o.InputFile)) error = "--input takes a file";
                    break;
                case "--open":
                    o.Open = Next();
                    if (string.IsNullOrEmpty(o.Open)) error = "--open takes a screen name";
                    else if (!UIDevViews.TryElement(o.Open, out _)) error = $"--open: no screen '{o.Open}'; screens are {UIDevViews.ElementNames}";
                    break;
                case "--lang":
                    o.Lang = Next();
                    if (string.IsNullOrEmpty(o.Lang)) error = "--lang takes a language";
                    else if (!UIDevViews.TryLanguage(o.Lang, out _)) error = $"--lang: no language '{o.Lang}'; languages are {UIDevViews.LanguageNames}";
                    break;
                case "--server":
                    o.Server = Next();
                    if (string.IsNullOrEmpty(o.Server)) error = "--server takes an address";
                    else if (!ServerHttp.TryAddress(o.Server.Trim(), out _)) error = $"--server takes an http or https address, not '{o.Server}'";
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    error = $"unknown option '{flag}'";
                    break;
            }
            // Tested after each flag, so the caller sees the first problem and no later flag can
            // overwrite it.
            if (error is not null) return null;
        }
        // Sits after the loop so that --headless and --frames may come in either order. A missing
        // count and an explicit 0 both leave Frames at 0 and fail here.
        if (o.Headless && o.Frames <= 0)
        {
            error = "--headless needs --frames N";
            return null;
        }
        return o;
    }
}
