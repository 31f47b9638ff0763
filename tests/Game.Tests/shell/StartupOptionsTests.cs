/*
 * Checks how command lines and input scripts are parsed, and how a script is replayed frame by
 * frame. StartupOptions.Parse and InputScript.Parse both return null for input they refuse and
 * give the reasons through an out parameter. Neither a window nor a game is started: Apply is
 * called by hand on a RawInput, and Load reads files from a temporary folder.
 */
using System.Numerics;
using Engine;
using Glimmerun;

namespace Game.Tests.Shell;

public class StartupOptionsTests
{
    [Fact]
    public void EveryFlagLandsInTheRecord()
    {
        // The -7 shows that a value may begin with a dash: whatever follows --seed is taken as its
        // value, not as another flag.
        var o = StartupOptions.Parse(new[] { "--data-dir", "D", "--frames", "300", "--screenshot", "s.png", "--headless",
            "--seed", "-7", "--log", "--input", "in.txt", "--open", "StoreSubscreen", "--lang", "french", "--server", "http://x", "--dev" }, out var error);
        Assert.Null(error);
        Assert.Equal(("D", 300, "s.png", true, -7, true, "in.txt"), (o!.DataDir, o.Frames, o.Screenshot, o.Headless, o.Seed, o.Log, o.InputFile));
        Assert.Equal(("StoreSubscreen", "french", "http://x", true), (o.Open, o.Lang, o.Server, o.Dev));
    }

    /// <summary>
    /// Each row is refused for one reason. A server needs an http-style scheme, so a bare host and
    /// port fails just as ftp does, and names such as Count and None are turned down as values.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "x")]
    [InlineData("--data-dir")]
    [InlineData("--headless")]        // a headless run needs a frame count
    [InlineData("--fullscreen")]
    [InlineData("--open", "Nowhere")]
    [InlineData("--open", "3")]           // a member number names no screen
    [InlineData("--open", "Count")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--lang", "None")]
    [InlineData("--server", "127.0.0.1:8080")]
    [InlineData("--server", "ftp://example.org")]
    public void BadCommandLinesAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(StartupOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AScriptReplaysPointerKeysAndShotsOnTheirFrames()
    {
        // Lines need not be in frame order: the shot on 5 is written after the key line for 7.
        var script = InputScript.Parse("# comment\n2 tap 100 200\n5 key left down\n7 key left up\n5 shot a.png\n6 key back down\n", out var errors)!;
        Assert.Empty(errors);
        var raw = new RawInput();
        var shots = new List<string>();
        var seen = new List<string>();
        for (int f = 0; f < 9; f++)
        {
            raw.Clear();
            script.Apply(f, raw, shots);
            seen.Add($"{(raw.MouseDown ? "M" : "")}{(raw.LeftHeld ? "L" : "")}{(raw.BackPressed ? "B" : "")}");
        }
        // Left is held from its down line on 5 until the up line on 7, so frame 6 shows L without
        // a line of its own. The tap and the back key each show on a single frame.
        Assert.Equal(new[] { "", "", "M", "", "", "L", "LB", "", "" }, seen);
        // Read after frame 8, so the pointer stays where the tap on frame 2 put it.
        Assert.Equal(new Vector2(100, 200), raw.MousePosition);
        Assert.Equal(new[] { "a.png" }, shots);
    }

    [Fact]
    public void ABadScriptNamesEveryBadLine()
    {
        Assert.Null(InputScript.Parse("1 tap 1\nx down 1 2\n3 key jump down\n4 shot a.jpg\n5 wave", out var errors));
        // Splitting at spaces and colons leaves the line number as the second piece, so each
        // message must start with one word and then the number. Every line is reported, not just
        // the first bad one.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, errors.Select(e => int.Parse(e.Split(' ', ':')[1])));
    }

    // A binary or wholly bad file names its first bad lines and counts the rest, in printable text; a folder says so.
    [Theory]
    [InlineData("binary")]
    [InlineData("bad")]
    [InlineData("folder")]
    [InlineData("good")]
    public void AScriptFileThatIsNoScriptIsReportedInAFewLines(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("glimmerun-input-").FullName;
        try
        {
            var path = Path.Combine(folder, "in.txt");
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            var random = new Random(3);
            switch (kind)
            {
                case "binary":
                    var bytes = new byte[64 * 1024];
                    random.NextBytes(bytes);
                    File.WriteAllBytes(path, bytes);
                    break;
                case "bad": File.WriteAllText(path, string.Concat(Enumerable.Range(1, 500).Select(i => $"{i} wave\n"))); break;
                case "folder": path = folder; break;
                case "good": File.WriteAllText(path, "1 tap 10 20\n"); break;
            }

            var script = InputScript.Load(path, out var problem);

            if (kind == "good")
            {
                Assert.Null(problem);
                // One tap line becomes two events.
                Assert.Equal(2, script!.Events.Count);
                return;
            }
            Assert.Null(script);
            var lines = problem!.Split('\n');
            if (kind == "folder")
            {
                Assert.Equal($"the input script '{folder}' is a directory, not a file", Assert.Single(lines));
                return;
            }
            // The report is a heading, at most ReportedErrors bad lines and a closing count, hence
            // the + 2. The lower bound of 3 requires at least one bad line to be shown.
            Assert.InRange(lines.Length, 3, InputScript.ReportedErrors + 2);
            Assert.Matches(@"has \d+ bad lines:$", lines[0]);
            Assert.Matches(@"^  \.\.\. and \d+ more$", lines[^1]);
            Assert.All(problem, c => Assert.True(c == '\n' || !char.IsControl(c), $"control character {(int)c}"));
            // 500 bad lines with 480 left uncounted by name means 20 are listed; changing
            // ReportedErrors changes this number.
            if (kind == "bad") Assert.Equal("  ... and 480 more", lines[^1]);
        }
        finally { Directory.Delete(folder, true); }
    }
}
