/*
 * Reads a whole controller from JSON text in one pass and hands back a finished
 * AnimatorController. Parse opens the document and ParseRoot walks it in dependency order:
 * parameters and clips first, then states, which refer to clips, then transitions, which refer to
 * states and parameters. Names are resolved to objects or indexes on the way, so playback need not
 * search for them. Each object is checked for unknown fields, and the first problem throws an
 * AnimatorControllerException. A parser instance holds only the source name and serves one call.
 */
using System.Text.Json;

namespace Lobcar.Engine.Animation;

/// <summary>Turns controller JSON into an <see cref="AnimatorController"/>, failing on the first problem with its place named.</summary>
internal sealed partial class AnimatorControllerParser
{
    /// <summary>
    /// Lets hand-written files carry comments and a comma after the last item, which strict JSON
    /// refuses.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// The field names allowed at each level. CheckFields refuses any other, so a new field must be
    /// added to its list as well as read in its parse method.
    /// </summary>
    private static readonly string[] RootFields = { "parameters", "defaultState", "states", "transitions", "clips" };
    private static readonly string[] ParameterFields = { "name", "type", "default" };
    private static readonly string[] ClipFields = { "length", "tracks" };
    private static readonly string[] TrackFields = { "path", "property", "interpolation", "keys" };
    private static readonly string[] KeyFields = { "time", "value", "interpolation", "ease" };
    private static readonly string[] StateFields = { "name", "clip", "speed", "loop" };
    private static readonly string[] TransitionFields = { "from", "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf" };
    private static readonly string[] ConditionFields = { "parameter", "op", "value" };

    /// <summary>
    /// Put at the front of each message by Fail.
    /// </summary>
    private readonly string _source;

    private AnimatorControllerParser(string source)
    {
        _source = source;
    }

    /// <summary>
    /// Syntax errors are rethrown as AnimatorControllerException, so callers have one type to catch
    /// for both broken JSON and wrong content.
    /// </summary>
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
        // The elements are valid only until the document is disposed, so the parse methods copy
        // strings and numbers out and must not keep a JsonElement in the result.
        using (doc)
            return parser.ParseRoot(doc.RootElement);
    }

    private AnimatorController ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail("", "(root)", $"expected an object, got {Describe(root)}");
        // Checked before anything is read, so a misspelt section such as "state" is named as
        // unknown instead of "states" being reported missing.
        CheckFields(root, RootFields, "");

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            int i = 0;
            // The list being filled is passed along so that ParseParameter can find duplicate
            // names. Its order matters: conditions store positions in it, and the Animator's value
            // array is laid out the same way.
            foreach (var p in Array(ps, "", "parameters"))
                parameters.Add(ParseParameter(p, ++i, parameters));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Object)
                throw Fail("", "clips", $"expected an object of clips by name, got {Describe(cs)}");
            // If a clip name occurs twice, the later clip replaces the earlier one.
            foreach (var c in cs.EnumerateObject())
                clips[c.Name] = ParseClip(c.Name, c.Value);
        }

        if (!root.TryGetProperty("states", out var ss))
            throw Fail("", "states", "missing; a controller needs at least one state");
        var states = new List<AnimatorState>();
        // states.Count + 1 is the number, counted from 1, that errors use until the state's name
        // is known.
        foreach (var s in Array(ss, "", "states"))
            states.Add(ParseState(s, states.Count + 1, states, clips));
        if (states.Count == 0)
            throw Fail("", "states", "empty; a controller needs at least one state");

        // Without "defaultState" the first state in the file is the one entered at the start.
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
                // A null From marks a transition from any state; those go into the controller's
                // list, the others into the list of the state they leave. Both keep file order,
                // which decides which transition fires when several could.
                if (transition.From == null)
                    any.Add(transition);
                else
                    transition.From._transitions.Add(transition);
            }
        }
        return new AnimatorController(_source, parameters, states, defaultState, any, clips);
    }

    /// <summary>
    /// Errors use the number until the name has been read, and the name after that. before holds
    /// the parameters already parsed.
    /// </summary>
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
        // Values of all types are kept as floats: a bool is 1 or 0, an int is converted, and a
        // missing default is 0, which means false or unset.
        float value = 0f;
        if (p.TryGetProperty("default", out var d))
        {
            // A trigger with a "default" field is refused whatever its value, even false.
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

    private AnimatorState ParseState(JsonElement s, int number, List<AnimatorState> before, Dictionary<string, AnimationClip> clips)
    {
        string where = $"state {number}";
        if (s.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(state)", $"expected an object, got {Describe(s)}");
        string name = RequiredName(s, where);
        where = $"state '{name}'";
        CheckFields(s, StateFields, where);
        // In a transition's "from" field, "any" stands for every state, so a state of that name
        // could not be told apart from it.
        if (name == "any")
            throw Fail(where, "name", "'any' is reserved for transitions from any state");
        if (before.Exists(x => x.Name == name))
            throw Fail(where, "name", "another state has this name");
        AnimationClip? clip = null;
        // A state may go without a clip, but a clip it names must exist; that is why clips are
        // parsed first.
        if (s.TryGetProperty("clip", out var ce))
        {
            string clipName = String(ce, where, "clip");
            clip = clips.GetValueOrDefault(clipName) ?? throw Fail(where, "clip", $"no clip named '{clipName}'");
        }
        // Zero and negative speeds are accepted; Step multiplies the passing time by this value.
        float speed = s.TryGetProperty("speed", out var se) ? Number(se, where, "speed") : 1f;
        bool loop = s.TryGetProperty("loop", out var le) && Bool(le, where, "loop");
        // Index is the state's position in the list: before does not hold this state yet, so the
        // first gets 0 and the third gets 2.
        return new AnimatorState(name, clip, speed, loop) { Index = before.Count };
    }

    private AnimatorTransition ParseTransition(JsonElement t, int number, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        string where = $"transition {number}";
        if (t.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(transition)", $"expected an object, got {Describe(t)}");
        // Both ends are read before the field check so that later errors can name them, as in
        // "transition 2 (Closed → Open)".
        string from = t.TryGetProperty("from", out var fe) ? String(fe, where, "from") : throw Fail(where, "from", "missing; a state name or \"any\"");
        string to = t.TryGetProperty("to", out var te) ? String(te, where, "to") : throw Fail(where, "to", "missing; a state name");
        where = $"transition {number} ({from} → {to})";
        CheckFields(t, TransitionFields, where);
        AnimatorState? fromState = null;
        // fromState stays null for "any", and ParseRoot sorts the transition by that.
        if (from != "any")
            fromState = states.Find(s => s.Name == from) ?? throw Fail(where, "from", $"no state named '{from}'");
        // "any" has no meaning as a target: no state can bear that name, so it fails here like any
        // unknown one.
        var toState = states.Find(s => s.Name == to) ?? throw Fail(where, "to", $"no state named '{to}'");

        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("conditions", out var cs))
        {
            foreach (var c in Array(cs, where, "conditions"))
                conditions.Add(ParseCondition(c, $"{where} condition {conditions.Count + 1}", parameters));
        }
        // Null means that time does not hold the transition back, which is different from an exit
        // time given as a number.
        float? exitTime = null;
        if (t.TryGetProperty("exitTime", out var ee))
        {
            exitTime = Number(ee, where, "exitTime");
            // No upper limit: 2.5 waits for two and a half runs of the state, which works because
            // normalised time grows past 1.
            if (exitTime < 0f)
                throw Fail(where, "exitTime", $"must be a normalised time of 0 or more, got {Raw(ee)}");
        }
        // With neither, CanFire would find nothing to refuse and return true on each check.
        if (conditions.Count == 0 && exitTime == null)
            throw Fail(where, "conditions", "a transition needs conditions or an exit time, else it would fire every frame");
        // 0, also the default, makes Fire switch at once without a cross-fade.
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
            // Both ends are allowed: 0 starts the target at its beginning, 1 at its end.
            if (offset < 0f || offset > 1f)
                throw Fail(where, "offset", $"must be a normalised time in [0, 1], got {Raw(oe)}");
        }
        // Defaults to false. CheckTransitions reads it only for transitions from any state; one
        // listed on a state itself may lead back to that state without it.
        bool self = t.TryGetProperty("canTransitionToSelf", out var se) && Bool(se, where, "canTransitionToSelf");
        return new AnimatorTransition(fromState, toState, conditions, exitTime, duration, offset, self);
    }

    private AnimatorCondition ParseCondition(JsonElement c, string where, List<AnimatorParameter> parameters)
    {
        if (c.ValueKind != JsonValueKind.Object)
            throw Fail(where, "(condition)", $"expected an object with a parameter, got {Describe(c)}");
        CheckFields(c, ConditionFields, where);
        string name = c.TryGetProperty("parameter", out var pe) ? String(pe, where, "parameter") : throw Fail(where, "parameter", "missing");
        // The index is what CanFire uses to fetch the value, so the name is searched for once here
        // and not on every frame.
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
            throw Fail(where, "parameter", $"no parameter named '{name}'");
        var type = parameters[index].Type;
        // With the default test, {"parameter": "Open"} is complete for a trigger or a bool. On a
        // float or an int it fails the type check below, since those need a comparison.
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
        // Decides which tests suit each type: a trigger can only be tested for being set, a bool
        // for set or unset, a float only with > and <, and an int with all four comparisons. So
        // "==" on a float parameter is refused.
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
        // If and IfNot compare with 0 and ignore the threshold, so a value beside them is an
        // error, while the four comparisons require one.
        bool needsValue = mode is not (ConditionMode.If or ConditionMode.IfNot);
        if (c.TryGetProperty("value", out var ve))
        {
            if (!needsValue)
                throw Fail(where, "value", $"'{op}' takes no value");
            // An int parameter needs a whole number here: "> 2" passes, "> 2.5" is refused.
            threshold = type == AnimatorParameterType.Int ? Integer(ve, where, "value") : Number(ve, where, "value");
        }
        else if (needsValue)
        {
            throw Fail(where, "value", $"missing; '{op}' compares the parameter with a number");
        }
        return new AnimatorCondition(name, index, mode, threshold);
    }
}
