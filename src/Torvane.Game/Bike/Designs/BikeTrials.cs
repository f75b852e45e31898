using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Bike.Designs;

/// <summary>What one garage bike does on flat ground, ridden on the keyboard.</summary>
/// <param name="Bike">The bike's number, 1..11.</param>
/// <param name="To100Seconds">Seconds from rest to speed 100 at full throttle, or −1 when it never gets there.</param>
/// <param name="To220Seconds">Seconds from rest to <see cref="BikeTuning.TopLimit"/> (220), or −1 when it never gets there in <see cref="BikeTrials.TopSeconds"/>.</param>
/// <param name="SpeedAt3">Speed after 3 s of full throttle from rest.</param>
/// <param name="SpeedAt10">Speed after 10 s of full throttle from rest.</param>
/// <param name="TopSpeed">The highest speed in <see cref="BikeTrials.TopSeconds"/> of full throttle.</param>
/// <param name="Brake100Metres">Metres from speed 100 to a stop with the back control held.</param>
/// <param name="BoostGain">Speed gained by 3 s of boost from speed 60, over the same 3 s without it.</param>
/// <param name="Turn60Metres">Radius of the steady full-steer circle held at speed 60, metres.</param>
/// <param name="Turn60Upright">The bike stayed on its wheels through that circle.</param>
/// <param name="TapDegrees">Heading change of a 0.1 s full-steer tap at speed 60, degrees.</param>
/// <param name="ClimbSpeed">Speed after <see cref="BikeTrials.ClimbSeconds"/> of full throttle from rest up a <see cref="BikeTrials.ClimbGrade"/>° grade.</param>
public sealed record BikeFigures(
    int Bike, double To100Seconds, double To220Seconds, double SpeedAt3, double SpeedAt10, double TopSpeed,
    double Brake100Metres, double BoostGain, double Turn60Metres, bool Turn60Upright, double TapDegrees,
    double ClimbSpeed);

/// <summary>
/// Rides a garage bike headless on a flat street ground with the keyboard's keys, as a player would,
/// and measures its figures: acceleration, top speed, braking, boost, the tightest circle and how far a
/// short steering tap turns it. `torvane bench bikes` prints them and the tests hold the bikes to them.
/// </summary>
public static class BikeTrials
{
    /// <summary>Seconds of full throttle the top speed is taken over.</summary>
    public const double TopSeconds = 30.0;

    /// <summary>The climb trial's grade, degrees, and how long it pulls up it, seconds.</summary>
    public const float ClimbGrade = 12f, ClimbSeconds = 10f;

    private const float Step = Platform.Time.GameTime.PhysicsStep;

    /// <summary>Every figure of bike <paramref name="bike"/> (1..11).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bike"/> is not 1..11.</exception>
    public static BikeFigures Measure(int bike)
    {
        BikeCatalog.Design(bike);
        var (to100, to220, v3, v10, top) = Acceleration(bike);
        var (radius, upright) = Circle(bike);
        return new BikeFigures(bike, to100, to220, v3, v10, top, Braking(bike), BoostGain(bike), radius, upright, Tap(bike), Climb(bike));
    }

    private static (double To100, double To220, double V3, double V10, double Top) Acceleration(int bike)
    {
        using var ride = new Ride(bike);
        ride.Input.Press(Key.Up);
        double to100 = -1, to220 = -1, v3 = 0, v10 = 0, top = 0;
        int steps = (int)Math.Round(TopSeconds / Step);
        for (int i = 1; i <= steps; i++)
        {
            ride.Frame();
            double t = i * Step;
            float v = ride.Bike.speed;
            if (to100 < 0 && v >= 100f) to100 = Math.Round(t, 2);
            if (to220 < 0 && v >= BikeTuning.TopLimit) to220 = Math.Round(t, 2);
            if (i == (int)Math.Round(3 / Step)) v3 = v;
            if (i == (int)Math.Round(10 / Step)) v10 = v;
            top = Math.Max(top, v);
        }
        return (to100, to220, Math.Round(v3, 1), Math.Round(v10, 1), Math.Round(top, 1));
    }

    private static double Braking(int bike)
    {
        using var ride = new Ride(bike);
        ride.Roll(100f);
        // Off the throttle first: with both keys held the axis reads 0 and the bike would only coast.
        ride.Input.Release(Key.Up);
        ride.Input.Press(Key.Down);
        var start = ride.Bike.Transform.Position;
        double metres = 0;
        var last = start;
        for (int i = 0; i < 30 / Step && ride.Bike.speed > 1f; i++)
        {
            ride.Frame();
            var p = ride.Bike.Transform.Position;
            metres += Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(last.X, 0f, last.Z));
            last = p;
        }
        return Math.Round(metres, 1);
    }

    private static double BoostGain(int bike)
    {
        double plain = SpeedAfterBoost(bike, boost: false);
        double boosted = SpeedAfterBoost(bike, boost: true);
        return Math.Round(boosted - plain, 1);
    }

    private static double SpeedAfterBoost(int bike, bool boost)
    {
        using var ride = new Ride(bike);
        ride.Input.Press(Key.Up);
        for (int i = 0; i < 30 / Step && ride.Bike.speed < 60f; i++) ride.Frame();
        if (boost) ride.Input.Press(Key.LeftShift);
        ride.Seconds(3);
        return ride.Bike.speed;
    }

    private static (double Radius, bool Upright) Circle(int bike)
    {
        using var ride = new Ride(bike);
        ride.Roll(60f);
        ride.Input.Press(Key.Right);
        bool upright = true;
        // Hold speed 60 on the throttle; let the circle settle, then read it from speed and yaw rate.
        double sum = 0;
        int n = 0;
        int steps = (int)Math.Round(8 / Step);
        for (int i = 0; i < steps; i++)
        {
            ride.HoldSpeed(60f);
            ride.Frame();
            if (ride.Bike.crash || ride.Bike.Transform.Up.Y < 0.5f) upright = false;
            if (i * Step < 4) continue;
            var body = ride.Bike.myRigidbody!;
            float v = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            float yaw = MathF.Abs(body.AngularVelocity.Y);
            if (yaw > 1e-3f)
            {
                sum += v / yaw;
                n++;
            }
        }
        return (n == 0 ? double.PositiveInfinity : Math.Round(sum / n, 1), upright);
    }

    private static double Climb(int bike)
    {
        // An endless grade without building one: the ground stays flat and gravity leans back, pulling
        // down the slope (toward −Z, against the way the bike faces) as a 12° hill would.
        using var ride = new Ride(bike);
        float grade = ClimbGrade * MathF.PI / 180f;
        PhysicsWorld.Of(ride.Engine).Gravity = new Vector3(0f, -9.81f * MathF.Cos(grade), -9.81f * MathF.Sin(grade));
        ride.Input.Press(Key.Up);
        ride.Seconds(ClimbSeconds);
        return Math.Round(ride.Bike.speed, 1);
    }

    private static double Tap(int bike)
    {
        using var ride = new Ride(bike);
        ride.Roll(60f);
        ride.Input.Press(Key.Up);
        float before = ride.Heading;
        ride.Input.Press(Key.Right);
        ride.Seconds(0.1);
        ride.Input.Release(Key.Right);
        ride.Seconds(2);
        return Math.Round(Math.Abs(Rotations.Wrap360(ride.Heading - before + 180f) - 180f), 2);
    }

    /// <summary>A headless engine with a flat street ground and the bike on it, keys read from code.</summary>
    private sealed class Ride : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "torvane-trials-" + Guid.NewGuid().ToString("N"));

        public Ride(int bike)
        {
            Input = new ManualInputSource();
            Engine = new Engine(new EngineOptions
            {
                DataDirectory = _dataDir,
                Log = new Log { ToConsole = false },
                PersistPreferences = false,
                Platform = PlatformKind.Desktop,
                InputSource = Input,
            });
            var ground = Engine.CreateObject("Ground");
            ground.Tag = "street";
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40000f, 1f, 40000f);
            Bike = BikeBuilder.Place(Engine, bike, new Vector3(0f, BikeBuilder.RideHeight + 0.02f, -15000f));
            Bike.activeControl = true;
            Frame();
        }

        public Engine Engine { get; }
        public ManualInputSource Input { get; }
        public BikeControl Bike { get; }

        /// <summary>The bike's heading about Y, degrees.</summary>
        public float Heading
        {
            get
            {
                var f = Bike.Transform.Forward;
                return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            }
        }

        public void Frame() => Engine.Frame(Step);

        public void Seconds(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / Step); i++) Frame();
        }

        /// <summary>Sets the bike rolling straight ahead at <paramref name="speed"/> in a gear that suits it, and lets it settle.</summary>
        public void Roll(float speed)
        {
            var body = Bike.myRigidbody!;
            float metresPerSecond = speed / BikeControlBase.SpeedUnitsPerMetrePerSecond;
            body.Velocity = Bike.Transform.Forward * metresPerSecond;
            foreach (var w in Bike.wheels!) w.collider.AngularVelocity = metresPerSecond / w.collider.Radius;
            var gears = Bike.bikeSetting.gears;
            float wheelRpm = metresPerSecond / (2f * MathF.PI * BikeBuilder.WheelRadius) * 60f;
            int gear = 1;
            while (gear < gears.Length - 1 && wheelRpm * gears[gear] > Bike.bikeSetting.shiftUpRPM) gear++;
            Bike.currentGear = gear;
            Bike.motorRPM = wheelRpm * gears[gear];
            for (int i = 0; i < 25; i++)
            {
                HoldSpeed(speed);
                Frame();
            }
        }

        /// <summary>Throttle on below <paramref name="speed"/>, off above it.</summary>
        public void HoldSpeed(float speed)
        {
            if (Bike.speed < speed) Input.Press(Key.Up);
            else Input.Release(Key.Up);
        }

        public void Dispose()
        {
            Engine.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
