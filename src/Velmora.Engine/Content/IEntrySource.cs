namespace Velmora.Engine;

/// <summary>Named files of a bundle or of the built-in resources folder.</summary>
internal interface IEntrySource : IDisposable
{
    bool Contains(string entry);

    /// <summary>The whole entry; IO and format faults surface as <see cref="IOException"/> or <see cref="InvalidDataException"/>.</summary>
    byte[] Read(string entry);
}
