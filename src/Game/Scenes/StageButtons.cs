using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The main screen's way into battle: the big start button at the bottom centre with the stage it
/// plays, and the training button beside it with its easier stage.
/// </summary>
public sealed class StageButtons : Component
{
    public const int StartText = 2544;
    public const int TrainingText = 2545;

    private static readonly Vector2 StartPos = new(0f, -34f);
    private static readonly Vector2 StartSize = new(400f, 140f);
    private static readonly Vector2 TrainPos = new(340f, -44f);
    private static readonly Vector2 TrainSize = new(250f, 116f);

    public Button? start;
    public Button? training;
    public UIText? stageText;
    public UIText? previousStageText;

    /// <summary>Builds both buttons on the main screen's canvas, bound to the scene flow.</summary>
    public static StageButtons Build(Node canvas, MSceneManager flow)
    {
        var holder = UiKit.Rect(canvas, "StageButtons", UiKit.Bottom, Vector2.Zero, new Vector2(1280f, 200f));
        var view = holder.AddComponent<StageButtons>();
        (view.start, view.stageText) = Make(holder, "StartButton", StartPos, StartSize, "green", StartText, 54f, 28f);
        (view.training, view.previousStageText) = Make(holder, "TrainingButton", TrainPos, TrainSize, "blue", TrainingText, 38f, 22f);
        view.start.SceneListeners.Add(flow.CurrentLoad);
        view.training.SceneListeners.Add(flow.PreviousLoad);
        return view;
    }

    private static (Button, UIText) Make(Node parent, string name, Vector2 pos, Vector2 size, string colour, int label, float labelFont, float stageFont)
    {
        var button = UiKit.Button(parent, name, UiKit.Bottom, pos, size, colour, "", labelFont);
        var caption = button.Node.Find("Label")!;
        caption.GetComponent<RectTransform>()!.Place(UiKit.Center, new Vector2(0f, -size.Y * 0.12f), new Vector2(size.X, size.Y * 0.55f));
        caption.AddComponent<LocalizeText>().num = label;
        var stage = UiKit.Text(button.Node, "Stage", UiKit.Center, new Vector2(0f, size.Y * 0.24f), new Vector2(size.X, size.Y * 0.3f), "", stageFont, UiKit.Cream, outline: true);
        return (button, stage);
    }
}
