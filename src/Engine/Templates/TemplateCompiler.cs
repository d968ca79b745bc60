/*
 * Compiles one template file into a flat list of PlanNodes. Compile pushes the template's path on
 * the thread's _compiling list, lets CompileObject walk the JSON depth first and add to _nodes,
 * then runs ResolveRefs and FillObjectPaths, which need the finished list. A nested template is
 * loaded through Resources, which may enter Compile again on the same thread, and Splice copies
 * its nodes in. One compiler instance serves one file, while _compiling outlives it and links the
 * nested runs. Faults in a nested template are wrapped, so the message also names the place that
 * includes it.
 */
using System.Numerics;
using System.Text.Json;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>
/// Turns a template file into an <see cref="ObjectTemplate"/>: reads the JSON once, splices nested
/// templates in, converts every field value for the field's type and resolves references. Every
/// fault throws a <see cref="TemplateException"/> naming the file, the object path and the field.
/// </summary>
internal sealed partial class TemplateCompiler
{
    private static readonly JsonDocumentOptions _jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Templates being compiled on this thread, outermost first: a template that includes itself is an error.
    [ThreadStatic]
    private static List<string>? _compiling;

    private readonly string _file;
    /// <summary>
    /// Index 0 is the root, and a node is added before its children, so a parent's index is lower
    /// than its child's. ResolveRefs and FillObjectPaths depend on both.
    /// </summary>
    private readonly List<PlanNode> _nodes = new();
    /// <summary>
    /// Holds references from this file's own fields. Those of a spliced template were resolved when
    /// it was compiled, and CopyWithOffset moves them.
    /// </summary>
    private readonly List<PendingRef> _refs = new();

    private TemplateCompiler(string file)
    {
        _file = file;
    }

    // A class, as the framework's precompiled list of objects holds it with nothing to compile at start.
    private sealed record PendingRef(RefValue Value, string Path, Type FieldType, string ObjectPath, string Field);

    /// <summary>The template loader of <see cref="Resources.Resources"/>: compiles the file at a full path.</summary>
    internal static object? LoadFile(string fullPath)
    {
        var file = System.IO.Path.GetRelativePath(Resources.Root, fullPath).Replace('\\', '/');
        return Compile(Resources.ToResourcePath(fullPath), file, File.ReadAllText(fullPath));
    }

    /// <summary>Compiles template JSON; <paramref name="file"/> is the name errors give (e.g. "Levels/0/Level_0_1.json").</summary>
    public static ObjectTemplate Compile(string path, string file, string json)
    {
        // A ThreadStatic field starts as null on each thread, so the list is made here and not in
        // an initialiser.
        var compiling = _compiling ??= new List<string>();
        compiling.Add(path);
        try
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, _jsonOptions);
            }
            catch (JsonException e)
            {
                // LineNumber counts from 0. The line stands where the object path would, since no
                // object is known yet.
                throw new TemplateException(file, $"line {e.LineNumber + 1}", null, $"not valid JSON: {e.Message}", e);
            }
            // JsonElements are unusable once the document is disposed, so whatever the plan keeps
            // must be read out of them inside this block.
            using (doc)
            {
                var compiler = new TemplateCompiler(file);
                // The root's default name is the last part of the path: "Levels/0/Level_0_1" gives
                // "Level_0_1".
                int slash = path.LastIndexOf('/');
                compiler.CompileObject(doc.RootElement, -1, slash < 0 ? path : path[(slash + 1)..], "");
                // References wait until the whole tree is in the plan, so a field can name an
                // object further down the file.
                compiler.ResolveRefs();
                compiler.FillObjectPaths();
                return new ObjectTemplate(path, file, compiler._nodes.ToArray());
            }
        }
        finally
        {
            // Nested runs have removed their own entries by now, so the last one is this
            // template's. If a failure left it behind, a later compile on this thread would take
            // the template for one that includes itself.
            compiling.RemoveAt(compiling.Count - 1);
        }
    }

    private TemplateException Fail(string objectPath, string? field, string problem, Exception? inner = null) =>
        new(_file, objectPath, field, problem, inner);

    /// <summary>
    /// Adds the object and everything below it to the plan and returns its index; parent is -1 for
    /// the root. Name and path are settled first because later messages and the children need them.
    /// </summary>
    private int CompileObject(JsonElement e, int parent, string defaultName, string parentPath)
    {
        string name = defaultName;
        string provisional = parentPath.Length == 0 ? defaultName : $"{parentPath}/{defaultName}";
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(provisional, null, $"expected an object {{\"name\": …}}, got {Raw(e)}");
        if (e.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
                throw Fail(provisional, "name", $"expected a non-empty string, got {Raw(nameElement)}");
            name = nameElement.GetString()!;
        }

        int index;
        bool instanced = e.TryGetProperty("template", out var templateElement);
        // Until the included template is read, an unnamed instance goes by the template's file name.
        if (instanced && !e.TryGetProperty("name", out _) && templateElement.ValueKind == JsonValueKind.String)
        {
            var included = templateElement.GetString()!;
            name = included[(included.LastIndexOf('/') + 1)..];
        }
        string objectPath = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        if (instanced)
        {
            if (templateElement.ValueKind != JsonValueKind.String)
                throw Fail(objectPath, "template", $"expected a template path, got {Raw(templateElement)}");
            // The included template goes in before the other keys are read, wherever "template"
            // stands in the object, so position, tag and the rest overwrite the values copied from
            // it.
            var nested = LoadNested(templateElement.GetString()!, objectPath);
            index = Splice(nested, parent);
            if (e.TryGetProperty("name", out _))
            {
                _nodes[index].Name = name;
            }
            else
            {
                // Without a name of its own the instance takes the included root's name, which may
                // differ from the file name, so the path is built again.
                name = _nodes[index].Name;
                objectPath = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
            }
        }
        else
        {
            index = _nodes.Count;
            _nodes.Add(new PlanNode { Parent = parent, Name = name });
            if (parent >= 0)
                _nodes[parent].Children.Add(index);
        }

        // PlanNode is a class, so this stays the entry in _nodes while children make the list
        // grow.
        var node = _nodes[index];
        node.ObjectPath = objectPath;
        foreach (var property in e.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
                        throw Fail(objectPath, "tag", $"expected a non-empty string, got {Raw(value)}");
                    node.Tag = value.GetString()!;
                    break;
                case "layer":
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int layer) || layer < 0 || layer > 31)
                        throw Fail(objectPath, "layer", $"expected a layer number 0–31, got {Raw(value)}");
                    node.Layer = layer;
                    break;
                case "active":
                    if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Fail(objectPath, "active", $"expected true or false, got {Raw(value)}");
                    node.Active = value.GetBoolean();
                    break;
                case "position":
                    node.Position = (Vector3)ReadVector(value, 3, objectPath, "position");
                    break;
                case "rotation":
                    node.Rotation = Euler.ToQuaternion((Vector3)ReadVector(value, 3, objectPath, "rotation"));
                    break;
                case "scale":
                    // A single number scales the three axes alike: 2 gives (2, 2, 2).
                    node.Scale = value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadFloat(value, objectPath, "scale"))
                        : (Vector3)ReadVector(value, 3, objectPath, "scale");
                    break;
                case "components":
                    CompileComponents(value, node, instanced, objectPath);
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array)
                        throw Fail(objectPath, "children", $"expected an array of objects, got {Raw(value)}");
                    // In an instance these children come after the ones copied from the template;
                    // they are not matched with those by name.
                    foreach (var child in value.EnumerateArray())
                        CompileObject(child, index, "Object", objectPath);
                    break;
                default:
                    throw Fail(objectPath, null,
                        $"unknown key \"{property.Name}\" (an object has name, tag, layer, active, position, rotation, scale, components, children, template)");
            }
        }
        return index;
    }

    /// <summary>
    /// Adds or overrides the components of one node, in file order. An instance's root has its own
    /// component and field lists, made by CopyWithOffset, so changing them leaves the included
    /// template as it is.
    /// </summary>
    private void CompileComponents(JsonElement list, PlanNode node, bool instanced, string objectPath)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw Fail(objectPath, "components", $"expected an array of components, got {Raw(list)}");
        int i = 0;
        foreach (var ce in list.EnumerateArray())
        {
            string slot = $"components[{i++}]";
            if (ce.ValueKind != JsonValueKind.Object)
                throw Fail(objectPath, slot, $"expected {{\"type\": \"…\", fields…}}, got {Raw(ce)}");
            if (!ce.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
                throw Fail(objectPath, slot, "a component needs \"type\": the name of its class");
            Type type;
            try
            {
                type = ComponentTypes.Find(typeElement.GetString()!);
            }
            catch (ArgumentException ex)
            {
                throw Fail(objectPath, $"{slot}.type", ex.Message);
            }
            // In an instanced template, a component of a type the template already has overrides its fields.
            var component = instanced ? node.Components.Find(c => type.IsAssignableFrom(c.Type)) : null;
            // An override leaves the instanced template's own values where it is silent.
            bool overrides = component != null;
            // The search takes the first component whose type is the named one or derives from it,
            // so naming a base class can override a derived component. Entries just added are
            // found too: in an instance, a second entry of a new type changes the first, while in
            // a plain object it makes another component.
            if (component == null)
            {
                component = new PlanComponent(type);
                node.Components.Add(component);
            }
            foreach (var property in ce.EnumerateObject())
            {
                if (property.Name == "type")
                    continue;
                string label = $"{type.Name}.{property.Name}";
                if (property.Name == "enabled")
                {
                    if (!typeof(Behaviour).IsAssignableFrom(type))
                        throw Fail(objectPath, label, $"{type.Name} is not a behaviour and has no enabled flag");
                    if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Fail(objectPath, label, $"expected true or false, got {Raw(property.Value)}");
                    // When the key is left out, Enabled stays null for a new component and keeps
                    // the template's value for an override.
                    component.Enabled = property.Value.GetBoolean();
                    continue;
                }
                // An override is appended after the template's own assignment to the same field,
                // which stays in the list, so the order must be kept for the later value to win.
                // Fields are looked up on the named type, even if the component found is of a
                // derived one.
                component.Fields.Add(CompileField(type, property, objectPath, label));
            }
            if (!overrides)
                CheckRequired(type, component.Fields, objectPath, type.Name);
        }
    }

    /// <summary>Fails when a field marked <see cref="RequiredFieldAttribute"/> on <paramref name="type"/> is not among <paramref name="given"/>.</summary>
    private void CheckRequired(Type type, List<FieldAssignment> given, string objectPath, string label)
    {
        foreach (var field in SerializableFields.Required(type))
        {
            if (!Gives(given, field))
                throw Fail(objectPath, $"{label}.{field.Name}", "missing: this field must be given");
        }
    }

    /// <summary>
    /// An explicit null counts as given, since it too makes an assignment. The fields compare equal
    /// because Required and Find both pick theirs from the array SerializableFields.Of caches for
    /// the type.
    /// </summary>
    private static bool Gives(List<FieldAssignment> given, System.Reflection.FieldInfo field)
    {
        for (int i = 0; i < given.Count; i++)
        {
            if (given[i].Field == field)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Serves components and records alike, and calls Convert, which comes back here for a record's
    /// fields. Find throws for a near miss in spelling and returns null for an unknown name; both
    /// become a fault at this label.
    /// </summary>
    private FieldAssignment CompileField(Type owner, JsonProperty property, string objectPath, string label)
    {
        System.Reflection.FieldInfo? field;
        try
        {
            field = SerializableFields.Find(owner, property.Name);
        }
        catch (ArgumentException ex)
        {
            throw Fail(objectPath, label, ex.Message);
        }
        if (field == null)
        {
            var known = SerializableFields.Of(owner).Select(f => f.Name).ToArray();
            throw Fail(objectPath, label, known.Length == 0
                ? $"unknown field: {owner.Name} has no settable fields"
                : $"unknown field (settable: {string.Join(", ", known)})");
        }
        return new FieldAssignment(field, Convert(field.FieldType, property.Value, objectPath, label));
    }

    private ObjectTemplate LoadNested(string path, string objectPath)
    {
        if (!Resources.TryNormalise(path, out var normal, out var why))
            throw Fail(objectPath, "template", why);
        var compiling = _compiling!;
        // Splicing needs the finished nodes of the other template, so a cycle can't be put off as
        // in ReadTemplateField. If A includes B and B includes A, the message shows A → B → A.
        if (compiling.Contains(normal))
            throw Fail(objectPath, "template", $"template \"{normal}\" includes itself ({string.Join(" → ", compiling)} → {normal})");
        try
        {
            return Resources.LoadOrThrow<ObjectTemplate>(normal);
        }
        catch (TemplateException ex)
        {
            throw Fail(objectPath, "template", $"template \"{normal}\" is broken: {ex.Message}", ex);
        }
        catch (ResourceException ex)
        {
            throw Fail(objectPath, "template", $"template \"{normal}\" not found", ex);
        }
    }

    /// <summary>Copies a compiled template's objects into this plan under <paramref name="parent"/>; returns its root.</summary>
    private int Splice(ObjectTemplate nested, int parent)
    {
        // With 5 nodes already here and 3 in the included template, the copies land at 5 to 7 and
        // its index 1 becomes 6.
        int offset = _nodes.Count;
        for (int i = 0; i < nested.Nodes.Length; i++)
            _nodes.Add(nested.Nodes[i].CopyWithOffset(offset, root: i == 0));
        _nodes[offset].Parent = parent;
        if (parent >= 0)
            _nodes[parent].Children.Add(offset);
        return offset;
    }

    private void ResolveRefs()
    {
        foreach (var r in _refs)
        {
            // Paths start at the root, and an empty path or "." means the root itself.
            int node = 0;
            var path = r.Path.Trim();
            if (path.Length > 0 && path != ".")
            {
                var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
                for (int i = 0; i < segments.Length; i++)
                {
                    // Find gives 0 when nothing matches, and 0 is the root, which is no node's
                    // child, so 0 can stand for not found. Among children of the same name the
                    // first wins.
                    int next = _nodes[node].Children.Find(c => _nodes[c].Name == segments[i]);
                    // The root's own name may lead the path ("Level_0_1/Parking" as well as "Parking").
                    if (next == 0 && i == 0 && segments[0] == _nodes[0].Name && !_nodes[0].Children.Any(c => _nodes[c].Name == segments[0]))
                        continue;
                    if (next <= 0)
                        throw Fail(r.ObjectPath, r.Field, $"broken reference \"{r.Path}\": no object \"{segments[i]}\" under \"{PathOf(node)}\"");
                    node = next;
                }
            }
            r.Value.Node = node;
            if (r.FieldType == typeof(SceneObject))
                r.Value.Target = RefTarget.Object;
            else if (r.FieldType == typeof(Transform))
                r.Value.Target = RefTarget.Transform;
            else
            {
                // The first component that fits the field's type is taken and kept by its place in
                // the node's list, so that list must not be reordered afterwards.
                int component = _nodes[node].Components.FindIndex(c => r.FieldType.IsAssignableFrom(c.Type));
                if (component < 0)
                    throw Fail(r.ObjectPath, r.Field, $"broken reference \"{r.Path}\": \"{PathOf(node)}\" has no {r.FieldType.Name}");
                r.Value.Target = RefTarget.Component;
                r.Value.ComponentIndex = component;
            }
        }
    }

    /// <summary>
    /// Follows the parent links because a spliced node's ObjectPath is still the one from its own
    /// template until FillObjectPaths has run.
    /// </summary>
    private string PathOf(int node)
    {
        var names = new List<string>();
        for (int n = node; n >= 0; n = _nodes[n].Parent)
            names.Add(_nodes[n].Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// One pass is enough because a parent comes before its children and has its full path by then.
    /// A copied "Crate/Lid" under the root "Level_0_1" becomes "Level_0_1/Crate/Lid".
    /// </summary>
    private void FillObjectPaths()
    {
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            n.ObjectPath = n.Parent < 0 ? n.Name : $"{_nodes[n.Parent].ObjectPath}/{n.Name}";
        }
    }

    /// <summary>
    /// Up to 40 characters stay whole; longer text is cut to 37 plus the ellipsis. GetRawText
    /// throws on an undefined element, hence the separate word.
    /// </summary>
    private static string Raw(JsonElement e)
    {
        var text = e.ValueKind == JsonValueKind.Undefined ? "nothing" : e.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "…";
    }
}
