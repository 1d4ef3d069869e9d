namespace Homeroom.Engine.Physics;

/// <summary>Builds layer masks for ray casts and overlaps.</summary>
public static class LayerMask
{
    /// <summary>The mask holding exactly these layers (0..31); layers out of range are logged and skipped.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                Log.Warning($"LayerMask.Of: layer {layer} is outside 0..31 and was skipped");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when the layer is in the mask.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
