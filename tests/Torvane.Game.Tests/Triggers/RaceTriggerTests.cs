/*
 * Checks how race bikes answer trigger volumes, where the layer of a volume can matter as well as
 * its tag. Two bikes are made per engine because the first becomes player 1 and the second player
 * 2, with their own tags and layers. The last test builds the result panels and score labels by
 * hand, sends both bikes through the finish, and follows the panel, the time scale and the stored
 * ad key.
 */
using System.Numerics;
using Torvane.Game.Tests.Services;
using Torvane.Game.Bike;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;
using static Torvane.Game.Tests.Triggers.TriggerTestKit;

namespace Torvane.Game.Tests.Triggers;

/// <summary>Stands in for a race player's score display.</summary>
public sealed class ScoreFixture : Behaviour, BikeControlN.IPlayerScore
{
    public Label? NameText { get; set; }
    public Label? ScoreText { get; set; }
}

public class RaceTriggerTests
{
    private static (BikeControlN One, BikeControlN Two) TwoBikes(Engine engine)
    {
        // Creation order decides who is player 1. The bikes stand 40 apart, so a zone 4 wide
        // around one can't touch the other.
        var one = RaceBike(engine, new Vector3(-20, 10, 0));
        var two = RaceBike(engine, new Vector3(20, 10, 0));
        engine.Frames(1);
        return (one, two);
    }

    /// <summary>
    /// Layers 16 and 17 are the ones the two players' bikes get, as the finish test below asserts.
    /// A marker on another layer is neither counted nor removed.
    /// </summary>
    [Theory]
    [InlineData("checkdis", 16, true)]
    [InlineData("checkdis", 17, true)]
    [InlineData("checkdis", 0, false)]
    [InlineData("checkpoint", 16, true)]
    [InlineData("checkpoint", 17, true)]
    [InlineData("checkpoint", 3, false)]
    public void Counting_markers_count_only_on_the_players_layers(string tag, int layer, bool counts)
    {
        using var engine = GameTestKit.Engine();
        var (one, _) = TwoBikes(engine);
        var marker = Enter(engine, one, tag, layer);
        // Distance markers are counted in the statics kept for the engine, while checkpoints are
        // counted on the bike that met them.
        int counted = tag == "checkdis" ? BikeControlN.Statics(engine).CheckDistanceCounter : one.CheckpointCounter;
        Assert.Equal(counts ? 1 : 0, counted);
        Assert.Equal(counts, marker.IsDestroyed);
    }

    [Theory]
    [InlineData("FinishCol", 0)]
    [InlineData("FinishCol", 17)]
    [InlineData("rampstart", 0)]
    [InlineData("Junction", 0)]
    [InlineData("BikeFall", 0)]
    public void The_other_tags_set_their_flags_on_any_layer(string tag, int layer)
    {
        using var engine = GameTestKit.Engine();
        var (one, _) = TwoBikes(engine);
        var zone = Enter(engine, one, tag, layer);
        Assert.Equal(tag == "FinishCol", one.ParachuteBool);
        Assert.Equal(tag == "FinishCol", zone.IsDestroyed);
        // A race bike keeps the ramp and junction marks as flags on itself; the single-player bike
        // writes them to the progress store.
        Assert.Equal(tag == "rampstart", one.rampStart);
        Assert.Equal(tag == "rampstart", engine.Lines(LogLevel.Info).Contains("Start Trigger"));
        Assert.Equal(tag == "Junction", one.junctionBool);
        Assert.Equal(tag == "BikeFall", one.BikeFallBool);
        // The race asks for no advertisement on a fall.
        Assert.DoesNotContain(engine.Lines(LogLevel.Info), l => l.StartsWith("Calling show ad"));
    }

    private static Label LabelAt(Engine engine, SceneObject parent, string name)
    {
        var o = engine.CreateObject(name, parent);
        return o.AddComponent<Label>();
    }

    private static Dictionary<string, Label> ResultPanel(Engine engine, string panel)
    {
        // The helper is called once per panel, so it reuses a canvas that exists; both panels then
        // hang under the one BikeCanvas that the path lookup searches.
        var canvas = engine.Find("BikeCanvas") ?? engine.CreateObject("BikeCanvas");
        var info = engine.CreateObject("InfoBack", engine.CreateObject("BackGround", engine.CreateObject(panel, canvas)));
        return new[] { "P1NameText", "P2NameText", "P1PosText", "P2PosText" }.ToDictionary(n => n, n => LabelAt(engine, info, n));
    }

    private static void Score(Engine engine, BikeControlN bike, string name, string score)
    {
        // The score display sits on a child of the bike with its texts already filled in, ready to
        // be shown on the panel at the finish.
        var holder = engine.CreateObject("Score", bike.Object);
        var fixture = holder.AddComponent<ScoreFixture>();
        fixture.NameText = LabelAt(engine, holder, "Name");
        fixture.NameText.Text = name;
        fixture.ScoreText = LabelAt(engine, holder, "Points");
        fixture.ScoreText.Text = score;
    }

    /// <summary>
    /// The scene index decides the ad key: 24 and 26 leave 1 in LvlFailedAdCallDB, and 23 leaves 0.
    /// The flag swaps which player finishes first.
    /// </summary>
    [Theory]
    [InlineData(true, 24, 1)]
    [InlineData(false, 26, 1)]
    [InlineData(true, 23, 0)]
    public void The_second_finisher_shows_the_lost_panel_with_both_scores_and_stops_the_race(bool hostFirst, int sceneIndex, int adKey)
    {
        using var engine = GameTestKit.Engine();
        // An empty scene is enough, as only its index is of use here.
        engine.Scenes.Catalog.Add(sceneIndex, "Race", _ => { });
        engine.Scenes.LoadNow(sceneIndex);
        var labels = ResultPanel(engine, "YouLostPanel");
        ResultPanel(engine, "YouWinPanel");
        var lost = engine.Find("BikeCanvas/YouLostPanel")!;
        // Hidden beforehand so that its appearance can be tied to the second finish.
        lost.SetActive(false);
        var (one, two) = TwoBikes(engine);
        Assert.Equal(("P1", 16, "P2", 17), (one.Object.Tag, one.Object.Layer, two.Object.Tag, two.Object.Layer));
        Score(engine, one, "Ana", "1200");
        Score(engine, two, "Bo", "900");

        // Each finish volume gets the layer of the bike that enters it.
        var (first, firstLayer, second, secondLayer) = hostFirst ? (one, 16, two, 17) : (two, 17, one, 16);
        Enter(engine, first, "RaceFinish", firstLayer);
        engine.Run(0.5);
        // After one finisher nothing may show yet: the panel stays hidden, time runs at full speed
        // and the labels are empty.
        Assert.False(lost.ActiveSelf);
        Assert.Equal(1f, engine.Time.Scale);
        Assert.Equal("", labels["P1NameText"].Text);

        Enter(engine, second, "RaceFinish", secondLayer);
        Assert.True(lost.ActiveSelf);
        // The panel is up within the frames of Enter; the labels and the stopped clock are checked
        // only after this further wait.
        engine.Run(0.3);
        // Player 1 stays in the P1 labels whoever finished first.
        Assert.Equal(("Ana", "1200", "Bo", "900"),
            (labels["P1NameText"].Text, labels["P1PosText"].Text, labels["P2NameText"].Text, labels["P2PosText"].Text));
        Assert.Equal(0f, engine.Time.Scale);
        Assert.Equal(adKey, ProgressStore.Of(engine).ReadInt("LvlFailedAdCallDB"));
        // Summed over both bikes, so the check holds whichever bike keeps a count, and each finish
        // must have counted exactly once.
        Assert.Equal((1, 1), (one.RaceWinCounter_1 + two.RaceWinCounter_1, one.RaceWinCounter_2 + two.RaceWinCounter_2));
    }
}
