/*
 * Finds the repository's content folder and gives the tests its protocol table and the path of the
 * CSV file behind it.
 */
using Velmora.DevServer;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>The demo's protocol table as the content sources hold it.</summary>
internal static class DemoProtocol
{
    /// <summary>
    /// Loaded on first use and then shared. Lazy also keeps an exception from the load, so later
    /// uses fail the same way.
    /// </summary>
    private static readonly Lazy<ProtocolTable> s_table = new(() => ProtocolTable.LoadFromContent(ContentFolder));

    public static string ContentFolder => RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the test assembly");

    public static string CsvPath => Path.Combine(ContentFolder, "csv", ProtocolTable.FileName);

    public static ProtocolTable Table => s_table.Value;
}
