using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Orvantis.Engine.Json;

/// <summary>
/// A fixed set of member names read out of many parsed objects of one shape, each object in a
/// single pass over its members. Looking a name up walks the object's members and encodes the
/// name again every time; a reader of a dozen members of each of hundreds of objects would walk
/// every object a dozen times.
/// </summary>
public sealed class JsonMembers
{
    private readonly string[] _names;
    private readonly byte[][] _utf8;

    public JsonMembers(params string[] names)
    {
        if (names.Length > 64) throw new ArgumentException("at most 64 names", nameof(names));
        _names = names;
        _utf8 = Array.ConvertAll(names, Encoding.UTF8.GetBytes);
    }

    public IReadOnlyList<string> Names => _names;

    /// <summary>
    /// Fills <paramref name="values"/>[i] with the member named <c>Names[i]</c>, or default (kind
    /// Undefined) when the object has none; anything but an object has none. The readers of a value
    /// in <see cref="JsonUnread"/> and <see cref="JsonTextPool"/> read both the way a node reader
    /// reads a missing member. The walk ends once every name is found, so a name given twice in one
    /// object reads as its first; <see cref="JsonText"/> refuses such texts.
    /// </summary>
    public void Read(JsonElement obj, Span<JsonElement> values)
    {
        if (values.Length < _names.Length) throw new ArgumentException("one value for each name", nameof(values));
        values[.._names.Length].Clear();
        if (obj.ValueKind != JsonValueKind.Object) return;
        int left = _names.Length;
        // Which names are found, as bits: asking a found value its kind goes back to the document.
        ulong found = 0;
        foreach (var member in obj.EnumerateObject())
        {
            var raw = JsonMarshal.GetRawUtf8PropertyName(member);
            // A name written with escapes is compared as the text it stands for.
            bool escaped = raw.IndexOf((byte)'\\') >= 0;
            for (int i = 0; i < _names.Length; i++)
            {
                if ((found & (1UL << i)) == 0 && (escaped ? member.NameEquals(_names[i]) : raw.SequenceEqual(_utf8[i])))
                {
                    values[i] = member.Value;
                    found |= 1UL << i;
                    left--;
                    break;
                }
            }
            if (left == 0) return;
        }
    }
}
