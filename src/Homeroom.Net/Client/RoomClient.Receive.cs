/*
 * Turns a server message into changes of the client's state and calls to the registered callback
 * targets. Handle guards Dispatch, which reads the type byte and passes the same reader by ref to
 * one handler. Apart from the room-state batch, handlers read all their fields first, check them
 * with Malformed, then update the client and only then notify, so a message cut short changes
 * nothing. Loops run over _callbackSnapshot, an array that is replaced rather than edited, so a
 * callback may add or remove targets during a loop. _received and _scratchObjects are buffers
 * reused from message to message.
 */
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Filled by PropertyCodec.Read for ReadPlayer and OnPropertiesChanged; values that must
    /// outlast the next read have to be copied out first.
    /// </summary>
    private readonly List<KeyValuePair<string, NetValue>> _received = new();

    /// <summary>
    /// Also catches what a game callback throws: the targets after it miss that event, while state
    /// set before the throw stays. OutOfMemoryException is let through.
    /// </summary>
    private void Handle(ReadOnlySpan<byte> data)
    {
        try
        {
            Dispatch(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"error handling a server message: {e}");
        }
    }

    private void Dispatch(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Welcome: OnWelcome(ref r); break;
            case MessageType.JoinedLobby: OnJoinedLobbyMessage(ref r); break;
            case MessageType.LobbyStats: OnLobbyStats(ref r); break;
            case MessageType.JoinedRoom: OnJoinedRoomMessage(ref r); break;
            case MessageType.OperationFailed: OnOperationFailed(ref r); break;
            case MessageType.LeftRoom: OnLeftRoomMessage(ref r); break;
            case MessageType.PlayerJoined: OnPlayerJoined(ref r); break;
            case MessageType.PlayerLeft: OnPlayerLeft(ref r); break;
            case MessageType.PropertiesChanged: OnPropertiesChanged(ref r); break;
            case MessageType.NicknameChanged: OnNicknameChanged(ref r); break;
            case MessageType.RpcCall: OnRpcCall(ref r); break;
            case MessageType.Instantiated: OnInstantiated(ref r); break;
            case MessageType.Destroyed: OnDestroyed(ref r); break;
            case MessageType.RoomStates: OnRoomStates(ref r); break;
            case MessageType.Refused: OnRefused(ref r); break;
            case MessageType.HandOver: OnHandOver(ref r); break;
            // An unknown type is counted like a message that failed to parse, and its content is
            // ignored.
            default: DroppedMessages++; break;
        }
    }

    /// <summary>
    /// Call once per message, after the last field, because a true result also counts the message
    /// as dropped. Callers put it first in their || chains, so a bad message is counted even when
    /// it would have been ignored for another reason.
    /// </summary>
    private bool Malformed(ref PacketReader r)
    {
        if (r.CleanEnd)
        {
            return false;
        }
        DroppedMessages++;
        return true;
    }

    private void OnWelcome(ref PacketReader r)
    {
        var region = r.ReadString(NetLimits.MaxRegionBytes);
        if (Malformed(ref r))
        {
            return;
        }
        CloudRegion = region;
        // Must precede SendNicknameIfChanged, which sends nothing while State is Disconnected,
        // RankingRegions or Connecting.
        State = ClientState.ConnectedToMaster;
        SendNicknameIfChanged();
        foreach (var target in _callbackSnapshot)
        {
            target.OnConnectedToMaster();
        }
    }

    private void OnJoinedLobbyMessage(ref PacketReader r)
    {
        if (Malformed(ref r))
        {
            return;
        }
        // JoinLobby leaves State unchanged, so a join may have been started before this answer
        // arrives. State is then Joining and must not be overwritten; the callback is raised all
        // the same.
        if (State == ClientState.ConnectedToMaster)
        {
            State = ClientState.InLobby;
        }
        foreach (var target in _callbackSnapshot)
        {
            target.OnJoinedLobby();
        }
    }

    private void OnLobbyStats(ref PacketReader r)
    {
        var players = r.ReadVarInt();
        var rooms = r.ReadVarInt();
        var inRooms = r.ReadVarInt();
        if (Malformed(ref r))
        {
            return;
        }
        CountOfPlayers = players;
        CountOfRooms = rooms;
        CountOfPlayersInRooms = inRooms;
        foreach (var target in _callbackSnapshot)
        {
            target.OnLobbyStatsUpdate();
        }
    }

    /// <summary>
    /// Builds the room aside and publishes it only once the whole list has parsed and contains the
    /// local player.
    /// </summary>
    private void OnJoinedRoomMessage(ref PacketReader r)
    {
        var name = r.ReadString(NetLimits.MaxRoomNameBytes);
        var max = r.ReadByte();
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        var created = r.ReadBool();
        var actor = r.ReadVarInt();
        var count = r.ReadVarInt();
        var room = new NetRoom(name, max, isOpen, isVisible);
        // Stopping on Failed keeps a large count in a short message from looping on after the data
        // has run out.
        for (var i = 0; i < count && !r.Failed; i++)
        {
            // The key is taken from the message because ReadPlayer may return LocalPlayer, whose
            // ActorNumber is not set yet. On a first join as actor 3 it still says 0, and the
            // entry would land under 0.
            var entryActor = r.PeekVarInt();
            var player = ReadPlayer(ref r, actor);
            if (player is not null)
            {
                room.PlayerTable[entryActor] = player;
            }
        }
        // A well-formed list without the local actor is ignored too, but not counted as dropped.
        if (Malformed(ref r) || !room.PlayerTable.ContainsKey(actor))
        {
            return;
        }
        // Number, room and state are all set before anything is sent or raised, so callbacks find
        // InRoom true and can send at once.
        LocalPlayer.ActorNumber = actor;
        CurrentRoom = room;
        State = ClientState.InRoom;
        // Set when properties changed while State was Joining, after the join request had been
        // written with the older values. The single changes were not kept, so the current table is
        // sent.
        if (_propertiesDirty)
        {
            _propertiesDirty = false;
            _changes.Clear();
            foreach (var (key, value) in LocalPlayer.Properties)
            {
                _changes.Add(new(key, ToValue(value)));
            }
            SendProperties(actor, _changes);
        }
        SendNicknameIfChanged();
        if (created)
        {
            foreach (var target in _callbackSnapshot)
            {
                target.OnCreatedRoom();
            }
        }
        // The snapshot is read afresh here, so a target added during OnCreatedRoom still gets
        // OnJoinedRoom.
        foreach (var target in _callbackSnapshot)
        {
            target.OnJoinedRoom();
        }
    }

    /// <summary>Reads a player entry; the local player's entry is the shared <see cref="LocalPlayer"/>, whose table stays as set here.</summary>
    private NetPlayer? ReadPlayer(ref PacketReader r, int localActor)
    {
        var actor = r.ReadVarInt();
        var nick = r.ReadString(NetLimits.MaxNicknameBytes);
        // Read for the local player as well, though the values are then unused, to bring the
        // reader to the next entry.
        PropertyCodec.Read(ref r, _received);
        // Failed rather than Malformed: more entries may follow, and counting the message is left
        // to the caller.
        if (r.Failed)
        {
            return null;
        }
        if (actor == localActor)
        {
            return LocalPlayer;
        }
        var player = new NetPlayer(actor, nick, isLocal: false);
        foreach (var (key, value) in _received)
        {
            // Null marks a removed entry, and a new table has nothing to remove.
            if (value.Kind != NetValueKind.Null)
            {
                player.Properties[key] = value.ToObject()!;
            }
        }
        return player;
    }

    private void OnOperationFailed(ref PacketReader r)
    {
        var op = (RoomOperation)r.ReadByte();
        var reason = r.ReadString(NetLimits.MaxRpcStringBytes);
        if (Malformed(ref r))
        {
            return;
        }
        RaiseOperationFailed(op, reason);
    }

    /// <summary>
    /// Shared by the server's answer and by hand-overs that fail on this side. An op outside the
    /// three cases raises no callback, but its reason is still kept in LastMessage.
    /// </summary>
    private void RaiseOperationFailed(RoomOperation op, string reason)
    {
        // A failed join ends in ConnectedToMaster even if it was started from the lobby. In other
        // states a late failure leaves State alone.
        if (State == ClientState.Joining)
        {
            State = ClientState.ConnectedToMaster;
        }
        LastMessage = reason;
        foreach (var target in _callbackSnapshot)
        {
            switch (op)
            {
                case RoomOperation.Create: target.OnCreateRoomFailed(reason); break;
                case RoomOperation.Join: target.OnJoinRoomFailed(reason); break;
                case RoomOperation.JoinRandom: target.OnJoinRandomFailed(reason); break;
            }
        }
    }

    private void OnLeftRoomMessage(ref PacketReader r)
    {
        if (Malformed(ref r))
        {
            return;
        }
        // Runs before OnLeftRoom, so targets hear of the destroyed objects first.
        ClearRoom();
        State = ClientState.ConnectedToMaster;
        foreach (var target in _callbackSnapshot)
        {
            target.OnLeftRoom();
        }
    }

    /// <summary>Forgets the room: every object it had is reported destroyed.</summary>
    private void ClearRoom()
    {
        // The objects are copied out so that the tables can be emptied before the callbacks run;
        // these then see no room and no objects.
        _scratchObjects.Clear();
        _scratchObjects.AddRange(_objects.Values);
        _objects.Clear();
        _usedViewIds.Clear();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        // Discards samples queued but not yet sent, which would otherwise go out after the room is
        // gone.
        _stateCount = 0;
        foreach (var info in _scratchObjects)
        {
            foreach (var target in _callbackSnapshot)
            {
                target.OnObjectDestroyed(info);
            }
        }
    }

    private void OnPlayerJoined(ref PacketReader r)
    {
        // With -1 as the local actor, ReadPlayer builds a new NetPlayer instead of returning
        // LocalPlayer.
        var player = ReadPlayer(ref r, -1);
        if (Malformed(ref r) || player is null || CurrentRoom is not { } room)
        {
            return;
        }
        room.PlayerTable[player.ActorNumber] = player;
        foreach (var target in _callbackSnapshot)
        {
            target.OnPlayerEnteredRoom(player);
        }
    }

    private void OnPlayerLeft(ref PacketReader r)
    {
        var actor = r.ReadVarInt();
        // The value is not used, but it has to be consumed for the message to end cleanly.
        r.ReadBool();
        // Remove comes last, so the table is touched only when the message parsed and there is a
        // room. An unknown actor ends here without a callback.
        if (Malformed(ref r) || CurrentRoom is not { } room || !room.PlayerTable.Remove(actor, out var player))
        {
            return;
        }
        // Collected first and removed in a second pass, because a callback may change _objects,
        // which would break a loop running over it.
        _scratchObjects.Clear();
        foreach (var info in _objects.Values)
        {
            if (info.OwnerActor == actor)
            {
                _scratchObjects.Add(info);
            }
        }
        foreach (var info in _scratchObjects)
        {
            _objects.Remove(info.ViewId);
            foreach (var target in _callbackSnapshot)
            {
                target.OnObjectDestroyed(info);
            }
        }
        // Raised after the player's objects are reported destroyed; by now the player is no longer
        // in the room's table.
        foreach (var target in _callbackSnapshot)
        {
            target.OnPlayerLeftRoom(player);
        }
    }

    private void OnPropertiesChanged(ref PacketReader r)
    {
        var actor = r.ReadVarInt();
        PropertyCodec.Read(ref r, _received);
        if (Malformed(ref r) || CurrentRoom?.GetPlayer(actor) is not { } player)
        {
            return;
        }
        // The local table already holds what was set here, and perhaps newer values still on their way.
        if (!player.IsLocal)
        {
            foreach (var (key, value) in _received)
            {
                if (value.Kind == NetValueKind.Null)
                {
                    player.Properties.Remove(key);
                }
                else
                {
                    player.Properties[key] = value.ToObject()!;
                }
            }
        }
        // Raised for the local player too, although its table was left alone.
        foreach (var target in _callbackSnapshot)
        {
            target.OnPlayerPropertiesUpdate(player);
        }
    }

    private void OnNicknameChanged(ref PacketReader r)
    {
        var actor = r.ReadVarInt();
        var nick = r.ReadString(NetLimits.MaxNicknameBytes);
        if (Malformed(ref r) || CurrentRoom?.GetPlayer(actor) is not { } player)
        {
            return;
        }
        // The local name was set by NickName and may already be newer than the one reported here.
        if (!player.IsLocal)
        {
            player.NickName = nick;
        }
        foreach (var target in _callbackSnapshot)
        {
            target.OnPlayerPropertiesUpdate(player);
        }
    }

    private void OnRpcCall(ref PacketReader r)
    {
        var sender = r.ReadVarInt();
        var viewId = r.ReadVarInt();
        var method = r.ReadString(NetLimits.MaxRpcMethodBytes);
        int argc = r.ReadByte();
        // Failing the reader skips the argument loop and lets Malformed count the message.
        if (argc > NetLimits.MaxRpcArgs)
        {
            r.Fail();
        }
        var args = argc == 0 ? [] : new object?[argc];
        for (var i = 0; i < argc && !r.Failed; i++)
        {
            args[i] = r.ReadValue(NetLimits.MaxRpcStringBytes).ToObject();
        }
        if (Malformed(ref r) || CurrentRoom is not { } room)
        {
            return;
        }
        // A sender not in the room's table still gets its call delivered, with a temporary
        // NetPlayer that has the number but an empty name and is not added to the room.
        var player = room.GetPlayer(sender) ?? new NetPlayer(sender, string.Empty, isLocal: false);
        var call = new RpcCall(viewId, method, args, player);
        foreach (var target in _callbackSnapshot)
        {
            target.OnRpc(call);
        }
    }

    private void OnInstantiated(ref PacketReader r)
    {
        var owner = r.ReadVarInt();
        var template = r.ReadString(NetLimits.MaxTemplateBytes);
        StateEntry.Read(ref r, out var viewId, out _, out var position, out var rotation, out var parameters);
        // Instantiate records an own object at once, so a message repeating a known view id
        // neither replaces it nor raises a second callback.
        if (Malformed(ref r) || !InRoom || _objects.ContainsKey(viewId))
        {
            return;
        }
        var info = new NetObjectInfo(viewId, owner, template, position, rotation, isMine: owner == LocalPlayer.ActorNumber)
        {
            Parameters = parameters.ToArray(),
        };
        _objects[viewId] = info;
        foreach (var target in _callbackSnapshot)
        {
            target.OnObjectInstantiated(info);
        }
    }

    private void OnDestroyed(ref PacketReader r)
    {
        var viewId = r.ReadVarInt();
        // DestroyObject has already taken an own object out of the table, so a message naming it
        // ends here without a callback.
        if (Malformed(ref r) || !_objects.Remove(viewId, out var info))
        {
            return;
        }
        foreach (var target in _callbackSnapshot)
        {
            target.OnObjectDestroyed(info);
        }
    }

    /// <summary>
    /// Entries are delivered as they are read, so a bad one stops the batch without undoing those
    /// before it: with a count of 5 and the third cut short, two may be delivered and one dropped
    /// message is counted.
    /// </summary>
    private void OnRoomStates(ref PacketReader r)
    {
        int count = r.ReadByte();
        if (!InRoom)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            StateEntry.Read(ref r, out var viewId, out var clock, out var position, out var rotation, out var parameters);
            if (r.Failed)
            {
                DroppedMessages++;
                return;
            }
            // Samples for unknown objects are skipped, as are those for own objects, whose state
            // is decided here. Skipping happens after the read, so the next entry starts at the
            // right place.
            if (!_objects.TryGetValue(viewId, out var info) || info.IsMine)
            {
                continue;
            }
            foreach (var target in _callbackSnapshot)
            {
                // The sample goes to the targets only; the stored NetObjectInfo is not updated
                // from it.
                target.OnObjectState(viewId, clock, position, rotation, parameters);
            }
        }
    }

    /// <summary>
    /// Unlike a failed operation, a refusal leaves State as it is.
    /// </summary>
    private void OnRefused(ref PacketReader r)
    {
        var reason = r.ReadString(NetLimits.MaxRpcStringBytes);
        if (Malformed(ref r))
        {
            return;
        }
        LastMessage = reason;
        Log($"server refused a request: {reason}");
        foreach (var target in _callbackSnapshot)
        {
            target.OnRequestRefused(reason);
        }
    }
}
