/*
 * Runs the program's Main inside the test process with bad command lines and checks that each is
 * refused with exit code 2 and a message naming the problem. Standard error is swapped for a
 * StringWriter during the call, so the message can be read afterwards.
 */
namespace Homeroom.Game.Tests.CommandLine;

public sealed class GameFlagsTests
{
    [Theory]
    [InlineData("--frames abc", "Cannot parse argument 'abc' for option '--frames'")]
    [InlineData("--frames 99999999999", "Cannot parse argument '99999999999'")]
    [InlineData("--frames -1", "--frames must be at least 0")]
    [InlineData("--width abc", "Cannot parse argument 'abc' for option '--width'")]
    [InlineData("--width 100", "--width must be at least 320")]
    [InlineData("--height 1e3", "Cannot parse argument '1e3'")]
    [InlineData("--scene NoSuchScene", "Unknown scene 'NoSuchScene'")]
    [InlineData("--scene", "Required argument missing")]
    [InlineData("--no-such-flag", "--no-such-flag")]
    [InlineData("--host --server 127.0.0.1", "not both")]
    [InlineData("--max-peers-per-address 64", "use it with --host")]
    [InlineData("--host --max-peers-per-address 0", "--max-peers-per-address must be at least 1")]
    [InlineData("--script /no/such/script.txt", "cannot use script")]
    [InlineData("--script /tmp", "not a regular file")]
    public void A_bad_flag_is_refused_with_a_message_and_exit_code_2(string args, string message)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            // Arguments are split on single spaces, so a case cannot contain an argument that
            // itself has a space.
            code = global::Homeroom.Program.Main(args.Split(' '));
        }
        finally
        {
            // Console.Error is process-wide, so it is put back even if Main throws.
            Console.SetError(before);
        }
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        // Lines of a .NET stack trace start this way, so a refusal must not print one.
        Assert.DoesNotContain("   at ", error.ToString());
    }
}
