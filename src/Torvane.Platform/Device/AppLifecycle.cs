namespace Torvane.Platform.Device;

/// <summary>
/// The app's life: quitting (with a permission the game may withhold and a callback when it goes),
/// and pause/resume when the app loses or regains focus.
/// </summary>
public sealed class AppLifecycle
{
    private readonly Engine _engine;

    internal AppLifecycle(Engine engine) => _engine = engine;

    /// <summary>True once a quit has been accepted; the host ends the loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Process exit code the host returns (0 unless something failed).</summary>
    public int ExitCode { get; set; }

    /// <summary>Asked before a quit by the user (window close); returning false keeps the app running. Default null (always allowed).</summary>
    public Func<bool>? QuitPermission { get; set; }

    /// <summary>Raised once when the app is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>True while the app is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Quits the app at the end of the frame.</summary>
    public void Quit(int? exitCode = null)
    {
        if (exitCode != null) ExitCode = exitCode.Value;
        if (QuitRequested) return;
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { _engine.Log.Error($"A quit handler failed: {e.Message}"); }
    }

    /// <summary>The user asked to close the window: quits unless <see cref="QuitPermission"/> says no.</summary>
    public void RequestQuit()
    {
        if (QuitPermission != null && !QuitPermission()) return;
        Quit();
    }

    /// <summary>
    /// Asks for a quit from any thread (a termination signal): the engine quits at the start of its
    /// next frame, on its own thread, like a window close but without asking <see cref="QuitPermission"/>.
    /// <paramref name="why"/> is logged then.
    /// </summary>
    public void PostQuit(string why) => Interlocked.CompareExchange(ref _postedQuit, why, null);

    private string? _postedQuit;

    /// <summary>Acts on a quit posted from another thread; called by the engine at the start of a frame.</summary>
    internal void TakePostedQuit()
    {
        var why = Interlocked.Exchange(ref _postedQuit, null);
        if (why == null || QuitRequested) return;
        _engine.Log.Info(why);
        Quit();
    }

    /// <summary>Reports focus loss (true) or regain (false) to every running component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _engine.DispatchAppPause(paused);
    }
}
