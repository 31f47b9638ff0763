using System.Diagnostics;
using System.Text;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>
/// Rebuilding the game's code from a development checkout. Commands run a program with an argument list, never
/// through a shell, so no path or name can turn into a second command.
/// </summary>
public partial class GamePlatform
{
    public const string SolutionFileName = "Glimmerun.slnx";
    public const string GameProjectFileName = "GameCode.csproj";

    /// <summary>The checkout's root: the first folder at or above the program that holds the solution file; null when none does.</summary>
    public static string? FindSolutionFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, SolutionFileName))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>The checkout's root, else <see cref="KilnUtils.GetProjectPath"/> (the folder above the data folder).</summary>
    static string ProjectPath => FindSolutionFolder() ?? KilnUtils.GetProjectPath();

    public static string GetGameDLLFolder() => ProjectPath + "/GameDLL";

    public static string GetGameProjectFolder() => ProjectPath + "/GameCode";

    public static string GetGameSourceFolder() => GetGameProjectFolder() + "/Source";

    /// <summary>The arguments of <c>dotnet</c> that rebuild the game project.</summary>
    public static string[] RebuildArguments(string projectFile) => ["build", projectFile, "-c", "Debug", "-v", "q", "-nologo"];

    /// <summary>Builds the game project with <c>dotnet build</c> and logs the report; refuses outside a checkout.</summary>
    public static string? RebuildDLL()
    {
        var root = FindSolutionFolder();
        var project = root is null ? null : Path.Combine(root, "GameCode", GameProjectFileName);
        if (project is null || !File.Exists(project))
        {
            Log.Error("[Build] No checkout with " + SolutionFileName + " above " + AppContext.BaseDirectory + "; nothing rebuilt.");
            return null;
        }
        var report = ExecuteCommand("dotnet", RebuildArguments(project));
        KilnScript.echo(report);
        return report;
    }

    /// <summary>
    /// Runs the program with the arguments, waits for it and reports the command, its exit code and what it wrote
    /// to each stream, a line per line (the end of a stream arrives as one more, empty, line).
    /// </summary>
    public static string ExecuteCommand(string FileName, IReadOnlyList<string> Arguments)
    {
        var command = new StringBuilder(FileName);
        foreach (var a in Arguments) command.Append(' ').Append(a);
        var output = new StringBuilder();
        var error = new StringBuilder();
        var info = new ProcessStartInfo(FileName)
        {
            CreateNoWindow = true,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments) info.ArgumentList.Add(a);
        int exitCode;
        try
        {
            using var process = new Process { StartInfo = info };
            // Each reader thread appends to its own text only; both are read after the exit.
            process.OutputDataReceived += (_, e) => { lock (output) output.Append(e.Data).Append('\n'); };
            process.ErrorDataReceived += (_, e) => { lock (error) error.Append(e.Data).Append('\n'); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.WaitForExit();
            exitCode = process.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            lock (error) error.Append(e.Message).Append('\n');
            exitCode = -1;
        }
        string outText, errText;
        lock (output) outText = output.ToString();
        lock (error) errText = error.ToString();
        return command + "\n--exitcode>> " + exitCode + "\n--output>>\n" + outText + "\n--error>>\n" + errText;
    }
}
