using System.Buffers.Binary;
using System.Text;

namespace Quorvane.Engine.Storage;

/// <summary>
/// Reads the store's rows straight from the pages of a damaged file, each page on its own, so that one destroyed page
/// costs only the rows on it. The preferences table has no rowid, so it is an index b-tree whose every row is one cell,
/// on a leaf page or, as a divider, on an interior page; pages on the free list (stale copies of deleted rows) are left out.
/// </summary>
internal static class StorePageScanner
{
    private const byte IndexLeaf = 0x0A;
    private const byte IndexInterior = 0x02;
    private const int FileHeaderSize = 100;
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Every row that reads as a valid value; keys met twice keep their first reading.</summary>
    public static Dictionary<string, PreferenceEntry> Scan(byte[] file)
    {
        var pageSize = PageSize(file);
        var pages = file.Length / pageSize;
        var free = FreePages(file, pageSize, pages);
        // Bytes kept free at the end of every page, as the file's header says (none when the header is gone).
        var usable = pageSize - (HasHeader(file) ? file[20] : 0);
        var entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        for (var number = 1; number <= pages; number++)
        {
            if (free.Contains(number)) continue;
            try
            {
                ReadCells(file, pageSize, usable, pages, number, entries);
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or DecoderFallbackException)
            {
                // A page damaged beyond reading: its rows are lost, the other pages' are not.
            }
        }

        return entries;
    }

    private static bool HasHeader(byte[] file) => file.Length >= FileHeaderSize && file.AsSpan(0, Magic.Length).SequenceEqual(Magic);

    private static int PageSize(byte[] file)
    {
        if (HasHeader(file))
        {
            var size = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
            var pageSize = size == 1 ? 65536 : size;
            if (pageSize >= 512 && (pageSize & (pageSize - 1)) == 0) return pageSize;
        }

        return 4096; // the library's default, which is what the store uses
    }

    private static HashSet<int> FreePages(byte[] file, int pageSize, int pages)
    {
        var free = new HashSet<int>();
        if (!HasHeader(file)) return free;
        var trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        // Each trunk page lists its leaves; a damaged list ends the walk, which leaves stale pages in, never live ones out.
        while (trunk >= 1 && trunk <= pages && free.Add(trunk))
        {
            var page = file.AsSpan((trunk - 1) * pageSize, pageSize);
            var leaves = (int)BinaryPrimitives.ReadUInt32BigEndian(page[4..]);
            if (leaves < 0 || leaves > (pageSize / 4) - 2) break;
            for (var i = 0; i < leaves; i++)
            {
                var leaf = (int)BinaryPrimitives.ReadUInt32BigEndian(page[(8 + (4 * i))..]);
                if (leaf >= 1 && leaf <= pages) free.Add(leaf);
            }

            trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(page);
        }

        return free;
    }

    private static void ReadCells(byte[] file, int pageSize, int usable, int pages, int number, Dictionary<string, PreferenceEntry> entries)
    {
        var start = (number - 1) * pageSize;
        var page = file.AsSpan(start, pageSize);
        var header = number == 1 ? FileHeaderSize : 0;
        // An interior page's header is 4 bytes longer (its rightmost child), and each of its cells starts with a child.
        var (pointers, skip) = page[header] switch
        {
            IndexLeaf => (header + 8, 0),
            IndexInterior => (header + 12, 4),
            _ => (-1, 0),
        };
        if (pointers < 0) return;
        var cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
        for (var i = 0; i < cells; i++)
        {
            var offset = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + (2 * i))..]) + skip;
            try
            {
                var payload = Payload(file, pageSize, pages, page, offset, usable);
                if (Decode(payload) is var (key, entry) && !entries.ContainsKey(key)) entries[key] = entry;
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or DecoderFallbackException)
            {
                // One unreadable cell; the rest of the page may still read.
            }
        }
    }

    /// <summary>A cell's record, following its overflow pages when it does not fit on the page.</summary>
    private static byte[] Payload(byte[] file, int pageSize, int pages, ReadOnlySpan<byte> page, int offset, int usable)
    {
        var (size, read) = Varint(page[offset..]);
        if (size < 0 || size > 1 << 24) throw new ArgumentException("implausible payload size");
        var total = (int)size;
        var body = offset + read;
        // The index b-tree's local payload limits (the file format's rule for index pages).
        var maxLocal = ((usable - 12) * 64 / 255) - 23;
        var minLocal = ((usable - 12) * 32 / 255) - 23;
        if (total <= maxLocal) return page.Slice(body, total).ToArray();

        var local = minLocal + ((total - minLocal) % (usable - 4));
        if (local > maxLocal) local = minLocal;
        var payload = new byte[total];
        page.Slice(body, local).CopyTo(payload);
        var filled = local;
        var next = (int)BinaryPrimitives.ReadUInt32BigEndian(page[(body + local)..]);
        for (var hops = 0; filled < total; hops++)
        {
            if (next < 1 || next > pages || hops > pages) throw new ArgumentException("broken overflow chain");
            var overflow = file.AsSpan((next - 1) * pageSize, pageSize);
            var chunk = Math.Min(total - filled, usable - 4);
            overflow.Slice(4, chunk).CopyTo(payload.AsSpan(filled));
            filled += chunk;
            next = (int)BinaryPrimitives.ReadUInt32BigEndian(overflow);
        }

        return payload;
    }

    /// <summary>The record (key TEXT, kind INTEGER, value ANY) as the store's entry, or null when it is not one.</summary>
    private static (string Key, PreferenceEntry Entry)? Decode(ReadOnlySpan<byte> record)
    {
        var (headerSize, read) = Varint(record);
        if (headerSize < 4 || headerSize > record.Length) return null;
        var types = new List<long>(3);
        for (var at = read; at < headerSize;)
        {
            var (type, n) = Varint(record[at..]);
            types.Add(type);
            at += n;
        }

        if (types.Count != 3 || types[0] < 13 || types[0] % 2 == 0) return null;
        var body = (int)headerSize;
        var key = Text(record, ref body, types[0]);
        var kind = Integer(record, ref body, types[1]);
        switch ((PreferenceKind?)kind)
        {
            case PreferenceKind.Int or PreferenceKind.Float when Integer(record, ref body, types[2]) is { } number && number is >= int.MinValue and <= int.MaxValue:
                return (key, new PreferenceEntry((PreferenceKind)kind!, (int)number, null));
            case PreferenceKind.String when types[2] >= 13 && types[2] % 2 == 1:
                return (key, PreferenceEntry.OfString(Text(record, ref body, types[2])));
            default:
                return null;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string Text(ReadOnlySpan<byte> record, ref int at, long type)
    {
        var length = (int)((type - 13) / 2);
        var text = StrictUtf8.GetString(record.Slice(at, length));
        at += length;
        return text;
    }

    private static long? Integer(ReadOnlySpan<byte> record, ref int at, long type)
    {
        var width = type switch { 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, 8 or 9 => 0, _ => -1 };
        if (width < 0) return null;
        if (width == 0) return type - 8;
        long value = (sbyte)record[at];
        for (var i = 1; i < width; i++) value = (value << 8) | record[at + i];
        at += width;
        return value;
    }

    private static (long Value, int Length) Varint(ReadOnlySpan<byte> bytes)
    {
        long value = 0;
        for (var i = 0; i < 8; i++)
        {
            value = (value << 7) | (uint)(bytes[i] & 0x7F);
            if ((bytes[i] & 0x80) == 0) return (value, i + 1);
        }

        return ((value << 8) | bytes[8], 9);
    }
}
