/*
 * Checks that Log.Capture follows the async flow that opened it: a parallel task's line stays out,
 * a step started inside is included, and a line logged after disposal is not.
 */
using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests.App;

public class LogTests
{
    [Fact]
    public async Task ACaptureSeesOnlyItsOwnFlowIncludingStepsItStarts()
    {
        Log.ToStandardError = false;
        var mine = new List<string>();
        var theirs = new List<string>();
        var other = Task.Run(() =>
        {
            using var _ = Log.Capture(theirs.Add);
            Log.Warn("чужая строка");
        });
        using (Log.Capture(mine.Add))
        {
            using var host = new HeadlessHost();
            host.Engine.StartStep(async () =>
            {
                await Step.NextFrame();
                Log.Info("из шага");
            });
            host.Frames(2);
            // Waits for the other task to finish, so theirs is complete when compared.
            await other;
        }
        Log.Info("после");
        Assert.Equal(["info из шага"], mine);
        Assert.Equal(["warn чужая строка"], theirs);
    }
}
