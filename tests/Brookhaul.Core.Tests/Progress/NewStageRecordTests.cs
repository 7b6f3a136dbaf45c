/*
 * Drives the run's NewStages record through a ProgressSandbox: clears and skips go in, and Of
 * reads them back as an entry of clears, best stars and a skip flag. The record lives in the run's
 * preferences, so a flush and a restart must bring it back. Other tests give it a damaged stored
 * string and more names than it may hold. A name with no readable entry gives the default entry.
 */
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>Generated stages keep their clears and best stars in a record of their own, which survives a restart.</summary>
public sealed class NewStageRecordTests
{
    [Fact]
    public void ClearsCountBestStarsStayAndASkipNeverHidesAClear()
    {
        using var sandbox = new ProgressSandbox();
        var record = sandbox.Run.NewStages;
        record.RecordSkip("new_1abcdefghjkm");
        Assert.Equal(new NewStageRecord.Entry(0, 0, true), record.Of("new_1abcdefghjkm"));
        record.RecordClear("new_1abcdefghjkm", 3);
        // Names match whatever their case, so this is a second clear of the same stage: clears go
        // to 2, while one star does not lower the best of 3.
        record.RecordClear("NEW_1ABCDEFGHJKM", 1);
        // The first clear removed the earlier skip flag, and a skip after a clear must not set it
        // again.
        record.RecordSkip("new_1abcdefghjkm");
        Assert.Equal(new NewStageRecord.Entry(2, 3, false), record.Of("new_1abcdefghjkm"));
        Assert.True(sandbox.Run.Preferences.Flush());

        // The flush above has to come first, and the record is fetched again from the new run.
        sandbox.Restart();
        Assert.Equal(new NewStageRecord.Entry(2, 3, false), sandbox.Run.NewStages.Of("new_1abcdefghjkm"));
        Assert.Equal(default, sandbox.Run.NewStages.Of("new_other"));
        // Chapter progress is untouched by a generated stage.
        Assert.Equal(0, sandbox.Run.StageMarks.Stars("new", 0));
    }

    /// <summary>
    /// Only new_a is expected to read in full. new_b has a clear count that is no number and new_c
    /// a star count out of range, and each drops out without spoiling its neighbours.
    /// </summary>
    [Theory]
    [InlineData("new_a=1,2;;new_b=x,1;new_c=1,9;=3,1;new_d=2,2s;broken;new;e=1,1;")]
    [InlineData("\u0000\u0001;;;==;")]
    public void ADamagedRecordReadsAsItsReadableEntriesOnly(string stored)
    {
        using var sandbox = new ProgressSandbox();
        sandbox.Run.Preferences.SetString(NewStageRecord.Key, stored);
        var record = sandbox.Run.NewStages;
        Assert.Equal(stored.StartsWith("new_a", StringComparison.Ordinal) ? new NewStageRecord.Entry(1, 2, false) : default, record.Of("new_a"));
        Assert.Equal(default, record.Of("new_b"));
        Assert.Equal(default, record.Of("new_c"));
        // Recording must still work on top of damaged text, and new_e starts from nothing, so one
        // clear gives a count of 1.
        record.RecordClear("new_e", 2);
        Assert.Equal(new NewStageRecord.Entry(1, 2, false), record.Of("new_e"));
    }

    [Fact]
    public void TheRecordForgetsTheLeastRecentlyPlayedPastItsBound()
    {
        using var sandbox = new ProgressSandbox();
        var record = sandbox.Run.NewStages;
        // The loop includes MaxEntries itself and so records one name too many; exactly new_0, the
        // oldest, has to go.
        for (int i = 0; i <= NewStageRecord.MaxEntries; i++) record.RecordClear("new_" + i, 1);
        Assert.Equal(default, record.Of("new_0"));
        Assert.Equal(1, record.Of("new_1").Clears);
        Assert.Equal(1, record.Of("new_" + NewStageRecord.MaxEntries).Clears);
        // Unusable names are not stored at all.
        record.RecordClear("new=x;y", 1);
        // The equals sign and semicolon separate names and entries in the stored text, so a name
        // holding them could not be read back.
        Assert.Equal(default, record.Of("new=x;y"));
    }
}
