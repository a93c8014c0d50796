using System.Numerics;
using Platform.UI;
using Support;

namespace Platform.Tests.UI;

/// <summary>The engine with one canvas scene, and a pointer to press, move and release.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture() => F = new EngineFixture();

    public EngineFixture F { get; }

    public EngineHost Engine => F.Engine;

    public Scene Scene { get; private set; } = null!;

    /// <summary>Loads a scene with a root canvas and lets the builder add to it.</summary>
    public Canvas Build(Action<Node> build, int sortOrder = 0)
    {
        Canvas canvas = null!;
        Scene = F.Load("UI", s =>
        {
            var root = s.CreateNode("Canvas");
            canvas = root.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            build(root);
        });
        F.Step();
        return canvas;
    }

    public void Press(float x, float y)
    {
        F.Input.Press(new Vector2(x, y));
        F.Step();
    }

    public void MoveTo(float x, float y)
    {
        F.Input.SetPointer(new Vector2(x, y));
        F.Step();
    }

    public void Release(float x, float y)
    {
        F.Input.Release(new Vector2(x, y));
        F.Step();
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Dispose() => F.Dispose();
}

internal static class UiBuild
{
    /// <summary>A child with a fixed rectangle whose top-left is at (x, y) of the parent's rectangle.</summary>
    public static Node Box(this Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    public static UIImage Image(this Node parent, string name, float x, float y, float w, float h) =>
        parent.Box(name, x, y, w, h).AddComponent<UIImage>();

    public static Button Button(this Node parent, string name, float x, float y, float w, float h, List<string>? log = null)
    {
        var node = parent.Box(name, x, y, w, h);
        node.AddComponent<UIImage>();
        var button = node.AddComponent<Button>();
        if (log is not null)
        {
            button.Listeners.Add(() => log.Add(name));
        }

        return button;
    }
}
