namespace Homeroom.Net.Protocol;

/// <summary>Reads and writes a table of player properties: a count, then key and value pairs.</summary>
internal static class PropertyCodec
{
    public static void Write(PacketWriter w, Dictionary<string, NetValue> table)
    {
        w.Put((byte)Math.Min(table.Count, NetLimits.MaxPropertiesPerPlayer));
        var written = 0;
        foreach (var (key, value) in table)
        {
            if (written++ == NetLimits.MaxPropertiesPerPlayer)
            {
                break;
            }
            w.Put(key, NetLimits.MaxPropertyKeyBytes);
            w.Put(value, NetLimits.MaxPropertyStringBytes);
        }
    }

    /// <summary>Reads a table into <paramref name="into"/> (cleared first); fails the reader on any bound broken.</summary>
    public static void Read(ref PacketReader r, List<KeyValuePair<string, NetValue>> into)
    {
        into.Clear();
        int count = r.ReadByte();
        if (count > NetLimits.MaxPropertiesPerPlayer)
        {
            r.Fail();
            return;
        }
        for (var i = 0; i < count && !r.Failed; i++)
        {
            var key = r.ReadString(NetLimits.MaxPropertyKeyBytes);
            var value = r.ReadValue(NetLimits.MaxPropertyStringBytes);
            if (key.Length == 0)
            {
                r.Fail();
            }
            into.Add(new(key, value));
        }
    }

    /// <summary>Applies changes to a table; null values remove keys. False (and nothing changed) when the table would grow past its bound.</summary>
    public static bool TryApply(Dictionary<string, NetValue> table, List<KeyValuePair<string, NetValue>> changes)
    {
        var added = 0;
        foreach (var (key, value) in changes)
        {
            if (value.Kind != NetValueKind.Null && !table.ContainsKey(key))
            {
                added++;
            }
        }
        if (table.Count + added > NetLimits.MaxPropertiesPerPlayer)
        {
            return false;
        }
        foreach (var (key, value) in changes)
        {
            if (value.Kind == NetValueKind.Null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
        return true;
    }
}
