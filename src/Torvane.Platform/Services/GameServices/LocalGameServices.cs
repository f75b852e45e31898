namespace Torvane.Platform.Services.GameServices;

/// <summary>
/// The platform's game services as far as the sign-in goes: the local stand-in signs the local player
/// in. The answer is delivered on the main thread, during the call.
/// </summary>
public sealed class LocalGameServices
{
    /// <summary>The game services of <paramref name="engine"/>, made on first use.</summary>
    /// <param name="engine">The running game.</param>
    /// <returns>The one instance of that engine.</returns>
    public static LocalGameServices Of(Engine engine) => engine.Statics<LocalGameServices>();

    /// <summary>Whether a sign-in attempt fails (tests and a launch without the service). Default false.</summary>
    public bool SignInFails { get; set; }

    /// <summary>True once a sign-in has succeeded.</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>Signs the local player in and reports whether it worked.</summary>
    /// <param name="done">Called once with true on success, false on failure.</param>
    /// <exception cref="ArgumentNullException"><paramref name="done"/> is null.</exception>
    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        IsSignedIn = !SignInFails;
        done(IsSignedIn);
    }
}
