using Homeroom.Engine;

namespace Homeroom.Game;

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

    /// <summary>The clock's text, as the label shows it.</summary>
    public string Text => textTime?.text ?? Format();

    public override void Start() => InicialSecond = SecondsInMin;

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

    private string Format() => string.Concat(HourInt.ToString(), ":", FirstMinSlot.ToString(), SecondMinSlot.ToString(), AmPm);
}
