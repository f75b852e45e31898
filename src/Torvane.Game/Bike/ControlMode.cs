namespace Torvane.Game.Bike;

/// <summary>Where <see cref="BikeControl"/> takes its input from.</summary>
public enum ControlMode
{
    /// <summary>The bike reads the keyboard or gamepad axes itself.</summary>
    simple = 1,

    /// <summary>The bike takes the values the HUD buttons write into it.</summary>
    touch = 2,
}

/// <summary>Where <see cref="BikeControlN"/> takes its input from.</summary>
public enum ControlModeN
{
    simple = 1,
    touch = 2,
}
