using System.Globalization;

namespace Clearround.Game.Screens;

/// <summary>How the end-of-run panels write the run's numbers.</summary>
public static class RunResultText
{
    /// <summary>Minutes with as many digits as they need, a colon, seconds with two digits: 5 and 7 give "5:07".</summary>
    public static string Time(int minutes, int seconds) => Run.Horse_Run.ClockText(minutes, seconds);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
