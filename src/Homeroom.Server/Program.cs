using System.CommandLine;
using System.Net;
using Homeroom.Server;
using Homeroom.Server.Tools;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

var port = new Option<int>("--port", "-p") { Description = "UDP port to listen on", DefaultValueFactory = _ => Homeroom.Net.RegionTable.DefaultPort };
port.Validators.Add(r =>
{
    if (r.GetValueOrDefault<int>() is < 0 or > 65535)
    {
        r.AddError("--port must be between 0 and 65535");
    }
});
var bind = new Option<string>("--bind") { Description = "Address to listen on", DefaultValueFactory = _ => "0.0.0.0" };
bind.Validators.Add(r =>
{
    if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _))
    {
        r.AddError($"--bind: '{r.GetValueOrDefault<string>()}' is not an IP address");
    }
});
var regions = new Option<string[]>("--regions") { Description = "Region codes to host, e.g. eu,us (default: every region)", AllowMultipleArgumentsPerToken = true };
var maxPeers = new Option<int>("--max-peers") { Description = "Most clients connected at once", DefaultValueFactory = _ => 4000 };
var stats = new Option<string?>("--stats") { Hidden = true };
var stopAfter = new Option<double>("--stop-after") { Hidden = true };
var statsAfter = new Option<double>("--stats-after") { Hidden = true };

var root = new RootCommand("Homeroom room server: hosts the rooms of online play. Stop it with Ctrl+C.")
{
    port, bind, regions, maxPeers, stats, stopAfter, statsAfter,
};
root.SetAction(async (parse, token) =>
{
    var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = [] });
    // Settings may also come from appsettings.json or HOMEROOM_Server__Port style variables; flags win.
    builder.Configuration.AddEnvironmentVariables("HOMEROOM_");
    var settings = builder.Configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings();
    if (parse.GetResult(port) is { Implicit: false } || builder.Configuration["Server:Port"] is null) settings.Port = parse.GetValue(port);
    if (parse.GetResult(bind) is { Implicit: false } || builder.Configuration["Server:Bind"] is null) settings.Bind = parse.GetValue(bind)!;
    if (parse.GetResult(maxPeers) is { Implicit: false }) settings.MaxPeers = parse.GetValue(maxPeers);
    if (parse.GetValue(regions) is { Length: > 0 } codes)
    {
        settings.Regions = codes.SelectMany(c => c.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
    }
    settings.StatsFile = parse.GetValue(stats);
    settings.StopAfterSeconds = parse.GetValue(stopAfter);
    settings.StatsAfterSeconds = parse.GetValue(statsAfter);
    if (!IPAddress.TryParse(settings.Bind, out _))
    {
        Console.Error.WriteLine($"Server:Bind '{settings.Bind}' is not an IP address");
        return 2;
    }

    builder.Logging.ClearProviders();
    builder.Logging.AddSimpleConsole(o =>
    {
        o.SingleLine = true;
        o.TimestampFormat = "HH:mm:ss ";
    });
    builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
    builder.Services.AddSingleton(settings);
    builder.Services.AddHostedService<RoomServerService>();
    using var host = builder.Build();
    await host.RunAsync(token);
    return Environment.ExitCode;
});
root.Add(BotCommand.Create());
root.Add(SwarmCommand.Create());
root.Add(LoadTestCommand.Create());

// The host handles Ctrl+C and SIGTERM itself and shuts the server down in order.
return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
