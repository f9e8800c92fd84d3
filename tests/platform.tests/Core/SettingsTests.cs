/*
 * Checks that stored settings outlive the harness that wrote them and that a damaged file is set
 * aside instead of lost. A restart is played by disposing one harness and starting another on the
 * same folder, so a value seen by the second has passed through the disk. Each test uses its own
 * folder and deletes it at the end.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Core;

public class SettingsTests
{
    /// <summary>
    /// Only makes up a path. The restart test leaves creating the folder to the store, while the
    /// damaged-file test creates it first because it writes there itself.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "hh-settings-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void SettingsSurviveARestartAndDeleteAllClearsThem()
    {
        var folder = NewFolder();
        try
        {
            using (var h = new GameHarness(dataFolder: folder))
            {
                Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
                StoredSettings.SetInt("levelReached", 3);
                StoredSettings.SetInt("Record", 120);
            }
            using (var h = new GameHarness(dataFolder: folder))
            {
                Assert.Equal(3, StoredSettings.GetInt("levelReached", 1));
                Assert.Equal(120, StoredSettings.GetInt("Record"));
                StoredSettings.DeleteAll();
            }
            // The third start shows that DeleteAll reached the disk too; clearing only memory
            // would bring back 3 and 120.
            using (var h = new GameHarness(dataFolder: folder))
            {
                Assert.False(StoredSettings.Has("Record"));
                Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
            }
            Assert.Empty(Directory.GetFiles(folder, "*.tmp-*")); // no temporary file is left behind
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The last case is valid JSON, but its root is an array and not an object of named values, so
    /// it counts as damaged as well.
    /// </summary>
    [Theory]
    [InlineData("{\"levelReached\": 3,")]   // cut off mid-write by another program
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void DamagedFileGivesEmptySettingsWithAWarningAndIsKeptAside(string content)
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);
            using var h = new GameHarness(dataFolder: folder);
            Assert.Equal(1, StoredSettings.GetInt("levelReached", 1));
            Assert.Contains(h.Warnings, w => w.Contains("damaged", StringComparison.Ordinal) && w.Contains("kept aside", StringComparison.Ordinal));
            var aside = Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            StoredSettings.SetInt("Record", 5);
            // Saving works again after the damaged file was moved away, and a fresh store can read
            // the result.
            Assert.Equal(5, new SettingsStore(folder).GetInt("Record"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
