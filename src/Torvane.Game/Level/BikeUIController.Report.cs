using System.Globalization;

namespace Torvane.Game.Level;

public sealed partial class BikeUIController
{
    private string? _result;
    private int _falls;
    private int _crashes;
    private bool _wasCrashed;
    private float _rideSeconds;
    private int _reportLevel, _reportMode, _reportBike;

    /// <summary>"complete", "failed", or "quit" while the level has not ended.</summary>
    public string Result => _result ?? "quit";

    /// <summary>Falls off the course (respawns asked for by the fall zone).</summary>
    public int Falls => _falls;

    /// <summary>Times the rider was thrown off the bike.</summary>
    public int Crashes => _crashes;

    /// <summary>Seconds of play from the controls going live to the end of the level.</summary>
    public float RideSeconds => _rideSeconds;

    /// <summary>The line printed when the run ends; it closes with where the bike stands, to the last bit of
    /// each coordinate (<c>bike_at=x,y,z</c>), so two runs can be compared exactly.</summary>
    public string ReportLine
    {
        get
        {
            string line = string.Format(CultureInfo.InvariantCulture,
                "level: {0} mode={1} bike={2} result={3} time_s={4:0.0} falls={5} crashes={6}",
                _reportLevel, _reportMode == 1 ? "time" : "free", _reportBike, Result, _rideSeconds, _falls, _crashes);
            if (bikeScript == null) return line;
            var p = bikeScript.Transform.Position;
            return string.Format(CultureInfo.InvariantCulture, "{0} bike_at={1:R},{2:R},{3:R}", line, p.X, p.Y, p.Z);
        }
    }

    /// <summary>Registers this run's line with the exit report (one line per game: the latest level run).</summary>
    private void RegisterReport()
    {
        if (IsReplay) return; // the replay reports itself
        _reportLevel = Store.ReadInt(ProgressKeys.LevelLoad);
        _reportMode = Store.ReadInt(ProgressKeys.ModeDB);
        _reportBike = Store.ReadInt(ProgressKeys.BikeSelDB);
        var holder = Engine.Statics<ReportHolder>();
        holder.Current = this;
        if (holder.Added) return;
        holder.Added = true;
        GameReports.Add(Engine, () => holder.Current?.ReportLine);
    }

    /// <summary>Keeps the figures of the run (frame update, while live).</summary>
    private void WatchRun()
    {
        if (_result == null) _rideSeconds += Time.Delta;
        WatchRecords();
        bool crashed = bikeScript != null && bikeScript.crash;
        if (crashed && !_wasCrashed) _crashes++;
        _wasCrashed = crashed;
    }

    private sealed class ReportHolder
    {
        public bool Added;
        public BikeUIController? Current;
    }
}
