using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Access;

/// <summary>
/// Keeps the keys that sign the dashboard's cookies and forms in the service's own database, so
/// every instance on one database accepts a session any of them issued, and a restart keeps them.
/// The key ring is read rarely (it is cached), so the blocking calls the interface asks for are cheap.
/// </summary>
public sealed class StoreKeyRepository(ServiceStore store) : IXmlRepository
{
    internal const string CREATE = "CREATE TABLE IF NOT EXISTS dashboard_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)";

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var connection = store.OpenAsync().GetAwaiter().GetResult();
        using var command = ServiceStore.Command(connection, null, "SELECT xml FROM dashboard_keys ORDER BY name");
        using var reader = command.ExecuteReader();
        var elements = new List<XElement>();
        while (reader.Read())
            elements.Add(XElement.Parse(reader.GetString(0)));
        return elements;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        ArgumentNullException.ThrowIfNull(element);
        using var connection = store.OpenAsync().GetAwaiter().GetResult();
        using var command = ServiceStore.Command(connection, null,
            "INSERT INTO dashboard_keys (name, xml) VALUES (@n, @x) ON CONFLICT (name) DO NOTHING",
            ("n", friendlyName), ("x", element.ToString(SaveOptions.DisableFormatting)));
        command.ExecuteNonQuery();
    }
}
