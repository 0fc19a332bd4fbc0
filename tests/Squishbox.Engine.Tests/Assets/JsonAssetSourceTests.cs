/*
 * Checks that JsonAssetSource gives a copy read ahead to one load only, and holds back read errors
 * until Load.
 */
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Testing.Files;

namespace Squishbox.Engine.Tests.Assets;

public sealed class JsonAssetSourceTests : IDisposable
{
    private readonly TempFolder _content = new();

    private string Path => _content.File("named.json");

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_copy_read_ahead_serves_the_next_load_only()
    {
        File.WriteAllText(Path, """{ "Name": "Ant" }""");
        var source = new JsonAssetSource<Named>(Path);

        source.ReadAhead();
        // Changing the file after ReadAhead tells the two reads apart: Ant can only be the early
        // copy, Bee only a fresh read.
        File.WriteAllText(Path, """{ "Name": "Bee" }""");

        Assert.Equal("Ant", Assert.IsType<Named>(source.Load()).Name);
        Assert.Equal("Bee", Assert.IsType<Named>(source.Load()).Name);
    }

    [Fact]
    public void A_file_that_cannot_be_read_ahead_fails_at_its_load_as_without()
    {
        // The JSON stops before its value, so it cannot be parsed; ReadAhead must swallow that and
        // Load must throw.
        File.WriteAllText(Path, """{ "Name": """);
        var source = new JsonAssetSource<Named>(Path);

        source.ReadAhead();

        Assert.ThrowsAny<JsonException>(source.Load);
    }

    private sealed record Named(string Name);
}
