/*
 * Checks how the slider, toggle, dropdown and text area react to code and to a simulated pointer,
 * and what they report through their change callbacks. xUnit builds a new instance for each case,
 * so each one starts with its own empty scene in UIFixture, which Dispose tears down. The tests
 * place widgets at known pixel positions, then press, drag and lift. Each of those gestures steps
 * the host, so its effect can be asserted on the next line.
 */
using System.Numerics;
using Homeroom.Engine.UI;

namespace Homeroom.Engine.Tests.UI;

public sealed class WidgetPointerTests : IDisposable
{
    private static readonly Vector2 Center = new(640, 360);

    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(5f, 5f)]
    [InlineData(100f, 8f)]
    [InlineData(float.NaN, 4f)]
    [InlineData(float.PositiveInfinity, 8f)]
    public void SliderValueSetByCodeStaysInRange(float set, float expected)
    {
        var slider = _ui.Add<Slider>(Center, new Vector2(400, 40));
        slider.minValue = 2f;
        slider.maxValue = 8f;
        // A value in range goes in first, so the NaN case shows that the previous 4 is kept. The
        // other inputs are clamped to the 2 to 8 range, infinity included.
        slider.value = 4f;
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    // The 400-wide slider's handle travels 360 pixels: x 460 to 820.
    [Theory]
    [InlineData(300f, true, 0f)]
    [InlineData(460f, true, 0f)]
    [InlineData(550f, true, 2.5f)]
    [InlineData(820f, true, 10f)]
    [InlineData(1000f, true, 10f)]
    [InlineData(820f, false, 7f)]
    public void SliderDragMapsThePointerAlongItsTrack(float dragX, bool interactable, float expected)
    {
        var slider = _ui.Add<Slider>(Center, new Vector2(400, 40));
        slider.maxValue = 10f;
        slider.value = 7f;
        slider.interactable = interactable;
        var reported = new List<float>();
        slider.onValueChanged = reported.Add;

        // The press lands at x 640, halfway along the travel, so the value jumps to (640 - 460) /
        // 360 * 10 = 5 before any drag. That is the first value expected in the report.
        _ui.Press(Center + new Vector2(0, 10));
        // At y 500 the pointer is far below the 40-high slider, so the drag must keep following x
        // once it has begun. For example, x 550 gives 90 / 360 * 10 = 2.5, and x 300 or 1000 stops
        // at an end.
        _ui.DragTo(new Vector2(dragX, 500));
        _ui.Lift();

        Assert.Equal(expected, slider.value, 3);
        // Distinct drops repeated reports of a value, so only the sequence of different values
        // matters here. A slider that is not interactable must report nothing and keep its 7.
        Assert.Equal(interactable ? [5f, expected] : [], reported.Distinct());
        Assert.False(slider.IsPressed);
    }

    [Fact]
    public void ToggleSetFromCodeIsSilentAndAClickReports()
    {
        var toggle = _ui.Add<Toggle>(Center, new Vector2(200, 40));
        var reported = new List<bool>();
        toggle.onValueChanged = reported.Add;

        // This leaves the toggle on, which is why the click below turns it off and reports false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Empty(reported);

        _ui.Click(Center);
        Assert.False(toggle.isOn);
        Assert.Equal([false], reported);

        // Pressed, then slid off before lifting: no click.
        _ui.Press(Center);
        Assert.True(toggle.IsPressed);
        // The toggle spans x 540 to 740, so x 940 is well outside it when the button lifts.
        _ui.DragTo(Center + new Vector2(300, 0));
        _ui.Lift();
        toggle.interactable = false;
        _ui.Click(Center);
        Assert.False(toggle.isOn);
        // Neither the abandoned press nor the click while not interactable adds a report to the
        // one from the first click.
        Assert.Single(reported);
    }

    [Fact]
    public void DropdownOpensPicksAndCloses()
    {
        var dropdown = _ui.Add<Dropdown>(Center, new Vector2(300, 40));
        dropdown.options.AddRange(["Low", "Medium", "High"]);
        var reported = new List<int>();
        dropdown.onValueChanged = reported.Add;
        // Under the list: a pick there must not click it.
        var below = _ui.Add<Button>(Center + new Vector2(0, 100), new Vector2(300, 40));
        int clicks = 0;
        below.onClick = () => clicks++;

        _ui.Click(Center);
        Assert.True(dropdown.IsExpanded);
        Assert.Same(dropdown, UIPointer.OpenDropdown);

        var high = dropdown.EntryRect(2).Center;
        // Hover is checked by moving the pointer and stepping with no button held, before the
        // click that picks the entry.
        _ui.Host.Input.Pointer = high;
        _ui.Host.Step();
        Assert.Equal(2, dropdown.HoveredEntry);
        _ui.Click(high);

        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], reported);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(UIPointer.OpenDropdown);
        Assert.Equal(0, clicks);

        // Opens the list again and clicks away from it and from the other widgets: the list
        // closes, the value stays 2 and no second report arrives.
        _ui.Click(Center);
        _ui.Click(new Vector2(100, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Single(reported);
    }

    [Fact]
    public void PressOutsideAnOpenListOnlyClosesIt()
    {
        var dropdown = _ui.Add<Dropdown>(Center, new Vector2(300, 40));
        dropdown.options.AddRange(["A", "B"]);
        var button = _ui.Add<Button>(new Vector2(200, 100), new Vector2(100, 40));
        int clicks = 0;
        button.onClick = () => clicks++;

        _ui.Click(Center);
        // The button lies under this click, but the open list uses the click up to close itself.
        // Only the next click, with no list open, reaches the button.
        _ui.Click(new Vector2(200, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, clicks);

        _ui.Click(new Vector2(200, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TextAreaDragScrollsWithinItsTextAndFollowsNewText()
    {
        // 200 high with 8 of padding each side: 184 of view over 400 of text leaves 216 to scroll.
        var area = _ui.Add<TextArea>(Center, new Vector2(300, 200));
        area.text = "first";
        // The test supplies the height of the text itself, so the scroll range is known exactly.
        area.SetContentHeight(400f);
        Assert.Equal(0f, area.scroll);

        _ui.Press(Center);
        // Dragging up by 50 scrolls down by 50, so the text moves with the pointer. The next drag
        // goes far past the end and stops at the 216 limit.
        _ui.DragTo(Center - new Vector2(0, 50));
        Assert.Equal(50f, area.scroll, 3);
        _ui.DragTo(Center - new Vector2(0, 500));
        _ui.Lift();
        Assert.Equal(216f, area.scroll, 3);

        area.scroll = -20f;
        Assert.Equal(0f, area.scroll);

        area.followEnd = true;
        area.text = "first\nsecond";
        // With followEnd set, a new height moves the scroll to the new end: 450 - 184 = 266.
        area.SetContentHeight(450f);
        Assert.Equal(266f, area.scroll, 3);
    }
}
