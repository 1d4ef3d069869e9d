using StackExchange.Redis;

namespace Homeroom.Server;

/// <summary>
/// Shares this process's servers with every other process through Redis. Each server's entry is one key
/// that expires unless renewed, so a server that dies leaves the directory with its rooms by itself. A
/// background thread renews this process's entries and reads everyone else's twice a second; when Redis
/// is out of reach the rooms here go on playing, nothing is advertised, and it retries with back-off.
/// </summary>
internal sealed class RedisDirectory : IDisposable
{
    private const string NodesKey = "homeroom:nodes";
    private const string NodePrefix = "homeroom:node:";
    private const string RoomPrefix = "homeroom:room:";

    /// <summary>Deletes a room's name claim only while it is still the caller's.</summary>
    private const string ReleaseScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) else return 0 end";

    /// <summary>Longest wait for each step of a name claim; past it the name is taken as free rather than keep the player waiting.</summary>
    private static readonly TimeSpan ClaimWait = TimeSpan.FromMilliseconds(200);

    /// <summary>How often entries are renewed and read.</summary>
    public static readonly TimeSpan Heartbeat = TimeSpan.FromMilliseconds(500);

    /// <summary>Life of an entry that is not renewed: a dead server is gone from every lobby within this plus a heartbeat or two.</summary>
    public static readonly TimeSpan EntryLife = TimeSpan.FromMilliseconds(2500);

    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(8);

    private readonly ConnectionMultiplexer _redis;
    private readonly RoomDirectory _directory;
    private readonly string _endpoint;
    private readonly Action<bool, string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _rejected = new(StringComparer.Ordinal);
    private readonly List<(RedisKey Key, RedisValue Value)> _writes = new();
    private readonly List<(RedisKey Key, string Owner)> _claims = new();
    private Thread? _thread;
    private bool _reachable = true;

    private RedisDirectory(ConnectionMultiplexer redis, RoomDirectory directory, string endpoint, Action<bool, string> log)
    {
        _redis = redis;
        _directory = directory;
        _endpoint = endpoint;
        _log = log;
        directory.ClaimName = Claim;
        directory.ReleaseName = Release;
    }

    private static RedisKey RoomKey(DirectoryRoom room) => $"{RoomPrefix}{room.Region}:{room.Name}";

    /// <summary>
    /// One server per name across processes: the first to set the key holds it while its heartbeat renews it.
    /// Answered on the client's threads; the worker that asked looks at the task at its next steps.
    /// </summary>
    private Task<bool> Claim(DirectoryNode node, DirectoryRoom room) =>
        _reachable ? ClaimAsync(_redis.GetDatabase(), RoomKey(room), node.Id) : Task.FromResult(true);

    private static async Task<bool> ClaimAsync(IDatabase db, RedisKey key, string owner)
    {
        try
        {
            if (await db.StringSetAsync(key, owner, EntryLife, When.NotExists).WaitAsync(ClaimWait).ConfigureAwait(false))
            {
                return true;
            }
            return await db.StringGetAsync(key).WaitAsync(ClaimWait).ConfigureAwait(false) == owner;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Out of reach or too slow: the name is taken as free rather than keep the player waiting.
            return true;
        }
    }

    private void Release(DirectoryNode node, DirectoryRoom room)
    {
        try
        {
            _redis.GetDatabase().ScriptEvaluate(ReleaseScript, [RoomKey(room)], [node.Id], CommandFlags.FireAndForget);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The claim expires by itself.
        }
    }

    /// <summary>Connects to Redis at <paramref name="endpoint"/> (host:port); null with <paramref name="problem"/> when it cannot be reached.</summary>
    public static RedisDirectory? Connect(string endpoint, RoomDirectory directory, Action<bool, string> log, out string? problem)
    {
        problem = null;
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(endpoint);
        }
        catch (ArgumentException e)
        {
            problem = $"--redis: '{endpoint}' is not host:port ({e.Message})";
            return null;
        }
        options.AbortOnConnectFail = true;
        options.ConnectTimeout = 3000;
        options.ConnectRetry = 1;
        options.SyncTimeout = 1000;
        options.AsyncTimeout = 1000;
        options.ClientName = $"homeroom-{Environment.ProcessId}";
        ConnectionMultiplexer redis;
        try
        {
            redis = ConnectionMultiplexer.Connect(options);
        }
        catch (RedisConnectionException)
        {
            problem = $"cannot reach Redis at {endpoint}";
            return null;
        }
        return new RedisDirectory(redis, directory, endpoint, log);
    }

    public void Start()
    {
        Sync();
        _thread = new Thread(Loop) { IsBackground = true, Name = "room directory" };
        _thread.Start();
    }

    private void Loop()
    {
        var wait = Heartbeat;
        while (!_stop.Token.WaitHandle.WaitOne(wait))
        {
            wait = Sync() ? Heartbeat : NextRetry(wait);
        }
    }

    private static TimeSpan NextRetry(TimeSpan last) => last < Heartbeat * 2 ? Heartbeat * 2 : TimeSpan.FromTicks(Math.Min(last.Ticks * 2, LongestRetry.Ticks));

    /// <summary>One heartbeat: renew this process's entries, read the others'. False when Redis did not answer.</summary>
    private bool Sync()
    {
        try
        {
            var db = _redis.GetDatabase();
            _writes.Clear();
            _claims.Clear();
            _directory.VisitLocal(node =>
            {
                _writes.Add((NodePrefix + node.Id, DirectoryRecord.Write(node)));
                foreach (var room in node.Rooms.Values)
                {
                    _claims.Add((RoomKey(room), node.Id));
                }
            });
            foreach (var (key, value) in _writes)
            {
                db.StringSet(key, value, EntryLife);
                db.SetAdd(NodesKey, ((string)key!)[NodePrefix.Length..]);
            }
            // Renewed by setting, so the claims come back after Redis itself was restarted.
            foreach (var (key, owner) in _claims)
            {
                db.StringSet(key, owner, EntryLife, flags: CommandFlags.FireAndForget);
            }
            var ids = db.SetMembers(NodesKey);
            var keys = new RedisKey[ids.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                keys[i] = NodePrefix + ids[i];
            }
            var values = keys.Length == 0 ? [] : db.StringGet(keys);
            var nodes = new List<DirectoryNode>();
            for (var i = 0; i < ids.Length; i++)
            {
                var id = (string)ids[i]!;
                if (values[i].IsNull)
                {
                    // Expired: that server stopped renewing its entry.
                    db.SetRemove(NodesKey, ids[i], CommandFlags.FireAndForget);
                }
                else if (DirectoryRecord.Read(id, values[i]!) is { } node)
                {
                    nodes.Add(node);
                }
                else if (_rejected.Add(id))
                {
                    _log(true, $"ignoring a malformed room directory entry '{LogText.Clean(id)}'");
                }
            }
            _directory.ReplaceRemote(nodes);
            if (!_reachable)
            {
                _reachable = true;
                _log(false, $"room directory at {_endpoint} is reachable again: advertising this server's rooms");
            }
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (_reachable)
            {
                _reachable = false;
                // Without the directory nobody can check the other servers: keep to this one's rooms.
                _directory.ReplaceRemote(new List<DirectoryNode>());
                _log(true, $"lost the room directory at {_endpoint} ({e.GetType().Name}); rooms here keep playing, retrying with back-off");
            }
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread?.Join();
        try
        {
            // Leave at once rather than when the entries expire.
            var db = _redis.GetDatabase();
            _directory.VisitLocal(node =>
            {
                db.KeyDelete(NodePrefix + node.Id);
                db.SetRemove(NodesKey, node.Id);
            });
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Out of reach: the entries expire on their own.
        }
        _redis.Dispose();
        _stop.Dispose();
    }
}
