/*
 * Drives an InputField through simulated clicks, typing and key presses, and checks its text,
 * caret, focus and callbacks. UIFixture supplies the host and its input; each test starts with one
 * unfocused field at FieldAt, and Elsewhere is a point outside it. Focus is shared static state:
 * InputField.focused names the one field that has it, and Input.keyboardCaptured tells the game's
 * side that keys are being held back. Input therefore has to be followed by a host step before its
 * effect is checked.
 */
using System.Numerics;
using Homeroom.Engine.Input;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Tests.UI;

using Input = Homeroom.Engine.Input.Input;

public sealed class InputFieldTests : IDisposable
{
    private static readonly Vector2 FieldAt = new(640, 200);
    private static readonly Vector2 Elsewhere = new(100, 650);

    private readonly UIFixture _ui = new();
    private readonly InputField _field;

    public InputFieldTests() => _field = _ui.Add<InputField>(FieldAt, new Vector2(400, 50));

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ClickFocusesAndTypingKeepsTheLimitAndDropsControlCharacters()
    {
        var changes = new List<string>();
        _field.onValueChanged = changes.Add;
        _field.characterLimit = 6;

        _ui.Click(FieldAt);
        Assert.True(_field.isFocused);
        Assert.Same(_field, InputField.focused);

        _ui.Type("ab\tc\u0001d\r\n");
        _ui.Type("efgh");

        Assert.Equal("abcdef", _field.text);
        // One notification for each batch typed, not for each character.
        Assert.Equal(["abcd", "abcdef"], changes);

        _ui.Click(Elsewhere);
        Assert.False(_field.isFocused);
        _ui.Type("x");
        Assert.Equal("abcdef", _field.text);
    }

    /// <summary>
    /// A click on the field puts the caret at the end of the text. In the third case it goes from 5
    /// to 3, then Backspace removes the second "l", giving "helo" with the caret at 2.
    /// </summary>
    [Theory]
    [InlineData("hello", new[] { KeyCode.Backspace }, "", "hell", 4)]
    [InlineData("hello", new[] { KeyCode.Home, KeyCode.Delete }, "", "ello", 0)]
    [InlineData("hello", new[] { KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.Backspace }, "", "helo", 2)]
    [InlineData("hello", new[] { KeyCode.Home, KeyCode.RightArrow }, "X", "hXello", 2)]
    [InlineData("hello", new[] { KeyCode.Home, KeyCode.End, KeyCode.Delete }, "!", "hello!", 6)]
    [InlineData("", new[] { KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow }, "ok", "ok", 2)]
    public void EditingKeysMoveTheCaretAndEditAtIt(string start, KeyCode[] keys, string typed, string expected, int caret)
    {
        _field.text = start;
        _ui.Click(FieldAt);
        foreach (var key in keys)
        {
            _ui.Tap(key);
        }
        if (typed.Length > 0)
        {
            _ui.Type(typed);
        }
        Assert.Equal(expected, _field.text);
        Assert.Equal(caret, _field.caretPosition);
    }

    [Fact]
    public void HeldBackspaceRepeatsOnlyAfterTheDelay()
    {
        _field.text = new string('a', 40);
        _ui.Click(FieldAt);

        _ui.Host.Input.Hold(KeyCode.Backspace);
        // Still inside the delay, so only the press itself has deleted: 40 becomes 39.
        _ui.Host.StepSeconds(InputField.RepeatDelay * 0.8f);
        Assert.Equal(39, _field.text.Length);

        _ui.Host.StepSeconds(0.5f);
        _ui.Host.Input.Release(KeyCode.Backspace);
        _ui.Host.Step();
        // Now past the delay, the repeats have run for part of the half second. The range leaves
        // room for how steps fall: 10 to 20 deletions in all.
        Assert.InRange(_field.text.Length, 20, 30);
    }

    [Fact]
    public void ReturnSubmitsAndEscapeLeavesWithoutSubmitting()
    {
        var submitted = new List<string>();
        _field.onSubmit = submitted.Add;
        _ui.Click(FieldAt);
        _ui.Type("Rin");
        _ui.Tap(KeyCode.Return);

        Assert.Equal(["Rin"], submitted);
        Assert.False(_field.isFocused);

        _ui.Click(FieldAt);
        _ui.Tap(KeyCode.Escape);
        Assert.False(_field.isFocused);
        // Still the one entry from Return, so Escape added none.
        Assert.Single(submitted);
    }

    [Fact]
    public void SubmitMayFocusTheFieldAgainForTheNextLine()
    {
        _field.onSubmit = _ =>
        {
            // Return normally drops the focus, as the test above shows. Focus taken inside the
            // callback must outlast that, or "next" would go nowhere.
            _field.ActivateInputField();
            _field.Clear();
        };
        _ui.Click(FieldAt);
        _ui.Type("hi");
        _ui.Tap(KeyCode.Return);
        _ui.Type("next");

        Assert.True(_field.isFocused);
        Assert.Equal("next", _field.text);
    }

    [Fact]
    public void NotInteractableRefusesFocusAndLosingInteractableDropsIt()
    {
        _field.interactable = false;
        _ui.Click(FieldAt);
        // Focus is refused by both routes, the click and the direct call.
        _field.ActivateInputField();
        _ui.Type("x");
        Assert.False(_field.isFocused);
        Assert.Equal("", _field.text);

        _field.interactable = true;
        _ui.Click(FieldAt);
        Assert.True(Input.keyboardCaptured);
        // No step follows: the setter itself has to give up the focus and release the keyboard at
        // once.
        _field.interactable = false;
        Assert.False(_field.isFocused);
        Assert.False(Input.keyboardCaptured);
    }

    [Fact]
    public void OnlyOneFieldHasTheFocus()
    {
        var other = _ui.Add<InputField>(new Vector2(640, 400), new Vector2(400, 50));
        _field.ActivateInputField();
        // The first field is never told to let go; focusing the second must do it.
        _ui.Click(new Vector2(640, 400));

        Assert.False(_field.isFocused);
        Assert.Same(other, InputField.focused);
    }

    [Fact]
    public void GameKeysAreHeldBackWhileFocusedAndComeBackAfter()
    {
        var input = _ui.Host.Input;
        _ui.Click(FieldAt);
        input.Hold(KeyCode.W);
        input.Hold(KeyCode.E);
        // A mouse button is held along with the keys to show that only the keyboard is withheld
        // from the game.
        input.Hold(KeyCode.Mouse1);
        _ui.Host.Step();

        Assert.True(Input.keyboardCaptured);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.False(Input.GetKey(KeyCode.E));
        Assert.False(VirtualInput.GetKey(KeyCode.E));
        Assert.True(Input.GetMouseButton(1));

        // Lets go of everything first, so the checks below see Escape alone.
        input.ReleaseAll();
        _ui.Host.Step();
        // Escape leaves the field; the Escape itself must not reach the game (a pause menu would open).
        input.Hold(KeyCode.Escape);
        _ui.Host.Step();
        Assert.False(_field.isFocused);
        Assert.False(Input.keyboardCaptured);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        // Escape is still held down here, with the focus already gone. It must stay hidden until
        // it is released, or the game would see a late press.
        _ui.Host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        input.Release(KeyCode.Escape);
        // The release belongs to the same hidden press, so no key-up may reach the game either.
        _ui.Host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));

        // Fresh presses after the release get through again, both as an axis and as a key-down.
        input.Hold(KeyCode.W);
        input.Hold(KeyCode.E);
        _ui.Host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.True(VirtualInput.GetKeyDown(KeyCode.E));
    }
}
