using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;

namespace Hoverhawk.Platform.Raylib.Tests;

public class GraphicsQualityTests
{
    [Theory]
    // renderer is software, stored antialiasing, stored render scale (NaN: none stored), expected antialiasing, expected scale
    [InlineData(false, null, float.NaN, true, 1f)]
    [InlineData(true, null, float.NaN, false, 0.75f)]
    [InlineData(true, true, 1f, true, 1f)]        // the player's choice wins over the renderer's default
    [InlineData(false, false, 0.6f, false, 0.6f)]
    [InlineData(false, null, 0.1f, true, 0.5f)]   // out of range: clamped
    [InlineData(true, null, 3f, false, 1f)]
    public void ThePlayersChoiceWinsAndTheRendererGivesTheDefault(bool software, bool? msaa, float scale, bool expectMsaa, float expectScale)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoverhawk-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PlayerSettingsStore(folder);
            if (msaa is bool m) store.SetBool(PlayerSettings.GraphicsMsaaKey, m);
            if (!float.IsNaN(scale)) store.SetFloat(PlayerSettings.GraphicsRenderScaleKey, scale);
            // Read back from the file, as the next start would.
            var q = GraphicsQuality.Choose(new PlayerSettingsStore(folder), software);
            Assert.Equal(expectMsaa, q.Msaa);
            Assert.Equal(expectScale, q.RenderScale, 3);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("SwiftShader Device", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    // A driver may report no name at all: the check takes that too, though its parameter is not marked so.
    public void SoftwareRenderersAreKnownByName(string? name, bool software) => Assert.Equal(software, GraphicsQuality.IsSoftwareName(name!));
}
