/*
 * Checks how LitShaders.For turns a material and the frame's settings into a set of LitFeatures
 * flags.
 */
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>Each surface gets a shader variant with what it shows and nothing it does not.</summary>
public sealed class LitFeaturesTests
{
    /// <summary>
    /// The expected text is the flags' own ToString, so renaming or renumbering them breaks these
    /// cases. Shadows need both a receiving surface and shadows switched on. Gloss counts at 0.4
    /// but not at 0.1, and not at all on toon or unlit surfaces. Unlit also drops shadows but keeps
    /// the dither.
    /// </summary>
    [Theory]
    // unlit, toon, gloss, receives shadows, shadows on, dithered → features
    [InlineData(false, false, 0.1f, true, true, false, "Shadows")]
    [InlineData(false, false, 0.4f, true, true, false, "Shadows, Specular")]
    [InlineData(false, false, 0.4f, false, true, false, "Specular")]
    [InlineData(false, false, 0.1f, true, false, false, "None")]
    [InlineData(false, true, 0.4f, true, true, true, "Shadows, Dither, Toon")]
    [InlineData(true, true, 0.9f, true, true, false, "Unlit")]
    [InlineData(true, false, 0.1f, true, true, true, "Unlit, Dither")]
    public void Features_follow_the_surface(bool unlit, bool toon, float gloss, bool receives, bool shadowsOn, bool dither,
        string expected) =>
        Assert.Equal(expected, LitShaders.For(unlit, toon, gloss, receives, shadowsOn, dither).ToString());

    [Fact]
    public void Glass_is_its_own_variant_whatever_else_the_material_says()
    {
        var glass = new Material { Glass = true, Toon = true, Gloss = 1f };
        // Toon, full gloss, shadows, dither and blending are all asked for, yet the result must be
        // the Glass flag alone.
        Assert.Equal(LitFeatures.Glass, LitShaders.For(glass, receiveShadows: true, shadowsOn: true, dither: true, blended: true));
    }

    [Fact]
    public void Only_a_blended_draw_carries_the_vertices_alpha()
    {
        var tinted = new Material { Gloss = 0.1f };
        Assert.Equal(LitFeatures.Shadows | LitFeatures.Blended, LitShaders.For(tinted, true, true, dither: false, blended: true));
        Assert.Equal(LitFeatures.Shadows, LitShaders.For(tinted, true, true, dither: false, blended: false));
    }
}
