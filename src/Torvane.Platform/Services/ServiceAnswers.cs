using Torvane.Platform.Scene;

namespace Torvane.Platform.Services;

/// <summary>
/// The answers a local service gives on a later frame, on the main thread, as a real service's
/// callbacks arrive. Put it on the service's own object (one kept across scene loads). Each call
/// added with <see cref="Next"/> runs once, in the order added, when this component next updates;
/// calls added while they run wait for the frame after. A call that throws is logged as an error
/// ("<see cref="Subject"/> failed: type: message") and the calls after it still run.
/// </summary>
public sealed class ServiceAnswers : Behaviour
{
    private readonly List<Action> _due = new();
    private readonly List<Action> _running = new();

    /// <summary>What a failing call is called in the log, for example "A store answer". Default "A service answer".</summary>
    public string Subject { get; set; } = "A service answer";

    /// <summary>The calls waiting for the next update.</summary>
    public int Count => _due.Count;

    /// <summary>Runs <paramref name="call"/> at this component's next update.</summary>
    /// <param name="call">The answer to give.</param>
    /// <exception cref="ArgumentNullException"><paramref name="call"/> is null.</exception>
    public void Next(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _due.Add(call);
    }

    /// <summary>The answers carried by <paramref name="holder"/>, added on first use with <paramref name="subject"/>.</summary>
    /// <param name="holder">The service's own object.</param>
    /// <param name="subject">What a failing call is called in the log.</param>
    /// <exception cref="ArgumentNullException"><paramref name="holder"/> or <paramref name="subject"/> is null.</exception>
    public static ServiceAnswers On(SceneObject holder, string subject)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(subject);
        var answers = holder.GetComponent<ServiceAnswers>() ?? holder.AddComponent<ServiceAnswers>();
        answers.Subject = subject;
        return answers;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (_due.Count == 0) return;
        _running.AddRange(_due);
        _due.Clear();
        try
        {
            foreach (var call in _running)
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    Engine.Log.Error($"{Subject} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
