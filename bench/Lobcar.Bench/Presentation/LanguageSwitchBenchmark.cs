using BenchmarkDotNet.Attributes;
using Lobcar.Engine.UI;
using Lobcar.Game.Presentation;
using Lobcar.Testing;

namespace Lobcar.Bench.Presentation;

/// <summary>
/// A press of the language button: the shipped word table read again for the next language, its
/// script's seven fonts looked up and 100 translated labels redrawn. Goal: well under a frame (16 ms),
/// so the button never stutters.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitchBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 100; i++)
        {
            var o = _host.World.CreateObject("Label" + i);
            o.AddComponent<Label>().Font = Localization.CurrentFont.Normal;
            o.AddComponent<Translate>().Key = i % 2 == 0 ? "lvl" : "story_text_1";
        }
        Localization.Switch();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SwitchLanguage() => Localization.Switch();

    [Benchmark]
    public string GetTranslate() => Localization.GetTranslate("level_completed");
}
