/*
 * Runs the server's command line in-process with one bad flag per row and checks the exit code and
 * the message written to the given error writer. The awaited call has to return by itself, which
 * it does because a bad flag ends the run before a server starts.
 */
using Homeroom.Server;

namespace Homeroom.Net.Tests.Robustness;

public sealed class ServerFlagTests
{
    [Theory]
    [InlineData("--port abc", "--port: 'abc' is not a whole number from 0 to 65535")]
    [InlineData("--port 65536", "--port: '65536' is not a whole number")]
    [InlineData("--max-peers -1", "--max-peers: '-1' is not a whole number from 1")]
    [InlineData("--max-peers-per-address 0", "--max-peers-per-address: '0' is not a whole number from 1")]
    [InlineData("--idle-timeout soon", "--idle-timeout: 'soon' is not a number of seconds")]
    [InlineData("--max-room-players 256", "--max-room-players: '256' is not a whole number from 1 to 255")]
    [InlineData("--regions ,,,", "--regions: no region code given")]
    [InlineData("--regions eu,../x", "--regions: '../x' is not a region code")]
    [InlineData("--bind nowhere", "--bind: 'nowhere' is not an IP address")]
    [InlineData("--workers many", "--workers: 'many' is not a whole number from 0 to 256")]
    [InlineData("--advertise nowhere", "--advertise: 'nowhere' is not an IP address")]
    [InlineData("--no-such-flag", "'--no-such-flag'")]
    public async Task A_bad_flag_is_refused_with_a_message_and_exit_code_2_before_anything_starts(string flags, string message)
    {
        using var error = new StringWriter();
        // The row is split at spaces, so "--port abc" becomes two arguments and a flag value in
        // these rows cannot contain a space.
        var code = await ServerCommandLine.RunAsync(flags.Split(' '), error);
        Assert.Equal(ServerCommandLine.BadUsage, code);
        // Only a part of the output has to match, so a row may give just the start of a message,
        // as the one for port 65536 does.
        Assert.Contains(message, error.ToString());
    }
}
