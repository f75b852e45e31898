namespace Torvane.Tools.CourseBuilder;

public static partial class CourseBook
{
    private static readonly Harbour Harbour = new();

    private static Course Level1()
    {
        var look = new Look("ClearDay", "#c4d8e6", 0.0022, "#6f7c8a", new V(-0.4, -1, 0.5), "#fff3dc", 1.1,
            Deck: "#8a8d90", Trim: "#f2c200", Accent: "#f29a1a", Glow: "#ffd27a");
        var t = new Track(1, startHeight: 8, width: 10, pace: 24, window: 0.06);
        t.Straight(120).Turn(40, 80).Straight(60).Checkpoint()
         .Jump(gap: 10, land: 14, kick: 10, kickHeight: 0.8, below: 0.1)
         .Straight(80).Finish();
        t.Done();
        return new Course(1, "Morning Quay", Harbour, look, t, null, "Wide concrete piers to learn the throttle.");
    }
}
