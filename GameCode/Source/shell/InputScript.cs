using System.Globalization;
using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// Scripted input for either host, one event a line: "&lt;frame&gt; down|up|tap &lt;x&gt; &lt;y&gt;" (logical canvas pixels),
/// "&lt;frame&gt; key &lt;name&gt; down|up" and "&lt;frame&gt; shot &lt;file.png&gt;". Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Up, Key, Shot }

    public readonly record struct Event(int Frame, Kind Kind, Vector2 Position, string Name, bool Pressed);

    public static readonly string[] KeyNames = { "left", "right", "space", "back", "tiltleft", "tiltright" };

    readonly List<Event> events;
    int next;
    bool mouseDown, left, right, centre, tiltLeft, tiltRight, backPending, pointerSet;
    Vector2 position;

    InputScript(List<Event> events) => this.events = events;

    public IReadOnlyList<Event> Events => events;

    /// <summary>The frames after the last event, so a run can be sized to its script.</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>The script, or null with every bad line (by number) in <paramref name="errors"/>.</summary>
    public static InputScript? Parse(string text, out List<string> errors)
    {
        errors = new List<string>();
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string? problem = ParseLine(parts, list);
            if (problem is not null) errors.Add($"line {n + 1}: {problem}");
        }
        if (errors.Count > 0) return null;
        // Stable: events of one frame keep their written order.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>Bad lines a message names; the rest are counted.</summary>
    public const int ReportedErrors = 20;
    /// <summary>A script is a short text; anything longer (a device, a disc image) is refused unread.</summary>
    public const int MaxChars = 4 * 1024 * 1024;

    /// <summary>
    /// The script in a file, or null with one message: a folder, a file that cannot be read or is too long, or its
    /// bad lines (the first <see cref="ReportedErrors"/> and how many in all).
    /// </summary>
    public static InputScript? Load(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = $"the input script '{path}' is a directory, not a file";
            return null;
        }
        string text;
        try
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            var buffer = new char[MaxChars + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = reader.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > MaxChars)
            {
                problem = $"the input script '{path}' is longer than {MaxChars / (1024 * 1024)} MB of text";
                return null;
            }
            text = new string(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read the input script '{path}': {e.Message}";
            return null;
        }
        var script = Parse(text, out var errors);
        if (script is null) problem = DescribeErrors(path, errors);
        return script;
    }

    /// <summary>The first bad lines, one a line, and a count of the others.</summary>
    public static string DescribeErrors(string path, IReadOnlyList<string> errors)
    {
        var shown = errors.Take(ReportedErrors);
        var text = $"the input script '{path}' has {errors.Count} bad line{(errors.Count == 1 ? "" : "s")}:\n  " + string.Join("\n  ", shown);
        if (errors.Count > ReportedErrors) text += $"\n  ... and {errors.Count - ReportedErrors} more";
        return text;
    }

    // What a message quotes from a line: printable characters only, clipped, so a binary file cannot garble the terminal.
    static string Quote(string s)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in s)
        {
            if (b.Length >= 24) return b.Append('…').ToString();
            b.Append(char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' ? '?' : c);
        }
        return b.ToString();
    }

    static string? ParseLine(string[] parts, List<Event> into)
    {
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            return "expected '<frame> <event> ...'";
        switch (parts[1])
        {
            case "down" or "up" or "tap":
                if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                    return $"'{parts[1]}' takes x and y in canvas pixels";
                var p = new Vector2(x, y);
                if (parts[1] != "up") into.Add(new Event(frame, Kind.Down, p, "", true));
                if (parts[1] != "down") into.Add(new Event(parts[1] == "tap" ? frame + 1 : frame, Kind.Up, p, "", false));
                return null;
            case "key":
                if (parts.Length != 4 || Array.IndexOf(KeyNames, parts[2]) < 0 || parts[3] is not ("down" or "up"))
                    return $"'key' takes one of {string.Join(", ", KeyNames)} and down or up";
                into.Add(new Event(frame, Kind.Key, default, parts[2], parts[3] == "down"));
                return null;
            case "shot":
                if (parts.Length != 3 || !parts[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    return "'shot' takes one file name ending in .png";
                into.Add(new Event(frame, Kind.Shot, default, parts[2], false));
                return null;
            default:
                return $"unknown event '{Quote(parts[1])}'";
        }
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Applies this frame's events to the host's input (held state carries over; real input is kept alongside)
    /// and adds to <paramref name="shots"/> each screenshot asked for at this frame (taken once the frame is drawn).
    /// </summary>
    public void Apply(int frame, RawInput raw, List<string>? shots)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case Kind.Down:
                    mouseDown = true;
                    position = e.Position;
                    pointerSet = true;
                    break;
                case Kind.Up:
                    mouseDown = false;
                    position = e.Position;
                    pointerSet = true;
                    break;
                case Kind.Key:
                    switch (e.Name)
                    {
                        case "left": left = e.Pressed; break;
                        case "right": right = e.Pressed; break;
                        case "space": centre = e.Pressed; break;
                        case "tiltleft": tiltLeft = e.Pressed; break;
                        case "tiltright": tiltRight = e.Pressed; break;
                        case "back": if (e.Pressed) backPending = true; break;
                    }
                    break;
                case Kind.Shot:
                    shots?.Add(e.Name);
                    break;
            }
        }
        if (pointerSet)
        {
            raw.MousePosition = position;
            raw.MouseDown = mouseDown;
        }
        raw.LeftHeld |= left;
        raw.RightHeld |= right;
        raw.CentreHeld |= centre;
        if (tiltLeft || tiltRight) raw.Tilt = (tiltRight ? 1f : 0f) - (tiltLeft ? 1f : 0f);
        if (backPending)
        {
            raw.BackPressed = true;
            backPending = false;
        }
    }
}
