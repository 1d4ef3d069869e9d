namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>The scene shader's variants (pattern × shadows × unlit × dithered), each compiled on first use.</summary>
internal sealed class LitShaders : IDisposable
{
    private const int PatternCount = (int)SurfacePattern.Noise + 1;

    private readonly LitVariant?[] _variants = new LitVariant?[PatternCount * 8];
    private readonly bool[] _failed = new bool[PatternCount * 8];

    /// <summary>The variant for these settings; null if it failed to compile (logged once).</summary>
    public LitVariant? Get(SurfacePattern pattern, bool shadows, bool unlit, bool dither)
    {
        int p = (uint)pattern < PatternCount ? (int)pattern : 0;
        int slot = p * 8 + (dither ? 4 : 0) + (shadows ? 2 : 0) + (unlit ? 1 : 0);
        if (_variants[slot] == null && !_failed[slot])
        {
            _variants[slot] = LitVariant.Load((SurfacePattern)p, shadows && !unlit, unlit, dither);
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
