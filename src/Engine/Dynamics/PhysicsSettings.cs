using System.Numerics;
using System.Text.Json;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// Project-wide physics settings from content (Settings/Physics.json): the 32 layer names, which
/// layers collide with which, gravity and the solver's step size.
/// </summary>
public sealed class PhysicsSettings
{
    public const int LAYER_COUNT = 32;
    public const int DEFAULT_LAYER = 0;
    public const int IGNORE_RAYCAST_LAYER = 2;

    private readonly string[] _layerNames = new string[LAYER_COUNT];
    private readonly uint[] _collides = new uint[LAYER_COUNT];

    public PhysicsSettings()
    {
        for (int i = 0; i < LAYER_COUNT; i++)
        {
            _layerNames[i] = "";
            _collides[i] = uint.MaxValue;
        }
        _layerNames[DEFAULT_LAYER] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[IGNORE_RAYCAST_LAYER] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    /// <summary>Gravity, units/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Longest solver substep, seconds; each fixed step is split so that no substep is longer.</summary>
    public float MaxSubstep { get; set; } = 0.01f;

    /// <summary>Solver velocity and position iterations per substep.</summary>
    public int SolverIterations { get; set; } = 6;

    public int RelaxIterations { get; set; } = 4;

    /// <summary>Let bodies at rest fall asleep (cheaper; a sleeping body wakes when touched).</summary>
    public bool AllowSleep { get; set; } = true;

    /// <summary>Name of a layer, "" when unnamed.</summary>
    public string LayerName(int layer) => layer is >= 0 and < LAYER_COUNT ? _layerNames[layer] : "";

    /// <summary>The layer with this name, or −1.</summary>
    public int LayerFromName(string name) => Array.IndexOf(_layerNames, name);

    public bool Collides(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    /// <summary>Mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => unchecked((int)_collides[layer]);

    /// <summary>Counts the changes to which layers collide, so a world can tell when its pairs need judging again.</summary>
    internal int CollidesVersion { get; private set; }

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CollidesVersion++;
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Where the game's layers, collision matrix and gravity live inside the content folder.</summary>
    public const string CONTENT_PATH = "Settings/Physics.json";

    /// <summary>Reads the game's settings from <see cref="CONTENT_PATH"/> under <paramref name="contentFolder"/>.</summary>
    public static PhysicsSettings LoadFromContent(string contentFolder) => Load(Path.Combine(contentFolder, CONTENT_PATH));

    /// <summary>
    /// Reads settings from a JSON file. A missing or broken file, a broken or unknown entry, or a
    /// missing "layers" or "ignoreCollisions" is reported to <see cref="ContentErrors"/>, and the game
    /// does not start; the rest of the file is still read, so that every mistake in it is logged at once.
    /// The other entries may be left out: gravity, the substep, the iterations and sleeping have defaults.
    /// </summary>
    public static PhysicsSettings Load(string path)
    {
        var settings = new PhysicsSettings();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentErrors.Report(path, $"Physics settings '{path}' cannot be read ({e.Message.TrimEnd('.')}).");
            return settings;
        }
        settings.Apply(text, path);
        return settings;
    }

    /// <summary>The entries a settings file has, in the order the shipped file lists them.</summary>
    public static readonly IReadOnlyList<string> Entries =
        ["gravity", "maxSubstep", "solverIterations", "relaxIterations", "allowSleep", "layers", "ignoreCollisions"];

    /// <summary>Applies a whole settings file from JSON text; <paramref name="source"/> names it in messages.</summary>
    public void Apply(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            ContentErrors.Report(source, $"Physics settings '{source}' are not valid JSON ({e.Message.TrimEnd('.')}).");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                ContentErrors.Report(source, $"Physics settings '{source}' must be a JSON object.");
                return;
            }
            bool layers = false, ignores = false;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "gravity":
                        if (TryVector(p.Value, out var g))
                            Gravity = g;
                        else
                            Bad(source, p.Name, "three finite numbers [x, y, z]", p.Value);
                        break;
                    case "maxSubstep":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() is > 0f and <= 0.1f and var s)
                            MaxSubstep = s;
                        else
                            Bad(source, p.Name, "a number of seconds in (0, 0.1]", p.Value);
                        break;
                    case "solverIterations":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int it) && it is >= 1 and <= 100)
                            SolverIterations = it;
                        else
                            Bad(source, p.Name, "a whole number from 1 to 100", p.Value);
                        break;
                    case "relaxIterations":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int rit) && rit is >= 0 and <= 100)
                            RelaxIterations = rit;
                        else
                            Bad(source, p.Name, "a whole number from 0 to 100", p.Value);
                        break;
                    case "allowSleep":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                            AllowSleep = p.Value.GetBoolean();
                        else
                            Bad(source, p.Name, "true or false", p.Value);
                        break;
                    case "layers":
                        layers = true;
                        ReadLayers(p.Value, source);
                        break;
                    case "ignoreCollisions":
                        ignores = true;
                        ReadIgnores(p.Value, source);
                        break;
                    default:
                        ContentErrors.Report(source, $"Physics settings '{source}': unknown entry \"{p.Name}\" (the entries are {string.Join(", ", Entries)}).");
                        break;
                }
            }
            // Without these every layer collides with every other: the guide projectile that carries
            // each throw would no longer pass through the car and the level, nor the passengers through the car.
            if (!layers)
                Missing(source, "layers", "it names the game's layers, as an object of layer numbers to names, e.g. {\"8\": \"Car\"}");
            if (!ignores)
                Missing(source, "ignoreCollisions", "it lists the layers that pass through each other, as an array of layer pairs, e.g. [[\"Guide\", \"Default\"]] (an empty array when all collide)");
        }
    }

    private void ReadLayers(JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Bad(source, "layers", "an object of layer numbers to names, e.g. {\"8\": \"Car\"}", e);
            return;
        }
        foreach (var p in e.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out int layer) || layer < 0 || layer >= LAYER_COUNT)
            {
                Bad(source, $"layers.{p.Name}", "a layer number from 0 to 31");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                Bad(source, $"layers.{p.Name}", "a name", p.Value);
                continue;
            }
            string name = p.Value.GetString()!;
            int clash = LayerFromName(name);
            if (name.Length > 0 && clash >= 0 && clash != layer)
            {
                ContentErrors.Report(source, $"Physics settings '{source}': \"layers.{p.Name}\": the name \"{name}\" is used by layers {clash} and {layer}; each layer needs a name of its own.");
                continue;
            }
            _layerNames[layer] = name;
        }
    }

    private void ReadIgnores(JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Bad(source, "ignoreCollisions", "an array of layer pairs, e.g. [[\"Guide\", \"Default\"]]", e);
            return;
        }
        int index = 0;
        foreach (var pair in e.EnumerateArray())
        {
            string where = $"ignoreCollisions[{index++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                Bad(source, where, "a pair of layer names or numbers", pair);
                continue;
            }
            int a = LayerOf(pair[0]);
            int b = LayerOf(pair[1]);
            if (a < 0 || b < 0)
            {
                Bad(source, where, "two known layer names or numbers from 0 to 31", pair);
                continue;
            }
            SetCollides(a, b, false);
        }
    }

    private int LayerOf(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
            return n is >= 0 and < LAYER_COUNT ? n : -1;
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            return name.Length == 0 ? -1 : LayerFromName(name);
        }
        return -1;
    }

    private static bool TryVector(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            return false;
        Span<float> c = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (e[i].ValueKind != JsonValueKind.Number || !float.IsFinite(c[i] = e[i].GetSingle()))
                return false;
        }
        v = new Vector3(c[0], c[1], c[2]);
        return true;
    }

    private static void Bad(string source, string entry, string expected, JsonElement? given = null) =>
        ContentErrors.Report(source, $"Physics settings '{source}': \"{entry}\" must be {expected}{Given(given)}.");

    private static void Missing(string source, string entry, string what) =>
        ContentErrors.Report(source, $"Physics settings '{source}': \"{entry}\" is missing, and the game cannot play without it: {what}.");

    // The value as it stands in the file, shortened, to quote after what an entry must be.
    private static string Given(JsonElement? given)
    {
        if (given is not { } e)
            return "";
        string raw = e.GetRawText();
        return $", not {(raw.Length > 40 ? raw[..37] + "..." : raw)}";
    }
}
