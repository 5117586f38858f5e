/*
 * Pins how a status number is classed. The rows sample both sides of each boundary: -1 is a
 * finished error, 0, 2 and 999 still execute, and 1, 1000 and the largest integer are finished
 * successes.
 */
using static KivLib.KivRunningStatus;

namespace KivLib.Tests;

public class RunningStatusTests
{
    [Theory]
    [InlineData(-1, "error finished")]
    [InlineData(0, "executing")]
    [InlineData(1, "ok finished")]
    [InlineData(2, "executing")]
    [InlineData(999, "executing")]
    [InlineData(1000, "ok finished")]
    [InlineData(int.MaxValue, "ok finished")]
    public void A_status_is_an_error_a_success_or_still_executing(int status, string kinds)
    {
        Assert.Equal(
            (kinds.Contains("ok"), kinds.Contains("error"), kinds.Contains("finished"), kinds.Contains("executing")),
            (IsOK(status), IsError(status), IsFinished(status), IsExecuting(status)));
    }
}
