using System.Runtime.InteropServices;
using System.Text.Json;

namespace Orvantis.Engine.Json;

/// <summary>
/// A quick walk that tells a document whose every object has distinct property names. It compares
/// hashes of the names as written, so it can only say "surely distinct" or "not sure": an escaped name
/// or two equal hashes send the text to the parser's own check, which decides and words the refusal.
/// Much cheaper than that check, which compares the names of each object pairwise.
/// </summary>
internal static class DistinctNames
{
    [ThreadStatic] private static ulong[]? _table;

    public static bool Surely(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (!Names(e)) return false;
                foreach (var p in e.EnumerateObject())
                    if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array && !Surely(p.Value)) return false;
                return true;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array && !Surely(item)) return false;
                return true;
            default:
                return true;
        }
    }

    /// <summary>The object's own names into an open-addressed set of their hashes; false on an escape or a repeat.</summary>
    private static bool Names(JsonElement obj)
    {
        int count = obj.GetPropertyCount();
        if (count < 2) return true;
        int size = 8;
        while (size < count * 2) size <<= 1;
        var table = _table is { } t && t.Length >= size ? t : _table = new ulong[Math.Max(size, 64)];
        var slots = table.AsSpan(0, size);
        slots.Clear();
        int mask = size - 1;
        foreach (var p in obj.EnumerateObject())
        {
            var name = JsonMarshal.GetRawUtf8PropertyName(p);
            if (name.IndexOf((byte)'\\') >= 0) return false;
            ulong h = Fnv(name);
            int i = (int)(h ^ h >> 32) & mask;
            while (slots[i] != 0)
            {
                if (slots[i] == h) return false;
                i = (i + 1) & mask;
            }
            slots[i] = h;
        }
        return true;
    }

    private static ulong Fnv(ReadOnlySpan<byte> s)
    {
        ulong h = 14695981039346656037;
        foreach (byte b in s) h = (h ^ b) * 1099511628211;
        return h == 0 ? 1 : h;
    }
}
