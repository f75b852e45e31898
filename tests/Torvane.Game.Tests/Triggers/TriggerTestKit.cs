using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Platform;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Triggers;

/// <summary>Bikes and trigger volumes for the trigger tests: the bike's body really enters the volume.</summary>
internal static class TriggerTestKit
{
    /// <summary>A single-player bike hanging still in the air (no gravity), so only the tests' triggers touch it.</summary>
    public static BikeControl Bike(Engine engine, Vector3 at)
    {
        var bike = BikeBuilder.Place(engine, 1, at);
        bike.Object.GetComponent<RigidBody>()!.UseGravity = false;
        engine.Frames(1);
        return bike;
    }

    /// <summary>
    /// A race bike of the least parts its set-up needs, with a box body; the first one made in an engine
    /// becomes player 1, the second player 2.
    /// </summary>
    public static BikeControlN RaceBike(Engine engine, Vector3 at)
    {
        var root = engine.CreateObject("RaceBike", active: false);
        root.Transform.Position = at;
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.7f, 2f);
        SceneObject Part(string name) => engine.CreateObject(name, root);
        var bike = root.AddComponent<BikeControlN>();
        bike.myRigidbody = body;
        bike.bikeSetting.bikeSteer = Part("Steer").Transform;
        bike.bikeWheels.wheels.wheelFront = Part("WheelFront").Transform;
        bike.bikeWheels.wheels.wheelBack = Part("WheelBack").Transform;
        bike.bikeWheels.wheels.AxleFront = Part("AxleFront").Transform;
        bike.bikeWheels.wheels.AxleBack = Part("AxleBack").Transform;
        bike.shiftParticle1Obj = Part("Flame1");
        bike.shiftParticle2Obj = Part("Flame2");
        root.SetActive(true);
        return bike;
    }

    /// <summary>Puts a trigger volume of <paramref name="tag"/> over <paramref name="bike"/> and runs the frames its entry takes.</summary>
    public static SceneObject Enter(Engine engine, BikeControlBase bike, string tag, int layer = 0)
    {
        var trigger = engine.CreateObject("Zone-" + tag);
        trigger.Tag = tag;
        trigger.Layer = layer;
        trigger.Transform.Position = bike.Transform.Position;
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        engine.Frames(3);
        return trigger;
    }
}
