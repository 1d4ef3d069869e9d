/*
 * Handles lobby, nickname, property and room requests from clients, and keeps each room's
 * membership in step with the shared directory. Handle routes each message here; a handler reads
 * the whole body, reports malformed input, applies its rate limit and state checks, then acts.
 * Create and join requests end in EnterRoom, in a refusal through Fail, or in HandOver when
 * another server should hold the room. A creation may wait for the directory's answer, in which
 * case Step finishes it through FinishCreations. Replies are built in the shared _writer, so each
 * must be sent before the next Reset.
 */
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Scratch list for the properties of the message being handled. A handler has to apply or
    /// forward them before it returns, since the next message reads into the same list.
    /// </summary>
    private readonly List<KeyValuePair<string, NetValue>> _scratchProperties = new();

    /// <summary>
    /// SendLobbyStats skips a region whose counts have not changed, so a client joining a quiet
    /// lobby would see no counts if they were not sent here.
    /// </summary>
    private void OnJoinLobby(ServerPeer sp, ref PacketReader r)
    {
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed lobby join");
            return;
        }
        if (sp.Room is not null)
        {
            Refuse(sp, "cannot join the lobby while in a room");
            return;
        }
        sp.InLobby = true;
        sp.Settled = true;
        // Counts first, so they are already known when the client hears it is in the lobby.
        WriteLobbyStats(sp.Region);
        Send(sp, _writer);
        var w = _writer.Reset();
        w.Put(MessageType.JoinedLobby);
        Send(sp, w);
    }

    private void OnLeaveLobby(ServerPeer sp, ref PacketReader r)
    {
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed lobby leave");
            return;
        }
        // SendLobbyStats checks this flag for each peer, so clearing it is enough to stop the
        // counts. No reply is sent.
        sp.InLobby = false;
    }

    private void OnSetNickname(ServerPeer sp, ref PacketReader r)
    {
        var nickname = r.ReadString(NetLimits.MaxNicknameBytes);
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed nickname");
            return;
        }
        // The equality test comes first, so sending the same nickname again costs nothing from the
        // property limit and causes no broadcast.
        if (nickname == sp.Nickname || !WithinLimit(sp, ref sp.PropertyChanges, _options.PropertyLimit, "nickname changes"))
        {
            return;
        }
        sp.Nickname = nickname;
        // Outside a room nobody needs telling: EnterRoom writes the stored nickname into the join
        // messages. Inside one, the sender gets the change as well.
        if (sp.Room is { } room)
        {
            var w = _writer.Reset();
            w.Put(MessageType.NicknameChanged);
            w.PutVarInt(sp.Actor);
            w.Put(nickname, NetLimits.MaxNicknameBytes);
            Broadcast(room, w);
        }
    }

    private void OnCreateRoom(ServerPeer sp, ref PacketReader r)
    {
        var name = r.ReadString(NetLimits.MaxRoomNameBytes);
        var maxPlayers = r.ReadByte();
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        PropertyCodec.Read(ref r, _scratchProperties);
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed room creation");
            return;
        }
        if (!WithinLimit(sp, ref sp.RoomOperations, _options.RoomLimit, "room requests"))
        {
            return;
        }
        if (sp.InOrCreatingRoom)
        {
            Fail(sp, RoomOperation.Create, "already in a room");
            return;
        }
        var region = sp.Region;
        // Reading the mark also clears it, so it is kept in a local for the placement decision
        // further down.
        var handedOver = TakeHandedOver(sp);
        if (name.Length == 0)
        {
            // With other servers in the directory the server's own address keeps generated names apart.
            do
            {
                // The counter advances on each try, so a taken name is stepped over: if 'Room 4'
                // exists, 'Room 5' is tried next. The suffix is the bound port alone, as in 'Room
                // 5@7000'.
                name = _directory.RemoteCount == 0 && _options.Directory is null ? $"Room {++_roomCounter}" : $"Room {++_roomCounter}@{Port}";
            }
            while (region.Rooms.ContainsKey(name) || _directory.Find(region.Code, name) is not null);
        }
        if (region.Rooms.ContainsKey(name) || _directory.Find(region.Code, name) is not null)
        {
            Fail(sp, RoomOperation.Create, $"a room named '{name}' already exists");
            return;
        }
        // A request that was already handed over stays here whatever the directory would choose;
        // otherwise two servers with differing views could pass a client back and forth. A null
        // answer or this server's own node also means the room is made here.
        if (!handedOver && _directory.PlaceRoom(region.Code, _node) is { } home && home != _node)
        {
            HandOver(sp, RoomOperation.Create, home);
            return;
        }
        if (region.Rooms.Count >= _options.MaxRoomsPerRegion)
        {
            Fail(sp, RoomOperation.Create, "the server holds as many rooms as it can");
            return;
        }
        // Applied before the name is claimed, because the claim may finish in a later step, when
        // _scratchProperties holds some other message's values.
        if (!ApplyJoinProperties(sp, RoomOperation.Create))
        {
            return;
        }
        // A request for 0 players gets the server maximum. With a maximum of 100, asking for 8
        // gives 8 and asking for 200 gives 100.
        var room = new ServerRoom(region, name, ClampRoomSize(maxPlayers, _options.MaxRoomPlayers), isOpen, isVisible);
        // The pending list is checked first, so a name this server is still waiting on is refused
        // without a second claim. A null from BeginAddRoom is an immediate refusal; otherwise the
        // task carries the answer, possibly finished already.
        if (IsBeingCreated(region, name) || _directory.BeginAddRoom(_node!, room.Listing) is not { } claim)
        {
            Fail(sp, RoomOperation.Create, $"a room named '{name}' already exists");
            return;
        }
        if (claim.IsCompleted)
        {
            FinishCreate(sp, room, claim);
            return;
        }
        // The shared store is asked without waiting; the room opens at a later step, when it has answered.
        sp.Creating = true;
        // The entry and sp.Creating belong together: a disconnect clears the flag but leaves the
        // entry, and FinishCreations takes an entry with a cleared flag as abandoned.
        _creations.Add((sp, room, claim));
    }

    /// <summary>
    /// Creations waiting for the directory, oldest first. These rooms are not yet in region.Rooms,
    /// so name checks must look here too, through IsBeingCreated.
    /// </summary>
    private readonly List<(ServerPeer Peer, ServerRoom Room, Task<bool> Claim)> _creations = new();

    private bool IsBeingCreated(ServerRegion region, string name)
    {
        foreach (var (_, room, _) in _creations)
        {
            if (room.Region == region && room.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Opens the rooms whose names the shared store has answered for, in the order they were asked.</summary>
    private void FinishCreations()
    {
        // Only the head is tested, so an answered claim waits behind an older unanswered one. If
        // the second of three has completed but the first has not, nothing opens in this step.
        while (_creations.Count > 0 && _creations[0].Claim.IsCompleted)
        {
            var (sp, room, claim) = _creations[0];
            _creations.RemoveAt(0);
            if (!sp.Creating)
            {
                // Gone while the store was asked.
                _directory.AbandonAddRoom(_node!, room.Listing, claim);
                continue;
            }
            sp.Creating = false;
            FinishCreate(sp, room, claim);
            // Null means no leave was asked for; true or false is the inactive flag that came with
            // it. If the creation failed there is no room to leave, and the request is just
            // cleared.
            if (sp.LeaveAfterCreate is { } becomeInactive)
            {
                // A leave that came while the room was being made, done in the order it was asked.
                sp.LeaveAfterCreate = null;
                if (sp.Room is not null)
                {
                    LeaveRoom(sp, becomeInactive, sendLeft: true);
                }
            }
        }
    }

    private void FinishCreate(ServerPeer sp, ServerRoom room, Task<bool> claim)
    {
        var region = room.Region;
        // The name is checked again because steps may have passed since the claim began.
        // FinishAddRoom then turns the completed claim into a yes or no.
        if (region.Rooms.ContainsKey(room.Name) || !_directory.FinishAddRoom(_node!, room.Listing, claim))
        {
            Fail(sp, RoomOperation.Create, $"a room named '{room.Name}' already exists");
            return;
        }
        // Joins can find the room from here on. The creator has to enter straight away, since a
        // room is removed only when LeaveRoom takes out its last member.
        region.Rooms.Add(room.Name, room);
        LogRoomEvent(sp, $"'{sp.Nickname}' created room '{room.Name}' [{region.Code}] for {room.MaxPlayers} players");
        EnterRoom(sp, room, created: true);
    }

    /// <summary>A room's player limit: what was asked, at most the server's largest; 0 asks for that largest.</summary>
    internal static byte ClampRoomSize(byte asked, int largest) => (byte)(asked == 0 ? largest : Math.Min(asked, largest));

    private void OnJoinRoom(ServerPeer sp, ref PacketReader r)
    {
        var name = r.ReadString(NetLimits.MaxRoomNameBytes);
        PropertyCodec.Read(ref r, _scratchProperties);
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed room join");
            return;
        }
        if (!WithinLimit(sp, ref sp.RoomOperations, _options.RoomLimit, "room requests"))
        {
            return;
        }
        if (sp.InOrCreatingRoom)
        {
            Fail(sp, RoomOperation.Join, "already in a room");
            return;
        }
        var handedOver = TakeHandedOver(sp);
        if (!sp.Region.Rooms.TryGetValue(name, out var room))
        {
            if (handedOver)
            {
                // Sent here by a directory entry that is stale (or forged): say so plainly.
                Fail(sp, RoomOperation.Join, $"room '{name}' not found");
            }
            else if (_directory.Find(sp.Region.Code, name) is { } home && home != _node)
            {
                HandOver(sp, RoomOperation.Join, home);
            }
            else
            {
                Fail(sp, RoomOperation.Join, $"no room named '{name}'");
            }
            return;
        }
        if (!room.IsOpen)
        {
            Fail(sp, RoomOperation.Join, $"room '{name}' is closed");
            return;
        }
        if (room.IsFull)
        {
            Fail(sp, RoomOperation.Join, $"room '{name}' is full ({room.Members.Count}/{room.MaxPlayers})");
            return;
        }
        // Properties are replaced only after the other checks have passed, so trying a closed or
        // full room leaves the player's current ones untouched.
        if (ApplyJoinProperties(sp, RoomOperation.Join))
        {
            EnterRoom(sp, room, created: false);
        }
    }

    private void OnJoinRandom(ServerPeer sp, ref PacketReader r)
    {
        PropertyCodec.Read(ref r, _scratchProperties);
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed random join");
            return;
        }
        if (!WithinLimit(sp, ref sp.RoomOperations, _options.RoomLimit, "room requests"))
        {
            return;
        }
        if (sp.InOrCreatingRoom)
        {
            Fail(sp, RoomOperation.JoinRandom, "already in a room");
            return;
        }
        var handedOver = TakeHandedOver(sp);
        // Only a strictly larger count replaces the candidate, so the first room found wins a tie.
        ServerRoom? best = null;
        foreach (var room in sp.Region.Rooms.Values)
        {
            // Fill the fullest open room first so players meet each other.
            if (room.IsOpen && room.IsVisible && !room.IsFull && (best is null || room.Members.Count > best.Members.Count))
            {
                best = room;
            }
        }
        // A fuller room on another server wins: quick join fills rooms wherever they are.
        if (!handedOver && _directory.FindRandom(sp.Region.Code, out var players) is { } home && home != _node &&
            players > (best?.Members.Count ?? -1))
        {
            HandOver(sp, RoomOperation.JoinRandom, home);
            return;
        }
        if (best is null)
        {
            Fail(sp, RoomOperation.JoinRandom, "no open room");
            return;
        }
        if (ApplyJoinProperties(sp, RoomOperation.JoinRandom))
        {
            EnterRoom(sp, best, created: false);
        }
    }

    private void OnLeaveRoom(ServerPeer sp, ref PacketReader r)
    {
        var becomeInactive = r.ReadBool();
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed room leave");
            return;
        }
        if (!sp.InOrCreatingRoom || !WithinLimit(sp, ref sp.RoomOperations, _options.RoomLimit, "room requests"))
        {
            return;
        }
        if (sp.Creating)
        {
            // There is no room to leave yet, so the wish is stored and FinishCreations carries it
            // out once the creation is settled.
            sp.LeaveAfterCreate = becomeInactive;
            return;
        }
        LeaveRoom(sp, becomeInactive, sendLeft: true);
    }

    private void OnSetProperties(ServerPeer sp, ref PacketReader r)
    {
        var target = r.ReadVarInt();
        PropertyCodec.Read(ref r, _scratchProperties);
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed properties");
            return;
        }
        // A player can change only their own properties, and only in a room; actor numbers have
        // meaning only within one.
        if (sp.Room is null || target != sp.Actor)
        {
            Refuse(sp, $"cannot change the properties of player #{target}");
            return;
        }
        if (!WithinLimit(sp, ref sp.PropertyChanges, _options.PropertyLimit, "property changes"))
        {
            return;
        }
        if (!PropertyCodec.TryApply(sp.Properties, _scratchProperties))
        {
            Refuse(sp, $"more than {NetLimits.MaxPropertiesPerPlayer} properties");
            return;
        }
        // Broadcasts just the entries from this request, not the player's whole set, and the
        // sender receives them too. Newcomers get the full set from WritePlayer.
        var w = _writer.Reset();
        w.Put(MessageType.PropertiesChanged);
        w.PutVarInt(sp.Actor);
        w.Put((byte)_scratchProperties.Count);
        foreach (var (key, value) in _scratchProperties)
        {
            w.Put(key, NetLimits.MaxPropertyKeyBytes);
            w.Put(value, NetLimits.MaxPropertyStringBytes);
        }
        Broadcast(sp.Room, w);
    }

    private void OnHandedOver(ServerPeer sp, ref PacketReader r)
    {
        if (!r.CleanEnd)
        {
            Offense(sp, "malformed hand-over");
            return;
        }
        sp.HandedOver = true;
    }

    /// <summary>Whether this request came through a hand-over; the mark lasts for one request.</summary>
    private static bool TakeHandedOver(ServerPeer sp)
    {
        var handedOver = sp.HandedOver;
        sp.HandedOver = false;
        return handedOver;
    }

    /// <summary>Tells the client the server that holds (or will hold) its room; it asks again there and this connection ends.</summary>
    private void HandOver(ServerPeer sp, RoomOperation op, DirectoryNode home)
    {
        LogRoomEvent(sp, $"handing {sp} over to {home.Id} for {op}");
        // Keeps a later timeout of this connection out of the timeout statistics. EnterRoom clears
        // it if the player enters a room here after all.
        sp.HandedAway = true;
        var w = _writer.Reset();
        w.Put(MessageType.HandOver);
        w.Put((byte)op);
        w.Put(home.Address.ToString(), NetLimits.MaxAddressBytes);
        w.Put((ushort)home.Port);
        Send(sp, w);
    }

    private bool ApplyJoinProperties(ServerPeer sp, RoomOperation op)
    {
        // Clearing first keeps properties from an earlier room out of the new one. On failure the
        // client has already been told, so callers simply return.
        sp.Properties.Clear();
        if (!PropertyCodec.TryApply(sp.Properties, _scratchProperties))
        {
            Fail(sp, op, $"more than {NetLimits.MaxPropertiesPerPlayer} properties");
            return false;
        }
        return true;
    }

    private void Fail(ServerPeer sp, RoomOperation op, string reason)
    {
        LogRoomEvent(sp, $"refused {op} for {sp}: {reason}");
        var w = _writer.Reset();
        w.Put(MessageType.OperationFailed);
        w.Put((byte)op);
        w.Put(reason, NetLimits.MaxRpcStringBytes);
        Send(sp, w);
    }

    private void EnterRoom(ServerPeer sp, ServerRoom room, bool created)
    {
        sp.InLobby = false;
        sp.HandedAway = false;
        sp.Settled = true;
        sp.Room = room;
        // Numbers only go up and are not reused within a room. View ids are derived from them, so
        // a newcomer cannot be given a departed player's id range.
        sp.Actor = room.NextActor++;
        sp.ObjectCount = 0;
        // Added before the messages are written, so the member list in JoinedRoom includes the
        // newcomer, who finds itself there by its actor number.
        room.Members.Add(sp);
        _directory.SetPlayers(room.Listing, room.Members.Count);
        LogRoomEvent(sp, $"{sp} joined [{room.Region.Code}] {room.Members.Count}/{room.MaxPlayers}");

        var w = _writer.Reset();
        w.Put(MessageType.PlayerJoined);
        WritePlayer(w, sp);
        Broadcast(room, w, except: sp);

        w = _writer.Reset();
        w.Put(MessageType.JoinedRoom);
        w.Put(room.Name, NetLimits.MaxRoomNameBytes);
        w.Put(room.MaxPlayers);
        w.Put(room.IsOpen);
        w.Put(room.IsVisible);
        w.Put(created);
        w.PutVarInt(sp.Actor);
        w.PutVarInt(room.Members.Count);
        foreach (var member in room.Members)
        {
            WritePlayer(w, member);
        }
        Send(sp, w);

        // Live objects follow as ordinary instantiations, so a client loading a scene holds them with the rest.
        foreach (var obj in room.Objects.Values)
        {
            WriteInstantiated(_writer.Reset(), obj);
            Send(sp, _writer);
        }
    }

    private static void WritePlayer(PacketWriter w, ServerPeer sp)
    {
        w.PutVarInt(sp.Actor);
        w.Put(sp.Nickname, NetLimits.MaxNicknameBytes);
        PropertyCodec.Write(w, sp.Properties);
    }

    private void LeaveRoom(ServerPeer sp, bool becomeInactive, bool sendLeft)
    {
        var room = sp.Room!;
        // Must run while sp.Actor still holds the player's number, because objects are matched by
        // owner.
        RemoveObjectsOf(sp, room);
        // Removed before the broadcast, so PlayerLeft reaches only those who stay.
        room.Members.Remove(sp);
        _directory.SetPlayers(room.Listing, room.Members.Count);
        sp.Room = null;
        // Rooms keep no seat for inactive players, so an inactive leave frees the seat at once.
        LogRoomEvent(sp, $"'{sp.Nickname}' #{sp.Actor} left '{room.Name}'{(becomeInactive ? " (inactive)" : "")} {room.Members.Count}/{room.MaxPlayers}");

        var w = _writer.Reset();
        w.Put(MessageType.PlayerLeft);
        w.PutVarInt(sp.Actor);
        w.Put(becomeInactive);
        Broadcast(room, w);

        if (room.Members.Count == 0)
        {
            room.Region.Rooms.Remove(room.Name);
            _directory.RemoveRoom(_node!, room.Region.Code, room.Name);
            // The room may still be listed in _roomsWithStates; with nothing dirty, the next
            // FlushStates drops it.
            room.Dirty.Clear();
            LogRoomEvent(sp, $"room '{room.Name}' [{room.Region.Code}] closed");
        }
        // A disconnecting peer passes false, as nobody is there to read the replies. Otherwise the
        // client gets LeftRoom, then the same Welcome as on connecting.
        if (sendLeft)
        {
            w = _writer.Reset();
            w.Put(MessageType.LeftRoom);
            Send(sp, w);
            w = _writer.Reset();
            w.Put(MessageType.Welcome);
            w.Put(sp.Region.Code, NetLimits.MaxRegionBytes);
            Send(sp, w);
        }
        // Reset last, because the log line and PlayerLeft above still need the number.
        sp.Actor = 0;
    }
}
