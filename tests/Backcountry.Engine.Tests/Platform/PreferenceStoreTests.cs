/*
 * Tests the preference store against real files in a temporary folder. Set calls change memory and
 * mark the store dirty, FlushIfDirty writes the file, and a new store on the same folder reads it
 * back, which plays the part of a restart. The later cases put damaged, oversized or special files
 * in the store's place, or make saving fail, and check three things: what survives, what is kept
 * aside as a ".corrupt-" copy, and what is logged.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly Log _log = new() { EchoToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Each call builds a new store that loads from disk, so it sees only what an earlier store has
    /// flushed.
    /// </summary>
    PreferenceStore Open() => new(_data.Path, _log);

    string PrefsFile => _data.File(PreferenceStore.FileName);

    [Fact]
    public void Values_PersistAcrossANewStoreOnTheSameFolder()
    {
        var first = Open();
        first.SetInt("Cash", 1250);
        first.SetFloat("Volume", 0.1f);
        first.SetString("LCT", "Côte d'Ivoire \"CI\"\n");
        first.SetString("Empty", "");
        first.FlushIfDirty();
        Assert.False(first.IsDirty);

        var second = Open();
        Assert.Equal(1250, second.GetInt("Cash"));
        Assert.Equal(0.1f, second.GetFloat("Volume"));
        Assert.Equal("Côte d'Ivoire \"CI\"\n", second.GetString("LCT", "NOLOC"));
        // The default differs from the stored value, so an empty string that was saved can be told
        // from a missing key.
        Assert.Equal("", second.GetString("Empty", "x"));
        Assert.True(second.HasKey("Empty"));
    }

    /// <summary>
    /// JSON numbers have no form for NaN or the infinities, so these need another spelling in the
    /// file. A save that failed on one of them would also lose Cash.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-0.0f)]
    public void FloatsThatJsonCannotSpell_SurviveASaveAndKeepTheOtherKeys(float value)
    {
        var first = Open();
        first.SetInt("Cash", 7);
        first.SetFloat("F", value);
        first.FlushIfDirty();

        var second = Open();
        // The default 123 matches no row, so a lost key cannot pass as a kept one.
        Assert.Equal(value, second.GetFloat("F", 123f));
        Assert.Equal(7, second.GetInt("Cash"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Reads_ReturnTheDefault_WhenAbsentOrOfAnotherType_AndKeysAreCaseSensitive()
    {
        var prefs = Open();
        Assert.Equal(2, prefs.GetInt("UPDTv2", 2));
        Assert.Equal("NOLOC", prefs.GetString("LCT", "NOLOC"));
        Assert.Equal(0.5f, prefs.GetFloat("Sound", 0.5f));

        prefs.SetInt("Level", 3);
        // A stored int is not converted: reading 3 as a float or as text gives the caller's
        // default.
        Assert.Equal(-1f, prefs.GetFloat("Level", -1f));
        Assert.Equal("none", prefs.GetString("Level", "none"));
        Assert.Equal(9, prefs.GetInt("level", 9));
        Assert.Equal(9, prefs.GetInt("LEVEL", 9));

        prefs.SetString("Level", "three"); // a key changes type on a write of another type
        // The text replaced the int under the same key, so the int read falls back to 0.
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal("three", prefs.GetString("Level"));
    }

    [Fact]
    public void Save_IsAtomic_AndLeavesNoTemporaryFile()
    {
        var prefs = Open();
        prefs.SetInt("A", 1);
        prefs.FlushIfDirty();
        prefs.SetInt("A", 2);
        prefs.FlushIfDirty();
        // The folder must hold exactly one file, so a leftover temporary one fails here. The
        // second save covers replacing a file that already exists.
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_data.Path).Select(Path.GetFileName));
        Assert.Equal(2, Open().GetInt("A"));
    }

    [Fact]
    public void Save_HappensOnlyWhenSomethingChanged()
    {
        var prefs = Open();
        prefs.SetInt("A", 1);
        prefs.FlushIfDirty();
        var written = File.GetLastWriteTimeUtc(PrefsFile);
        // Moves the time back an hour so that a needless rewrite shows up even where file times
        // are coarse.
        File.SetLastWriteTimeUtc(PrefsFile, written.AddHours(-1));
        prefs.SetInt("A", 1); // the same value again is no change
        Assert.False(prefs.IsDirty);
        prefs.FlushIfDirty();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsFile));
    }

    /// <summary>
    /// None of these texts holds a usable entry: broken syntax, an array at the top, a value
    /// without its type, or numbers that are no int (1.5, and 99999999999, which is above
    /// 2,147,483,647). When a key occurs twice neither value is kept, and an empty file counts as
    /// damaged too.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Cash\": 5}")]
    [InlineData("{\"Cash\": {\"int\": \"many\"}}")]
    [InlineData("{\"Cash\": {\"int\": 1.5}}")]
    [InlineData("{\"Cash\": {\"int\": 99999999999}}")]
    [InlineData("{\"Cash\": {\"int\": 1}, \"Cash\": {\"int\": 2}}")]
    [InlineData("")]
    public void ACorruptFile_IsMovedAsideAndLogged_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var prefs = Open();
        Assert.False(prefs.HasKey("Cash"));
        Assert.Equal(0, prefs.GetInt("Cash"));
        // Loading moves the file rather than copying it, so the name is free for the next save.
        Assert.False(File.Exists(PrefsFile));
        var aside = Assert.Single(Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("unreadable") && l.Text.Contains(aside));
        Assert.Equal(PreferenceDamage.FileLost, prefs.Damage);

        prefs.SetInt("Cash", 10);
        prefs.FlushIfDirty();
        Assert.Equal(10, Open().GetInt("Cash"));
    }

    /// <summary>Damaged files holding Cash 500 and Paint "red" among damage; every case must keep both.</summary>
    [Theory]
    [InlineData("{\"Cash\": {\"int\": 500}, \"Car\": {\"int\": \"lots\"}, \"Paint\": {\"text\": \"red\"}}", "Car")]
    [InlineData("{\"Cash\": {\"int\": 500}, \"Car\": {\"int\": 99999999999}, \"Paint\": {\"text\": \"red\"}}", "Car")]
    [InlineData("{\"Cash\": {\"int\": 500}, \"Car\": 7, \"Paint\": {\"text\": \"red\"}}", "Car")]
    [InlineData("{\"Cash\": {\"int\": 500}, \"Car\": {\"int\": 1}, \"Car\": {\"text\": \"a\"}, \"Paint\": {\"text\": \"red\"}}", "Car")]
    [InlineData("{\n  \"Cash\": {\n    \"int\": 500\n  },\n  \"Paint\": {\n    \"text\": \"red\"\n  },\n  \"Car\": {\n    \"te", null)]
    [InlineData("{\"Cash\": {\"int\": 500}, \u0000\u0000\u0000 garbage {{ \"Paint\": {\"text\": \"red\"}}", null)]
    [InlineData("{\"Paint\": {\"text\": \"red\"}, \"Cash\": {\"int\": 500}, \"Car\": {\"float\": nope}}", null)]
    public void ADamagedFile_KeepsEveryReadableEntry_KeepsTheDamagedCopy_AndRewritesTheRest(string content, string? droppedKey)
    {
        File.WriteAllText(PrefsFile, content);
        var prefs = Open();
        // Damage lies between, after or before the good entries depending on the row, so reading
        // has to go on past the first bad spot. In the row with garbage in the middle, Paint is
        // still found behind it.
        Assert.Equal(500, prefs.GetInt("Cash"));
        Assert.Equal("red", prefs.GetString("Paint"));
        // The row with two Car entries drops both, though each is well formed on its own.
        Assert.False(prefs.HasKey("Car"));
        Assert.Equal(PreferenceDamage.EntriesLost, prefs.Damage);
        // The null rows are broken in their syntax, so no message naming a key is expected of
        // them.
        if (droppedKey is not null)
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"entry '{droppedKey}'"));
        var aside = Assert.Single(Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("partly unreadable") && l.Text.Contains(aside));

        // The next save writes the repaired file, and the one after that loads clean.
        Assert.True(prefs.IsDirty);
        // The store is already dirty after loading, without any Set call, so this flush alone
        // repairs the file.
        prefs.FlushIfDirty();
        var again = Open();
        Assert.Equal(PreferenceDamage.None, again.Damage);
        Assert.Equal((500, "red"), (again.GetInt("Cash"), again.GetString("Paint")));
    }

    /// <summary>A pipe or an endless device in place of the file: start-up neither blocks nor reads without end.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("directory")]
    public void ASpecialFileInPlaceOfThePreferences_IsKeptAsideUnread_AndTheStoreStartsEmpty(string kind)
    {
        switch (kind)
        {
            case "fifo": FileTraps.MakeFifo(PrefsFile); break;
            case "directory": Directory.CreateDirectory(PrefsFile); break;
            default: File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
        }
        // The load runs under a time limit because reading a pipe nobody writes to would hang the
        // test run.
        var prefs = FileTraps.Within(10, Open);
        Assert.Equal(PreferenceDamage.FileLost, prefs.Damage);
        Assert.False(prefs.HasKey("Cash"));
        // Looks for any kind of entry, not just files, since the directory case leaves a directory
        // aside.
        Assert.Single(Directory.GetFileSystemEntries(_data.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("unreadable") && l.Text.Contains(kind == "directory" ? "directory" : "pipe or a device"));
        prefs.SetInt("Cash", 3);
        prefs.FlushIfDirty();
        Assert.Equal(3, Open().GetInt("Cash"));
    }

    /// <summary>Something left under the temporary name: a pipe (the write would block), a link (the write would go through it).</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void WhateverHoldsTheTemporaryName_IsReplaced_NeverWrittenThrough(string kind)
    {
        string tmp = PrefsFile + ".tmp", elsewhere = _data.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "not preferences");
        // These are the two things a plain write to the temporary name would go wrong on: the pipe
        // blocks it, and the link sends it into elsewhere.txt.
        if (kind == "fifo") FileTraps.MakeFifo(tmp);
        else File.CreateSymbolicLink(tmp, elsewhere);
        var prefs = Open();
        prefs.SetInt("Cash", 42);
        FileTraps.Within(10, () => { prefs.FlushIfDirty(); return 0; });
        Assert.False(prefs.IsDirty);
        // The final file must be an ordinary one: moving the pipe or link into place would also
        // get rid of the temporary name, but without holding the data.
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(PrefsFile));
        Assert.Null(new FileInfo(PrefsFile).LinkTarget);
        Assert.Equal(42, Open().GetInt("Cash"));
        Assert.Equal("not preferences", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void TwoCorruptFiles_AreBothKept()
    {
        File.WriteAllText(PrefsFile, "{ first");
        // Loading alone moves the file aside, so the returned store is not needed.
        Open();
        File.WriteAllText(PrefsFile, "{ second");
        Open();
        // Sorted because the order of a directory listing is not guaranteed. If the second copy
        // took the first one's name, only one text would remain.
        var kept = Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "{ first", "{ second" }, kept);
    }

    [Fact]
    public void AFileLargerThanAnyPreferences_IsKeptAsideUnread()
    {
        // SetLength makes the file one byte too large without writing any content.
        using (var f = File.Create(PrefsFile)) f.SetLength(PreferenceStore.MaxFileBytes + 1);
        var prefs = Open();
        Assert.False(File.Exists(PrefsFile));
        Assert.Single(Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("larger than"));
        prefs.SetInt("Cash", 3);
        prefs.FlushIfDirty();
        Assert.Equal(3, Open().GetInt("Cash"));
    }

    [Fact]
    public void AFailedSave_KeepsTheLastGoodFile_ReportsOnce_AndSavesWhenItCanAgain()
    {
        using var storage = new Storage(_data.Path, _log);
        var prefs = new PreferenceStore(_data.Path, _log, storage);
        int told = 0;
        // Counts the failures reported to listeners, to compare with the number of failed saves.
        storage.WriteFailed += _ => told++;
        prefs.SetInt("Cash", 100);
        prefs.FlushIfDirty();

        // The temporary file cannot be written (as on a full disk): every save fails until it can.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        // Three saves fail, for 101, 102 and 103. The disk keeps 100, memory holds 103 and the
        // listener hears of it once.
        for (int cash = 101; cash < 104; cash++)
        {
            prefs.SetInt("Cash", cash);
            prefs.FlushIfDirty();
        }
        Assert.Equal(100, Open().GetInt("Cash"));
        Assert.Equal(103, prefs.GetInt("Cash"));
        Assert.Equal(1, told);

        Directory.Delete(PrefsFile + ".tmp");
        // No value is set before this flush: the store stayed dirty after the failures, so 103 is
        // written now.
        prefs.FlushIfDirty();
        Assert.Equal(103, Open().GetInt("Cash"));
    }

    [Fact]
    public void AnUnwritableFolder_IsLoggedOnce_AndTheValuesStayInMemory()
    {
        var prefs = new PreferenceStore(_data.Unwritable(), _log);
        prefs.SetInt("Cash", 40);
        prefs.FlushIfDirty();
        // A different value makes this a second real attempt, and still only one error may be
        // logged.
        prefs.SetInt("Cash", 41);
        prefs.FlushIfDirty();
        Assert.Equal(41, prefs.GetInt("Cash"));
        Assert.True(prefs.IsDirty, "the store tries again later");
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved"));
    }
}
