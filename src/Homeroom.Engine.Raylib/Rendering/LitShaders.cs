using Homeroom.Engine.Rendering;
using Material = Homeroom.Engine.Rendering.Material;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>The scene shader's variants (pattern × <see cref="LitFeatures"/>), each compiled on first use.</summary>
internal sealed class LitShaders : IDisposable
{
    private const int PatternCount = (int)SurfacePattern.Noise + 1;
    private const int FeatureCount = (int)LitFeatures.All + 1;

    /// <summary>Below this gloss the highlight is too faint to see, so it is not computed.</summary>
    private const float MinSpecularGloss = 0.2f;

    private readonly LitVariant?[] _variants = new LitVariant?[PatternCount * FeatureCount];
    private readonly bool[] _failed = new bool[PatternCount * FeatureCount];

    /// <summary>
    /// The features a material needs drawn on its own this frame, given whether the sun's shadow map is on and
    /// whether it is drawn blended (the transparent pass).
    /// </summary>
    public static LitFeatures For(Material material, bool receiveShadows, bool shadowsOn, bool dither, bool blended) =>
        material.Glass
            ? LitFeatures.Glass
            : For(material.Unlit, material.Toon, material.Gloss, receiveShadows, shadowsOn, dither) |
              (blended ? LitFeatures.Blended : LitFeatures.None);

    /// <summary>The features of an opaque surface (a batch keeps only these of its materials).</summary>
    public static LitFeatures For(bool unlit, bool toon, float gloss, bool receiveShadows, bool shadowsOn, bool dither)
    {
        var features = dither ? LitFeatures.Dither : LitFeatures.None;
        if (unlit)
        {
            return features | LitFeatures.Unlit;
        }
        if (receiveShadows && shadowsOn)
        {
            features |= LitFeatures.Shadows;
        }
        if (toon)
        {
            features |= LitFeatures.Toon;
        }
        else if (gloss >= MinSpecularGloss)
        {
            features |= LitFeatures.Specular;
        }
        return features;
    }

    /// <summary>
    /// Compiles ahead the variants a material may be drawn with (shadows on or off; faded, for characters;
    /// merged into a batch when it may be), so none is first compiled mid-play, which would both stall a frame
    /// and allocate.
    /// </summary>
    public void Compile(Material material, bool receiveShadows, bool mayMerge)
    {
        bool blended = material.Color.A < 255;
        for (int i = 0; i < 4; i++)
        {
            bool shadowsOn = (i & 1) != 0, dither = (i & 2) != 0;
            if (!dither || material.Toon)
            {
                Get(material.Pattern, For(material, receiveShadows, shadowsOn, dither, blended && !dither));
            }
            if (mayMerge && !dither && !blended && !material.Glass)
            {
                Get(material.Pattern, For(material.Unlit, material.Toon, material.Gloss, receiveShadows, shadowsOn, dither: false) |
                    LitFeatures.World);
            }
        }
    }

    /// <summary>The variant for these settings; null if it failed to compile (logged once).</summary>
    public LitVariant? Get(SurfacePattern pattern, LitFeatures features)
    {
        int p = (uint)pattern < PatternCount ? (int)pattern : 0;
        int slot = p * FeatureCount + (int)(features & LitFeatures.All);
        if (_variants[slot] == null && !_failed[slot])
        {
            _variants[slot] = LitVariant.Load((SurfacePattern)p, features & LitFeatures.All);
            _failed[slot] = _variants[slot] == null;
        }
        return _variants[slot];
    }

    public void Dispose()
    {
        foreach (var variant in _variants)
        {
            variant?.Dispose();
        }
    }
}
