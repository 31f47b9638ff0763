using System.Globalization;
using Engine;

namespace Kiln.Tests;

/// <summary>Tests that touch process-wide state (ids, registry, time, random, log) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KilnStatics
{
    public const string Name = "Kiln statics";

    /// <summary>A fresh headless engine plus the framework's own statics reset; the generator seeded.</summary>
    public static HeadlessHost Reset(int seed = 1234)
    {
        var host = new HeadlessHost();
        KilnObject.ResetForTests();
        KilnTime.ResetForTests();
        GlobalRandom.Seed(seed);
        return host;
    }
}

/// <summary>Pins the current culture for the life of a test.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
