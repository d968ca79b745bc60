using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Tweens;

namespace Lobcar.Engine.Animation;

/// <summary>Turns controller JSON into an <see cref="AnimatorController"/>, failing on the first problem with its place named.</summary>
internal sealed class AnimatorControllerParser
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly string[] RootFields = { "parameters", "defaultState", "states", "transitions", "clips" };
    private static readonly string[] ParameterFields = { "name", "type", "default" };
    private static readonly string[] ClipFields = { "length", "tracks" };
    private static readonly string[] TrackFields = { "path", "property", "interpolation", "keys" };
    private static readonly string[] KeyFields = { "time", "value", "interpolation", "ease" };
    private static readonly string[] StateFields = { "name", "clip", "speed", "loop" };
    private static readonly string[] TransitionFields = { "from", "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf" };
    private static readonly string[] ConditionFields = { "parameter", "op", "value" };

    private readonly string _source;

    private AnimatorControllerParser(string source)
    {
        _source = source;
    }

    public static AnimatorController Parse(string json, string sourceName)
    {
        var parser = new AnimatorControllerParser(sourceName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new AnimatorControllerException($"{sourceName}: not valid JSON: {e.Message}", e);
        }
        using (doc)
            return parser.ParseRoot(doc.RootElement);
    }

    private AnimatorController ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail("", "(root)", $"expected an object, got {Describe(root)}");
        CheckFields(root, RootFields, "");

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            int i = 0;
            foreach (var p in Array(ps, "", "parameters"))
                parameters.Add(ParseParameter(p, ++i, parameters));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Object)
                throw Fail("", "clips", $"expected an object of clips by name, got {Describe(cs)}");
            foreach (var c in cs.EnumerateObject())
                clips[c.Name] = ParseClip(c.Name, c.Value);
        }

        if (!root.TryGetProperty("states", out var ss))
            throw Fail("", "states", "missing; a controller needs at least one state");
        var states = new List<AnimatorState>();
        foreach (var s in Array(ss, "", "states"))
            states.Add(ParseState(s, states.Count + 1, states, clips));
        if (states.Count == 0)
            throw Fail("", "states", "empty; a controller needs at least one state");

        var defaultState = states[0];
        if (root.TryGetProperty("defaultState", out var ds))
        {
            string name = String(ds, "", "defaultState");
            defaultState = states.Find(s => s.Name == name)
                ?? throw Fail("", "defaultState", $"no state named '{name}'");
        }

        var any = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            int i = 0;
            foreach (var t in Array(ts, "", "transitions"))
            {
                var transition = ParseTransition(t, ++i, states, parameters);
                if (transition.From == null)
                    any.Add(transition);
                else
                    transition.From._transitions.Add(transition);
            }
        }
        return new AnimatorController(_source, parameters, states, defaultState, any, clips);
    }

    private AnimatorParameter ParseParameter(JsonElement p, int number, List<AnimatorParameter> before)
    {
        string where = $"parameter {number}";
        if (p.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(parameter)", $"expected an object, got {Describe(p)}");
        string name = RequiredName(p, where);
        where = $"parameter '{name}'";
        CheckFields(p, ParameterFields, where);
        if (before.Exists(x => x.Name == name))
            throw Fail(where, "name", "another parameter has this name");
        if (!p.TryGetProperty("type", out var te))
            throw Fail(where, "type", "missing; one of trigger, bool, float, int");
        var type = String(te, where, "type") switch
        {
            "trigger" => AnimatorParameterType.Trigger,
            "bool" => AnimatorParameterType.Bool,
            "float" => AnimatorParameterType.Float,
            "int" => AnimatorParameterType.Int,
            var other => throw Fail(where, "type", $"unknown type '{other}'; one of trigger, bool, float, int"),
        };
        float value = 0f;
        if (p.TryGetProperty("default", out var d))
        {
            value = type switch
            {
                AnimatorParameterType.Trigger => throw Fail(where, "default", "a trigger has no default; it starts unset"),
                AnimatorParameterType.Bool => Bool(d, where, "default") ? 1f : 0f,
                AnimatorParameterType.Int => Integer(d, where, "default"),
                _ => Number(d, where, "default"),
            };
        }
        return new AnimatorParameter(name, type, value);
    }

    private AnimationClip ParseClip(string name, JsonElement c)
    {
        string where = $"clip '{name}'";
        if (name.Length == 0)
            throw Fail("clips", "(name)", "a clip needs a name");
        if (c.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(clip)", $"expected an object, got {Describe(c)}");
        CheckFields(c, ClipFields, where);
        var tracks = new List<AnimationTrack>();
        if (c.TryGetProperty("tracks", out var ts))
        {
            foreach (var t in Array(ts, where, "tracks"))
                tracks.Add(ParseTrack(t, $"{where} track {tracks.Count + 1}"));
        }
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
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw Fail(where, "path", $"'{path}' is not a relative path of child names (\"\" for the animator's own object)");
        if (!t.TryGetProperty("property", out var pr))
            throw Fail(where, "property", "missing");
        string property = String(pr, where, "property");
        where = $"{where} ({(path.Length == 0 ? "self" : path)} {property})";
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
            if (keys.Count > 0 && time < keys[^1].Time)
                throw Fail(keyWhere, "time", $"{Raw(te)} comes before the previous key's {keys[^1].Time.ToString(CultureInfo.InvariantCulture)}; keys go in time order");
            if (!k.TryGetProperty("value", out var ve))
                throw Fail(keyWhere, "value", "missing");
            var (value, valueKind) = Value(ve, keyWhere);
            if (kind != null && valueKind != kind)
                throw Fail(keyWhere, "value", $"is a {Name(valueKind)} but the track's first key is a {Name(kind.Value)}");
            if (required != null && valueKind != required)
                throw Fail(keyWhere, "value", $"{property} takes a {Name(required.Value)}, got a {Name(valueKind)}");
            kind = valueKind;
            var interpolation = k.TryGetProperty("interpolation", out var ki) ? Interpolation(ki, keyWhere, "interpolation") : defaultInterpolation;
            var ease = Ease.Linear;
            if (k.TryGetProperty("ease", out var ee))
            {
                string e = String(ee, keyWhere, "ease");
                if (!Enum.TryParse(e, ignoreCase: true, out ease) || !Enum.IsDefined(ease))
                    throw Fail(keyWhere, "ease", $"unknown ease '{e}'; one of {string.Join(", ", Enum.GetNames<Ease>())}");
            }
            keys.Add(new Keyframe(time, value, interpolation, ease));
        }
        if (keys.Count == 0)
            throw Fail(where, "keys", "empty; a track needs at least one key");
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
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_'))
            return false;
        foreach (char c in s)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }

    private AnimatorState ParseState(JsonElement s, int number, List<AnimatorState> before, Dictionary<string, AnimationClip> clips)
    {
        string where = $"state {number}";
        if (s.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(state)", $"expected an object, got {Describe(s)}");
        string name = RequiredName(s, where);
        where = $"state '{name}'";
        CheckFields(s, StateFields, where);
        if (name == "any")
            throw Fail(where, "name", "'any' is reserved for transitions from any state");
        if (before.Exists(x => x.Name == name))
            throw Fail(where, "name", "another state has this name");
        AnimationClip? clip = null;
        if (s.TryGetProperty("clip", out var ce))
        {
            string clipName = String(ce, where, "clip");
            clip = clips.GetValueOrDefault(clipName) ?? throw Fail(where, "clip", $"no clip named '{clipName}'");
        }
        float speed = s.TryGetProperty("speed", out var se) ? Number(se, where, "speed") : 1f;
        bool loop = s.TryGetProperty("loop", out var le) && Bool(le, where, "loop");
        return new AnimatorState(name, clip, speed, loop) { Index = before.Count };
    }

    private AnimatorTransition ParseTransition(JsonElement t, int number, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        string where = $"transition {number}";
        if (t.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(transition)", $"expected an object, got {Describe(t)}");
        string from = t.TryGetProperty("from", out var fe) ? String(fe, where, "from") : throw Fail(where, "from", "missing; a state name or \"any\"");
        string to = t.TryGetProperty("to", out var te) ? String(te, where, "to") : throw Fail(where, "to", "missing; a state name");
        where = $"transition {number} ({from} → {to})";
        CheckFields(t, TransitionFields, where);
        AnimatorState? fromState = null;
        if (from != "any")
            fromState = states.Find(s => s.Name == from) ?? throw Fail(where, "from", $"no state named '{from}'");
        var toState = states.Find(s => s.Name == to) ?? throw Fail(where, "to", $"no state named '{to}'");

        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("conditions", out var cs))
        {
            foreach (var c in Array(cs, where, "conditions"))
                conditions.Add(ParseCondition(c, $"{where} condition {conditions.Count + 1}", parameters));
        }
        float? exitTime = null;
        if (t.TryGetProperty("exitTime", out var ee))
        {
            exitTime = Number(ee, where, "exitTime");
            if (exitTime < 0f)
                throw Fail(where, "exitTime", $"must be a normalised time of 0 or more, got {Raw(ee)}");
        }
        if (conditions.Count == 0 && exitTime == null)
            throw Fail(where, "conditions", "a transition needs conditions or an exit time, else it would fire every frame");
        float duration = 0f;
        if (t.TryGetProperty("duration", out var de))
        {
            duration = Number(de, where, "duration");
            if (duration < 0f)
                throw Fail(where, "duration", $"must be 0 or more seconds, got {Raw(de)}");
        }
        float offset = 0f;
        if (t.TryGetProperty("offset", out var oe))
        {
            offset = Number(oe, where, "offset");
            if (offset < 0f || offset > 1f)
                throw Fail(where, "offset", $"must be a normalised time in [0, 1], got {Raw(oe)}");
        }
        bool self = t.TryGetProperty("canTransitionToSelf", out var se) && Bool(se, where, "canTransitionToSelf");
        return new AnimatorTransition(fromState, toState, conditions, exitTime, duration, offset, self);
    }

    private AnimatorCondition ParseCondition(JsonElement c, string where, List<AnimatorParameter> parameters)
    {
        if (c.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(condition)", $"expected an object with a parameter, got {Describe(c)}");
        CheckFields(c, ConditionFields, where);
        string name = c.TryGetProperty("parameter", out var pe) ? String(pe, where, "parameter") : throw Fail(where, "parameter", "missing");
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
            throw Fail(where, "parameter", $"no parameter named '{name}'");
        var type = parameters[index].Type;
        string op = c.TryGetProperty("op", out var oe) ? String(oe, where, "op") : "if";
        var mode = op switch
        {
            "if" => ConditionMode.If,
            "ifNot" => ConditionMode.IfNot,
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.Equals,
            "!=" => ConditionMode.NotEqual,
            _ => throw Fail(where, "op", $"unknown test '{op}'; one of if, ifNot, >, <, ==, !="),
        };
        bool fits = type switch
        {
            AnimatorParameterType.Trigger => mode == ConditionMode.If,
            AnimatorParameterType.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
            AnimatorParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less,
            _ => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
        };
        if (!fits)
            throw Fail(where, "op", $"'{op}' cannot test the {type.ToString().ToLowerInvariant()} parameter '{name}'");
        float threshold = 0f;
        bool needsValue = mode is not (ConditionMode.If or ConditionMode.IfNot);
        if (c.TryGetProperty("value", out var ve))
        {
            if (!needsValue)
                throw Fail(where, "value", $"'{op}' takes no value");
            threshold = type == AnimatorParameterType.Int ? Integer(ve, where, "value") : Number(ve, where, "value");
        }
        else if (needsValue)
        {
            throw Fail(where, "value", $"missing; '{op}' compares the parameter with a number");
        }
        return new AnimatorCondition(name, index, mode, threshold);
    }

    // ---- values ----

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
                if (Color.TryParseHex(v.GetString()!, out var color))
                    return (new Vector4(color.R, color.G, color.B, color.A), TrackValueKind.Color);
                break;
            case JsonValueKind.Array:
            {
                int n = v.GetArrayLength();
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
                var kind = n switch { 2 => TrackValueKind.Vector2, 3 => TrackValueKind.Vector3, _ => TrackValueKind.Color };
                return (new Vector4(c[0], c[1], c[2], c[3]), kind);
            }
        }
        throw Fail(where, "value", $"expected a number, true/false, [x, y], [x, y, z], [r, g, b, a] or \"#RRGGBBAA\", got {Raw(v)}");
    }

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
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail(where, field, $"expected a number, got {Raw(e)}");
        return f;
    }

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
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(where, p.Name, $"unknown field; known fields are {string.Join(", ", known)}");
        }
    }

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

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => Raw(e),
    };

    private static string Raw(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
