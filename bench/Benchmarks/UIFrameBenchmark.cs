/*
 * Measures the cost of one frame of a UI-heavy scene on a headless backend with a hand-driven
 * clock. Setup creates the engine, has Build fill the scene, presses the pointer and runs 200
 * warm-up frames before Frame is measured. Warm-up and measurement share Step, which moves the
 * pointer, advances the clock and then runs the engine. The pointer is pressed once and not
 * released, so the measured frames continue the same drag.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Backend;
using Platform.Headless;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// One steady-state headless frame of a busy screen: two canvases, sliced panels, buttons with
/// labels, radial and bar fills, and a scroll list of 60 cells in a grid being dragged. The goal is
/// 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private ManualClock _clock = null!;
    private HeadlessBackend _backend = null!;
    private EngineHost _engine = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _backend = new HeadlessBackend();
        _engine = new EngineHost(_backend, _clock, AssetsLocator.Find());
        // Build reads _engine, so the field has to be assigned before this load is asked for.
        _engine.Scenes.Load("Bench", Build);
        // Pressed at (300, 300), inside the 600 by 600 list placed at (40, 40); Step only moves
        // the pointer from here, which keeps the drag going.
        _backend.ScriptedInput.Press(new Vector2(300f, 300f));
        // 200 is 25 full rounds of the 8-step pointer pattern, so the first call of Frame starts a
        // new round.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        // Drag the list up and down by 40 units a frame.
        _frame++;
        // The mask cycles through 0 to 7: Y climbs from 300 to 580 in steps of 40, then drops back
        // to 300 at the next multiple of 8. All eight positions stay within the list.
        _backend.ScriptedInput.SetPointer(new Vector2(300f, 300f + ((_frame & 7) * 40f)));
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    private void Build(Scene scene)
    {
        var res = _engine.Resources;
        var panel = res.LoadSprite("Sprites/UI/panel");
        var button = res.LoadSprite("Sprites/UI/btn_green");
        var slot = res.LoadSprite("Sprites/UI/slot");
        // Two canvases of four panels with five buttons each make 40 labelled buttons and 8 radial
        // fills.
        for (var c = 0; c < 2; c++)
        {
            var canvas = scene.CreateNode("Canvas" + c);
            canvas.AddComponent<Canvas>().SortOrder = c;
            for (var p = 0; p < 4; p++)
            {
                var image = canvas.CreateChild("Panel" + p).AddComponent<UIImage>();
                image.RectTransform.Place(Vector2.Zero, new Vector2(700f + (p * 100f), 40f + (c * 300f)), new Vector2(300f, 250f));
                image.Sprite = panel;
                image.Type = ImageType.Sliced;
                image.Border = Insets.All(40f);
                for (var b = 0; b < 5; b++)
                {
                    var node = image.Node.CreateChild("Button" + b);
                    var img = node.AddComponent<UIImage>();
                    img.RectTransform.Place(Vector2.Zero, new Vector2(20f, 20f + (b * 45f)), new Vector2(200f, 40f));
                    img.Sprite = button;
                    img.Type = ImageType.Sliced;
                    img.Border = new Insets(40f, 30f, 40f, 30f);
                    node.AddComponent<Button>().PressedScale = 0.95f;
                    var text = node.CreateChild("Label").AddComponent<UIText>();
                    text.RectTransform.Stretch();
                    text.Text = "버튼 " + b;
                    text.Alignment = TextAlign.Center;
                    text.VerticalAlignment = VerticalAlign.Middle;
                    text.OutlineColor = Color.Black;
                }

                var radial = image.Node.CreateChild("Cooldown").AddComponent<UIImage>();
                radial.RectTransform.Place(Vector2.Zero, new Vector2(230f, 20f), new Vector2(50f, 50f));
                radial.Type = ImageType.Filled;
                radial.FillMethod = FillMethod.Radial360;
                radial.FillAmount = 0.3f + (p * 0.2f);
            }
        }

        var root = scene.Roots[0];
        var scroll = root.CreateChild("Scroll");
        scroll.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(40f, 40f), new Vector2(600f, 600f));
        scroll.AddComponent<UIImage>().Color = new Color(0, 0, 0, 60);
        var view = scroll.AddComponent<ScrollView>();
        var viewport = scroll.CreateChild("Viewport").AddComponent<RectTransform>();
        viewport.Stretch();
        var content = viewport.Node.CreateChild("Content");
        var crt = content.AddComponent<RectTransform>();
        crt.AnchorMin = Vector2.Zero;
        crt.AnchorMax = new Vector2(1f, 0f);
        crt.Pivot = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(140f, 140f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Four 140-wide cells and three 10-wide gaps take 590 of the list's 600 width; 60 cells
        // make 15 rows, 2240 high, far more than the 600 shown, so the drag has something to
        // scroll.
        grid.ConstraintCount = 4;
        grid.FitHeight = true;
        for (var i = 0; i < 60; i++)
        {
            var cell = content.CreateChild("Cell" + i);
            cell.AddComponent<UIImage>().Sprite = slot;
            cell.AddComponent<Button>();
            cell.CreateChild("N").AddComponent<UIText>().Text = "칸 " + i;
        }

        view.Viewport = viewport;
        view.Content = crt;
        // An empty listener gives the event something to call; being static, it captures nothing.
        view.ValueChanged.Add(static _ => { });
    }
}
