namespace Hoverhawk.App.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, false)]
    [InlineData(new[] { "--data-dir", "   " }, false)]
    [InlineData(new[] { "--data-dir" }, false)]
    [InlineData(new[] { "--data-dir", "/tmp/hoverhawk-options" }, true)]
    public void AnEmptyDataFolderIsRefusedRatherThanWritingInTheCurrentFolder(string[] args, bool accepted)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Equal(accepted, o != null);
        if (!accepted) Assert.Contains("--data-dir", error);
        else Assert.Equal(args[1], o.DataFolder);
    }
}
