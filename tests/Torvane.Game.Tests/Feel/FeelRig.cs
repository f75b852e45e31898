using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Platform;

namespace Torvane.Game.Tests.Feel;

/// <summary>A set-up bike that the test drives by hand: one frame for the set-up, then no more stepping.</summary>
internal sealed class FeelRig : IDisposable
{
    public FeelRig(bool race = false)
    {
        Engine = GameTestKit.Engine();
        var at = new Vector3(0f, 50f, 0f);
        Bike = race ? BikeBuilder.Place<BikeControlN>(Engine, 2, at) : BikeBuilder.Place(Engine, 1, at);
        Engine.Frames(1);
        Assert.True(Bike.IsSetUp);
    }

    public Engine Engine { get; }
    public BikeControlBase Bike { get; }

    /// <summary>Runs the frame update <paramref name="frames"/> times at 60 frames a second.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++) Bike.FrameUpdate(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
