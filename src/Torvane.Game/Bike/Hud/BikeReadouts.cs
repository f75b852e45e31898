using System.Globalization;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike.Hud;

/// <summary>
/// What a HUD shows of a bike, in one place for every HUD that shows it (the level's and the chase
/// camera's): the speed text, the gear label and its colour, the needle angles and the speed dial's fill.
/// Speeds are in the bike's speed units (<see cref="BikeControlBase.SpeedUnitsPerMetrePerSecond"/>).
/// </summary>
public static class BikeReadouts
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>Writes the speed as shown into <paramref name="label"/>, when there is one: the whole speed units, "0" for a bike standing or reversing slowly; nothing is allocated.</summary>
    public static void ShowSpeed(Label? label, float speed)
    {
        label?.SetText(CultureInfo.InvariantCulture, $"{(int)speed}");
    }

    /// <summary>
    /// The gear label and its colour: the gear number in green while driving forward, a red "R" in reverse
    /// and a white "N" in neutral. An automatic box reads its state from the speed (above 1: moving).
    /// </summary>
    public static (string Text, Color Color) GearLabel(bool automatic, int gear, float speed, bool neutral)
    {
        // Whole numbers below 300 come from the runtime's own cache: no string is made for a gear.
        string number = gear.ToString(CultureInfo.InvariantCulture);
        if (automatic)
        {
            if (gear >= 1 && speed > 1f) return (number, Green);
            return speed > 1f ? ("R", Red) : ("N", White);
        }
        if (neutral) return ("N", White);
        return gear == 0 ? ("R", Red) : (number, Green);
    }

    /// <summary>Writes the gear label of <paramref name="bike"/> in gear <paramref name="gear"/> into <paramref name="label"/>, when there is one.</summary>
    public static void ShowGear(Label? label, BikeControlBase bike, int gear, float speed)
    {
        if (label == null) return;
        var (text, color) = GearLabel(bike.bikeSetting.automaticGear, gear, speed, bike.NeutralGear);
        label.SetText(text);
        label.Color = color;
    }

    /// <summary>The level HUD's speed needle: its turn about the screen axis, degrees: 135 − 2.5 × speed up to speed 110, then 230.</summary>
    public static float SpeedNeedleAngle(float speed) => speed <= 110f ? 135f - 2.5f * speed : 230f;

    /// <summary>The level HUD's speed dial: the fill of its arc, (2.5 × speed + 45) / 360.</summary>
    public static float SpeedDialFill(float speed) => (speed * 2.5f - 135f + 180f) / 360f;

    /// <summary>The chase camera's tachometer needle, degrees: rpm / 20 − 175, within −180..90 (the needle turns by minus this).</summary>
    public static float RpmNeedleAngle(float rpm) => Math.Clamp(rpm / 20f - 175f, -180f, 90f);
}
