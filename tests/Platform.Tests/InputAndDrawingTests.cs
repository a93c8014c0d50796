/*
 * Checks input edges, the camera's mapping, the order of drawing and the splitting of labels into
 * lines. Input is fed to the fixture and shows up in the engine's input at the next step. Drawing
 * is read back as lines of text that the headless renderer records, so order, position and size
 * can be compared in one list.
 */
using System.Numerics;
using Platform.Backend;
using Support;

namespace Platform.Tests;

public class InputAndDrawingTests
{
    [Fact]
    public void Down_and_up_are_true_only_in_the_frame_of_the_change()
    {
        using var f = new EngineFixture();
        var input = f.Engine.Input;
        var seen = new List<string>();
        // Steps one frame and writes its state as one row: pointer down, held and up, then back
        // down, Escape held and Escape up, then the wheel.
        void Frame()
        {
            f.Step();
            seen.Add($"{input.PointerDown}/{input.PointerHeld}/{input.PointerUp} {input.BackDown}/{input.KeyHeld(Key.Escape)}/{input.KeyUp(Key.Escape)} {input.Wheel}");
        }

        f.Input.Press(new Vector2(100, 200));
        f.Input.KeyDown(Key.Escape);
        f.Input.Scroll(2);
        Frame();
        // Nothing new was fed in, so the held states stay while the down flags and the wheel go
        // back.
        Frame();
        f.Input.Release();
        f.Input.KeyUp(Key.Escape);
        Frame();
        Frame();

        Assert.Equal(
            [
                "True/True/False True/True/False 2",
                "False/True/False False/True/False 0",
                "False/False/True False/False/True 0",
                "False/False/False False/False/False 0",
            ],
            seen);
        // The pointer keeps its last position after the release.
        Assert.Equal(new Vector2(100, 200), input.Pointer);
    }

    [Fact]
    public void Camera_maps_world_units_to_canvas_pixels_with_y_flipped()
    {
        var camera = new Camera();

        // The world origin is the canvas centre at 640,360, and one unit is 100 pixels. Up in the
        // world is down in pixels, so (1, 2) lands on 640 + 100 and 360 - 200.
        Assert.Equal(new Vector2(640, 360), camera.WorldToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(740, 160), camera.WorldToCanvas(new Vector2(1, 2)));
        Assert.Equal(new Vector2(1, 2), camera.CanvasToWorld(new Vector2(740, 160)));
    }

    private sealed class Overlay(List<string> recorded) : ICanvasDrawable
    {
        public void DrawCanvas(IRenderer renderer) => recorded.Add("canvas");
    }

    [Fact]
    public void World_draws_by_layer_then_order_then_hierarchy_and_the_canvas_layer_comes_last()
    {
        using var assets = new TempAssets();
        assets.WritePng("Sprites/A", 100, 50);
        assets.WriteText("Fonts/NanumGothic.ttf", "");
        using var f = new EngineFixture(assets.Root);
        var renderer = f.Backend.HeadlessRenderer;
        var sprite = f.Engine.Resources.LoadSprite("Sprites/A")!;
        f.Load("Main", s =>
        {
            // Nodes are created in call order, and that order settles the tie between the two
            // sprites that share layer 0 and order 5.
            SpriteRenderer Add(string name, int layer, int order, Vector2 at)
            {
                var node = s.CreateNode(name);
                node.Transform.LocalPosition = at;
                var r = node.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayer = layer;
                r.SortingOrder = order;
                return r;
            }

            Add("top", 1, 0, new Vector2(0, 0));
            Add("first-in-tree", 0, 5, new Vector2(1, 0));
            Add("second-in-tree", 0, 5, new Vector2(2, 0));
            Add("bottom", 0, -1, new Vector2(3, 0));
            // Layer -9 would put this sprite in front of the whole expected list if inactive nodes
            // were drawn.
            Add("hidden", -9, 0, default).Node.SetActive(false);
            var label = s.CreateNode("label").AddComponent<TextRenderer>();
            // The line break \r\n counts as one. At size 20 the two lines are recorded 20 pixels
            // apart, at 340 and 360.
            label.Text = "ab\r\ncd";
            label.Size = 20;
            label.Alignment = TextAlign.Left;
            label.Node.SortingLayer = 2;
        });
        // The overlay writes into the renderer's own list, which makes its place after the world
        // drawing visible.
        f.Engine.CanvasDrawables.Add(new Overlay(renderer.Recorded));
        renderer.Record = true;

        f.Step();

        // Each sprite is 1x0.5 world units (100 px per unit); dest X/Y is where the pivot lands.
        Assert.Equal(
            [
                "sprite A 940,360 100x50",
                "sprite A 740,360 100x50",
                "sprite A 840,360 100x50",
                "sprite A 640,360 100x50",
                "text ab 640,340",
                "text cd 640,360",
                "canvas",
            ],
            renderer.Recorded);
    }

    [Fact]
    public void World_label_lines_follow_the_text_when_it_switches_between_one_and_several_lines()
    {
        using var f = new EngineFixture();
        TextRenderer label = null!;
        f.Load("S", s => label = s.CreateNode("label").AddComponent<TextRenderer>());
        // One label is used for every text, so lines left over from the text before would show up
        // in the result.
        string[] Lines(string text)
        {
            label.Text = text;
            return [.. label.Lines];
        }

        Assert.Equal(["a", "b"], Lines("a\nb"));
        Assert.Equal(["12"], Lines("12"));
        Assert.Equal(["345"], Lines("345"));
        // A break at the end yields an empty last line. A lone \r, as in the next case, does not
        // split the text.
        Assert.Equal(["c", "d", ""], Lines("c\r\nd\n"));
        Assert.Equal(["x\ry"], Lines("x\ry"));
    }
}
