using System.Globalization;
using Torvane.Platform;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike;

/// <summary>
/// The race bike of the two-player race scene. Its set-up runs on creation: the first race bike
/// becomes player 1 (layer 16, tag "P1"), the second player 2 (layer 17, tag "P2"). It makes no sound
/// on contacts.
/// </summary>
public sealed partial class BikeControlN : BikeControlBase
{
    /// <summary>State the race bikes of one game share (statics of the race bike).</summary>
    public sealed class Shared
    {
        /// <summary>Race bikes created since the last one was disabled.</summary>
        public int Counter;

        /// <summary>1 once player 1 (host) has finished.</summary>
        public int StaticHostCounterz;

        /// <summary>1 once player 2 (client) has finished.</summary>
        public int StaticClienttCounterz;

        /// <summary>Distance markers passed.</summary>
        public int CheckDistanceCounter;
    }

    public const int PlayerOneLayer = 16;
    public const int PlayerTwoLayer = 17;

    /// <summary>Input source, replaced at set-up.</summary>
    public ControlModeN controlMode = ControlModeN.simple;

    /// <summary>The race result panels, found at set-up.</summary>
    public SceneObject? Winobj, Loseobj;

    /// <summary>Name and score labels of the result panel, found by the result calls.</summary>
    public Label? P1Name, P2Name, P1Pos, P2Pos;

    /// <summary>Set to 1 when player 1 or 2 reaches the race finish.</summary>
    public int RaceWinCounter_1, RaceWinCounter_2;

    /// <summary>The race bikes' statics of <paramref name="engine"/>.</summary>
    public static Shared Statics(Engine engine) => engine.Statics<Shared>();

    protected override bool TouchControl => controlMode == ControlModeN.touch;

    protected override void SetControlMode(bool touch) => controlMode = touch ? ControlModeN.touch : ControlModeN.simple;

    protected override EngineMix EngineTargets => new(IdleStanding: 1f, LowStanding: 0.5f, IdleRunningBase: 1.8f, HighPulling: 1f, LowCoasting: 1f);

    protected override void OnCreate()
    {
        var shared = Statics(Engine);
        Log.Info("Counterzzzz:" + shared.Counter.ToString(CultureInfo.InvariantCulture));
        shared.StaticHostCounterz = 0;
        shared.StaticClienttCounterz = 0;
        shared.CheckDistanceCounter = 0;
        if (shared.Counter is 0 or 1)
        {
            Object.Layer = shared.Counter == 0 ? PlayerOneLayer : PlayerTwoLayer;
            Object.Tag = shared.Counter == 0 ? "P1" : "P2";
            Object.Name = Store.ReadString(ProgressKeys.PlayerNameDB);
        }
        shared.Counter += 1;
        Winobj = Engine.Find("BikeCanvas/YouWinPanel");
        Loseobj = Engine.Find("BikeCanvas/YouLostPanel");
        CommonSetUp();
        Schedule(SetDelaDisable, 0.2f);
    }

    /// <summary>Does nothing; the set-up schedules it 0.2 seconds after creation.</summary>
    public void SetDelaDisable()
    {
    }

    protected override void OnDisable() => Statics(Engine).Counter = 0;
}
