namespace Squishbox.Services;

/// <summary>Runs the maker's services on loopback until stopped (Ctrl+C).</summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        await using var app = await ServicesApp.StartAsync(args);
        Console.WriteLine($"Point the game at it with: --services {ServicesApp.BaseUrl(app)}   (and Services:ApiToken set to one of the Tokens)");
        await app.WaitForShutdownAsync();
    }
}
