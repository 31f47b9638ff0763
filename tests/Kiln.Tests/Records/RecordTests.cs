/*
 * Exercises the saved data types: option flags, a timer, offline results, attribute definitions
 * and the generic record table. State is changed through the types' own methods, and two tests
 * then send an object through JsonDialect and back to see that its values survive.
 */
using Engine;

namespace Kiln.Tests.Records;

[Collection(KilnStatics.Name)]
public class RecordTests
{
    [Theory]
    [InlineData(eOptionFlags.MuteSound, eOptionFlags.MuteSound, eOptionFlags.None)]
    [InlineData(eOptionFlags.None, eOptionFlags.MuteSound, eOptionFlags.MuteSound)]
    [InlineData(eOptionFlags.MuteMusic, eOptionFlags.MuteSound, eOptionFlags.MuteSound | eOptionFlags.MuteMusic)]
    // Any bit of a combined flag counts as set, so toggling clears both.
    [InlineData(eOptionFlags.MuteSound, eOptionFlags.MuteSound | eOptionFlags.MuteMusic, eOptionFlags.None)]
    public void ToggleFlagClearsWhenAnyBitIsSetElseSets(eOptionFlags start, eOptionFlags flag, eOptionFlags expected)
    {
        var options = new SavedOptions { Flags = start };
        options.ToggleFlag(flag);
        Assert.Equal(expected, options.Flags);
    }

    /// <summary>
    /// Clearing MuteSound after both were set must leave MuteMusic alone, both in memory and after
    /// the JSON round trip.
    /// </summary>
    [Fact]
    public void SetFlagTouchesOnlyItsBitsAndSurvivesTheDialect()
    {
        var options = new SavedOptions();
        options.SetFlag(eOptionFlags.MuteMusic, true);
        options.SetFlag(eOptionFlags.MuteSound, true);
        options.SetFlag(eOptionFlags.MuteSound, false);
        Assert.True(options.HasFlag(eOptionFlags.MuteMusic));
        Assert.False(options.HasFlag(eOptionFlags.MuteSound));

        var back = JsonDialect.Deserialize<SavedOptions>(JsonDialect.Serialize(options))!;
        Assert.Equal(eOptionFlags.MuteMusic, back.Flags);
    }

    [Fact]
    public void TimerKeepsItsFractionWhenTheTotalChanges()
    {
        var timer = new SavedTimer();
        timer.Start(10f);
        Assert.True(timer.IsTicking);
        Assert.Equal(1f, timer.ProgressFill);
        timer.Value = 5f;
        // Changing the total rescales the remaining value: 5 of 10 is one half, so 30 gives 15.
        // Keeping the 5 would make a progress bar jump.
        timer.SetTotal(30f);
        Assert.Equal(15f, timer.Value);
        Assert.Equal(0.5f, timer.ProgressNormalized);
        timer.Pause();
        Assert.True(timer.IsPaused);
        timer.Resume();
        timer.Stop();
        Assert.True(timer.IsStopped);
        Assert.Equal(0f, timer.Value);
    }

    [Fact]
    public void TextForms()
    {
        // The decimal point in "Damage=2.5" depends on the culture, so it is fixed here.
        using var culture = new CultureScope("en-US");
        Assert.Equal("SimResult: Kills=3, WaveAdvance=2, Gold=40, DeltaTime=12 seconds",
            new OfflineSimResult { Success = true, KillCount = 3, WaveAdvance = 2, GoldEarned = 40, DeltaTime = 12.9f }.ToString());
        // Success is false by default, which selects the short failure text. Seconds are cut, not
        // rounded: 7.5 prints 7 and the 12.9 above prints 12.
        Assert.Equal("SimResult: Failed. DeltaTime=7 seconds", new OfflineSimResult { DeltaTime = 7.5f }.ToString());
        Assert.Equal("Damage=2.5", new AttribDef(eAttrib.Damage, 2.5f, 10f, 0.1f).ToString());
        Assert.Equal(1, new SomeData().level);
    }

    [Fact]
    public void RecordTableRoundTripsThroughTheDialect()
    {
        var table = new GameDataRecord<AttribDef> { Items = [new AttribDef(eAttrib.WalkSpeed, 1f, 2f, 0.5f)] };
        var back = JsonDialect.Deserialize<GameDataRecord<AttribDef>>(JsonDialect.Serialize(table))!;
        Assert.Equal(eAttrib.WalkSpeed, Assert.Single(back.Items).Type);
        // A new table starts with an empty Items, not null, so callers can loop over it straight
        // away.
        Assert.Empty(new GameDataRecord<int>().Items);
    }
}
