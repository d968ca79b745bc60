/*
 * Builds clips from the "clips" part of the controller JSON. ParseClip reads the tracks and
 * settles the clip's length, and ParseTrack checks each key against the keys before it and against
 * the kind that RequiredKind gives for the property. Values and errors go through the shared
 * readers, so the first problem throws with the clip, track and key named. Nothing is looked up in
 * a scene here: paths and component members are checked for form only.
 */
using System.Globalization;
using System.Text.Json;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Animation;

/// <summary>Clips and their tracks: keys in time order, and the property each track drives.</summary>
internal sealed partial class AnimatorControllerParser
{
    private AnimationClip ParseClip(string name, JsonElement c)
    {
        string where = $"clip '{name}'";
        if (name.Length == 0)
            throw Fail("clips", "(name)", "a clip needs a name");
        if (c.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(clip)", $"expected an object, got {Describe(c)}");
        CheckFields(c, ClipFields, where);
        var tracks = new List<AnimationTrack>();
        // A clip without "tracks" is accepted and gets an empty track list; unless "length" is
        // given, it is then 0 long.
        if (c.TryGetProperty("tracks", out var ts))
        {
            foreach (var t in Array(ts, where, "tracks"))
                tracks.Add(ParseTrack(t, $"{where} track {tracks.Count + 1}"));
        }
        // By default the clip lasts as long as its longest track: tracks ending at 0.5 and 1.2
        // give 1.2. A "length" field replaces that, whether it is shorter or longer.
        float length = 0f;
        foreach (var t in tracks)
            length = MathF.Max(length, t.EndTime);
        if (c.TryGetProperty("length", out var l))
        {
            length = Number(l, where, "length");
            if (length < 0f)
                throw Fail(where, "length", $"must be 0 or more seconds, got {Raw(l)}");
        }
        return new AnimationClip(name, length, tracks.ToArray());
    }

    private AnimationTrack ParseTrack(JsonElement t, string where)
    {
        if (t.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(track)", $"expected an object, got {Describe(t)}");
        CheckFields(t, TrackFields, where);
        string path = t.TryGetProperty("path", out var pe) ? String(pe, where, "path") : "";
        // Empty means the animator's own object. "Lid/Handle" passes; "/Lid", "Lid/" and
        // "Lid//Handle" are refused because each holds an empty child name.
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw Fail(where, "path", $"'{path}' is not a relative path of child names (\"\" for the animator's own object)");
        if (!t.TryGetProperty("property", out var pr))
            throw Fail(where, "property", "missing");
        string property = String(pr, where, "property");
        where = $"{where} ({(path.Length == 0 ? "self" : path)} {property})";
        // Runs before the keys are read, so a misspelt property is reported ahead of any problem
        // in its keys.
        var required = RequiredKind(property, where);
        var defaultInterpolation = t.TryGetProperty("interpolation", out var ie)
            ? Interpolation(ie, where, "interpolation")
            : KeyInterpolation.Linear;
        if (!t.TryGetProperty("keys", out var ks))
            throw Fail(where, "keys", "missing; a track needs at least one key");
        var keys = new List<Keyframe>();
        TrackValueKind? kind = null;
        foreach (var k in Array(ks, where, "keys"))
        {
            string keyWhere = $"{where} key {keys.Count + 1}";
            if (k.ValueKind != JsonValueKind.Object)
                throw Fail(keyWhere, "(key)", $"expected an object with time and value, got {Describe(k)}");
            CheckFields(k, KeyFields, keyWhere);
            if (!k.TryGetProperty("time", out var te))
                throw Fail(keyWhere, "time", "missing");
            float time = Number(te, keyWhere, "time");
            if (time < 0f)
                throw Fail(keyWhere, "time", $"must be 0 or more seconds, got {Raw(te)}");
            // Equal times pass, so two keys may share one moment, for example to jump from one
            // value to another; only a step back in time is refused.
            if (keys.Count > 0 && time < keys[^1].Time)
                throw Fail(keyWhere, "time", $"{Raw(te)} comes before the previous key's {keys[^1].Time.ToString(CultureInfo.InvariantCulture)}; keys go in time order");
            if (!k.TryGetProperty("value", out var ve))
                throw Fail(keyWhere, "value", "missing");
            var (value, valueKind) = Value(ve, keyWhere);
            // The first key fixes the kind for the whole track, since the track stores a single
            // kind for all its keys.
            if (kind != null && valueKind != kind)
                throw Fail(keyWhere, "value", $"is a {Name(valueKind)} but the track's first key is a {Name(kind.Value)}");
            // Needed besides the check above, which has nothing to compare the first key with: a
            // lone number for localScale is caught here.
            if (required != null && valueKind != required)
                throw Fail(keyWhere, "value", $"{property} takes a {Name(required.Value)}, got a {Name(valueKind)}");
            kind = valueKind;
            // The key's own setting wins over the track's, which in turn replaces linear.
            var interpolation = k.TryGetProperty("interpolation", out var ki) ? Interpolation(ki, keyWhere, "interpolation") : defaultInterpolation;
            var ease = Ease.Linear;
            if (k.TryGetProperty("ease", out var ee))
            {
                string e = String(ee, keyWhere, "ease");
                // TryParse also accepts numbers written as text, such as "999", so IsDefined is
                // needed to refuse values that no ease has. Case is ignored.
                if (!Enum.TryParse(e, ignoreCase: true, out ease) || !Enum.IsDefined(ease))
                    throw Fail(keyWhere, "ease", $"unknown ease '{e}'; one of {string.Join(", ", Enum.GetNames<Ease>())}");
            }
            keys.Add(new Keyframe(time, value, interpolation, ease));
        }
        if (keys.Count == 0)
            throw Fail(where, "keys", "empty; a track needs at least one key");
        // kind is set here, because the check above leaves at least one key and each key sets it.
        return new AnimationTrack(path, property, kind!.Value, keys.ToArray());
    }

    /// <summary>The value kind a built-in property needs; null for component members (checked when bound).</summary>
    private TrackValueKind? RequiredKind(string property, string where)
    {
        switch (property)
        {
            case "localPosition":
            case "localScale":
            case "localEulerAngles":
                return TrackValueKind.Vector3;
            case "active":
                return TrackValueKind.Bool;
        }
        int dot = property.IndexOf('.');
        // Accepts exactly one dot with an identifier on both sides: "Light.Intensity" has its dot
        // at 5 and passes, while ".Intensity", "Light." and "A.B.C" fail.
        if (dot <= 0 || dot == property.Length - 1 || property.IndexOf('.', dot + 1) >= 0
            || !IsIdentifier(property.AsSpan(0, dot)) || !IsIdentifier(property.AsSpan(dot + 1)))
        {
            throw Fail(where, "property",
                $"unknown property '{property}'; one of localPosition, localScale, localEulerAngles, active or Component.Member");
        }
        return null;
    }

    private static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        // A digit may not come first: "_x1" passes, "1x" does not. Letters are those of Unicode,
        // not only a to z.
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_'))
            return false;
        foreach (char c in s)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }
}
