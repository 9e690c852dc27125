using System.Globalization;
using System.Text;

namespace Tidemech.Game.Mission;

/// <summary>
/// The assists a run is played with, as one value: how fast the game runs against real time
/// (60–100 %), how much an enemy hit costs (50–100 % of its usual armour) and whether the mission
/// timer is off. <see cref="Off"/>, every assist at its usual value, leaves every rule exactly as it
/// is. Values are kept in range and in whole tens of percent, so a value read back from its text
/// (<see cref="ToText"/>, <see cref="TryParse"/>) is the same value.
/// </summary>
public sealed record AssistSettings
{
    public const int MinGameSpeed = 60;
    public const int MinEnemyDamage = 50;
    public const int Full = 100;
    public const int Step = 10;

    private readonly int _gameSpeed = Full;
    private readonly int _enemyDamage = Full;

    /// <summary>No assist: the game's own rules.</summary>
    public static AssistSettings Off { get; } = new();

    /// <summary>Percent of real time that play advances by, 60 to 100.</summary>
    public int GameSpeedPercent { get => _gameSpeed; init => _gameSpeed = InRange(value, MinGameSpeed); }

    /// <summary>Percent of the usual armour an enemy hit takes, 50 to 100.</summary>
    public int EnemyDamagePercent { get => _enemyDamage; init => _enemyDamage = InRange(value, MinEnemyDamage); }

    /// <summary>Whether the mission timer stands still, so time never runs out.</summary>
    public bool TimerOff { get; init; }

    /// <summary>Whether any assist differs from the game's own rules.</summary>
    public bool AnyOn => _gameSpeed < Full || _enemyDamage < Full || TimerOff;

    /// <summary>The share of an enemy hit's usual cost that is taken: exactly 1 at 100 %.</summary>
    public float DamageScale => _enemyDamage == Full ? 1f : _enemyDamage / (float)Full;

    /// <summary>The value as one line of text, such as "speed=80 damage=50 timer=off", read back by <see cref="TryParse"/>.</summary>
    public string ToText() => string.Create(CultureInfo.InvariantCulture, $"speed={_gameSpeed} damage={_enemyDamage} timer={(TimerOff ? "off" : "on")}");

    /// <summary>
    /// Reads the text <see cref="ToText"/> writes; a key left out keeps its usual value. Anything
    /// else (an unknown key, a number out of range or not in tens) is refused with a message saying what.
    /// </summary>
    public static bool TryParse(string text, out AssistSettings settings, out string error)
    {
        settings = Off;
        error = "";
        int speed = Full;
        int damage = Full;
        bool timerOff = false;
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? part : part[..eq];
            string value = eq < 0 ? "" : part[(eq + 1)..];
            bool ok = key switch
            {
                "speed" => TryPercent(value, MinGameSpeed, out speed),
                "damage" => TryPercent(value, MinEnemyDamage, out damage),
                "timer" => TryTimer(value, out timerOff),
                _ => false,
            };
            if (!ok)
            {
                error = Describe(key, value);
                return false;
            }
        }

        settings = new AssistSettings { GameSpeedPercent = speed, EnemyDamagePercent = damage, TimerOff = timerOff };
        return true;
    }

    private static string Describe(string key, string value) => key switch
    {
        "speed" => $"the game speed '{value}' must be a whole ten from {MinGameSpeed} to {Full}",
        "damage" => $"the enemy damage '{value}' must be a whole ten from {MinEnemyDamage} to {Full}",
        "timer" => $"the timer '{value}' must be on or off",
        _ => $"'{key}' is no assist (speed, damage and timer are)",
    };

    private static bool TryPercent(string text, int min, out int percent) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out percent)
        && percent >= min && percent <= Full && percent % Step == 0;

    private static bool TryTimer(string text, out bool off)
    {
        off = text == "off";
        return off || text == "on";
    }

    private static int InRange(int percent, int min) => Math.Clamp((percent + Step / 2) / Step * Step, min, Full);

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(ToText());
        return true;
    }
}
