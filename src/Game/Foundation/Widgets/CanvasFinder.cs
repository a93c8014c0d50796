using Platform;
using Platform.UI;

namespace Game.Foundation.Widgets;

/// <summary>
/// Takes the canvas on its node when it starts. Our canvases draw in canvas units over the world
/// and need no camera, so there is nothing to bind; the component stays so screens can carry it.
/// </summary>
public sealed class CanvasFinder : Component
{
    public Canvas? canvas;

    protected override void OnStarted() => canvas = Node.GetComponent<Canvas>();
}
