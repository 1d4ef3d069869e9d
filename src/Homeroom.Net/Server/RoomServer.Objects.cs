using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Server;

public sealed partial class RoomServer
{
    private void OnRpc(ServerPeer sp, ReadOnlySpan<byte> data, ref PacketReader r)
    {
        // PERF: validated in place; the body is forwarded as bytes, never decoded into strings here.
        r.ReadVarInt();
        r.SkipString(NetLimits.MaxRpcMethodBytes);
        int argc = r.ReadByte();
        if (argc > NetLimits.MaxRpcArgs)
        {
            r.Fail();
        }
        for (var i = 0; i < argc && !r.Failed; i++)
        {
            r.SkipValue(NetLimits.MaxRpcStringBytes);
        }
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed remote call");
            return;
        }
        if (sp.Room is not { } room)
        {
            Refuse(sp, "remote call outside a room");
            return;
        }
        if (!WithinLimit(sp, ref sp.Calls, _options.CallLimit, "remote calls"))
        {
            return;
        }
        // The sender is whoever this connection is; the call's body goes on unchanged behind that stamp.
        var w = _writer.Reset();
        w.Put(MessageType.RpcCall);
        w.PutVarInt(sp.Actor);
        w.Put(data[1..]);
        Broadcast(room, w);
        LastPollForwardedCalls = true;
    }

    private void OnInstantiate(ServerPeer sp, ref PacketReader r)
    {
        var viewId = r.ReadVarInt();
        var template = r.ReadString(NetLimits.MaxTemplateBytes);
        var position = r.ReadVector3();
        var rotation = StateCodec.UnpackRotation(r.ReadUInt());
        if (!r.CleanEnd || template.Length == 0)
        {
            Offense(sp, "malformed instantiation");
            return;
        }
        if (sp.Room is not { } room)
        {
            Refuse(sp, "instantiation outside a room");
            return;
        }
        if (!WithinLimit(sp, ref sp.ObjectUpdates, _options.ObjectLimit, "object updates"))
        {
            return;
        }
        if (viewId / NetLimits.ViewIdsPerActor != sp.Actor || viewId % NetLimits.ViewIdsPerActor == 0)
        {
            Refuse(sp, $"view id {viewId} does not belong to player #{sp.Actor}");
            return;
        }
        if (room.Objects.ContainsKey(viewId))
        {
            Refuse(sp, $"view id {viewId} is already in use");
            return;
        }
        if (sp.ObjectCount >= NetLimits.MaxObjectsPerActor)
        {
            Refuse(sp, $"more than {NetLimits.MaxObjectsPerActor} networked objects");
            return;
        }
        var obj = new ServerObject(viewId, sp.Actor, template);
        var w = _stateWriter.Reset();
        StateEntry.Write(w, viewId, 0, position, rotation, default);
        w.Span.CopyTo(obj.State);
        obj.StateLength = w.Length;
        room.Objects.Add(viewId, obj);
        sp.ObjectCount++;
        WriteInstantiated(_writer.Reset(), obj);
        Broadcast(room, _writer, except: sp);
    }

    private static void WriteInstantiated(PacketWriter w, ServerObject obj)
    {
        w.Put(MessageType.Instantiated);
        w.PutVarInt(obj.Owner);
        w.Put(obj.Template, NetLimits.MaxTemplateBytes);
        w.Put(obj.State.AsSpan(0, obj.StateLength));
    }

    private void OnDestroy(ServerPeer sp, ref PacketReader r)
    {
        var viewId = r.ReadVarInt();
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed destroy");
            return;
        }
        if (sp.Room is not { } room || !room.Objects.TryGetValue(viewId, out var obj))
        {
            return;
        }
        if (obj.Owner != sp.Actor)
        {
            Refuse(sp, $"cannot destroy view {viewId} of player #{obj.Owner}");
            return;
        }
        if (!WithinLimit(sp, ref sp.ObjectUpdates, _options.ObjectLimit, "object updates"))
        {
            return;
        }
        room.Objects.Remove(viewId);
        sp.ObjectCount--;
        if (obj.DirtySlices != 0)
        {
            obj.DirtySlices = 0;
            room.Dirty.Remove(obj);
        }
        var w = _writer.Reset();
        w.Put(MessageType.Destroyed);
        w.PutVarInt(viewId);
        Broadcast(room, w, except: sp);
    }

    private void OnStates(ServerPeer sp, ref PacketReader r)
    {
        int count = r.ReadByte();
        if (count > NetLimits.MaxStatesPerMessage)
        {
            Offense(sp, "too many states");
            return;
        }
        if (sp.Room is not null && !WithinLimit(sp, ref sp.ObjectUpdates, _options.ObjectLimit, "object updates", Math.Max(1, count)))
        {
            return;
        }
        var room = sp.Room;
        var foreign = -1;
        for (var i = 0; i < count; i++)
        {
            var start = r.Position;
            StateEntry.Read(ref r, out var viewId, out _, out _, out _, out _);
            if (r.Failed)
            {
                Offense(sp, "malformed state");
                return;
            }
            if (room is null)
            {
                continue;
            }
            if (!room.Objects.TryGetValue(viewId, out var obj))
            {
                // A state racing its own object's destroy is harmless; one for another player's id is not.
                if (viewId / NetLimits.ViewIdsPerActor != sp.Actor)
                {
                    foreign = viewId;
                }
                continue;
            }
            if (obj.Owner != sp.Actor)
            {
                foreign = viewId;
                continue;
            }
            var length = r.Position - start;
            r.Slice(start, length).CopyTo(obj.State);
            obj.StateLength = length;
            if (obj.DirtySlices == 0)
            {
                room.Dirty.Add(obj);
            }
            obj.DirtySlices = AllSlices;
            if (!room.QueuedForStates)
            {
                room.QueuedForStates = true;
                _roomsWithStates.Add(room);
            }
        }
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed states");
        }
        else if (foreign >= 0)
        {
            Refuse(sp, $"cannot move view {foreign}: not owned by player #{sp.Actor}");
        }
    }

    /// <summary>
    /// Sends each room's changed states to the members of one slice. Members are split into slices by
    /// actor number and served in turn, so one step sends to a tenth of them, not to all at once.
    /// </summary>
    private void FlushStates(int slice)
    {
        var bit = (ushort)(1 << slice);
        var write = 0;
        for (var i = 0; i < _roomsWithStates.Count; i++)
        {
            var room = _roomsWithStates[i];
            if (room.Members.Count == 0)
            {
                room.Dirty.Clear();
            }
            if (room.Dirty.Count == 0)
            {
                room.QueuedForStates = false;
                continue;
            }
            var w = _stateWriter.Reset();
            var countAt = BeginStates(w);
            var count = 0;
            foreach (var obj in room.Dirty)
            {
                if ((obj.DirtySlices & bit) == 0)
                {
                    continue;
                }
                obj.DirtySlices &= (ushort)~bit;
                if (count == NetLimits.MaxStatesPerMessage || w.Length + obj.StateLength > NetLimits.MaxUnreliableBytes)
                {
                    w.Patch(countAt, (byte)count);
                    SendStates(room, w, slice);
                    w.Reset();
                    countAt = BeginStates(w);
                    count = 0;
                }
                w.Put(obj.State.AsSpan(0, obj.StateLength));
                count++;
            }
            if (count > 0)
            {
                w.Patch(countAt, (byte)count);
                SendStates(room, w, slice);
            }
            room.Dirty.RemoveAll(static o => o.DirtySlices == 0);
            _roomsWithStates[write++] = room;
        }
        _roomsWithStates.RemoveRange(write, _roomsWithStates.Count - write);
    }

    private static int BeginStates(PacketWriter w)
    {
        w.Put(MessageType.RoomStates);
        var at = w.Length;
        w.Put((byte)0);
        return at;
    }

    private void SendStates(ServerRoom room, PacketWriter w, int slice)
    {
        _sentSinceUpdate = true;
        var span = w.Span;
        foreach (var member in room.Members)
        {
            // The owner's own entries ride along; it ignores them, and one buffer serves the whole slice.
            // Unreliable, not sequenced: receivers already drop samples older than the newest by their clock,
            // and the transport's sequenced channel allocates a packet per send, which at thousands of
            // players kept the collector stopping every worker of the process.
            if (member.Actor % StateSlices == slice)
            {
                member.Peer.Send(span, DeliveryMethod.Unreliable);
            }
        }
    }

    /// <summary>
    /// Ten slices: each state step sends to a tenth of the members, which keeps the longest steps (and the remote
    /// calls waiting behind them) short with thousands of players on one worker; a member still gets 20 a second.
    /// </summary>
    private const int StateSlices = 10;
    private const ushort AllSlices = (1 << StateSlices) - 1;

    private void RemoveObjectsOf(ServerPeer sp, ServerRoom room)
    {
        if (sp.ObjectCount == 0)
        {
            return;
        }
        _scratchIds.Clear();
        foreach (var (id, obj) in room.Objects)
        {
            if (obj.Owner == sp.Actor)
            {
                _scratchIds.Add(id);
            }
        }
        foreach (var id in _scratchIds)
        {
            var obj = room.Objects[id];
            room.Objects.Remove(id);
            if (obj.DirtySlices != 0)
            {
                obj.DirtySlices = 0;
                room.Dirty.Remove(obj);
            }
        }
        sp.ObjectCount = 0;
        // Receivers drop a departed player's objects on PlayerLeft themselves; no per-object messages needed.
    }

    private readonly List<int> _scratchIds = new();
}
