/*
 * Exercises the ways a GraphicsQuality is reached: picked from a wanted value and a renderer name,
 * read from a saved integer, or parsed from a word. The tests share no state; the renderer rows
 * come from Choices and the saved state is made in memory.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Rendering;

/// <summary>The drawing quality: chosen from the renderer on auto, the player's choice otherwise, and kept in the saved state.</summary>
public sealed class GraphicsSettingsTests
{
    /// <summary>
    /// The AMD row mentions LLVM yet expects High, so matching on that word alone would wrongly
    /// lower hardware drivers; llvmpipe has to be told apart from it.
    /// </summary>
    public static TheoryData<GraphicsQuality, string, GraphicsQuality> Choices => new()
    {
        { GraphicsQuality.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Low },
        { GraphicsQuality.Auto, "softpipe", GraphicsQuality.Low },
        { GraphicsQuality.Auto, "Software Rasterizer", GraphicsQuality.Low },
        { GraphicsQuality.Auto, "Microsoft Basic Render Driver", GraphicsQuality.Low },
        { GraphicsQuality.Auto, "Google SwiftShader", GraphicsQuality.Low },
        { GraphicsQuality.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.High },
        { GraphicsQuality.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High },
        { GraphicsQuality.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", GraphicsQuality.High },
        // Nothing known of the renderer: drawn as it always was.
        { GraphicsQuality.Auto, "", GraphicsQuality.High },
        // The player's choice wins over the machine's.
        { GraphicsQuality.High, "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.High },
        { GraphicsQuality.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.Low },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_quality_follows_the_renderer_on_auto_and_the_player_otherwise(GraphicsQuality wanted, string renderer, GraphicsQuality chosen)
    {
        Assert.Equal(chosen, GraphicsSettings.Choose(wanted, renderer));
    }

    [Fact]
    public void The_setting_round_trips_through_the_saved_state_and_a_bad_value_reads_as_auto()
    {
        var saved = new MemorySavedState();
        Assert.Equal(GraphicsQuality.Auto, GraphicsSettings.ReadQuality(saved));
        GraphicsSettings.WriteQuality(saved, GraphicsQuality.Low);
        // Pins the stored number: Low is kept as 1, so renumbering the enum would change what
        // existing saved states mean.
        Assert.Equal(1, saved.GetInt(GraphicsSettings.QualityKey));
        Assert.Equal(GraphicsQuality.Low, GraphicsSettings.ReadQuality(saved));
        // An out-of-range 7 must fall back to Auto instead of being cast to an undefined quality
        // or throwing.
        saved.SetInt(GraphicsSettings.QualityKey, 7);
        Assert.Equal(GraphicsQuality.Auto, GraphicsSettings.ReadQuality(saved));
    }

    /// <summary>
    /// Case is ignored, but digits are refused: "2" does not parse even though the saved form is a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("low", true, GraphicsQuality.Low)]
    [InlineData("HIGH", true, GraphicsQuality.High)]
    [InlineData("auto", true, GraphicsQuality.Auto)]
    [InlineData("medium", false, GraphicsQuality.Auto)]
    [InlineData("2", false, GraphicsQuality.Auto)]
    [InlineData(null, false, GraphicsQuality.Auto)]
    public void Command_line_words_parse_to_a_quality_and_nothing_else_does(string? text, bool parses, GraphicsQuality quality)
    {
        Assert.Equal(parses, GraphicsSettings.TryParse(text, out var parsed));
        // The out value is checked on failure too: a refused word or null leaves Auto.
        Assert.Equal(quality, parsed);
    }
}
