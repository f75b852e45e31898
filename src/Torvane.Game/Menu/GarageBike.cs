using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>
/// One bike of the garage as the menu shows it: its name, its three rating bars (fills 0..1) and how to
/// place a copy of it (the template the levels ride). The scene builder fills these from the bikes.
/// </summary>
/// <param name="Name">The bike's name under its rating bars.</param>
/// <param name="Power">Fill of the power bar.</param>
/// <param name="Handling">Fill of the handling bar.</param>
/// <param name="Braking">Fill of the braking bar.</param>
/// <param name="Place">Builds a copy of the bike at a world position and rotation.</param>
public sealed record GarageBike(string Name, float Power, float Handling, float Braking, Func<Engine, Vector3, Quaternion, SceneObject> Place);
