using System.Numerics;
using Homeroom.Game.Content.Ui;
using Homeroom.Game.School;

namespace Homeroom.Game.Content.Hud;

/// <summary>
/// The school day's HUD: the clock and the money in the top left corner, the current mission under them,
/// and the hold-to-act progress ring (tagged "InteractSlider") in the middle of the screen.
/// </summary>
public sealed class DayHud
{
    public static readonly Color Ink = new(255, 246, 220);
    public static readonly Color Gold = new(255, 214, 120);
    public static readonly Color RingFill = new(255, 206, 96);

    private DayHud(TimeNow clock, Money money, Label missionText, Slider ring)
    {
        Clock = clock;
        Money = money;
        MissionText = missionText;
        Ring = ring;
    }

    public TimeNow Clock { get; }

    public Money Money { get; }

    /// <summary>Where the mission giver writes the current mission.</summary>
    public Label MissionText { get; }

    /// <summary>The shared hold-to-act progress, 0..1.</summary>
    public Slider Ring { get; }

    /// <summary>Builds the HUD; the day starts at hour:minutes with the suffix given, one game minute every secondsInMin.</summary>
    public static DayHud Create(Scene scene, int hour, int minutes, string amPm, float secondsInMin)
    {
        var canvas = UiKit.Canvas(scene, "Day HUD");
        var corner = new GameObject(scene, "Clock and Money", canvas.transform).AddComponent<Panel>();
        corner.Place(Vector2.Zero, new Vector2(150f, 42f), new Vector2(270f, 56f));
        corner.color = new Color(16, 20, 30, 190);
        corner.outline = UiKit.WindowOutline;
        corner.roundness = 0.45f;

        var clockLabel = UiKit.Text(scene, corner.transform, "", new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(130f, 44f), 30f);
        clockLabel.color = Ink;
        clockLabel.gameObject.name = "Clock";
        var clock = clockLabel.gameObject.AddComponent<TimeNow>();
        clock.textTime = clockLabel;
        clock.HourInt = hour;
        clock.FirstMinSlot = minutes / 10;
        clock.SecondMinSlot = minutes % 10;
        clock.AmPm = amPm;
        clock.SecondsInMin = secondsInMin;
        clock.LastChange = Time.time;

        var divider = new GameObject(scene, "Divider", corner.transform).AddComponent<Image>();
        divider.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(2f, 34f));
        divider.color = new Color(255, 255, 255, 60);

        var moneyLabel = UiKit.Text(scene, corner.transform, "", new Vector2(1f, 0.5f), new Vector2(-62f, 0f), new Vector2(110f, 44f), 30f);
        moneyLabel.color = Gold;
        moneyLabel.gameObject.name = "Money";
        var money = moneyLabel.gameObject.AddComponent<Money>();
        money._text = moneyLabel;

        var missionText = UiKit.Text(scene, canvas.transform, "", new Vector2(0f, 0f), new Vector2(250f, 100f), new Vector2(470f, 52f), 20f,
            TextAlign.Left);
        missionText.color = Ink;
        missionText.gameObject.name = "Current Mission";

        return new DayHud(clock, money, missionText, ProgressRing(scene, canvas.transform));
    }

    /// <summary>The ring slider with its track and centre images, which show only while it holds a value.</summary>
    private static Slider ProgressRing(Scene scene, Transform canvas)
    {
        var go = new GameObject(scene, "Interact Slider", canvas) { tag = Tags.InteractSlider };
        var track = go.AddComponent<Image>();
        track.shape = ImageShape.Ring;
        track.color = new Color(20, 24, 32, 170);
        track.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(84f, 84f));
        var slider = go.AddComponent<Slider>();
        slider.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(84f, 84f));
        slider.style = SliderStyle.Ring;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.blocksPointer = false;
        slider.backgroundColor = new Color(0, 0, 0, 0);
        slider.fillColor = RingFill;
        var centre = new GameObject(scene, "Key", go.transform).AddComponent<Image>();
        centre.shape = ImageShape.Circle;
        centre.color = new Color(16, 20, 30, 200);
        centre.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        go.AddComponent<SliderCircle>();
        return slider;
    }
}
