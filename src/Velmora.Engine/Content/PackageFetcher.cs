/*
 * Fetch opens the package, checks the entry and reads it before returning, so its tasks are
 * already complete. Refused requests and read faults come back as responses; cancellation is
 * thrown.
 */
namespace Velmora.Engine;

/// <summary>Answers web requests for "jar:file://package!/entry" URLs with the bytes of that entry of the installed package.</summary>
internal static class PackageFetcher
{
    public const string Scheme = "jar";

    public static Task<WebResponse> Fetch(WebRequest request, CancellationToken cancellation)
    {
        if (request.Method != HttpMethod.Get)
            return Task.FromResult(WebResponse.Failed($"Cannot {request.Method} a file inside the package: {request.Url}"));
        if (!JarUrl.TryParse(request.Url, out var url))
            return Task.FromResult(WebResponse.Failed($"Not a package URL: {request.Url}"));
        // Cancellation is looked at only here, not during the read.
        cancellation.ThrowIfCancellationRequested();
        try
        {
            using var package = ZipEntrySource.OpenFile(url.PackagePath);
            EntryPath.Check(url.Entry);
            // A missing entry answers 404, as a web server would, unlike a package that can't be
            // read.
            if (!package.Contains(url.Entry))
                return Task.FromResult(new WebResponse(404, $"No entry '{url.Entry}' in the package {url.PackagePath}", [], new Dictionary<string, string>()));
            // The size is checked before reading, so an entry over the limit isn't loaded. Zero or
            // less means no limit.
            if (request.MaxBytes > 0 && package.SizeOf(url.Entry) > request.MaxBytes)
                return Task.FromResult(WebResponse.TooLarge(package.SizeOf(url.Entry), request.MaxBytes));
            return Task.FromResult(new WebResponse(200, null, package.Read(url.Entry), new Dictionary<string, string>()));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Task.FromResult(WebResponse.Failed($"Cannot read {request.Url}: {ex.Message}"));
        }
    }
}
