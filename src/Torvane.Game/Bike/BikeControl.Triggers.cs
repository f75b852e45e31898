using System.Numerics;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Content.Maps;
using Torvane.Game.Menu;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Physics;
using Torvane.Platform.Tweening;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Bike;

/// <summary>
/// The single-player bike's level triggers: checkpoints (counted, hidden, announced by the banner), the
/// end of the track that starts the skydive, the ramp-jump markers, fall zones (with the race bike's
/// rule for water, <see cref="BikeControlBase.FallZoneEntered"/>) and the finish. The
/// level controller acts on the flags; the ramp bike on the stored markers.
/// </summary>
public sealed partial class BikeControl
{
    /// <summary>Progress keys the ramp-jump markers write (value 1).</summary>
    public const string RampStartKey = "Collider1", JunctionKey = "Collider2", Point3Key = "Collider3";

    private readonly TriggerFilter _triggers = new();
    private readonly Action _setScale;

    public BikeControl()
    {
        _setScale = SetScale;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_triggers.Admit(other, Time.StepCount)) return;
        var t = other.Object;
        if (Log.Writes(Torvane.Platform.Logging.LogLevel.Info)) Log.Info("Trigger entered: " + t.Name);
        string tag = t.Tag;
        if (tag == MapTags.Checkpoint)
        {
            CheckpointCounter += 1;
            t.SetActive(false);
            var banner = CheckpointBanner.Find(Engine);
            if (banner != null)
            {
                var label = CheckpointBanner.LabelOf(banner);
                if (label != null) LanguageLabel.Attach(label, "Checkpoint");
                Engine.Tweens.Play(banner.Transform, Vector3.One, CheckpointBanner.ScaleSeconds, ease: Ease.OutBack);
            }
            AdManager.Instance(Engine)?.ShowAd(AdType.Interstitial);
            Schedule(_setScale, CheckpointBanner.ShowSeconds);
        }
        if (tag == MapTags.FinishCol)
        {
            ParachuteBool = true;
            t.Destroy();
            AdManager.Instance(Engine)?.UpdateBannerPosition(BannerPosition.Top);
        }
        if (tag == MapTags.RampStart) Store.WriteInt(RampStartKey, 1);
        if (tag == MapTags.CanStart) Statics(Engine).CanStart = true;
        if (tag == MapTags.Junction) Store.WriteInt(JunctionKey, 1);
        if (tag == MapTags.Point3) Store.WriteInt(Point3Key, 1);
        if (tag == MapTags.BikeFall) FallZoneEntered(other);
        if (tag == MapTags.Complete)
        {
            activeControl = false;
            CityLevelComplete = true;
        }
        FloorCrash(other);
    }

    /// <summary>A fall also asks for an interstitial ad.</summary>
    protected override void Fallen()
    {
        base.Fallen();
        AdManager.Instance(Engine)?.ShowAd(AdType.Interstitial);
    }

    /// <summary>Shrinks the checkpoint banner away; called two seconds after a checkpoint.</summary>
    public void SetScale()
    {
        var banner = CheckpointBanner.Find(Engine);
        if (banner != null) Engine.Tweens.Play(banner.Transform, Vector3.Zero, CheckpointBanner.ScaleSeconds, ease: Ease.InOutQuad);
    }
}

/// <summary>
/// Lets each trigger volume through once per entry of the bike: a bike whose wheels collide (after a
/// crash) touches a trigger with several colliders in one step, and a trigger hidden or removed by an
/// earlier entry of that step no longer counts.
/// </summary>
internal sealed class TriggerFilter
{
    private readonly List<Collider> _seen = new(8);
    private long _step = -1;

    public bool Admit(Collider trigger, long step)
    {
        if (!trigger.Object.ActiveInHierarchy || trigger.Object.IsDestroyed) return false;
        if (step != _step)
        {
            _step = step;
            _seen.Clear();
        }
        if (_seen.Contains(trigger)) return false;
        _seen.Add(trigger);
        return true;
    }
}
