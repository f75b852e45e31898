using System.Collections;
using Torvane.Platform.Input;
using Torvane.Platform.Scheduling;
using Torvane.Platform.Ui;

namespace Torvane.Game.Data;

/// <summary>Press Space to load a scene: the label turns into a pulsing "Loading...".</summary>
public sealed class LoadSceneScript : GameBehaviour
{
    /// <summary>True once loading has started; it never turns back.</summary>
    public bool loadScene;

    /// <summary>Build index of the scene to load.</summary>
    public int scene;

    public Label? loadingText;

    protected override void OnFrame()
    {
        if (Engine.Input.KeyUp(Key.Space) && !loadScene)
        {
            loadScene = true;
            if (loadingText != null) loadingText.Text = "Loading...";
            StartSequence(LoadNewScene());
        }
        if (loadScene && loadingText != null)
        {
            loadingText.Color = loadingText.Color.WithAlpha(PulseAlpha(Time.SinceStart));
        }
    }

    /// <summary>Triangle wave of period 2 s: 1 − |r − 1| with r the time modulo 2.</summary>
    public static float PulseAlpha(double timeSinceStart)
    {
        double r = timeSinceStart - 2.0 * Math.Floor(timeSinceStart / 2.0);
        r = Math.Clamp(r, 0.0, 2.0);
        return (float)(1.0 - Math.Abs(r - 1.0));
    }

    private IEnumerator LoadNewScene()
    {
        yield return Wait.Seconds(3f);
        var load = Engine.Scenes.LoadInBackground(scene);
        while (!load.IsDone) yield return null;
    }
}
