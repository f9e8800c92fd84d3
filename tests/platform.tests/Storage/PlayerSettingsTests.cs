/*
 * Checks the file that holds the player's own settings: typed reads and writes, the clearing of
 * leftover temporaries, its independence from the progress store, and what happens when its
 * content cannot be used. The static PlayerSettings works on the data folder of the current
 * harness. Tests write through it and then open another PlayerSettingsStore on the same folder,
 * which shows what has really reached the disk.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Storage;

public class PlayerSettingsTests
{
    [Fact]
    public void TypedValuesAreKeptBetweenRunsAndAMissingOrMistypedKeyGivesTheDefault()
    {
        using var h = new GameHarness();
        PlayerSettings.SetBool("adsOff", true);
        PlayerSettings.SetFloat("volume", 0.25f);
        PlayerSettings.SetInt("quality", 2);
        PlayerSettings.SetString("name", "Hawk");

        // No save is called and the harness is still open, so each setter must already have
        // written its value to the file.
        var again = new PlayerSettingsStore(h.DataFolder);
        Assert.True(again.GetBool("adsOff"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(2, again.GetInt("quality"));
        Assert.Equal("Hawk", again.GetString("name"));
        Assert.Equal(0.8f, again.GetFloat("missing", 0.8f));
        Assert.Equal(7, again.GetInt("name", 7));          // a string is no integer
        Assert.True(again.GetBool("volume", true));         // nor a number a yes or no
        // Writing player settings must not create the progress file; the two stores keep separate
        // files in one folder.
        Assert.False(File.Exists(Path.Combine(h.DataFolder, SettingsStore.FileName)));
    }

    [Fact]
    public void AValueReadsBackTheSameInTheRunThatWroteIt()
    {
        using var h = new GameHarness();
        var store = new PlayerSettingsStore(h.DataFolder);
        store.SetFloat("volume", 0.25f);
        store.SetInt("quality", 3);
        // The same store is asked here, without reopening the file, so this covers values as they
        // are held in memory after a write. 0.25 has an exact binary form, so no tolerance is
        // needed.
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal(3f, store.GetFloat("quality")); // an integer is a number too
        Assert.Equal(3, store.GetInt("quality"));
    }

    [Fact]
    public void TemporariesOfAWriteThatNeverFinishedAreDroppedButNotThoseOfARunningGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The number at the end of the name is taken as the id of the process that was
            // writing, and it decides whether the file may go.
            var stale = Path.Combine(folder, PlayerSettingsStore.FileName + ".tmp-" + int.MaxValue); // no such process
            var running = Path.Combine(folder, PlayerSettingsStore.FileName + ".tmp-1");           // process 1 always runs
            File.WriteAllText(stale, "{");
            File.WriteAllText(running, "{");
            // The constructor does the clearing by itself, so the store is not needed afterwards.
            _ = new PlayerSettingsStore(folder);
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(running));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AProgressResetLeavesThePlayersSettingsAlone()
    {
        using var h = new GameHarness();
        StoredSettings.SetInt("levelReached", 4);
        PlayerSettings.AdsOff = true;
        StoredSettings.DeleteAll();
        Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
        Assert.True(PlayerSettings.AdsOff);
        // A fresh store reads the file again, so this shows that the reset spared the disk as well
        // as the value in memory.
        Assert.True(new PlayerSettingsStore(h.DataFolder).GetBool(PlayerSettings.AdsOffKey));
    }

    /// <summary>
    /// The last entry is valid JSON after its leading spaces, 1,048,588 characters in all, so only
    /// its length can get it turned down.
    /// </summary>
    public static IEnumerable<object[]> BadFiles => new[]
    {
        new object[] { "{ \"adsOff\": tru", true },                   // damaged: kept aside, defaults
        new object[] { "[1, 2, 3]", true },                             // not an object
        new object[] { new string(' ', (1 << 20) + 10) + "{}", false }, // too long to be ours: left as it is
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGivesDefaultsAndIsNeverWrittenOver(string content, bool keptAside)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PlayerSettingsStore.FileName);
        File.WriteAllText(path, content);
        try
        {
            using var h = new GameHarness(dataFolder: folder);
            Assert.False(PlayerSettings.AdsOff);
            PlayerSettings.AdsOff = true;
            // The new value holds for this run in each case, even where it may not be written to
            // the file.
            Assert.True(PlayerSettings.AdsOff);
            var aside = Directory.GetFiles(folder, PlayerSettingsStore.FileName + ".damaged-*");
            if (keptAside)
            {
                // The old content is moved whole to the side file, which frees the usual name, and
                // a new store then finds the changed setting there.
                Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
                Assert.True(new PlayerSettingsStore(folder).GetBool(PlayerSettings.AdsOffKey));
            }
            else
            {
                // Here nothing is moved or written, so the changed setting lasts only as long as
                // this run.
                Assert.Empty(aside);
                Assert.Equal(content, File.ReadAllText(path));
            }
            // In each case the player's file was not used, and a warning must say so.
            Assert.Contains(h.Warnings, w => w.Contains("Player settings", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }
}
