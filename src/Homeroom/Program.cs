/*
 * Parses the command line, checks it, then builds the host options and runs the game window until
 * it closes. Scene registration comes first, because the help text and the --scene check both read
 * the registered names. Errors found by the parser, the per-option validators or the cross-option
 * checks on the root command are printed with a usage line and end with exit code 2, before the
 * action runs. The action loads the input script, opens the settings, chooses online play or an
 * in-game server, and returns the window's exit code.
 */
using System.CommandLine;
using System.Diagnostics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Input;
using Homeroom.Engine.Raylib.Hosting;
using Homeroom.Engine.Raylib;
using Homeroom.Engine.Scenes;
using Homeroom.Engine.Settings;
using Homeroom.Game.Scenes;
using Homeroom.Game.Settings;
using Homeroom.Net.Bridge;
using Homeroom.Net;

namespace Homeroom;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must run before the names are joined below: the same string serves the option
        // description, the unknown-scene error and the usage text.
        GameScenes.RegisterAll();
        var scenes = string.Join(", ", SceneManager.SceneNames);

        var scene = new Option<string>("--scene") { Description = $"Scene to start in: {scenes} (default: {GameScenes.FirstRun} on a first run, else {GameScenes.Menu})" };
        var mobile = new Option<bool>("--mobile") { Description = "Use the phone layout: on-screen joysticks and buttons; the mouse acts as the touch" };
        var windowed = new Option<bool>("--windowed") { Description = "Stay in a window even if the settings ask for full screen" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var unthrottled = new Option<bool>("--unthrottled") { Description = "Draw as fast as possible instead of at 60 fps (for measuring headroom)" };
        var stats = new Option<bool>("--stats") { Description = "Print fps, main-thread phases (update, prepare, submit, present wait) and triangles and draw calls per pass every few seconds and at exit" };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0 runs until closed)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file" };
        var script = new Option<string?>("--script") { Description = "Play timed input from this file (see tests/scripts)" };
        // Three cases give three values: no --host leaves null and no server starts, a bare --host
        // has no tokens and takes the default port, and --host 5000 goes through ParsePort. The
        // nullable type is what lets the action tell "not asked for" from a port number.
        var host = new Option<int?>("--host")
        {
            Description = $"Run a room server inside the game on PORT (default {RegionTable.DefaultPort}), so other windows on this machine can join",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "PORT",
            CustomParser = result => result.Tokens.Count == 0 ? RegionTable.DefaultPort : ParsePort(result),
        };
        var peersPerAddress = new Option<int>("--max-peers-per-address")
        {
            Description = $"With --host: connections the in-game server takes from one address (default {Online.LocalPeersPerAddress}; it listens on this machine only)",
            HelpName = "N",
            DefaultValueFactory = _ => Online.LocalPeersPerAddress,
        };
        var server = new Option<string?>("--server") { Description = "Play online on this room server (HOST or HOST:PORT)" };

        var root = new RootCommand("Homeroom: a third-person school-life game.")
        {
            scene, mobile, windowed, width, height, unthrottled, stats, frames, screenshot, script, host, peersPerAddress, server,
        };
        // Without --scene the value is null and passes; the action then picks the starting scene
        // itself.
        scene.Validators.Add(result =>
        {
            var name = result.GetValueOrDefault<string>();
            if (name != null && !SceneManager.Exists(name))
            {
                result.AddError($"Unknown scene '{name}'. Scenes: {scenes}.");
            }
        });
        AtLeast(width, 320);
        AtLeast(height, 240);
        AtLeast(frames, 0);
        AtLeast(peersPerAddress, 1);

        // The pattern skips a null value, so leaving out --server is valid. The address is only
        // tested for its form here, and the result of the lookup is thrown away.
        server.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } address && !RegionTable.TryAllAt(address, out _))
            {
                result.AddError($"--server '{address}' is not HOST or HOST:PORT.");
            }
        });
        // These rules involve two options at once, so they sit on the root command. The limit on
        // peers has a default value, so its result can exist without being typed; testing Implicit
        // for false makes the second rule apply only when the user wrote the option.
        root.Validators.Add(result =>
        {
            if (result.GetResult(host) != null && result.GetValue(server) != null)
            {
                result.AddError("Use either --host (serve this machine) or --server ADDRESS (play elsewhere), not both.");
            }
            if (result.GetResult(peersPerAddress) is { Implicit: false } && result.GetResult(host) == null)
            {
                result.AddError("--max-peers-per-address is a setting of the in-game server: use it with --host.");
            }
        });

        // The script is loaded before settings are opened or a window is made, so an unusable file
        // ends the run with code 2 and nothing to clean up. Only I/O, access and format errors are
        // reported this way; other exceptions propagate.
        root.SetAction(parse =>
        {
            InputScript? input = null;
            var scriptPath = parse.GetValue(script);
            if (scriptPath != null)
            {
                try
                {
                    input = InputScript.Load(scriptPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                {
                    Console.Error.WriteLine($"homeroom: cannot use script '{scriptPath}': {e.Message}");
                    return 2;
                }
            }

            SettingsStore.Open(SettingsStore.DefaultDirectory());
            ConfigMenu.ApplyRenderScale();
            Application.isMobilePlatform = parse.GetValue(mobile);
            var options = new RaylibHostOptions
            {
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                Windowed = parse.GetValue(windowed),
                FrameLimit = parse.GetValue(frames),
                Unthrottled = parse.GetValue(unthrottled),
                Stats = parse.GetValue(stats),
                ScreenshotPath = parse.GetValue(screenshot),
                Script = input,
            };
            // An explicit --scene wins; otherwise GameScenes.First decides. The scene is only
            // named here and is loaded later, inside the callback given to the window.
            var first = parse.GetValue(scene) ?? GameScenes.First();
            if (parse.GetValue(server) is { } address)
            {
                Online.UseServer(address);
            }
            // Null when --host is absent, and a null using variable is simply not disposed. Its
            // scope encloses the try block, so the finally block shuts down the online side and
            // flushes settings before this server is disposed.
            using var localServer = parse.GetValue(host) is { } port ? Online.HostLocalServer(port, parse.GetValue(peersPerAddress)) : null;
            var window = new RaylibHost(options);
            // Seconds from process start to this point, covering runtime start-up and the setup
            // above. It is added to the host's own first-frame time so that the log line counts
            // from process start.
            double beforeHost = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            try
            {
                int code = window.Run(() => SceneManager.LoadNow(first));
                // With no frame drawn there are no averages to report, so the summary is skipped.
                // Allocation per frame can be NaN after a short run, and is then put into words
                // instead of a number.
                if (window.FramesDrawn > 0)
                {
                    Log.Info($"frames: {window.FramesDrawn}, average fps: {window.AverageFps:F1}, steady-state allocation: {(double.IsNaN(window.AllocatedBytesPerFrame) ? "too short a run to tell" : $"{window.AllocatedBytesPerFrame:F0} bytes per frame")}, first frame {beforeHost + window.FirstFrameSeconds:F2} s after process start");
                }
                return code;
            }
            finally
            {
                // In the finally block so that settings are flushed and the online side is shut
                // down even when the window or a scene throws.
                Online.Shutdown();
                SettingsStore.Flush();
            }
        });

        // Parsing runs the validators but not the action. Returning on errors here means the
        // action can read the options without checking them again.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                Console.Error.WriteLine($"homeroom: {error.Message}");
            }
            Console.Error.WriteLine();
            Console.Error.WriteLine("Usage: homeroom [--scene NAME] [--mobile] [--windowed] [--width W --height H] [--unthrottled] [--stats] [--frames N] [--screenshot FILE] [--script FILE] [--host [PORT] [--max-peers-per-address N] | --server ADDRESS]");
            Console.Error.WriteLine($"Scenes: {scenes}. Run with --help for details.");
            return 2;
        }
        return result.Invoke();
    }

    /// <summary>
    /// Needs at least one token; the caller handles the bare --host case. NumberStyles.None accepts
    /// digits only, so "+80" and " 80" fail to parse, while "70000" parses but fails the range
    /// test. A failure records an error and returns null, and Main stops on that error before null
    /// could be read as "no server".
    /// </summary>
    private static int? ParsePort(System.CommandLine.Parsing.ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
        {
            return port;
        }
        result.AddError($"--host PORT must be a number from 1 to 65535, not '{text}'.");
        return null;
    }

    /// <summary>Refuses a value below the minimum; a value that is not a number is left to the parser's own error.</summary>
    private static void AtLeast(Option<int> option, int minimum)
    {
        // Checks the typed tokens and not the parsed value, so a default, which has no tokens, is
        // not tested. For a minimum of 320, "319" adds an error, "320" passes and "abc" is
        // skipped.
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                if (int.TryParse(token.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) &&
                    value < minimum)
                {
                    result.AddError($"{option.Name} must be at least {minimum}.");
                }
            }
        });
    }
}
