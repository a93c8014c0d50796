using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The quit confirmation of the main screen: a dimmed panel asking whether to quit, with quit and cancel.</summary>
public static class ExitPanel
{
    public const int SortOrder = 800;
    public const int QuestionText = 2541;
    public const int QuitText = 2542;
    public const int CancelText = 2543;
    public const int TitleText = 2500;

    private static readonly Color Dim = new(10, 8, 20, 170);
    private static readonly Vector2 FrameSize = new(600f, 360f);
    private static readonly Insets FrameBorder = new(180f, 125f, 180f, 60f);
    private static readonly Vector2 ButtonSize = new(210f, 86f);
    internal const float TitleY = 2f;
    internal const float TitleFont = 42f;

    /// <summary>Builds the hidden panel and hands it to the game mode panel, whose back key shows it.</summary>
    public static Node Build(Scene scene, GameModeUI modeUi)
    {
        var canvas = UiKit.Canvas(scene, "ExitUI", SortOrder);
        var root = canvas.CreateChild("ExitPanel");
        root.AddComponent<RectTransform>().Stretch();
        var dim = UiKit.Image(root, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Dim);
        dim.RaycastTarget = true;
        var frame = UiKit.Panel(root, "Frame", UiKit.Center, Vector2.Zero, FrameSize, "popup_frame");
        frame.Border = FrameBorder;

        // The frame's ribbon carries the game's name, so it does not stand empty.
        var title = UiKit.Text(frame.Node, "Title", UiKit.Top, new Vector2(0f, TitleY), new Vector2(300f, 70f), "", TitleFont, UiKit.Cream, outline: true);
        title.Node.AddComponent<LocalizeText>().num = TitleText;

        var question = UiKit.Text(frame.Node, "Question", UiKit.Center, new Vector2(0f, -20f), new Vector2(520f, 100f), "", 34f, UiKit.Ink);
        question.Node.AddComponent<LocalizeText>().num = QuestionText;

        var quit = UiKit.Button(frame.Node, "QuitButton", UiKit.Bottom, new Vector2(-120f, -56f), ButtonSize, "red", "", 32f);
        quit.Node.Find("Label")!.AddComponent<LocalizeText>().num = QuitText;
        quit.SceneListeners.Add(modeUi.Exit);

        var cancel = UiKit.Button(frame.Node, "CancelButton", UiKit.Bottom, new Vector2(120f, -56f), ButtonSize, "grey", "", 32f);
        cancel.Node.Find("Label")!.AddComponent<LocalizeText>().num = CancelText;
        cancel.Node.Tag = GameModeUI.CLOSE_TAG;

        // Closable by the back key too, like every other panel.
        var close = root.AddComponent<ExitMethod>();
        close.button = cancel;
        cancel.SceneListeners.Add(() => root.SetActive(false));

        root.SetActive(false);
        modeUi.exitPanel = root;
        return root;
    }
}
