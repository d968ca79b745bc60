using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Bench.Templates;

/// <summary>
/// Loading and building a 200-object level: 20 instances of a 5-object prefab (with overrides) and
/// 100 props, each object with a component whose fields include vectors, colours, arrays and
/// references. Goal: instantiating the level costs at most 5 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelTemplateBenchmark
{
    private World _world = null!;
    private ObjectTemplate _level = null!;
    private string _content = "";
    private string _levelJson = "";

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "lobcar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "Prefabs", "Bench"));
        Directory.CreateDirectory(Path.Combine(_content, "Levels", "Bench"));
        File.WriteAllText(Path.Combine(_content, "Prefabs", "Bench", "Ramp.json"), """
            { "name": "Ramp", "tag": "Ramp", "layer": 2,
              "components": [ { "type": "BenchProp", "speed": 2, "offset": [0, 1, 0], "tint": "#FF8800FF", "target": {"ref": "Top"}, "steps": [1, 2, 3] } ],
              "children": [
                { "name": "Top", "position": [0, 1, 2], "components": [ { "type": "BenchMarker", "value": 1 } ] },
                { "name": "Left", "position": [-1, 0, 0], "rotation": [0, 0, 15], "components": [ { "type": "BenchMarker" } ] },
                { "name": "Right", "position": [1, 0, 0], "rotation": [0, 0, -15], "components": [ { "type": "BenchMarker" } ] },
                { "name": "Light", "active": false, "components": [ { "type": "BenchProp", "tint": [1, 1, 0.5, 1] } ] }
              ] }
            """);
        var level = new StringBuilder("""{ "name": "Level_Bench", "components": [ { "type": "BenchMarker" } ], "children": [""");
        for (int i = 0; i < 20; i++)
            level.Append($$"""{ "template": "Prefabs/Bench/Ramp", "name": "Ramp{{i}}", "position": [0, 0, {{i * 10}}], "components": [ { "type": "BenchProp", "speed": {{i}} } ] },""");
        for (int i = 0; i < 99; i++)
        {
            level.Append($$"""{ "name": "Prop{{i}}", "position": [{{i % 5}}, 0, {{i}}], "scale": [1, 2, 1], "components": [ { "type": "BenchProp", "speed": {{i}}, "offset": [1, 2, 3], "tint": "#00FF00FF", "target": {"ref": "Ramp{{i % 20}}/Top"} } ] }""");
            level.Append(i < 98 ? "," : "");
        }
        level.Append("] }");
        _levelJson = level.ToString();
        File.WriteAllText(Path.Combine(_content, "Levels", "Bench", "Level.json"), _levelJson);
        Res.Root = _content;
        _level = Res.LoadOrThrow<ObjectTemplate>("Levels/Bench/Level");
        if (_level.ObjectCount != 200)
            throw new InvalidOperationException($"The bench level has {_level.ObjectCount} objects, not 200.");
        _world = new World();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>Builds the level (every object awoken) and removes it again, as a level change does.</summary>
    [Benchmark]
    public int InstantiateLevel()
    {
        var root = _world.Instantiate(_level);
        int count = root.Transform.ChildCount;
        _world.DestroyImmediate(root);
        return count;
    }

    /// <summary>Reads and compiles the level from its JSON (the first load of a level; nested prefab cached).</summary>
    [Benchmark]
    public int CompileLevel() => TemplateCompiler.Compile("Levels/Bench/Level", "Levels/Bench/Level.json", _levelJson).ObjectCount;

    // The template sets these fields; the compiler cannot see that.
#pragma warning disable CS0649
    private sealed class BenchProp : Behaviour
    {
        public float Speed;
        public Vector3 Offset;
        public Color Tint;
        public BenchMarker? Target;
        public int[] Steps = [];

        protected internal override void Awake() => Speed += Offset.Y + Steps.Length + (Target == null ? 0 : 1) + Tint.A;
    }

    private sealed class BenchMarker : Component
    {
        public int Value;
    }
#pragma warning restore CS0649
}
