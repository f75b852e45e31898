using Torvane.Platform.Physics;

namespace Torvane.Game.Bike;

/// <summary>The single-player bike's contacts: the contact sound, and the floor that crashes the bike.</summary>
public sealed partial class BikeControl
{
    /// <summary>Tag of a floor that throws the rider off the bike.</summary>
    public const string FloorCrashTag = "floorcrash";

    /// <summary>Every collision contact plays the contact sound; a contact with a crash floor runs the floor-crash check.</summary>
    protected override void OnContactEnter(Contact contact)
    {
        bikeSounds.lowCrash?.Play();
        FloorCrash(contact.Other);
    }

    /// <summary>
    /// The floor-crash check: outside multiplayer, from the level at which the selected bike's rider can
    /// be thrown off (<see cref="BikeAnimation.CrashLevel"/>), touching a collider tagged "floorcrash"
    /// crashes the bike. The bike's contacts and its triggers both run it, so a crash floor may be solid or a
    /// trigger volume.
    /// </summary>
    public void FloorCrash(Collider? touched)
    {
        if (touched == null || touched.Object.IsDestroyed || touched.Object.Tag != FloorCrashTag) return;
        if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) != 0) return;
        if (Store.ReadInt(ProgressKeys.LevelLoad) < BikeAnimation.CrashLevel(Store.ReadInt(ProgressKeys.BikeSelDB))) return;
        crash = true;
    }
}
