/*
 * Turns single JSON elements into typed values for the other parse methods, and builds the errors
 * they throw. The readers check the JSON kind first and throw what Fail returns when it does not
 * fit, so callers get a usable value or an exception, never a null or a default. Callers pass
 * where, the label of the place being read, and it ends up in the message unchanged.
 */
using System.Numerics;
using System.Text.Json;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.Animation;

/// <summary>Reading typed values and fields, and the errors that name where a value went wrong.</summary>
internal sealed partial class AnimatorControllerParser
{
    /// <summary>
    /// Packs each kind into one Vector4 so that keys of different kinds share a type; components a
    /// kind does not use are 0. The kind is taken from the JSON form alone, and ParseTrack compares
    /// it with what the property needs.
    /// </summary>
    private (Vector4 Value, TrackValueKind Kind) Value(JsonElement v, string where)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                return (new Vector4(Number(v, where, "value"), 0f, 0f, 0f), TrackValueKind.Float);
            case JsonValueKind.True:
                return (new Vector4(1f, 0f, 0f, 0f), TrackValueKind.Bool);
            case JsonValueKind.False:
                return (Vector4.Zero, TrackValueKind.Bool);
            case JsonValueKind.String:
                // Text that is not a hex colour leaves the switch and ends in the general error
                // below.
                if (Color.TryParseHex(v.GetString()!, out var color))
                    return (new Vector4(color.R, color.G, color.B, color.A), TrackValueKind.Color);
                break;
            case JsonValueKind.Array:
            {
                int n = v.GetArrayLength();
                // One number in brackets, or five and more, is no known kind and also gets the
                // general error.
                if (n is < 2 or > 4)
                    break;
                var c = new float[4];
                int i = 0;
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
                        throw Fail(where, "value", $"expected numbers, got {Raw(v)}");
                    c[i++] = e.GetSingle();
                }
                // The count alone decides: [3, 4] becomes (3, 4, 0, 0) as a Vector2, and four
                // numbers are taken as a colour.
                var kind = n switch { 2 => TrackValueKind.Vector2, 3 => TrackValueKind.Vector3, _ => TrackValueKind.Color };
                return (new Vector4(c[0], c[1], c[2], c[3]), kind);
            }
        }
        throw Fail(where, "value", $"expected a number, true/false, [x, y], [x, y, z], [r, g, b, a] or \"#RRGGBBAA\", got {Raw(v)}");
    }

    /// <summary>
    /// Names match exactly, so "Linear" is refused.
    /// </summary>
    private KeyInterpolation Interpolation(JsonElement e, string where, string field) => String(e, where, field) switch
    {
        "linear" => KeyInterpolation.Linear,
        "constant" => KeyInterpolation.Constant,
        var other => throw Fail(where, field, $"unknown interpolation '{other}'; linear or constant"),
    };

    private string RequiredName(JsonElement o, string where)
    {
        if (!o.TryGetProperty("name", out var n))
            throw Fail(where, "name", "missing");
        string name = String(n, where, "name");
        if (name.Length == 0)
            throw Fail(where, "name", "empty");
        return name;
    }

    private string String(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(where, field, $"expected a string, got {Raw(e)}");

    private float Number(JsonElement e, string where, string field)
    {
        // A number too large for a float, such as 1e99, may be read as infinity; the finite check
        // keeps it out of times and lengths.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail(where, field, $"expected a number, got {Raw(e)}");
        return f;
    }

    /// <summary>
    /// Refuses fractions such as 1.5 and numbers outside the int range such as 3000000000.
    /// </summary>
    private int Integer(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw Fail(where, field, $"expected a whole number, got {Raw(e)}");

    private bool Bool(JsonElement e, string where, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(where, field, $"expected true or false, got {Raw(e)}"),
    };

    private JsonElement.ArrayEnumerator Array(JsonElement e, string where, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(where, field, $"expected an array, got {Describe(e)}");

    private void CheckFields(JsonElement o, string[] known, string where)
    {
        foreach (var p in o.EnumerateObject())
        {
            // Stops a misspelt field from being silently ignored; the comparison is
            // case-sensitive. System.Array is written out because the method Array above hides the
            // type's name here.
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(where, p.Name, $"unknown field; known fields are {string.Join(", ", known)}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions. An empty where, used for the root, drops that part: "file:
    /// states: missing..." against "file: state 'Open': speed: ...".
    /// </summary>
    private AnimatorControllerException Fail(string where, string field, string problem) =>
        new(where.Length == 0 ? $"{_source}: {field}: {problem}" : $"{_source}: {where}: {field}: {problem}");

    private static string Name(TrackValueKind kind) => kind switch
    {
        TrackValueKind.Float => "number",
        TrackValueKind.Vector2 => "[x, y]",
        TrackValueKind.Vector3 => "[x, y, z]",
        TrackValueKind.Color => "colour",
        _ => "true/false",
    };

    /// <summary>
    /// Objects and arrays are named rather than quoted, as their text could run over many lines.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => Raw(e),
    };

    private static string Raw(JsonElement e)
    {
        // Quotes the source text as written, cut to 40 characters so that a long value cannot
        // swamp the message.
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
