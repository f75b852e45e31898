/*
 * Describes the twenty courses as code: one method per level makes a Look, lays segments on a new
 * Track in a chain of calls, and returns both in a Course with one of five shared settings and a
 * sentence of description. Build picks the method out of the Levels table by number and validates
 * what comes back. Segments follow one another in call order, so inserting one shifts what comes
 * after it. A chain ends in Finish, or in Launch when the Course also gets a SkydiveTarget, and
 * Done is called before the Track is handed over.
 */
namespace Torvane.Tools.CourseBuilder;

// The twenty courses. Each reads top to bottom as the rider meets it: straights, turns (degrees, to the
// right when positive, on a radius in metres), slopes (rise in metres), jumps (gap in metres, landing
// angle; the planned speed follows), drops off deck edges, container runs, beams, stairs,
// quarter-pipes, checkpoints, room for moving props, and the finish or the launch into a skydive.
// Pace is the cruising speed (m/s); Window the share below a jump's planned speed that still makes it.
public static partial class CourseBook
{
    /// <summary>
    /// The five settings are created once and shared: Harbour by levels 1 to 4, City by 5 to 8,
    /// Canyon by 9 to 12, Sky by 13 to 16 and Neon by 17 to 20. Anything that changed one of these
    /// objects during a build would carry over to the next course that uses it. Each field bears
    /// the name of its type; where a level passes Harbour to Course, the field is meant.
    /// </summary>
    private static readonly Harbour Harbour = new();
    private static readonly City City = new();
    private static readonly Canyon Canyon = new();
    private static readonly Sky Sky = new();
    private static readonly Neon Neon = new();

    /// <summary>
    /// Build indexes this table with level - 1, so entry 0 is level 1 and entry 19 is level 20. It
    /// needs Count entries, since a shorter table would throw an index error for the last levels
    /// that Build accepts. The entries are method references: nothing is built when the class
    /// loads, and each lookup runs its method for a fresh Look, Track and Course. After reordering,
    /// the numbers passed to Track and Course inside the methods have to be changed to match.
    /// </summary>
    private static readonly Func<Course>[] Levels =
    [
        Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10,
        Level11, Level12, Level13, Level14, Level15, Level16, Level17, Level18, Level19, Level20,
    ];

    // ---- Harbour: learning the bike ----------------------------------------------------------------

    /// <summary>Throttle and steering on wide piers; two small hops.</summary>
    private static Course Level1()
    {
        // The first seven arguments go by position and three of them are colour strings, so
        // swapping two colours still compiles. The palette from Deck onwards goes by name.
        var look = new Look("ClearDay", "#c4d8e6", 0.0018, "#6f7c8a", new V(-0.4, -1, 0.5), "#fff3dc", 1.1,
            Deck: "#8a8d90", Trim: "#f2c200", Accent: "#f29a1a", Glow: "#ffd27a");
        // A window of 0.1 means that a jump planned at 20 m/s is still made at 18. The deck starts
        // 10 m wide and then tapers to 14, 10, 16, 10 and at last 8, which lasts to the finish
        // because nothing widens it again. Turn(-60) bends left, so its arrow boards stand at
        // side: 1, the right; if one sign is flipped the other must follow.
        var t = new Track(1, startHeight: 8, width: 10, pace: 20, window: 0.1);
        // The first bend is gentle enough to take flat out on the learner bike, on a deck widened to 14 m;
        // the second, which is not, is announced by arrow boards on its outside and ridden on a wider deck.
        t.Straight(120).Taper(14, 40).Turn(45, 260).Taper(10, 40)
         .Slope(3, 4, 60).Straight(60).Slope(-3, 4, 60)
         .Checkpoint()
         .Straight(20).ArrowBoard(side: 1).Taper(16, 50).Straight(30).ArrowBoard(side: 1).Turn(-60, 110).Taper(10, 50).Straight(110)
         .Drop(gap: 4, land: 12)
         .Straight(120)
         .Checkpoint()
         .Taper(8, 20).Straight(120).Turn(70, 100).Straight(100)
         .Jump(gap: 8, land: 12, kick: 8, kickHeight: 0.7, approach: 50)
         .Straight(120)
         .Checkpoint()
         .Turn(-55, 120).Straight(180).Slope(4, 4, 70).Straight(80).Slope(-4, 4, 70)
         .Straight(120).Turn(30, 150).Straight(150)
         .Finish();
        // The chain's result is dropped and t itself goes on to Course, so the segments have to be
        // recorded on t. Done comes after the closing segment and before the hand-over, an order
        // the other levels keep too. Build calls Validate only once this method has returned.
        t.Done();
        // The null stands where levels 8, 12, 16 and 20 pass a SkydiveTarget, and goes with a
        // chain that ends in Finish. The closing sentence is typed by hand and nothing here ties
        // it to the segments, so read it again after changing the layout.
        return new Course(1, Harbour, look, t, null,
            "wide concrete piers over a calm harbour; open the throttle, lean through long bends, hop two small gaps.");
    }

    /// <summary>Braking: steep descents into tight bends and down stairs.</summary>
    private static Course Level2()
    {
        // Surface is named by this course only, and Ground by this one and level 12; the others
        // leave both to Look's defaults.
        var look = new Look("ClearDay", "#d4ece8", 0.0022, "#7a8a8c", new V(0.3, -1, 0.2), "#ffffff", 1.15,
            Deck: "#c9c4b8", Trim: "#e94b35", Accent: "#e94b35", Glow: "#ffcf6a", Ground: "#3fa5a0", Surface: "concrete");
        // The slopes alone take the deck from 18 m to 12, 20, 12 and finally 8, and the stairs and
        // the drop lower it further. The start height has to leave room for that, so a new descent
        // needs a higher start or another climb.
        var t = new Track(2, startHeight: 18, width: 9, pace: 22, window: 0.1);
        // Each Act.Brake straight runs right into a slow turn and asks for 12 m/s, for turns
        // ridden at 12, 11 and 12. Sideways load is speed squared over radius: 12 m/s on 30 m
        // gives 4.8 m/s², while the pace of 22 would give 16.1, so the braking room matters. The
        // first two turns add up to 35 + 80 = 115 degrees, which means the course runs partly
        // backwards until the -70 turn brings it to 45. Watch for overlap when lengthening that
        // stretch.
        t.Straight(200).Turn(35, 140).Straight(140)
         .Slope(-6, 8, 40).Straight(40, 12, Act.Brake).Turn(80, 30, speed: 12).Straight(120)
         .Checkpoint()
         .Straight(120).Stairs(10, -0.3, 1.0).Straight(100).Turn(-70, 40, speed: 14).Straight(150)
         .Slope(8, 6, 50).Straight(120)
         .Checkpoint()
         .Straight(140).Slope(-8, 9, 40).Straight(30, 12, Act.Brake).Turn(-90, 28, speed: 11).Straight(100)
         .Taper(6.06, 10).Containers(6, 1, new Dice(2)).Drop(gap: 4, land: 14, approach: 0).Taper(9, 12)
         .Straight(150)
         .Checkpoint()
         .Straight(100).Stairs(12, -0.25, 0.9).Straight(160).Turn(60, 60).Straight(200)
         .Slope(-4, 5, 60).Straight(60, 12, Act.Brake).Turn(75, 30, speed: 12).Straight(160)
         .Stairs(8, -0.3, 1.0).Straight(140).Turn(-40, 80).Straight(160)
         .Finish();
        t.Done();
        return new Course(2, Harbour, look, t, null,
            "a container terminal at noon where the piers drop into tight corners and down flights of stairs; brake before you turn.");
    }

    /// <summary>Boost: long straights and climbs that want it.</summary>
    private static Course Level3()
    {
        var look = new Look("Overcast", "#b9c0c6", 0.0028, "#7c848c", new V(-0.2, -1, -0.4), "#eef2f5", 0.9,
            Deck: "#7e8184", Trim: "#2e8bd8", Accent: "#2e8bd8", Glow: "#9fd6ff");
        // The climbs come before the descents that use them up: the slopes sum to 14, 30, 16, 26
        // and 4 along the way, before the drop and the jump are counted. Without the Slope(10) the
        // last descent of 22 would take that sum to -6, from a start of only 10 m.
        var t = new Track(3, startHeight: 10, width: 9, pace: 26, window: 0.1);
        // Four of the five turns name a speed above the pace, on radii to suit. Speed squared over
        // radius is 5.6 m/s² for 38 on 260 m, 5.4 for 36 on 240 and 5.6 for 30 on 160; the unnamed
        // one at pace 26 on 120 m also gives 5.6, and the last gives 6.0. Because speed counts
        // squared, a turn made 10% faster needs a radius about 21% larger to feel the same.
        t.Straight(120).Boost(320, 48).Turn(25, 260, speed: 38).Boost(260, 52)
         .Straight(60, 28).Slope(14, 8, 80, 28).Straight(120)
         .Checkpoint()
         .Boost(300, 50).Turn(-30, 240, speed: 36).Straight(80, 30)
         .Drop(gap: 6, land: 14, approach: 40).Straight(100)
         .Boost(280, 52).Straight(60, 30).Slope(16, 9, 80, 26)
         .Checkpoint()
         .Straight(120).Turn(50, 120).Boost(300, 54).Straight(80, 26)
         .Jump(gap: 12, land: 10, kick: 4, kickHeight: 0.5, approach: 60).Straight(80)
         .Slope(-14, 8, 80).Boost(320, 52)
         .Checkpoint()
         .Straight(100, 30).Turn(-40, 160, speed: 30).Boost(300, 54).Straight(80, 28).Slope(10, 7, 80, 26)
         .Straight(120).Slope(-22, 8, 90).Boost(260, 50)
         .Straight(80, 30).Turn(35, 150, speed: 30).Boost(300, 54)
         .Finish();
        t.Done();
        return new Course(3, Harbour, look, t, null,
            "a grey morning along the breakwater: long straight piers to boost down and ramps that need the speed.");
    }

    /// <summary>First jumps: gaps over the water, growing.</summary>
    private static Course Level4()
    {
        var look = new Look("Sunset", "#e0a686", 0.0024, "#8a6a66", new V(0.7, -0.45, 0.4), "#ffc890", 1.0,
            Deck: "#8c8580", Trim: "#f4d03f", Accent: "#ff7a30", Glow: "#ffb060");
        var t = new Track(4, startHeight: 14, width: 9, pace: 24, window: 0.09);
        // The jumps grow 8, 10, 11, 12, 12.5 as the description promises. A container run is
        // framed the same way in each level that has one: taper to 6.06, Containers, a Drop with
        // approach: 0 because the rider leaves straight from the containers, then a taper back to
        // the width given to Track, here 9. The Dice is made inside the call from the level's
        // number, so no state is carried from one build into the next.
        t.Straight(160).Turn(30, 150).Straight(100)
         .Jump(gap: 8, land: 12, kick: 8, kickHeight: 0.7, approach: 50).Straight(120)
         .Jump(gap: 10, land: 12, kick: 6, kickHeight: 0.6).Straight(80)
         .Checkpoint()
         .Turn(-60, 90).Straight(120)
         .Jump(gap: 11, land: 10, kick: 6, kickHeight: 0.6).Straight(100)
         .Taper(6.06, 10).Containers(5, 1, new Dice(4)).Drop(gap: 5, land: 14, approach: 0).Taper(9, 12)
         .Checkpoint()
         .Straight(100).Turn(70, 80).Straight(100)
         .Jump(gap: 12, land: 10, kick: 4, kickHeight: 0.5, approach: 60).ArrowBoard(side: -1).Straight(100)
         .Drop(gap: 7, land: 16).Straight(120)
         .Checkpoint()
         .Turn(-45, 120).Straight(140)
         .Jump(gap: 12.5, land: 10, kick: 4, kickHeight: 0.5, approach: 70).Straight(90)
         .Straight(160)
         .Finish();
        t.Done();
        return new Course(4, Harbour, look, t, null,
            "sunset over the outer piers: gaps over open water, each a little longer than the last.");
    }

    // ---- City rooftops --------------------------------------------------------------------------------

    private static Course Level5()
    {
        var look = new Look("Sunset", "#dc9c80", 0.0026, "#7d6470", new V(-0.75, -0.4, 0.35), "#ffbf80", 1.0,
            Deck: "#6d6a68", Trim: "#e8e1d0", Accent: "#ff5a3c", Glow: "#ffd27a");
        // With a window of 0.07 a jump planned at 20 m/s is still made at 18.6. The window shrinks
        // over the book but not at each step: it is 0.05 in level 8, eases to 0.06 in level 9, and
        // ends at 0.035 in levels 19 and 20, which leaves 0.7 m/s to spare at that speed.
        var t = new Track(5, startHeight: 42, width: 8, pace: 25, window: 0.07);
        // Gap, kick and landing angle rise together: 12 m goes with kick 10 and land 14, 16 m with
        // 12 and 16, 20 m with 14 and 18. Widening a gap on its own raises the speed the jump
        // needs, so look at the kick and the run-up before it as well.
        t.Straight(140).Turn(40, 110).Straight(80)
         .Jump(gap: 12, land: 14, kick: 10, kickHeight: 1.0).Straight(60)
         .Stairs(8, -0.3, 1.0).Straight(80).Turn(-60, 70).Straight(60)
         .Checkpoint()
         .Beam(40, 2.5).Straight(80)
         .Jump(gap: 16, land: 16, kick: 12, kickHeight: 1.3).Gantry().Straight(60)
         .Turn(75, 60).Straight(80)
         .Checkpoint()
         .Slope(6, 8, 40).Straight(60).Drop(gap: 8, land: 16).Straight(60)
         .Taper(6.06, 10).Containers(6, 2, new Dice(5)).Drop(gap: 6, land: 16, approach: 0).Taper(8, 10)
         .Straight(80).ArrowBoard()
         .Jump(gap: 20, land: 18, kick: 14, kickHeight: 1.5).Straight(60)
         .Checkpoint()
         .Turn(-50, 90).Beam(50, 2.5).Straight(60).Stairs(10, -0.3, 1.0).Straight(100)
         .Jump(gap: 14, land: 16, kick: 12, kickHeight: 1.2).Straight(80)
         .Turn(60, 80).Straight(80).Slope(5, 8, 40).Straight(60)
         .Jump(gap: 18, land: 18, kick: 12, kickHeight: 1.4).Straight(140)
         .Finish();
        t.Done();
        return new Course(5, City, look, t, null,
            "over the roofs of the old town at sunset: jump the alleys, ride a girder, take the stairs down a level.");
    }

    /// <summary>
    /// The quarter-pipe's four leading numbers are unnamed and best copied as a set: 38, 16, 9, 22
    /// is used unchanged up to level 12, and 40, 16, 10, 22 from level 13 on. Only this first one
    /// adds an approach of its own.
    /// </summary>
    private static Course Level6()
    {
        var look = new Look("ClearDay", "#c9dcec", 0.0020, "#6b7888", new V(0.4, -1, 0.6), "#fff6e6", 1.15,
            Deck: "#5f6266", Trim: "#ffffff", Accent: "#2bb0e8", Glow: "#8fe3ff");
        // The turns alternate in sign, so the heading runs -35, 25, -45, 0, -40, 15 and never gets
        // 90 degrees away from the start. A course that keeps to this always gains ground forwards
        // and cannot cross itself. All levels but level 2 stay within 70 degrees either side; add
        // up the sum again when you change a turn.
        var t = new Track(6, startHeight: 55, width: 8, pace: 26, window: 0.06);
        // Plaza's props are tuples of a name and two numbers, and the name is a plain string, so a
        // misspelling compiles. In all the levels the first number stays below Plaza's second
        // argument and the second stays within half of its first: here 25 and 50 under 70, and 5
        // to either side under 9. Keep to that when adding a prop. RampJump gives only its gap and
        // so follows any change to its defaults.
        t.Straight(120).Turn(-35, 120).Straight(60)
         .Jump(gap: 16, land: 16, kick: 12, kickHeight: 1.3).Straight(60)
         .Plaza(18, 70, ("Fan", 25, 5), ("Fan", 50, -5)).Straight(60)
         .Checkpoint()
         .Turn(60, 80).RampJump(gap: 21).Straight(80)
         .Checkpoint()
         .Taper(6.06, 10).Containers(8, 2, new Dice(6)).Drop(gap: 8, land: 18, approach: 0).Taper(8, 10)
         .Straight(60).Turn(-70, 60).Straight(60)
         .QuarterPipe(38, 16, 9, 22, approach: 60).Straight(60)
         .Checkpoint()
         .Beam(50, 2.2).Straight(60).Gantry().Straight(40)
         .Jump(gap: 22, land: 18, kick: 14, kickHeight: 1.6).Straight(60)
         .Turn(45, 90).Straight(80).Stairs(10, -0.3, 1.0).Straight(80)
         .Checkpoint()
         .Turn(-40, 100).Straight(100).Jump(gap: 18, land: 18, kick: 12, kickHeight: 1.4).Straight(60)
         .Turn(55, 80).Beam(50, 2.2).Straight(60)
         .Jump(gap: 24, land: 18, kick: 14, kickHeight: 1.6).Straight(120)
         .Finish();
        t.Done();
        return new Course(6, City, look, t, null,
            "a bright day over the business district: the giant roof-to-roof ramp, fans on the plaza, a first quarter-pipe.");
    }

    private static Course Level7()
    {
        var look = new Look("Night", "#1a2338", 0.0030, "#3a4258", new V(0.2, -1, 0.3), "#b8c8ff", 0.7,
            Deck: "#4a4d55", Trim: "#ff3fa4", Accent: "#ff3fa4", Glow: "#3fe0ff");
        var t = new Track(7, startHeight: 48, width: 7, pace: 26, window: 0.06);
        // Bank is used here for the first time, and only on the tighter turns: 10 on the 50 m
        // radius, 8 on 60 m, none on the two of 70 m. At the pace of 26 the sideways load is 13.5
        // m/s² on 50 m against 9.7 on 70 m, and a deck leaning into the bend takes up part of it.
        t.Straight(120).Turn(50, 70).Straight(60)
         .Jump(gap: 18, land: 18, kick: 14, kickHeight: 1.5).Straight(50)
         .Beam(40, 2.2).Straight(60)
         .Checkpoint()
         .Turn(-80, 50, bank: 10).Straight(50).Stairs(10, -0.3, 1.0).Straight(60)
         .Plaza(16, 60, ("BobbingContainer", 20, -5), ("BobbingContainer", 42, 5)).Straight(40)
         .Jump(gap: 23, land: 20, kick: 14, kickHeight: 1.7).Straight(50)
         .Checkpoint()
         .QuarterPipe(38, 16, 9, 22).Straight(50).Gantry().Turn(70, 60, bank: 8).Straight(60)
         .Taper(6.06, 10).Containers(6, 2, new Dice(7)).Drop(gap: 8, land: 18, approach: 0).Taper(7, 10)
         .Checkpoint()
         .Straight(60).Beam(60, 2.0).Straight(60)
         .Jump(gap: 20, land: 18, kick: 14, kickHeight: 1.6).Straight(60).Turn(-60, 70).Straight(60)
         .Straight(60)
         .Finish();
        t.Done();
        return new Course(7, City, look, t, null,
            "the same city after dark, lit windows below: bobbing containers on a plaza, a girder and long alley jumps.");
    }

    private static Course Level8()
    {
        var look = new Look("Overcast", "#aeb6bf", 0.0024, "#778089", new V(-0.3, -1, 0.2), "#eef0f2", 0.85,
            Deck: "#55595e", Trim: "#f5c518", Accent: "#f5c518", Glow: "#ffe680");
        var t = new Track(8, startHeight: 190, width: 7, pace: 27, window: 0.05);
        // This chain closes with Launch instead of Finish, which pairs with the SkydiveTarget
        // handed to Course below; change both or neither. Launch runs on its defaults here, while
        // levels 12, 16 and 20 pass kick: 14 and kickHeight: 1.6.
        t.Straight(120).Turn(40, 90).Straight(60)
         .Jump(gap: 22, land: 18, kick: 14, kickHeight: 1.6).Straight(50)
         .Beam(50, 2.0).Straight(50)
         .Checkpoint()
         .Turn(-70, 60, bank: 10).Straight(60)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(50)
         .Plaza(16, 60, ("RotatingPlatform", 30, 0), ("ShuttleCart", 30, 6)).Straight(40)
         .Checkpoint()
         .QuarterPipe(38, 16, 9, 22).Straight(50)
         .Taper(6.06, 10).Containers(7, 2, new Dice(8)).Drop(gap: 9, land: 18, approach: 0).Taper(7, 10)
         .Checkpoint()
         .Turn(60, 60, bank: 10).Straight(60).Gantry().Straight(40)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(60)
         .Launch();
        t.Done();
        // The four skydives get harder through these numbers: Drop goes 75, 75, 80, 85, Bearing
        // leaves 0 for 12, -15 and 18, and Radius shrinks 14, 13, 12, 10. Going from 14 to 10
        // roughly halves the landing area, from about 616 to 314 square metres.
        return new Course(8, City, look, t, new SkydiveTarget(Drop: 75, Bearing: 0, Radius: 14),
            "a grey day on the tallest towers, 190 m over the streets; ride off the last roof and parachute onto a helipad below.");
    }

    // ---- Canyon ---------------------------------------------------------------------------------------

    private static Course Level9()
    {
        var look = new Look("ClearDay", "#e2c9a6", 0.0022, "#8a7262", new V(0.5, -0.8, 0.3), "#fff0d6", 1.2,
            Deck: "#b08456", Trim: "#e4d2b0", Accent: "#e0602c", Glow: "#ffcf8a");
        var t = new Track(9, startHeight: 70, width: 7, pace: 27, window: 0.06);
        // BalloonOverLastJump looks back along the chain, so it belongs to the second jump, the 21
        // m one, although a Straight stands between them. A jump inserted between the two would
        // take the balloon over.
        t.Straight(120).Turn(-45, 90, bank: 8).Straight(60)
         .Jump(gap: 22, land: 18, kick: 14, kickHeight: 1.6).Straight(50)
         .Beam(60, 2.0).Straight(60)
         .Checkpoint()
         .Turn(70, 70, bank: 12).Straight(60)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(50).BalloonOverLastJump()
         .Stairs(10, -0.3, 1.0).Straight(60)
         .Checkpoint()
         .QuarterPipe(38, 16, 9, 22).Straight(60).Turn(-80, 60, bank: 12).Straight(60)
         .Beam(50, 1.8).Straight(60)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(60)
         .Checkpoint()
         .Turn(50, 80, bank: 10).Straight(60).Gantry().Straight(40)
         .Jump(gap: 25, land: 16, kick: 14, kickHeight: 1.9, approach: 120).Straight(60)
         .Turn(-60, 70, bank: 10).Straight(120)
         .Finish();
        t.Done();
        return new Course(9, Canyon, look, t, null,
            "timber bridges high over a desert river; the gaps between the pillars grow, the girders narrow.");
    }

    private static Course Level10()
    {
        var look = new Look("Sunset", "#d88a64", 0.0026, "#80564c", new V(-0.8, -0.35, -0.2), "#ffb070", 1.0,
            Deck: "#9a6c44", Trim: "#f0d8a0", Accent: "#ffb020", Glow: "#ffcf6a");
        var t = new Track(10, startHeight: 80, width: 7, pace: 27, window: 0.055);
        // The 21 m jumps kick at 16, but the 25 m one kicks at 14 and lands at 16. A flatter
        // launch needs more speed for the same gap, hence approach: 120 and the Straight(90) ahead
        // of it. Levels 9 to 20 each have one such long gap: 25 m up to level 12, 26 up to 16 and
        // 28 from 17 on. Shorten the run-up only together with the gap.
        t.Straight(120).Turn(50, 80, bank: 10).Straight(60)
         .QuarterPipe(38, 16, 9, 22).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(40).BalloonOverLastJump()
         .Checkpoint()
         .Stairs(12, -0.3, 1.0).Straight(50).Turn(-75, 60, bank: 12).Straight(60)
         .Beam(60, 1.8).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(50)
         .Checkpoint()
         .Plaza(16, 60, ("BobbingContainer", 20, 5), ("BobbingContainer", 40, -5)).Straight(40)
         .QuarterPipe(38, 16, 9, 22).Straight(50).Turn(70, 60, bank: 12).Straight(50)
         .Checkpoint()
         .Straight(90).Jump(gap: 25, land: 16, kick: 14, kickHeight: 1.6, approach: 120).Straight(40).BalloonOverLastJump(0.4)
         .Beam(50, 1.8).Straight(60).Gantry().Straight(60)
         .Turn(-50, 80, bank: 10).Straight(60).Stairs(10, -0.3, 1.0).Straight(60)
         .ArrowBoard(40).Straight(120)
         .Finish();
        t.Done();
        return new Course(10, Canyon, look, t, null,
            "the gorge in evening light: quarter-pipes cut into the rock, balloons drifting over the gaps.");
    }

    private static Course Level11()
    {
        var look = new Look("Overcast", "#b79a7c", 0.0055, "#8a7866", new V(0.2, -1, 0.5), "#f0e0c8", 0.8,
            Deck: "#8e7050", Trim: "#f0e6d0", Accent: "#ff8a2a", Glow: "#ffd08a");
        var t = new Track(11, startHeight: 75, width: 6.5, pace: 27, window: 0.05);
        // The second beam is the first in the book to pass funnel: false. Levels 12 to 15 mix it
        // with the default, and from level 16 on each beam passes it. Bank follows the radius
        // here: 10 on 70 m, 12 on 60 m, 14 on 55 m.
        t.Straight(120).Turn(-50, 70, bank: 10).Straight(50)
         .Beam(60, 1.6).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8).Straight(50)
         .Checkpoint()
         .Plaza(18, 60, ("TreadBelt", 12, 5), ("RotatingPlatform", 30, 0), ("GiantWheel", 48, -6)).Straight(40)
         .Turn(80, 55, bank: 14).Straight(50)
         .Beam(50, 1.6, funnel: false).Straight(50)
         .Checkpoint()
         .QuarterPipe(38, 16, 9, 22).Straight(50)
         .Plaza(16, 60, ("BobbingContainer", 18, -5), ("BobbingContainer", 42, 5)).Straight(40)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(50)
         .Checkpoint()
         .Turn(-70, 60, bank: 12).Straight(50).Stairs(10, -0.3, 1.0).Straight(50)
         .Beam(70, 1.5).Straight(60).Gantry()
         .Jump(gap: 25, land: 16, kick: 14, kickHeight: 1.6, approach: 120).Straight(60)
         .Turn(60, 60, bank: 12).Straight(50).QuarterPipe(38, 16, 9, 22).Straight(120)
         .Finish();
        t.Done();
        return new Course(11, Canyon, look, t, null,
            "a dust storm hides the far walls: long thin girders, a turntable, containers rising and falling.");
    }

    private static Course Level12()
    {
        var look = new Look("Night", "#1e2436", 0.0016, "#5e6890", new V(-0.5, -0.7, 0.6), "#c8d4ff", 0.95,
            Deck: "#a88a66", Trim: "#e8dcc0", Accent: "#ff7a3a", Glow: "#ffb080", Ground: "#8a7a6a");
        var t = new Track(12, startHeight: 200, width: 6.5, pace: 28, window: 0.05);
        // LandingMarkerOnLastJump comes after the stairs and a beam, yet no jump has been added
        // since the one with land: 22, so the marker and the balloon before the checkpoint refer
        // to that same jump. A jump placed in between would pull them apart.
        t.Straight(120).Turn(40, 80, bank: 10).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(50)
         .Beam(60, 1.6).Straight(50)
         .Checkpoint()
         .QuarterPipe(38, 16, 9, 22).Straight(50).Turn(-80, 55, bank: 14).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50).BalloonOverLastJump()
         .Checkpoint()
         .Stairs(12, -0.3, 1.0).Straight(50).Beam(60, 1.5, funnel: false).Straight(50)
         .LandingMarkerOnLastJump().Plaza(16, 50, ("SpinningBarrier", 10, -5), ("Fan", 25, -5)).Straight(40)
         .Checkpoint()
         .Turn(70, 60, bank: 12).Straight(50)
         .Jump(gap: 25, land: 16, kick: 14, kickHeight: 1.9, approach: 120).Straight(60)
         .Turn(-60, 70, bank: 12).Straight(50).Gantry()
         .Launch(kick: 14, kickHeight: 1.6);
        t.Done();
        return new Course(12, Canyon, look, t, new SkydiveTarget(Drop: 75, Bearing: 12, Radius: 13),
            "along the rim by moonlight, 200 m above the river; the last bridge ends in the air, the landing is a mesa top below.");
    }

    // ---- Sky track -------------------------------------------------------------------------------------

    private static Course Level13()
    {
        var look = new Look("ClearDay", "#c8def2", 0.0014, "#7a8aa0", new V(0.3, -0.9, 0.5), "#fffaf0", 1.2,
            Deck: "#e6ebf0", Trim: "#2e6fe0", Accent: "#2e6fe0", Glow: "#5fd0ff");
        var t = new Track(13, startHeight: 280, width: 7, pace: 29, window: 0.045);
        // Bank cannot be worked out from the radius alone: three turns share a radius of 80 m and
        // get 16, 12 and 14 for 90, 60 and 70 degrees. The -90 turn swings the heading from 60 to
        // -30, still well forward of the start.
        t.Straight(120).Turn(60, 90, bank: 14).Straight(60)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(50)
         .Beam(60, 1.6).Straight(50)
         .Checkpoint()
         .Turn(-90, 80, bank: 16).Straight(60).Gantry().Straight(30)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(50).Turn(70, 70, bank: 14).Straight(50)
         .Beam(60, 1.5, funnel: false).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50).BalloonOverLastJump()
         .Checkpoint()
         .Turn(-60, 80, bank: 12).Straight(50)
         .Plaza(16, 60, ("Fan", 20, 5), ("Fan", 42, -5)).Straight(40)
         .Jump(gap: 26, land: 14, kick: 14, kickHeight: 1.9, approach: 120).Straight(60)
         .Turn(70, 80, bank: 14).Straight(50).Beam(60, 1.5).Straight(120)
         .Finish();
        t.Done();
        return new Course(13, Sky, look, t, null,
            "a white track 280 m up, over a sea of clouds: long banked bends and long, clean jumps.");
    }

    private static Course Level14()
    {
        var look = new Look("Sunset", "#e8a888", 0.0016, "#8a6a78", new V(0.8, -0.3, 0.3), "#ffc898", 1.05,
            Deck: "#e8dcd0", Trim: "#ff6a3a", Accent: "#ff6a3a", Glow: "#ffd080");
        var t = new Track(14, startHeight: 300, width: 7, pace: 29, window: 0.045);
        // This RampJump spells out its kick and landing and passes below: 0.04. That number is
        // separate from the track's window of 0.045, so retuning the window leaves it as it is.
        t.Straight(120).Turn(-50, 90, bank: 12).Straight(50)
         .QuarterPipe(40, 16, 10, 22).Straight(50)
         .Checkpoint()
         .Turn(60, 90, bank: 12).RampJump(gap: 21, kick: 16, land: 20, below: 0.04).Straight(60)
         .Checkpoint()
         .Beam(60, 1.5).Straight(50).Turn(-80, 70, bank: 14).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(50).Gantry().Straight(30)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(60)
         .Turn(70, 70, bank: 14).Straight(50).Beam(60, 1.4, funnel: false).Straight(50)
         .Checkpoint()
         .Straight(90).Jump(gap: 26, land: 14, kick: 14, kickHeight: 2.0, approach: 120).Straight(50).BalloonOverLastJump()
         .Turn(-60, 70, bank: 12).Straight(120)
         .Finish();
        t.Done();
        return new Course(14, Sky, look, t, null,
            "sunset at 300 m: quarter-pipes, girders and the great three-lane sky ramp.");
    }

    private static Course Level15()
    {
        var look = new Look("Overcast", "#9aa4ae", 0.0040, "#6c7680", new V(-0.2, -1, -0.3), "#dfe6ec", 0.75,
            Deck: "#c8ced6", Trim: "#f0c020", Accent: "#f0c020", Glow: "#fff080");
        var t = new Track(15, startHeight: 260, width: 6.5, pace: 29, window: 0.04);
        // The first beam is 70 m long and 1.4 m wide, about 2.4 seconds at the pace of 29, with
        // 0.7 m to either side of its middle. The Straight(50) after the bend is the room for
        // lining up, some 1.7 seconds, so shortening it makes the beam harder without touching the
        // beam itself.
        t.Straight(120).Turn(70, 70, bank: 14).Straight(50)
         .Beam(70, 1.4).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50)
         .Checkpoint()
         .Plaza(16, 60, ("Fan", 20, -5), ("Fan", 40, 5)).Straight(40)
         .QuarterPipe(40, 16, 10, 22).Straight(50)
         .Checkpoint()
         .Turn(-90, 60, bank: 16).Straight(50).Beam(60, 1.4, funnel: false).Straight(50)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(50).BalloonOverLastJump()
         .Checkpoint()
         .Stairs(12, -0.3, 1.0).Straight(50).Gantry().Turn(60, 70, bank: 12).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(40)
         .Beam(50, 1.4, funnel: false).Straight(50)
         .Checkpoint()
         .Turn(-70, 60, bank: 14).Straight(50).QuarterPipe(40, 16, 10, 22).Straight(50)
         .Jump(gap: 26, land: 14, kick: 14, kickHeight: 2.0, approach: 120).Straight(50)
         .Turn(60, 70, bank: 12).Straight(120)
         .Finish();
        t.Done();
        return new Course(15, Sky, look, t, null,
            "inside a grey storm front: thin girders in the wind, fans that throw the careless off, long blind jumps.");
    }

    private static Course Level16()
    {
        var look = new Look("Night", "#1a2238", 0.0020, "#4c5a80", new V(0.3, -1, 0.4), "#c8d4ff", 0.85,
            Deck: "#b8c2d2", Trim: "#6a8cff", Accent: "#6a8cff", Glow: "#9ff0ff");
        var t = new Track(16, startHeight: 320, width: 6.5, pace: 30, window: 0.04);
        // The Straight(60) after the last bend is the run-up to Launch, 2 seconds at the pace of
        // 30, in which the rider has to straighten up before leaving the deck. The three plaza
        // props sit at 12, 30 and 48 of its 60, which spaces them 18 apart.
        t.Straight(120).Turn(50, 80, bank: 12).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50)
         .Beam(60, 1.4, funnel: false).Straight(50)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(50).Turn(-80, 60, bank: 14).Straight(50)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(50).BalloonOverLastJump()
         .Checkpoint()
         .Plaza(16, 60, ("ArrowStrip", 12, 0), ("RotatingPlatform", 30, 0), ("GiantFootball", 48, -5.5)).Straight(40)
         .Beam(60, 1.3, funnel: false).Straight(50)
         .Checkpoint()
         .Turn(70, 60, bank: 14).Straight(50).Gantry().Straight(30)
         .Jump(gap: 26, land: 14, kick: 14, kickHeight: 2.1, approach: 120).Straight(60)
         .Turn(-60, 70, bank: 12).Straight(60)
         .Launch(kick: 14, kickHeight: 1.6);
        t.Done();
        return new Course(16, Sky, look, t, new SkydiveTarget(Drop: 80, Bearing: -15, Radius: 12),
            "the sky track at night under the stars, 320 m up; the last jump is into the dark, onto a floating island.");
    }

    // ---- Neon circuit ----------------------------------------------------------------------------------

    private static Course Level17()
    {
        var look = new Look("Night", "#141a2c", 0.0026, "#323a52", new V(-0.3, -1, 0.3), "#a8b8ff", 0.6,
            Deck: "#2e323c", Trim: "#ff2e88", Accent: "#ff2e88", Glow: "#2ee8ff");
        var t = new Track(17, startHeight: 160, width: 6.5, pace: 30, window: 0.04);
        // The second jump names approach: 45 so that it follows closely on the first: with the
        // Straight(40) that makes 85 m, or about 2.8 seconds at the pace of 30, to settle after
        // landing. Dropping the argument would bring back the default approach and change the
        // rhythm of the pair.
        t.Straight(120).Turn(-60, 70, bank: 14).Straight(50)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(40)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.8, approach: 45).Straight(50)
         .Checkpoint()
         .Beam(60, 1.4, funnel: false).Straight(50).Turn(80, 55, bank: 16).Straight(50)
         .QuarterPipe(40, 16, 10, 22).Straight(50)
         .Checkpoint()
         .Plaza(16, 60, ("BobbingContainer", 20, 5), ("Fan", 40, -5)).Straight(40)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(50).BalloonOverLastJump()
         .Checkpoint()
         .Turn(-70, 60, bank: 14).Straight(50).Gantry().Straight(30)
         .Beam(50, 1.3, funnel: false).Straight(50)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9).Straight(60)
         .Turn(60, 60, bank: 14).Straight(50)
         .Checkpoint()
         .Straight(90).Jump(gap: 28, land: 14, kick: 12, kickHeight: 1.9, approach: 120).Straight(40)
         .Turn(-50, 70, bank: 12).Straight(120)
         .Finish();
        t.Done();
        return new Course(17, Neon, look, t, null,
            "a dark circuit strung between lit towers: neon edges, doubled jumps and hardly a flat metre.");
    }

    private static Course Level18()
    {
        var look = new Look("Sunset", "#8a5a6a", 0.0030, "#5a4660", new V(0.8, -0.25, -0.3), "#ff9a70", 0.8,
            Deck: "#34303a", Trim: "#ffb02e", Accent: "#ffb02e", Glow: "#ff5ad0");
        var t = new Track(18, startHeight: 180, width: 6.5, pace: 30, window: 0.04);
        // Containers gets 3 as its second argument here, against 1 or 2 in the other levels, and
        // the description speaks of a three-high tower, so the two change together. The closing
        // taper returns to 6.5, this track's width. The platform and the drone on the plaza are
        // given the same pair of numbers, so moving one means deciding about the other.
        t.Straight(120).Turn(50, 70, bank: 12).Straight(50)
         .QuarterPipe(40, 16, 10, 22).Straight(40)
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(50)
         .Checkpoint()
         .Taper(6.06, 10).Containers(8, 3, new Dice(18)).Drop(gap: 8, land: 18, approach: 0).Taper(6.5, 10)
         .Beam(60, 1.3, funnel: false).Straight(50)
         .Checkpoint()
         .Turn(-90, 55, bank: 16).Straight(50)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(40)
         .Plaza(16, 60, ("RotatingPlatform", 30, 0), ("PatrolDrone", 30, 0)).Straight(40)
         .Checkpoint()
         .Stairs(12, -0.3, 1.0).Straight(50).Turn(70, 60, bank: 14).Straight(40).Gantry()
         .Jump(gap: 21, land: 22, kick: 16, kickHeight: 2.0).Straight(60)
         .Beam(60, 1.3, funnel: false).Straight(50).Turn(-60, 60, bank: 14).Straight(50)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(50)
         .Jump(gap: 28, land: 14, kick: 12, kickHeight: 2.1, approach: 120).Straight(50).BalloonOverLastJump()
         .Turn(50, 70, bank: 12).Straight(120)
         .Finish();
        t.Done();
        return new Course(18, Neon, look, t, null,
            "the circuit at dusk as the city lights come on: a three-high container tower, a turntable, the narrowest girders yet.");
    }

    private static Course Level19()
    {
        var look = new Look("Night", "#0c101c", 0.0042, "#262c40", new V(0.1, -1, -0.2), "#98a8e8", 0.5,
            Deck: "#24272e", Trim: "#3effa0", Accent: "#3effa0", Glow: "#3effa0");
        var t = new Track(19, startHeight: 150, width: 6, pace: 30, window: 0.035);
        // Turn(90, 50) has the highest bank in the book, 18: at the pace of 30 the sideways load
        // is 18 m/s² on 50 m, against 15 on the 60 m bends. Only 40 m of straight, 1.3 seconds,
        // separates it from a 70 m beam that is 1.2 m wide, so these three are best tuned as one.
        t.Straight(120).Turn(-50, 60, bank: 14).Straight(40)
         .Beam(60, 1.25, funnel: false).Straight(40)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(40)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(40)
         .Jump(gap: 21, land: 20, kick: 16, kickHeight: 1.9, approach: 45).Straight(40)
         .Checkpoint()
         .Turn(90, 50, bank: 18).Straight(40).Beam(70, 1.2, funnel: false).Straight(40)
         .Plaza(16, 60, ("Fan", 20, -5), ("BobbingContainer", 40, 5)).Straight(40)
         .Checkpoint()
         .Straight(60)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.2).Straight(40).BalloonOverLastJump()
         .Turn(-70, 55, bank: 14).Straight(40).Gantry()
         .Beam(50, 1.2, funnel: false).Straight(50)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(40)
         .Jump(gap: 28, land: 14, kick: 12, kickHeight: 2.0, approach: 120).Straight(40)
         .Turn(60, 55, bank: 14).Straight(40).Beam(60, 1.2, funnel: false).Straight(120)
         .Finish();
        t.Done();
        return new Course(19, Neon, look, t, null,
            "a black night and thick haze: the edges glow green, the girders are barely wider than the tyres.");
    }

    private static Course Level20()
    {
        var look = new Look("Night", "#1c1630", 0.0022, "#3a3058", new V(-0.4, -1, 0.4), "#c0b0ff", 0.7,
            Deck: "#302c3c", Trim: "#ffd23a", Accent: "#ffd23a", Glow: "#b06aff");
        var t = new Track(20, startHeight: 300, width: 6, pace: 31, window: 0.035);
        // The track is 6 m wide, so Taper(6.06, 8) widens the deck by 6 cm where the other levels
        // narrow it, and Taper(6, 8) undoes that. Small as the step is, keep the pair: 6.06 is the
        // width set before each container run. Unlike the other levels with containers, this one
        // goes from the drop and its taper straight onto the plaza, with no Straight or Beam
        // between.
        t.Straight(120).Turn(60, 70, bank: 14).Straight(40)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.1).Straight(40)
         .Beam(60, 1.25, funnel: false).Straight(40)
         .Checkpoint()
         .QuarterPipe(40, 16, 10, 22).Straight(40).Turn(-80, 55, bank: 16).Straight(40)
         .Jump(gap: 20, land: 22, kick: 18, kickHeight: 2.2).Straight(40).BalloonOverLastJump()
         .Checkpoint()
         .Straight(40).Taper(6.06, 8).Containers(8, 2, new Dice(20)).Drop(gap: 8, land: 18, approach: 0).Taper(6, 8)
         .Plaza(16, 60, ("SlidingPlatform", 12, 0), ("RotatingPlatform", 30, 0)).Straight(40)
         .Beam(60, 1.2, funnel: false).Straight(40)
         .Checkpoint()
         .Turn(70, 55, bank: 14).Straight(40).Gantry()
         .Jump(gap: 28, land: 14, kick: 12, kickHeight: 2.2, approach: 120).Straight(50)
         .Turn(-60, 55, bank: 14).Straight(40)
         .QuarterPipe(40, 16, 10, 22).Straight(50)
         .Launch(kick: 14, kickHeight: 1.6);
        t.Done();
        return new Course(20, Neon, look, t, new SkydiveTarget(Drop: 85, Bearing: 18, Radius: 10),
            "everything at once, 300 m over the night city, and a skydive onto a small pad on a tower.");
    }
}
