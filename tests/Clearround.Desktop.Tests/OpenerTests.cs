namespace Clearround.Desktop.Tests;

/// <summary>The desktop's opener is started for real (stand-ins for xdg-open), and what goes wrong comes back.</summary>
public class OpenerTests
{
    [Theory]
    [InlineData("clearround-no-such-opener", "clearround-no-such-opener is not installed")]
    [InlineData("false", "false could not open it (exit code 1)")]
    [InlineData("true", null)]
    public async Task A_missing_or_failing_opener_is_reported_and_one_that_works_is_not(string opener, string? expected)
    {
        var errors = new StringWriter();
        var services = new DesktopHostServices(errors, opener);
        var reported = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);

        services.OpenUrl("https://store.example.com/store/apps/details?id=a.b", why => reported.TrySetResult(why));

        // "true" exits at once with 0: a report would come within the same moment as "false"'s does
        var done = await Task.WhenAny(reported.Task, Task.Delay(TimeSpan.FromSeconds(expected is null ? 2 : 10)));
        if (expected is null)
        {
            Assert.NotSame(reported.Task, done);
            Assert.Equal("", errors.ToString());
            return;
        }
        Assert.Same(reported.Task, done);
        Assert.Equal(expected, await reported.Task);
        Assert.Contains($"Could not open https://store.example.com/store/apps/details?id=a.b: {expected}", errors.ToString());
    }
}
