/*
 * Gives one field of ValueHolder one JSON value through a template and checks what the clone then
 * holds. A value that does not fit the field's type must leave the default alone and be reported
 * once; one that fits is stored with no report. Template.Parse and Instantiate report into the
 * same list, so the count covers both stages.
 */
namespace Engine.Tests.Content;

public enum ValueMode { A, B, C }
/// <summary>
/// Stored as a byte, so 256 is out of range and leaves High in place, while ValueMode accepts the
/// undefined 7.
/// </summary>
public enum SmallMode : byte { Low, High = 200 }

/// <summary>
/// The numeric defaults are 3 rather than 0, so a kept default can be told from a zeroed field.
/// </summary>
public sealed class ValueHolder : Behaviour
{
    public int count = 3;
    /// <summary>
    /// The row with 9007199254740993 is 2^53 + 1, which a double cannot hold, so reading through a
    /// double would change the value.
    /// </summary>
    public long big = 3;
    public byte small = 3;
    public float speed = 3;
    public bool flag;
    public string? name = "keep";
    public ValueMode mode = ValueMode.B;
    public SmallMode tiny = SmallMode.High;
    public int? maybe = 3;
}

[Collection(EngineCollection.Name)]
public class TemplateValueTests
{
    // A value a template gives a field, and what the clone holds then (or the field's default and one problem).
    public static TheoryData<string, string, object?, bool> Values => new()
    {
        { "count", "7", 7, false },
        { "count", "-2147483648", int.MinValue, false },
        { "count", "1.5", 3, true },
        { "count", "\"7\"", 3, true },
        { "count", "2147483648", 3, true },
        { "big", "9007199254740993", 9007199254740993L, false },
        { "small", "255", (byte)255, false },
        { "small", "256", (byte)3, true },
        { "small", "-1", (byte)3, true },
        { "speed", "2.5", 2.5f, false },
        { "speed", "-1e3", -1000f, false },
        { "speed", "\"NaN\"", float.NaN, false },
        { "speed", "true", 3f, true },
        { "flag", "true", true, false },
        { "flag", "1", false, true },
        { "name", "\"hi\"", "hi", false },
        { "name", "null", null, false },
        { "name", "5", "keep", true },
        { "mode", "2", ValueMode.C, false },
        { "mode", "7", (ValueMode)7, false },
        { "mode", "1.5", ValueMode.B, true },
        { "mode", "\"C\"", ValueMode.B, true },
        { "tiny", "0", SmallMode.Low, false },
        { "tiny", "256", SmallMode.High, true },
        { "maybe", "5", 5, false },
        { "maybe", "null", null, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PlainValuesReadAsTheDialectReadsThem(string field, string json, object? expected, bool problem)
    {
        using var host = new HeadlessHost();
        ComponentRegistry.Register(typeof(ValueHolder));
        var problems = new List<string>();
        var template = Template.Parse($$"""{ "name": "V", "components": [ { "$type": "ValueHolder", "{{field}}": {{json}} } ] }""", "V", problems.Add);
        Assert.NotNull(template);
        var holder = template.Instantiate(new TemplateOptions { Report = problems.Add }).GetComponent<ValueHolder>()!;

        var value = typeof(ValueHolder).GetField(field)!.GetValue(holder);
        Assert.Equal(expected, value);
        // A row that expects no problem but gets two passes this check, since two is not one; the
        // next line rules that out.
        Assert.Equal(problem, problems.Count == 1);
        Assert.True(problems.Count <= 1, string.Join("\n", problems));
    }
}
