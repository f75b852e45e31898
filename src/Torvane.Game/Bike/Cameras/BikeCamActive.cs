namespace Torvane.Game.Bike.Cameras;

/// <summary>Schedules <see cref="DelayActive"/> two seconds after it is first activated; neither does anything else.</summary>
public sealed class BikeCamActive : GameBehaviour
{
    protected override void OnStart() => Schedule(DelayActive, 2f);

    public void DelayActive()
    {
    }
}
