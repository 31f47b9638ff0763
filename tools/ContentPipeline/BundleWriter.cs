using System.IO.Compression;

namespace ContentPipeline;

/// <summary>Writes a bundle archive whose bytes depend only on its entries: ordinal name order, one fixed timestamp.</summary>
public static class BundleWriter
{
    static readonly DateTimeOffset fixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<(string FileName, byte[] Bytes)> entries)
    {
        var sorted = entries.OrderBy(e => e.FileName, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in sorted)
            {
                // PNG data is compressed already; deflating it again only costs build time.
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = fixedTime;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }
}
