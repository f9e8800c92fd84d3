/*
 * Checks what the settings store does when its file or folder is unusable, damaged or cluttered by
 * leftovers. Each test prepares a fresh temporary folder, starts a harness on it, and then reads
 * and writes through StoredSettings, which works on the store of the running harness. Results are
 * judged by the store's CanSave and Notice, the logged errors and warnings, and what is on disk
 * afterwards. The harness is declared inside the try block, so it is disposed before the finally
 * clause deletes the folder. Several cases use Linux paths under /proc and /dev.
 */
using System.Text.Json;
using Hoverhawk.Harness;

namespace Hoverhawk.Platform.Tests.Core;

/// <summary>Stored progress is never lost: unreadable files are left alone, bad folders are told at start.</summary>
public class SettingsSafetyTests
{
    static string NewFolder()
    {
        var f = Path.Combine(Path.GetTempPath(), "hh-safety-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(f);
        return f;
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftUntouchedAndTheRunSavesNothing()
    {
        var folder = NewFolder();
        try
        {
            // A settings file that exists but fails with an I/O error when read.
            var file = Path.Combine(folder, SettingsStore.FileName);
            // A link also reveals a replacement: had the store written a new file over it, the
            // link target checked below would be gone.
            File.CreateSymbolicLink(file, "/proc/self/mem");
            using var h = new GameHarness(dataFolder: folder);
            var store = h.Engine.Settings;
            Assert.False(store.CanSave);
            Assert.NotNull(store.Notice);
            Assert.StartsWith("Progress cannot be saved in this run", store.Notice, StringComparison.Ordinal);
            Assert.Single(h.Errors, e => e.Contains("could not be read", StringComparison.Ordinal));
            // Nothing could be loaded, so the caller's default comes back.
            Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));

            StoredSettings.SetInt("levelReached", 4);
            StoredSettings.SetInt("Record", 90);
            Assert.Equal(4, StoredSettings.GetInt("levelReached", 1)); // the run plays on with what it has
            Assert.Equal("/proc/self/mem", new FileInfo(file).LinkTarget);
            // The settings entry is alone in the folder, so neither a temporary file nor a
            // set-aside copy was made.
            Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AFileLargerThanTheCapIsSetAsideUnreadAndReplaced()
    {
        var folder = NewFolder();
        try
        {
            var file = Path.Combine(folder, SettingsStore.FileName);
            // 3 × 2^30 is 3,221,225,472 bytes, more than an int can hold. The L matters: in int
            // arithmetic the shift gives -1,073,741,824, which SetLength rejects.
            using (var fs = new FileStream(file, FileMode.CreateNew)) fs.SetLength(3L << 30); // sparse: no disk used
            using var h = new GameHarness(dataFolder: folder);
            Assert.True(h.Engine.Settings.CanSave);
            Assert.Null(h.Engine.Settings.Notice);
            Assert.Contains(h.Warnings, w => w.Contains("damaged", StringComparison.Ordinal) && w.Contains("larger than", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));
            StoredSettings.SetInt("Record", 7);
            // A second store reads the folder afresh, so the 7 must have come from disk and not
            // from the harness's memory.
            Assert.Equal(7, new SettingsStore(folder).GetInt("Record"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void TemporaryFilesOfInterruptedWritesAreClearedAtStartButNotThoseOfARunningGame()
    {
        var folder = NewFolder();
        try
        {
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), "{\"levelReached\": 3}");
            // The first two numbers lie above the largest process id Linux gives out, so no such
            // process runs. The third is this process: a file bearing its id before the harness
            // starts can only be a leftover.
            var stale = new[] { 999_999_991, 999_999_992, Environment.ProcessId }
                .Select(pid => Path.Combine(folder, SettingsStore.FileName + ".tmp-" + pid)).ToList();
            foreach (var s in stale) File.WriteAllText(s, "{\"levelReached\": 1");
            // The first process of the machine stands for another game that is writing right now.
            bool firstRuns = System.Diagnostics.Process.GetProcesses().Any(p => p.Id == 1);
            var live = Path.Combine(folder, SettingsStore.FileName + ".tmp-1");
            if (firstRuns) File.WriteAllText(live, "{}");

            using var h = new GameHarness(dataFolder: folder);
            // The value 3 comes from the settings file; the leftovers hold 1 in cut-off JSON and
            // must not be taken up.
            Assert.Equal(3, StoredSettings.GetInt("levelReached", 1));
            Assert.All(stale, s => Assert.False(File.Exists(s)));
            if (firstRuns) Assert.True(File.Exists(live));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Names of cases rather than paths, because two of the paths depend on a folder made inside
    /// the test. A new name also needs its own case in the switch there, or it falls through to the
    /// plain scratch folder, where saving works.
    /// </summary>
    public static IEnumerable<object[]> BadFolders()
    {
        yield return new object[] { "device" };
        yield return new object[] { "a file" };
        yield return new object[] { "settings is a folder" };
        yield return new object[] { "read only" };
    }

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void AFolderThatCannotTakeTheFileIsToldOnceAtStartAndNothingIsWritten(string kind)
    {
        var scratch = NewFolder();
        try
        {
            // The first two paths are not directories, and /proc/self/fdinfo is a directory that
            // accepts no new files. The remaining case uses a good folder in which a directory
            // occupies the settings file's name.
            string folder = kind switch
            {
                "device" => "/dev/null",
                "a file" => Path.Combine(scratch, "plain-file"),
                "read only" => "/proc/self/fdinfo",
                _ => scratch,
            };
            if (kind == "a file") File.WriteAllText(folder, "x");
            if (kind == "settings is a folder") Directory.CreateDirectory(Path.Combine(scratch, SettingsStore.FileName));

            using var h = new GameHarness(dataFolder: folder);
            Assert.False(h.Engine.Settings.CanSave);
            Assert.NotNull(h.Engine.Settings.Notice);
            Assert.Single(h.Errors); // said once, at start
            StoredSettings.SetInt("levelReached", 2);
            StoredSettings.SetInt("Record", 3);
            // Still the one error from the start: two further writes that cannot be saved add no
            // message, and the values live on in memory.
            Assert.Single(h.Errors);
            Assert.Equal(2, StoredSettings.GetInt("levelReached", 1));
            if (kind == "a file") Assert.Equal("x", File.ReadAllText(folder));
            if (kind == "settings is a folder") Assert.True(Directory.Exists(Path.Combine(scratch, SettingsStore.FileName)));
        }
        finally { Directory.Delete(scratch, true); }
    }

    [Fact]
    public void EntriesThatAreNotIntegersAreKeptWhenTheFileIsWrittenAgain()
    {
        var folder = NewFolder();
        try
        {
            var file = Path.Combine(folder, SettingsStore.FileName);
            File.WriteAllText(file, "{\"levelReached\": 3, \"pilot\": \"Ada\", \"volume\": 0.5}");
            using var h = new GameHarness(dataFolder: folder);
            StoredSettings.SetInt("Record", 12);
            // Read while the harness is still running, so SetInt must have written the file
            // already. The entry the test never touched, levelReached, has to be there too.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal("Ada", doc.RootElement.GetProperty("pilot").GetString());
            Assert.Equal(0.5, doc.RootElement.GetProperty("volume").GetDouble());
            Assert.Equal(12, doc.RootElement.GetProperty("Record").GetInt32());
            Assert.Equal(3, doc.RootElement.GetProperty("levelReached").GetInt32());
        }
        finally { Directory.Delete(folder, true); }
    }
}
