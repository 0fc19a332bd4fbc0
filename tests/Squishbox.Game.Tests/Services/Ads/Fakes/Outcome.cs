namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>Reads the result of a task that must already have completed (tests never wait).</summary>
internal static class Outcome
{
    public static T Of<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "The task has not completed");
        return task.Result;
    }
}
