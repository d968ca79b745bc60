/*
 * Measures pointer queries, draw list collection, grid layout and label layout on one shared page.
 * Setup builds 30 panels, each an image with eight small images and a label, then runs two frames
 * before it takes the UI system and the test points. The page stays the same afterwards except for
 * one label's text, which LabelLayout changes on each call after its first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lobcar.Engine.UI;
using Lobcar.Testing;

namespace Lobcar.Bench.UI;

/// <summary>
/// The interface's per-frame costs on a busy screen: 300 graphics in 30 panels of 10 (a shop page),
/// with a label of two wrapped lines in each panel. The pointer question runs once per frame
/// while aiming; the draw list and the layout pass run once per frame for the renderer.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    /// <summary>
    /// Reassigned for each panel in Setup, so it ends up as the label of the last one.
    /// </summary>
    private Label _label = null!;
    /// <summary>
    /// This list and _hits are reused between calls, so their growth does not keep showing up as
    /// allocation.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    private readonly List<RaycastResult> _hits = new();
    private Vector2 _onButton;
    private Vector2 _onNothing;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var page = world.CreateObject("Page", canvas.Transform);
        RectTransform.Of(page).SizeDelta = new Vector2(1000, 1600);
        var grid = page.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 150);
        grid.Spacing = new Vector2(10, 10);
        for (int p = 0; p < 30; p++)
        {
            var panel = world.CreateObject($"Item{p}", page.Transform);
            panel.AddComponent<Image>();
            for (int i = 0; i < 8; i++)
            {
                var part = world.CreateObject($"Part{i}", panel.Transform);
                var rt = RectTransform.Of(part);
                rt.SizeDelta = new Vector2(30, 30);
                rt.AnchoredPosition = new Vector2(-120 + i * 30, -40);
                // Only the first of the eight parts is left as a pointer target.
                part.AddComponent<Image>().RaycastTarget = i == 0;
            }
            var text = world.CreateObject("Price", panel.Transform);
            RectTransform.Of(text).SizeDelta = new Vector2(280, 80);
            _label = text.AddComponent<Label>();
            _label.Text = "<color=#FFD700>1 500</color> coins<br>tap to buy";
        }
        _host.RunFrames(2);
        _ui = UISystem.Of(world);
        // Centre of the first grid cell: from the canvas centre go to the page's top left corner
        // (-500, 800), then half a cell of 300 x 150 right and down, giving (190, 1685). Changing
        // the page or cell size means changing this too.
        _onButton = canvas.CanvasToScreen(new Vector2(540, 960) + new Vector2(-500 + 150, 800 - 75));
        _onNothing = new Vector2(5, 5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "IsPointOverUI, pointer over nothing (walks all 300)")]
    public bool PointerOverNothing() => _ui.IsPointOverUI(_onNothing);

    [Benchmark(Description = "IsPointOverUI, pointer on the first item")]
    public bool PointerOverItem() => _ui.IsPointOverUI(_onButton);

    [Benchmark(Description = "Raycast, all hits sorted")]
    public int Raycast()
    {
        _ui.Raycast(_onButton, _hits);
        return _hits.Count;
    }

    [Benchmark(Description = "CollectGraphics, the draw list")]
    public int CollectGraphics()
    {
        _graphics.Clear();
        _ui.CollectGraphics(_graphics);
        return _graphics.Count;
    }

    [Benchmark(Description = "UpdateLayout, a grid of 30")]
    public void UpdateLayout() => _ui.UpdateLayout();

    [Benchmark(Description = "Label layout after a text change")]
    public int LabelLayout()
    {
        // The two texts differ by one digit, so the layout work stays alike while the text changes
        // between calls. The low bit keeps alternating even when _n overflows.
        _label.Text = (_n++ & 1) == 0 ? "<color=#FFD700>1 500</color> coins<br>tap to buy" : "<color=#FFD700>2 500</color> coins<br>tap to buy";
        return _label.GetLayout().Lines.Count;
    }
}
