using System.Numerics;
using Game.Progression.Ads;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.Services;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The desktop's stand-in for rewarded videos: one modal panel shared by both services.</summary>
public static class AdvertPanel
{
    public const int SortOrder = 900;
    private static readonly Vector2 PanelSize = new(760f, 520f);

    /// <summary>Makes the advert gate's two services; with the setting BOMBLANES_ADS=instant videos finish at once.</summary>
    public static void Build(Scene scene, AdsManager ads)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("BOMBLANES_ADS"), "instant", StringComparison.OrdinalIgnoreCase))
        {
            ads.firstService = new InstantVideoService("first");
            ads.secondService = new InstantVideoService("second");
            return;
        }

        var canvas = UiKit.Canvas(scene, "AdvertPanel", SortOrder);
        var dim = UiKit.Fill(canvas, "Dim").AddComponent<UIImage>();
        dim.Color = new Color(10, 8, 24, 190);
        dim.RaycastTarget = true;

        // The frame's ribbon keeps its shape (its slice borders as the battle popups use), and the title sits on it.
        var frame = UiKit.Panel(dim.Node, "Frame", UiKit.Center, Vector2.Zero, PanelSize, "popup_frame", 48f);
        frame.Border = new Insets(180f, 125f, 180f, 60f);
        var title = UiKit.Text(frame.Node, "Title", UiKit.Top, new Vector2(0f, 6f), new Vector2(440f, 66f), "", 38f, Color.White, outline: true);
        title.Node.AddComponent<LocalizeText>().num = 2511;
        // Picture, bar, countdown and button stacked inside the frame; the bar as wide as the picture.
        UiKit.Image(frame.Node, "Art", UiKit.Center, new Vector2(0f, -46f), new Vector2(320f, 180f), "loading");
        var bar = UiKit.Image(frame.Node, "Progress", UiKit.Bottom, new Vector2(0f, -176f), new Vector2(320f, 24f), "progress_fill");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var countdown = UiKit.Text(frame.Node, "Countdown", UiKit.Bottom, new Vector2(0f, -134f), new Vector2(560f, 40f), "", 28f, UiKit.Ink);
        var claim = UiKit.Button(frame.Node, "Claim", UiKit.Bottom, new Vector2(0f, -40f), new Vector2(260f, 76f), "green", "");
        claim.Node.Find("Label")!.AddComponent<LocalizeText>().num = 2513;
        var close = UiKit.Button(frame.Node, "Close", UiKit.TopRight, new Vector2(-22f, 16f), new Vector2(72f, 72f), "close", "");

        var service = canvas.AddComponent<LocalVideoService>();
        service.panel = dim.Node;
        service.countdown = countdown;
        service.progress = bar;
        service.claimButton = claim;
        service.closeButton = close;
        dim.Node.AddComponent<ExitMethod>().button = close;
        dim.Node.AddComponent<HiddenHook>().hidden = service.Skip;
        dim.Node.SetActive(false);

        ads.firstService = service;
        ads.secondService = service;
    }
}

/// <summary>Tells its owner when its panel is hidden by any means, so no caller waits on a panel that is gone.</summary>
public sealed class HiddenHook : Component
{
    public Action? hidden;

    protected override void OnHidden() => hidden?.Invoke();
}
