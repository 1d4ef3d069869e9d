/*
 * Checks that InputScript.Parse rejects a malformed script as a whole, naming the bad line, and
 * accepts well-formed ones. Nothing is played here: only parsing runs.
 */
using Homeroom.Engine.Input;

namespace Homeroom.Engine.Tests.Scripts;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("1 mouse NaN NaN", 1)]
    [InlineData("1 mouse 1 Infinity", 1)]
    [InlineData("1 mouse 1e30 0", 1)]
    [InlineData("1 touch 200", 1)]
    [InlineData("# warm up\n1 hold W\n2 warp Player 1e30 0 0 0", 3)]
    [InlineData("1 warp Player 0 0 0 NaN", 1)]
    [InlineData("1 warp Player 0 0", 1)]
    [InlineData("NaN quit", 1)]
    [InlineData("Infinity quit", 1)]
    [InlineData("1e9 quit", 1)]
    [InlineData("-1 quit", 1)]
    [InlineData("1 hold NoSuchKey", 1)]
    [InlineData("1 jump", 1)]
    [InlineData("1 screenshot", 1)]
    public void A_bad_line_is_refused_at_load_with_its_number(string script, int line)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.StartsWith($"script line {line}:", error.Message);
    }

    [Fact]
    public void Good_lines_load()
    {
        var script = InputScript.Parse("0.5 hold W\n1 mouse -120 4.5\n1.5 touch 640 360\n2 warp Player 1.5 0 -3 90\n2.5 tap Home\n3 type Aiko\n4 quit\n");
        // A freshly parsed script still has its commands ahead of it, so it must not report itself
        // finished.
        Assert.False(script.Finished);
    }
}
