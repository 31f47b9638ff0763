using Engine;

namespace Game.Tests;

/// <summary>Points the engine's data folder at a fresh temporary folder for one test.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"glimmerun-test-{Guid.NewGuid():N}");

    public TempDataFolder() => Storage.Configure(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
