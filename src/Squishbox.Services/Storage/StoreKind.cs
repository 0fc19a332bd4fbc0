namespace Squishbox.Services.Storage;

/// <summary>The database engine behind a store.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
