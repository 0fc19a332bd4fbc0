/*
 * Shares one PostgresFixture among the test classes that name this collection.
 */
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Tests.Support;

[CollectionDefinition(NAME)]
public sealed class ServicesCollection : ICollectionFixture<PostgresFixture>
{
    public const string NAME = "services";
}
