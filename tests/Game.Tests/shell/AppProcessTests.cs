using System.Diagnostics;

namespace Game.Tests.Shell;

/// <summary>
/// The built program as a whole process: exit codes and what reaches stdout and stderr. Each run gets its own
/// per-user folder (XDG_DATA_HOME), so a run that touches it shows, and the real one is never used.
/// </summary>
// In the engine's collection: run one at a time, so the processes do not load the machine under the timed tests.
[Collection(EngineCollection.Name)]
public sealed class AppProcessTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("glimmerun-app-").FullName;

    string Home => Path.Combine(root, "home");
    string Data => Path.Combine(root, "data");

    public AppProcessTests() => Directory.CreateDirectory(Home);

    public void Dispose() => Directory.Delete(root, recursive: true);

    // The app's output folder of the same configuration and framework as this test assembly's.
    static string AppFolder
    {
        get
        {
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            return ShellGame.Repo("app", "bin", tfm.Parent!.Name, tfm.Name);
        }
    }

    (int Code, string Out, string Err) Run(string? dataDirVariable, params string[] args)
    {
        var dll = Path.Combine(AppFolder, "Glimmerun.dll");
        Assert.True(File.Exists(dll), $"the app is not built at {dll}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Home;
        start.Environment["GLIMMERUN_DATA_DIR"] = dataDirVariable;
        if (dataDirVariable is null) start.Environment.Remove("GLIMMERUN_DATA_DIR");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // A data folder that cannot be one, or a flag value that names nothing: a line, a non-zero exit, nothing touched.
    [Theory]
    [InlineData("--data-dir", "/dev/null")]
    [InlineData("variable", "/dev/null")]
    [InlineData("--data-dir", "/proc/glimmerun-test/data")]
    [InlineData("variable", "file")]
    [InlineData("--open", "Nowhere")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--server", "not-an-address")]
    public void AnUnusableStartIsRefusedWithoutTouchingThePlayersFolder(string how, string value)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (value == "file")
        {
            value = Path.Combine(root, "a-file");
            File.WriteAllText(value, "");
        }
        var (code, output, errors) = how == "variable"
            ? Run(value, "--headless", "--frames", "30")
            : Run(null, "--headless", "--frames", "30", how, value);

        Assert.NotEqual(0, code);
        Assert.Equal("", output);
        Assert.StartsWith("Glimmerun: ", Lines(errors)[0]);
        Assert.Contains(value, Lines(errors)[0]);
        if (how is "--data-dir" or "variable") Assert.Single(Lines(errors));
        Assert.Empty(Directory.GetFileSystemEntries(Home));
    }

    [Fact]
    public void WithTheLogOffAHeadlessRunPrintsNothing()
    {
        var (code, output, errors) = Run(null, "--headless", "--frames", "30", "--data-dir", Data);
        Assert.Equal((0, "", ""), (code, output, errors));
        Assert.True(File.Exists(Path.Combine(Data, "save.json")));
    }

    [Fact]
    public void AFolderThatTakesNoFilesIsToldInOneLineAndTheRunGoesOnToANonZeroExit()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (code, output, errors) = Run(null, "--headless", "--frames", "30", "--data-dir", "/proc/self");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith("Glimmerun: progress cannot be saved: ", Assert.Single(Lines(errors)));
    }

    // Raylib's own lines go too; a screenshot that cannot be written still says so, once, on stderr.
    [SkippableFact]
    public void WithTheLogOffTheWindowPrintsNothingOnStdoutAndAShotThatCannotBeWrittenSaysSo()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), "no display; run under xvfb-run");
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "last.png");
        var (code, output, errors) = Run(null, "--frames", "5", "--data-dir", Data, "--screenshot", shot);
        Assert.Equal(0, code);
        Assert.Equal("", output);
        var ours = Lines(errors).Where(l => l.StartsWith("Glimmerun:", StringComparison.Ordinal)).ToList();
        Assert.Contains(shot, Assert.Single(ours));
    }
}
