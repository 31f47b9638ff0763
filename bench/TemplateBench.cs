/*
 * Measures the time and memory of instantiating a parsed template and destroying the copy at once.
 * Setup parses the template once, so parsing stays outside the measured method.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Cloning and destroying a 21-object template (one root, 20 children with a behaviour each): an effect spawned often.</summary>
[MemoryDiagnoser]
public class TemplateBench
{
    /// <summary>
    /// Has no Update, so the benchmark weighs the copying of its fields, which the JSON below fills
    /// by name.
    /// </summary>
    public sealed class Blinker : Behaviour
    {
        public float speed = 1;
        public Vector2 offset;
        public Color tint = Color.white;
        public Transform? target;
    }

    HeadlessHost host = null!;
    Template template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Comes before the parse because the JSON names this type in "$type".
        ComponentRegistry.Register(typeof(Blinker));
        var child = """
            { "name": "c", "transform": { "position": { "x": 3, "y": 1 }, "scale": 0.5 },
              "components": [ { "$type": "Blinker", "speed": 2, "offset": { "x": 1, "y": 2 }, "tint": { "r": 1, "g": 0.5, "b": 0, "a": 1 }, "target": { "ref": "" } } ] }
            """;
        var children = string.Join(",", Enumerable.Repeat(child, 20));
        template = Template.Parse("{ \"name\": \"Effect\", \"children\": [" + children + "] }", "Effect")!;
        // Runs one full cycle before measuring, so first-use costs fall outside the results.
        EngineObject.DestroyImmediate(template.Instantiate());
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CloneAndDestroy() => EngineObject.DestroyImmediate(template.Instantiate());
}
