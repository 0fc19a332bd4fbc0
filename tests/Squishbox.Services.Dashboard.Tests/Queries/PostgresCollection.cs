/*
 * Ties the collection name to PostgresFixture, so test classes carrying it share one instance.
 */
using Squishbox.Testing.Postgres;

namespace Squishbox.Services.Dashboard.Tests.Queries;

[CollectionDefinition(NAME)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string NAME = "dashboard postgres";
}
