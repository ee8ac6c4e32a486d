namespace AdServer.Tests.Support;

/// <summary>Waits for something a server does in the background; the limit is generous, only a hang fails.</summary>
public static class Eventually
{
    public static async Task HoldsAsync(Func<Task<bool>> condition, string failure)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < deadline; await Task.Delay(25))
        {
            if (await condition())
            {
                return;
            }
        }

        Assert.Fail(failure);
    }
}
