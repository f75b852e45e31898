/*
 * Checks the queue that ServiceAnswers keeps on a scene object: actions passed to Next wait for
 * the engine's next frame, then run in order.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Services;

namespace Torvane.Platform.Tests.Services;

public class ServiceAnswersTests
{
    [Fact]
    public void Answers_run_once_in_order_at_the_next_update_a_failure_is_logged_and_the_rest_still_run()
    {
        using var engine = TestKit.Engine();
        var holder = engine.CreateObject("(service) Host");
        var answers = ServiceAnswers.On(holder, "A test answer");
        // Asking again with the same holder and name returns the existing queue.
        Assert.Same(answers, ServiceAnswers.On(holder, "A test answer"));
        var ran = new List<string>();
        answers.Next(() => ran.Add("first"));
        answers.Next(() => throw new InvalidOperationException("no listener"));
        answers.Next(() =>
        {
            ran.Add("third");
            // An action queued during a pass waits for the following frame, which is why Count is
            // 1 afterwards.
            answers.Next(() => ran.Add("added while running"));
        });
        Assert.Empty(ran);

        engine.Frames(1);
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(engine.Log.Entries, e => e is { Level: LogLevel.Error, Text: "A test answer failed: InvalidOperationException: no listener" });
        Assert.Equal(1, answers.Count);

        engine.Frames(1);
        Assert.Equal(["first", "third", "added while running"], ran);
        engine.Frames(1);
        Assert.Equal(3, ran.Count);
    }
}
