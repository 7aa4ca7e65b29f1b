using System.Globalization;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>A finished round as a level's record keeps it: faults, clock seconds as the HUD showed them, cash.</summary>
public readonly record struct RunRecord(int Faults, float Time, int Cash);

/// <summary>
/// The best round of each course level, kept in the preferences "best_faults_L", "best_time_L" and "best_cash_L".
/// Only a round that reached the finish and completed the level (at most 2 faults) can set one; fewer faults
/// win, then the shorter clock; a tie keeps the record there is.
/// </summary>
public static class Records
{
    public const int FirstLevel = 1;
    public const int LastLevel = 4;
    public const int MostFaults = 2;

    public static string FaultsKey(int level) => Key(FaultsKeys, "best_faults_", level);
    public static string TimeKey(int level) => Key(TimeKeys, "best_time_", level);
    public static string CashKey(int level) => Key(CashKeys, "best_cash_", level);

    // the gallery reads the record of the level shown every frame: its keys are made once
    private static readonly string[] FaultsKeys = Keys("best_faults_"), TimeKeys = Keys("best_time_"), CashKeys = Keys("best_cash_");

    private static string[] Keys(string prefix) =>
        Enumerable.Range(FirstLevel, LastLevel - FirstLevel + 1).Select(l => prefix + l.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Key(string[] made, string prefix, int level) =>
        level is >= FirstLevel and <= LastLevel ? made[level - FirstLevel] : prefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's record, or null when it has none (or the level is not one of the four).</summary>
    public static RunRecord? Read(PreferenceStore prefs, int level)
    {
        if (level < FirstLevel || level > LastLevel || !prefs.HasKey(FaultsKey(level)) || !prefs.HasKey(TimeKey(level))) return null;
        return new RunRecord(prefs.GetInt(FaultsKey(level)), prefs.GetFloat(TimeKey(level)), prefs.GetInt(CashKey(level)));
    }

    /// <summary>Whether <paramref name="round"/> takes the record from <paramref name="old"/>.</summary>
    public static bool Beats(RunRecord round, RunRecord? old)
    {
        if (round.Faults > MostFaults || round.Faults < 0) return false;
        if (old is not { } o) return true;
        return round.Faults < o.Faults || (round.Faults == o.Faults && round.Time < o.Time);
    }

    /// <summary>
    /// Offers a round that completed <paramref name="level"/>: saves it when it beats the record and says so in the
    /// log. Returns whether it set a new record.
    /// </summary>
    public static bool Offer(PreferenceStore prefs, EngineLog log, int level, RunRecord round)
    {
        if (level < FirstLevel || level > LastLevel || !Beats(round, Read(prefs, level))) return false;
        prefs.SetInt(FaultsKey(level), round.Faults);
        prefs.SetFloat(TimeKey(level), round.Time);
        prefs.SetInt(CashKey(level), round.Cash);
        log.Write($"New best on level {level.ToString(CultureInfo.InvariantCulture)}: {Clock(round.Time)}, {FaultWord(round.Faults)}");
        return true;
    }

    /// <summary>Clock seconds as "M:SS".</summary>
    public static string Clock(float time)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, time));
        return Horse_Run.ClockText(whole / 60, whole % 60);
    }

    /// <summary>"0 faults", "1 fault", "2 faults".</summary>
    public static string FaultWord(int faults) =>
        faults.ToString(CultureInfo.InvariantCulture) + (faults == 1 ? " fault" : " faults");

    /// <summary>The gallery's line under a level picture.</summary>
    public static string Line(RunRecord? record) =>
        record is { } r ? $"Best {Clock(r.Time)} \u00b7 {FaultWord(r.Faults)}" : "No clear round yet";
}
