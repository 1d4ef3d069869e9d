/*
 * Turns the arguments into a running server or one of the tool commands. `RunAsync` parses them
 * with the tree that `Create` builds, and either reports the errors or invokes the chosen command.
 * The root command's action binds configuration to a `ServerSettings`, lays the flags over it,
 * checks the merged result with `Problem`, and only then builds the host that runs
 * `RoomServerService`. The parsers here see flags only, so a value from configuration is first
 * checked by `Problem`.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using Homeroom.Net.Protocol;
using Homeroom.Server.Tools;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Homeroom.Server;

/// <summary>The server's flags and tool commands. A flag that does not parse is refused with a message and exit code 2, before anything starts.</summary>
internal static class ServerCommandLine
{
    /// <summary>
    /// Exit code for flags that do not parse, and also for settings that cannot be bound or that
    /// `Problem` turns down.
    /// </summary>
    public const int BadUsage = 2;

    public static async Task<int> RunAsync(string[] args, TextWriter? error = null)
    {
        // The same writer goes into the invocation configuration below, so the action's own
        // messages end up there too.
        error ??= Console.Error;
        var parse = Create().Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine("Run with --help to see the options.");
            return BadUsage;
        }
        // The host handles Ctrl+C and SIGTERM itself and shuts the server down in order.
        return await parse.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null, Error = error });
    }

    public static RootCommand Create()
    {
        var port = WholeNumber("--port", "UDP port to listen on", RegionTable.DefaultPort, 0, 65535);
        port.Aliases.Add("-p");
        var bind = new Option<string>("--bind") { Description = "Address to listen on", DefaultValueFactory = _ => "0.0.0.0" };
        bind.Validators.Add(r =>
        {
            // Without a token the default is checked instead, and passes.
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "0.0.0.0";
            if (!IPAddress.TryParse(text, out _))
            {
                r.AddError($"--bind: '{text}' is not an IP address");
            }
        });
        var regions = new Option<string[]>("--regions")
        {
            Description = "Region codes to host, e.g. eu,us (default: us, sa, eu, asia); no other region is accepted",
            AllowMultipleArgumentsPerToken = true,
            CustomParser = ParseRegions,
        };
        var maxPeers = WholeNumber("--max-peers", "Most clients connected at once", 4000, 1, 1_000_000);
        var perAddress = WholeNumber("--max-peers-per-address", "Most connections from one IP address", 32, 1, 1_000_000);
        var idle = Seconds("--idle-timeout", "Drop a connection that has joined neither the lobby nor a room after this many seconds", 30, 0.001);
        var roomPlayers = WholeNumber("--max-room-players", "Largest room; rooms asking for more, or for 0, get this", NetLimits.MaxRoomPlayers, 1, 255);
        var workers = WholeNumber("--workers", "Room servers in this process, one thread each on ports PORT, PORT+1, ... (default: one per core)", 0, 0, 256);
        var redis = new Option<string?>("--redis") { Description = "host:port of a Redis holding the room directory shared by several servers (default: stand alone)" };
        var advertise = new Option<string?>("--advertise") { Description = "IP address other servers send clients to (default: the bind address, or 127.0.0.1)" };
        advertise.Validators.Add(r =>
        {
            // Without the flag there are no tokens and nothing to check; the value stays null.
            if (r.Tokens.Count > 0 && !IPAddress.TryParse(r.Tokens[^1].Value, out _))
            {
                r.AddError($"--advertise: '{r.Tokens[^1].Value}' is not an IP address");
            }
        });
        var status = Seconds("--status-every", "Log peers, rooms and memory every this many seconds (0: never; SIGUSR1 logs them after a full collection)", 0, 0);
        // These three stay out of the help. When absent they give null and 0, which `RunWorkers`
        // takes as no timings file, no time limit and no delay.
        var stats = new Option<string?>("--stats") { Hidden = true };
        var stopAfter = new Option<double>("--stop-after") { Hidden = true };
        var statsAfter = new Option<double>("--stats-after") { Hidden = true };

        var root = new RootCommand("Homeroom room server: hosts the rooms of online play. Stop it with Ctrl+C.")
        {
            port, bind, regions, workers, redis, advertise, maxPeers, perAddress, idle, roomPlayers, status, stats, stopAfter, statsAfter,
        };
        root.SetAction(async (parse, token) =>
        {
            // The host gets no arguments, so its own command-line configuration does not read
            // flags that were already parsed here.
            var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = [] });
            // Settings may also come from appsettings.json or HOMEROOM_Server__Port style variables; flags win.
            builder.Configuration.AddEnvironmentVariables("HOMEROOM_");
            ServerSettings settings;
            try
            {
                // Gives null when the section is absent, hence the fallback to defaults. A value
                // that cannot be converted, such as letters for `Port`, throws and is reported
                // below.
                settings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
            }
            catch (InvalidOperationException e)
            {
                await parse.InvocationConfiguration.Error.WriteLineAsync($"server settings: {e.Message}");
                return BadUsage;
            }
            // `Implicit: false` means the flag was typed. Port and bind also take the option's
            // default when configuration has no value: with 6000 configured and no flag the port
            // stays 6000, `--port 7000` makes it 7000, and with neither it is
            // `RegionTable.DefaultPort`.
            if (parse.GetResult(port) is { Implicit: false } || builder.Configuration["Server:Port"] is null) settings.Port = parse.GetValue(port);
            if (parse.GetResult(bind) is { Implicit: false } || builder.Configuration["Server:Bind"] is null) settings.Bind = parse.GetValue(bind)!;
            // Only a typed flag is copied from here on; otherwise the configured value or the
            // initial value in `ServerSettings` stands. The option's default is thus not what
            // takes effect, so change it together with the one in `ServerSettings` or the help
            // will disagree with the server.
            if (parse.GetResult(maxPeers) is { Implicit: false }) settings.MaxPeers = parse.GetValue(maxPeers);
            if (parse.GetResult(perAddress) is { Implicit: false }) settings.MaxPeersPerAddress = parse.GetValue(perAddress);
            if (parse.GetResult(idle) is { Implicit: false }) settings.IdleTimeoutSeconds = parse.GetValue(idle);
            if (parse.GetResult(roomPlayers) is { Implicit: false }) settings.MaxRoomPlayers = parse.GetValue(roomPlayers);
            if (parse.GetResult(workers) is { Implicit: false }) settings.Workers = parse.GetValue(workers);
            // Redis and advertise have no default, so null means the flag was not given and the
            // configured value stays.
            if (parse.GetValue(redis) is { } redisAt) settings.Redis = redisAt;
            if (parse.GetValue(advertise) is { } advertiseAt) settings.Advertise = advertiseAt;
            if (parse.GetResult(status) is { Implicit: false }) settings.StatusEverySeconds = parse.GetValue(status);
            if (parse.GetValue(regions) is { Length: > 0 } codes) settings.Regions = codes;
            // Copied unconditionally: these three come from the command line alone, and a
            // configured value is overwritten even by null or 0.
            settings.StatsFile = parse.GetValue(stats);
            settings.StopAfterSeconds = parse.GetValue(stopAfter);
            settings.StatsAfterSeconds = parse.GetValue(statsAfter);
            // Catches what single flags cannot show: port 65535 is in range, but with 2 workers
            // the last port would be 65536.
            if (settings.Problem() is { } problem)
            {
                await parse.InvocationConfiguration.Error.WriteLineAsync($"server settings: {problem}");
                return BadUsage;
            }

            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
            // Hides the host's informational lines; the server's own log category is not affected.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Services.AddSingleton(settings);
            builder.Services.AddHostedService<RoomServerService>();
            using var host = builder.Build();
            await host.RunAsync(token);
            // Still 0 after a normal run; `RoomServerService.Fail` sets it to 1.
            return Environment.ExitCode;
        });
        root.Add(BotCommand.Create());
        root.Add(CrowdCommand.Create());
        root.Add(SwarmCommand.Create());
        root.Add(LoadTestCommand.Create());
        root.Add(HostileCommand.Create());
        return root;
    }

    /// <summary>An integer flag checked while parsing, so a value like "abc" is an error message, never an exception.</summary>
    private static Option<int> WholeNumber(string name, string description, int defaultValue, int min, int max) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                return defaultValue;
            }
            var text = r.Tokens[^1].Value;
            // Both bounds are allowed. For `--port`, 65536 parses but exceeds the maximum, while
            // 99999999999 overflows `int` and fails in `TryParse`; both end in the same message.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            {
                r.AddError($"{name}: '{text}' is not a whole number from {min} to {max}");
                // Only satisfies the return type: the error just added makes `RunAsync` stop
                // before any value is used.
                return defaultValue;
            }
            return value;
        },
    };

    /// <summary>
    /// A flag in seconds, fractions allowed, up to one day.
    /// </summary>
    private static Option<double> Seconds(string name, string description, double defaultValue, double min) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                return defaultValue;
            }
            var text = r.Tokens[^1].Value;
            // NaN would slip through both comparisons, since each is false for it, so `IsFinite`
            // has to be tested as well. The invariant culture makes "1.5" mean the same in any
            // locale.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < min || value > 86_400)
            {
                r.AddError($"{name}: '{text}' is not a number of seconds from {min} to 86400");
                return defaultValue;
            }
            return value;
        },
    };

    /// <summary>
    /// Accepts commas, separate values or both, and keeps first-seen order without duplicates:
    /// `--regions EU,us eu` gives eu, us. Codes are lowercased before validation, so capitals are
    /// accepted. The first invalid code ends the parse.
    /// </summary>
    private static string[] ParseRegions(ArgumentResult r)
    {
        var codes = new List<string>();
        foreach (var token in r.Tokens)
        {
            foreach (var part in token.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var code = part.ToLowerInvariant();
                if (!RoomServerOptions.IsValidRegionCode(code))
                {
                    r.AddError($"--regions: '{LogText.Clean(part)}' is not a region code (lowercase letters, digits or '-', at most {NetLimits.MaxRegionBytes})");
                    return [];
                }
                if (!codes.Contains(code))
                {
                    codes.Add(code);
                }
            }
        }
        // Reached by input such as a lone comma, which leaves no parts after the split. Without
        // this error the action would take the empty array for an absent flag and silently keep
        // the configured regions.
        if (codes.Count == 0)
        {
            r.AddError("--regions: no region code given (e.g. --regions eu,us)");
        }
        return codes.ToArray();
    }
}
