using Homeroom.Net.Protocol;

namespace Homeroom.Net.Server;

/// <summary>A networked object as the server keeps it: who owns it and its latest replicated state.</summary>
internal sealed class ServerObject(int viewId, int owner, string template)
{
    /// <summary>Largest encoded state entry: id, clock, position, rotation, parameter count and bytes.</summary>
    public const int MaxStateBytes = 5 + 2 + 9 + 4 + 1 + NetLimits.MaxStateParamBytes;

    public readonly int ViewId = viewId;
    public readonly int Owner = owner;
    public readonly string Template = template;
    public readonly byte[] State = new byte[MaxStateBytes];
    public int StateLength;

    /// <summary>One bit per state slice whose members have not yet been sent the latest state.</summary>
    public ushort DirtySlices;
}
