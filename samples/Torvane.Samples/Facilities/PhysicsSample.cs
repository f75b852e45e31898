using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Samples.Facilities;

/// <summary>
/// A ball dropped on a ramp rolls down onto the ground; a crate is knocked over by an impulse.
/// Contacts are reported to the objects' components; a ray cast finds the ground under the ball.
/// </summary>
public static class PhysicsSample
{
    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected override void OnContactEnter(Contact contact)
        {
            if (Contacts++ == 0) Log.Info($"{Object.Name} first touched {contact.Other.Object.Name} at {contact.Point.Y:0.00} m.");
        }
    }

    /// <summary>A drawn object with a box or sphere collider; with <paramref name="mass"/> it is a dynamic body.</summary>
    private static SceneObject Solid(Engine engine, string name, Mesh mesh, Color color, Vector3 position, float mass = 0f)
    {
        var obj = Stage.Shape(engine, name, mesh, color, position);
        if (mesh.Shape == MeshShape.Sphere) obj.AddComponent<SphereCollider>().Radius = mesh.Size.X / 2f;
        else obj.AddComponent<BoxCollider>().Size = mesh.Size;
        if (mass > 0f) obj.AddComponent<RigidBody>().Mass = mass;
        return obj;
    }

    /// <summary>Runs the sample; 0 when the ball came down, touched something and rests above the ground.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: static ground and ramp (no body), a dynamic ball and crate. Units are metres and kilograms.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(-10f, 6f, -10f), new Vector3(0f, 1f, 2f));
        Solid(engine, "Ground", Mesh.Box(new Vector3(30f, 1f, 30f)), Color.FromHex("#8d99ae"), new Vector3(0f, -0.5f, 0f));
        var ramp = Solid(engine, "Ramp", Mesh.Box(new Vector3(3f, 0.3f, 6f)), Color.FromHex("#edf2f4"), new Vector3(0f, 1.5f, 0f));
        ramp.Transform.EulerAngles = new Vector3(25f, 0f, 0f);      // positive X pitches forward down: the ramp falls toward +Z
        var ball = Solid(engine, "Ball", Mesh.Sphere(0.5f), Color.FromHex("#ef233c"), new Vector3(0f, 5f, -2f), mass: 2f);
        var counter = ball.AddComponent<ContactCounter>();
        var crate = Solid(engine, "Crate", Mesh.Box(new Vector3(1f, 1f, 1f)), Color.FromHex("#d4a373"), new Vector3(4f, 0.5f, 4f), mass: 10f);

        // Loop: update, then draw. After a second the crate takes a sideways shove of 60 newton-seconds.
        using var loop = new SampleLoop(engine, args, "physics", headlessFrames: 300);
        while (loop.Running)
        {
            loop.Update();
            if (loop.Frame == 60) crate.GetComponent<RigidBody>()!.AddForceAtPosition(new Vector3(-60f, 0f, 0f),
                crate.Transform.Position + Vector3.UnitY * 0.4f, ForceMode.Impulse);
            loop.Draw();
        }

        // Shut down: where did everything end up?
        var world = PhysicsWorld.Of(engine);
        bool grounded = world.Raycast(ball.Transform.Position - new Vector3(0f, 0.51f, 0f), -Vector3.UnitY, out var hit, 10f);
        engine.Log.Info($"Ball at {ball.Transform.Position.Y:0.00} m after {counter.Contacts} contact(s); a ray down from under it hit {hit.Collider?.Object.Name} after {hit.Distance:0.00} m.");
        bool ok = counter.Contacts > 0 && grounded && hit.Collider?.Object.Name == "Ground" && ball.Transform.Position.Y is > 0.3f and < 1.5f;
        return !loop.Finished || ok ? 0 : 1;
    }
}
