using Homeroom.Engine.Scenes;


namespace Homeroom.Game.School;

/// <summary>
/// The school day's clock: one game minute per <see cref="SecondsInMin"/> (shortened by the game speed),
/// shown as hours, two minute digits and AM/PM. The hour runs 12, 1, 2... as on a wall clock.
/// <see cref="EndDay"/> goes back to the main menu.
/// </summary>
public sealed class TimeNow : Behaviour
{
    public const string Am = "AM";
    public const string Pm = "PM";

    public float LastChange;
    public float SecondsInMin;
    public int HourInt;
    public int FirstMinSlot;
    public int SecondMinSlot;
    public Label? textTime;
    public string AmPm = Am;
    public float InicialSecond;

    private int _shownMinute = -1;

    // PERF: every reading of a 12-hour clock, made once, so the label changes without building a string each minute.
    private static string[]? _readings;

    /// <summary>The clock's text, as the label shows it.</summary>
    public string Text => textTime?.text ?? Format();

    public override void Start()
    {
        InicialSecond = SecondsInMin;
        _readings ??= Readings();
    }

    public override void Update()
    {
        SecondsInMin = InicialSecond / Time.timeScale;
        if (Time.time - LastChange > SecondsInMin)
        {
            SecondMinSlot++;
            if (SecondMinSlot >= 10)
            {
                SecondMinSlot = 0;
                FirstMinSlot++;
                if (FirstMinSlot >= 6)
                {
                    FirstMinSlot = 0;
                    HourInt++;
                    if (HourInt == 12)
                    {
                        AmPm = AmPm == Am ? Pm : Am;
                    }
                    else if (HourInt > 12)
                    {
                        // A 12-hour clock: after 12:59 comes 1:00, with the suffix as it was.
                        HourInt = 1;
                    }
                }
            }
            LastChange = Time.time;
        }
        // PERF: the label is rebuilt only when the minute changes.
        int minute = ((HourInt * 6 + FirstMinSlot) * 10 + SecondMinSlot) * 2 + (AmPm == Pm ? 1 : 0);
        if (minute != _shownMinute && textTime != null)
        {
            textTime.text = Format();
            _shownMinute = minute;
        }
    }

    /// <summary>Ends the school day: back to the main menu.</summary>
    public void EndDay() => SceneManager.LoadScene(Scenes.MainMenuScene.Name);

    private string Format()
    {
        int minutes = FirstMinSlot * 10 + SecondMinSlot;
        bool known = AmPm == Am || AmPm == Pm;
        if (_readings != null && known && HourInt >= 1 && HourInt <= 12 && minutes >= 0 && minutes < 60)
        {
            return _readings[Reading(HourInt, minutes, AmPm == Pm)];
        }
        return string.Concat(HourInt.ToString(), ":", FirstMinSlot.ToString(), SecondMinSlot.ToString(), AmPm);
    }

    private static int Reading(int hour, int minutes, bool pm) => ((hour - 1) * 60 + minutes) * 2 + (pm ? 1 : 0);

    private static string[] Readings()
    {
        var readings = new string[12 * 60 * 2];
        for (int hour = 1; hour <= 12; hour++)
        {
            for (int minutes = 0; minutes < 60; minutes++)
            {
                string time = $"{hour}:{minutes / 10}{minutes % 10}";
                readings[Reading(hour, minutes, false)] = time + Am;
                readings[Reading(hour, minutes, true)] = time + Pm;
            }
        }
        return readings;
    }
}
