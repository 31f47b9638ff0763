/*
 * Checks that a JSON range may be one value or a min/max pair, for numbers and colours alike, and
 * that serialising and reading again keeps the ends compared.
 */
namespace Engine.Tests.Rendering;

public class RangeJsonTests
{
    public sealed class Settings
    {
        public MinMax speed, size;
        public ColorRange tint, range;
    }

    [Fact]
    public void RangesReadFromJsonAsConstantsOrPairsAndWriteBack()
    {
        var s = JsonDialect.Deserialize<Settings>("""
            {"speed": 5, "size": {"min": 1, "max": 3},
             "tint": {"r": 1, "g": 0, "b": 0, "a": 1},
             "range": {"min": {"r": 0, "g": 0, "b": 0, "a": 1}, "max": {"r": 1, "g": 1, "b": 1, "a": 1}}}
            """)!;
        // A bare 5 fills both ends.
        Assert.Equal((5f, 5f), (s.speed.min, s.speed.max));
        Assert.Equal((1f, 3f), (s.size.min, s.size.max));
        // With no min or max key, the r, g, b, a object is read as one colour for both ends.
        Assert.Equal((Color.red, Color.red), (s.tint.min, s.tint.max));
        Assert.Equal((Color.black, Color.white), (s.range.min, s.range.max));
        var back = JsonDialect.Deserialize<Settings>(JsonDialect.Serialize(s))!;
        Assert.Equal((s.size, s.speed), (back.size, back.speed));
        Assert.Equal((s.range.min, s.range.max, s.tint.max), (back.range.min, back.range.max, back.tint.max));
    }
}
