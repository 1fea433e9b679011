namespace BingoHall.Engine.Tests.Platform;

/// <summary>
/// A pipe or a link that appears at a stored file's path after the checks of the path, just before its open: the
/// open never waits on it, nothing is read from it or written through it, and it is dealt with as the checks would
/// have dealt with it.
/// </summary>
public sealed class OpenRaceTests() : FolderHostTest("bh-race-settings-")
{
    string Settings => Path.Combine(_dir, StoredSettings.FileName);

    /// <summary>Two saves of the settings: the backup holds a = 1, the file a = 2.</summary>
    void TwoSaves()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.Save();
        SaveWait.Flushed();
        StoredSettings.SetInt("a", 2);
        StoredSettings.Save();
        SaveWait.Flushed();
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.PipeWithOtherEnd)]
    [InlineData(OpenRace.LinkToPipe)]
    public void What_appears_at_the_settings_as_they_are_read_is_moved_aside_unread_and_the_backup_serves(string kind)
    {
        TwoSaves();
        StoredSettings.Reload(); // the next read is the file's
        using var race = new OpenRace(Settings, kind);

        Assert.Equal(1, race.Within(() => StoredSettings.GetInt("a")));
        Assert.Equal(Settings, race.At);
        Assert.Equal(OpenRace.Held, race.Drain());
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, StoredSettings.FileName + ".corrupt-*"));
        Assert.False(AtomicFile.IsRegularFile(aside)); // what appeared, kept
        Assert.Contains(_log, l => l.Contains("not a regular file") && l.Contains(aside));
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.PipeWithOtherEnd)]
    [InlineData(OpenRace.LinkToFile)]
    public void What_appears_at_the_temporary_file_of_a_save_fails_that_save_at_once_and_the_settings_are_written_again(string kind)
    {
        TwoSaves();
        using var race = new OpenRace(p => p.StartsWith(Settings + ".", StringComparison.Ordinal) && p.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal), kind);
        StoredSettings.SetInt("a", 3);
        StoredSettings.Save();

        race.Within(SaveWait.Flushed);
        Assert.NotNull(race.At);
        Assert.True(AtomicFile.IsRegularFile(Settings));
        Assert.Contains("\"a\": 2", File.ReadAllText(Settings)); // that save failed and left the file whole
        Assert.Equal(OpenRace.Held, race.Drain());
        if (race.LinkTarget is { } target) Assert.Equal(OpenRace.Held, File.ReadAllBytes(target));

        _host.Step(2); // the failure comes back and the settings are saved again
        SaveWait.Flushed();
        _host.Step(2);
        Assert.False(SaveStatus.IsFailing(Settings));
        Assert.Contains("\"a\": 3", File.ReadAllText(Settings));
    }

    [SpecialFileTheory]
    [InlineData(OpenRace.Pipe)]
    [InlineData(OpenRace.PipeWithOtherEnd)]
    public void What_appears_at_a_file_being_copied_aside_is_refused_unread(string kind)
    {
        var path = Path.Combine(_dir, "store.gb");
        File.WriteAllText(path, "damaged");
        using var race = new OpenRace(path, kind);

        Assert.Null(race.Within(() => AtomicFile.CopyAside(path)));
        Assert.Equal(OpenRace.Held, race.Drain());
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "store.gb.corrupt-*"));
        Assert.Contains(_log, l => l.Contains("Could not copy") && l.Contains("not a regular file"));
    }
}
